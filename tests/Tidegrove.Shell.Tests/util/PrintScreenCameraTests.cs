/*
 * Checks the screenshot camera from framing through capture to the saved PNG, including the
 * failing saves. The constructor builds a small scene with known pixels and steps the engine once.
 * Tests then move the controller's target, step again so that the screenshot camera follows, and
 * capture or save. Files go to a temporary folder, and the static gallery setting is put back in
 * Dispose.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Tests.HotUpdate;
using Tidegrove.Shell.Util;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.Util;

/// <summary>A 160 x 90 screen, the main camera with the controller, and the screenshot camera beside it; a red 2 x 2
/// unit square at world (5, 0) on a dark blue sea.</summary>
public sealed class PrintScreenCameraTests : ShellEngineFixture
{
    private static readonly Color s_Sea = new(0f, 0f, 0.5f);
    private readonly TempFolder m_Folder = new();
    /// <summary>
    /// Read before any test changes the shared setting, so that Dispose can restore it.
    /// </summary>
    private readonly string m_GallerySetting = ShellSettings.Current.SavedPicturesFolder;
    private readonly LogCapture m_Log;
    private readonly CameraManager m_Manager;
    private readonly PrintScreenCamera m_Shots;

    public PrintScreenCameraTests()
    {
        // The singletons are static, so instances from an earlier test must be forgotten before
        // new ones are added.
        BehaviourSingleton<CameraManager>.ResetForTests();
        BehaviourSingleton<PrintScreenCamera>.ResetForTests();
        GameScreen.SetSize(160, 90);
        m_Log = new LogCapture();

        var main = new SceneObject("Main Camera");
        main.AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 0f, -10f);
        m_Manager = main.AddComponent<CameraManager>();

        var shots = new SceneObject("Screenshot Camera");
        var camera = shots.AddComponent<Camera>();
        // Keeps Camera.Main pointing at the other camera, whose position the framing test reads.
        camera.IsMain = false;
        camera.BackgroundColor = s_Sea;
        m_Shots = shots.AddComponent<PrintScreenCamera>();

        var square = new Texture2D(2, 2);
        square.SetPixels([Color.Red, Color.Red, Color.Red, Color.Red]);
        var island = new SceneObject("island").AddComponent<SpriteRenderer>();
        // At 1 pixel a unit with a central pivot, the 2 x 2 texture covers x from 4 to 6 and y
        // from -1 to 1 once the object is moved to (5, 0).
        island.Sprite = new Sprite("island", square, new Rect(Vector2.Zero, new Vector2(2f, 2f)), new Vector2(0.5f, 0.5f), 1f);
        island.Transform.Position = new Vector3(5f, 0f, 0f);
        Engine.Step(1f / 60f);
    }

    public override void Dispose()
    {
        ShellSettings.Current.SavedPicturesFolder = m_GallerySetting;
        m_Log.Dispose();
        m_Folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheScreenshotCameraFramesTheControllersTargetNotTheEasedCamera()
    {
        m_Manager.m_CameraOffset = new Vector3(5f, 0f, -10f);
        m_Manager.distance = 10f;

        Engine.Step(1f / 60f);

        Assert.Equal((new Vector3(5f, 0f, -10f), 10f), (m_Shots.Transform.Position, m_Shots.m_Camera!.OrthographicSize));
        // After one step the main camera has barely left x = 0 on its way to 5, which proves that
        // the screenshot camera did not copy its position.
        Assert.InRange(Camera.Main!.Transform.Position.X, 0f, 0.1f);
    }

    [Fact]
    public void ACaptureIsAnOpaqueScreenSizedPictureOfTheTargetView()
    {
        m_Manager.m_CameraOffset = new Vector3(5f, 0f, -10f);
        m_Manager.distance = 4.5f;
        Engine.Step(1f / 60f);

        var picture = m_Shots.CaptureScreensThree();

        // 4.5 units above and below the centre on 90 rows: 10 pixels a unit, the square 20 pixels wide in the middle.
        Assert.Equal((160, 90, TextureFormat.RGB24), (picture.Width, picture.Height, picture.Format));
        Assert.Equal(Color.Red, picture.GetPixel(80, 45));
        // World x = 5 falls at column 80, so the square fills columns 70 to 89 and rows 35 to 54.
        // Pixel (71, 36) lies just inside a corner, and column 69 just outside the edge.
        Assert.Equal(Color.Red, picture.GetPixel(71, 36));
        // Compared as bytes because a blue of 0.5 is 127.5 of 255 and does not survive 8-bit
        // storage exactly.
        Assert.Equal(s_Sea.ToRgba32(), picture.GetPixel(69, 45).ToRgba32());
        // The capture must detach its render target, or the camera would go on drawing into it.
        Assert.Null(m_Shots.m_Camera!.TargetTexture);
    }

    [Fact]
    public void SavingMakesTheFolderWritesAnIslandPngOfThePictureAndAnnouncesIt()
    {
        m_Manager.m_CameraOffset = new Vector3(5f, 0f, -10f);
        Engine.Step(1f / 60f);
        var picture = m_Shots.CaptureScreensThree();
        var folder = Path.Combine(m_Folder.Path, "not", "yet");

        var file = m_Shots.SaveImageToPath(folder, picture);

        // The folder did not exist before the call, so the save has to create both missing levels.
        Assert.Matches("^" + Regex.Escape(folder) + @"/Island_\d+\.png$", file);
        var saved = Texture2D.Decode("saved", File.ReadAllBytes(file));
        Assert.Equal(picture.GetPixels(), saved.GetPixels());
        Assert.Equal([file], HostActivity.Current.ScannedFiles);
    }

    [Fact]
    public void SavingToTheGalleryUsesTheSavedPicturesFolderSetting()
    {
        ShellSettings.Current.SavedPicturesFolder = Path.Combine(m_Folder.Path, "gallery");

        var file = m_Shots.SaveImageToCamera(new Texture2D(4, 4));

        Assert.Matches("^" + Regex.Escape(Path.Combine(m_Folder.Path, "gallery")) + @"/Island_\d+\.png$", file);
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void WithoutAGallerySettingPicturesGoUnderAFullyQualifiedFolderThatIsNotTheFileSystemsRoot()
    {
        ShellSettings.Current.SavedPicturesFolder = "";

        var folder = PrintScreenCamera.SavedPicturesFolder;

        Assert.True(Path.IsPathFullyQualified(folder));
        // For a folder directly under the root, such as "/Pictures", the parent equals the root
        // and the check fails.
        Assert.NotEqual(Path.GetPathRoot(folder), Path.GetDirectoryName(folder));
    }

    public static TheoryData<string, bool, bool, bool> SaveFailures => new()
    {
        // case, IsDeCompress, the image is readable, the file stays
        { "an unreadable image without the re-render", false, false, false },
        { "a folder path that is a file", true, true, false },
        { "a failing media-scanner announcement", true, true, true },
    };

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void AFailedSaveLogsAtDebugLevelAndReturnsNothing(string failure, bool deCompress, bool readable, bool fileStays)
    {
        m_Shots.IsDeCompress = deCompress;
        var image = new Texture2D(4, 4);
        image.Apply(makeNoLongerReadable: !readable);
        var folder = Path.Combine(m_Folder.Path, "shots");
        // The failure to set up is chosen by words in the case name, so renaming a row in
        // SaveFailures can silently turn its setup off.
        if (failure.Contains("is a file", StringComparison.Ordinal))
        {
            // A file already holding the folder's name makes it impossible to create the
            // directory.
            File.WriteAllText(folder, "");
        }
        if (failure.Contains("announcement", StringComparison.Ordinal))
        {
            // The announcement comes after the write, so this failure still returns an empty path
            // but leaves the PNG on disk.
            HostActivity.Current.Register("scanFile", _ => throw new IOException("no media scanner"));
        }

        Assert.Equal("", m_Shots.SaveImageToPath(folder, image));

        Assert.Contains((Tidegrove.Platform.Logging.LogSeverity.Message, "[Debug] 保存图片失败"), m_Log.Entries);
        // The Exists test comes first because enumerating a missing folder, or a path that is a
        // file, throws.
        Assert.Equal(fileStays, Directory.Exists(folder) && Directory.EnumerateFiles(folder, "Island_*.png").Any());
    }

    [Fact]
    public void TheReRenderMakesAnImageCodeCannotReadEncodable()
    {
        var image = new Texture2D(3, 2);
        // An off-centre pixel shows whether the re-render flips the image: upside down, the red
        // would land at (2, 0).
        image.SetPixel(2, 1, Color.Red);
        image.Apply(makeNoLongerReadable: true);

        var copy = m_Shots.DeCompress(image);

        Assert.True(copy.IsReadable);
        Assert.Equal(Color.Red, copy.GetPixel(2, 1));
        // Relies on IsDeCompress being on by default, since saving an unreadable image fails with
        // it off.
        Assert.NotEqual("", m_Shots.SaveImageToPath(m_Folder.Path, image));
    }
}
