using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Util;

/// <summary>Image and file helpers for scripts and tools. Failures go to the caller. Main thread (the render-target and
/// texture helpers); the file helpers on any thread.</summary>
public static class FileUtils
{
    /// <summary>Writes the picture in <paramref name="rt"/> as the opaque PNG file <paramref name="contents"/> + "/" +
    /// <paramref name="pngName"/> + ".png", making the folder if needed and replacing any such file.</summary>
    public static bool SaveTextureToPNG(RenderTexture rt, string contents, string pngName)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var image = new Texture2D(rt.Width, rt.Height, TextureFormat.RGB24);
        try
        {
            rt.ReadPixels(image);
            var png = image.EncodeToPng();
            Directory.CreateDirectory(contents);
            File.WriteAllBytes(contents + "/" + pngName + ".png", png);
            return true;
        }
        finally
        {
            SceneObject.Destroy(image);
        }
    }

    /// <summary>The whole content of an existing file.</summary>
    public static byte[] GetFileToBytes(string path) => File.ReadAllBytes(path);

    /// <summary>A new texture holding the PNG or JPEG image in <paramref name="bytes"/>, at the image's own size; bytes
    /// that are no image leave it blank at <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static Texture2D BytesToTexture(byte[] bytes, int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.LoadImage(bytes);
        return texture;
    }

    /// <summary>The user's pictures folder as the operating system names it ("" when the user has none).</summary>
    public static string GetWindowsMyPictures() => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);

    /// <summary>The "models" folder beside the offline-login configuration, as a full path; "" when there is no
    /// configuration.</summary>
    public static string GetLocalModelPath()
    {
        var config = LocalOfflineLogin.LocalOfflineLoginConfig;
        if (string.IsNullOrEmpty(config))
        {
            return "";
        }
        var parent = Directory.GetParent(Path.GetFullPath(config))?.FullName ?? Path.GetFullPath(config);
        return Path.TrimEndingDirectorySeparator(parent) + "/models";
    }
}
