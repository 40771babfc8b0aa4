/*
 * Checks the FileUtils helpers that save a texture as PNG, read files and images back, and find
 * the local model folder. Files go into a temporary folder that is removed after each test.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Shell.Util;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.Util;

public sealed class FileUtilsTests : ShellEngineFixture
{
    private readonly TempFolder m_Folder = new();

    public override void Dispose()
    {
        // The configuration is static and outlives the test, so it is emptied here; the model
        // folder test counts on finding it empty.
        LocalOfflineLogin.LocalOfflineLoginConfig = "";
        m_Folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ARenderTargetIsSavedAsAnOpaquePngInAFolderMadeForIt()
    {
        var target = new RenderTexture(3, 2);
        var camera = new Tidegrove.Platform.Scene.SceneObject("camera").AddComponent<Camera>();
        // The background is a quarter opaque, yet the saved pixels must equal full red, which
        // shows that alpha is not carried into the file.
        camera.BackgroundColor = new Color(1f, 0f, 0f, 0.25f);
        camera.TargetTexture = target;
        camera.Render();
        var folder = m_Folder["a/b"];

        Assert.True(FileUtils.SaveTextureToPNG(target, folder, "shot"));

        // The asked size of 1 x 1 gives way to the 3 x 2 of the decoded image; it matters when the
        // bytes cannot be decoded.
        var saved = FileUtils.BytesToTexture(FileUtils.GetFileToBytes(folder + "/shot.png"), 1, 1);
        Assert.Equal((3, 2), (saved.Width, saved.Height));
        Assert.All(saved.GetPixels(), pixel => Assert.Equal(Color.Red, pixel));
    }

    [Fact]
    public void BytesThatAreNoImageLeaveABlankTextureOfTheAskedSizeAndAMissingFileGoesToTheCaller()
    {
        var texture = FileUtils.BytesToTexture([1, 2, 3], 5, 4);

        Assert.Equal((5, 4), (texture.Width, texture.Height));
        Assert.Throws<FileNotFoundException>(() => FileUtils.GetFileToBytes(m_Folder["missing.png"]));
    }

    [Fact]
    public void TheLocalModelFolderIsBesideTheOfflineLoginConfiguration()
    {
        Assert.Equal("", FileUtils.GetLocalModelPath());

        LocalOfflineLogin.LocalOfflineLoginConfig = m_Folder["offline/login.json"];
        Assert.Equal(m_Folder["offline"] + "/models", FileUtils.GetLocalModelPath());

        // A bare file name has no folder part, so it resolves against the current directory.
        LocalOfflineLogin.LocalOfflineLoginConfig = "login.json";
        Assert.Equal(Path.TrimEndingDirectorySeparator(Environment.CurrentDirectory) + "/models", FileUtils.GetLocalModelPath());
    }
}
