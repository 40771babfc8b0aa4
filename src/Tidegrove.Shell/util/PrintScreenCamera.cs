using System.Globalization;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Log;

namespace Tidegrove.Shell.Util;

/// <summary>
/// The screenshot camera: a second camera on the same scene object that frames the world as the controller's target
/// does (its zoom and target, not the eased camera), so a picture shows where the player is going. Scripts take a
/// picture with <see cref="CaptureScreensThree"/> and keep it with <see cref="SaveImageToPath"/> or
/// <see cref="SaveImageToCamera"/>. Main thread only.
/// </summary>
public class PrintScreenCamera : BehaviourSingleton<PrintScreenCamera>
{
    /// <summary>The camera on the same scene object, found at start.</summary>
    internal Camera? m_Camera;

    /// <summary>The touch camera controller, found at start.</summary>
    internal CameraManager? m_CameraManager;

    /// <summary>Re-render images through a temporary render target before encoding, so that textures code cannot read
    /// still encode.</summary>
    public bool IsDeCompress = true;

    /// <summary>The folder <see cref="SaveImageToCamera"/> saves into: the gallery folder setting, or a "Tidegrove"
    /// folder in the user's pictures folder, or where the user has none a "Gallery" folder in the data folder.</summary>
    public static string SavedPicturesFolder
    {
        get
        {
            var configured = ShellSettings.Current.SavedPicturesFolder;
            if (configured.Length > 0)
            {
                return configured;
            }
            var pictures = FileUtils.GetWindowsMyPictures();
            return Path.IsPathFullyQualified(pictures) && pictures != Path.GetPathRoot(pictures)
                ? Path.Combine(pictures, "Tidegrove")
                : Path.Combine(GameApplication.PersistentDataPath, "Gallery");
        }
    }

    /// <summary>Renders the screenshot camera once at the screen's size and returns the picture as a new opaque
    /// image.</summary>
    public Texture2D CaptureScreensThree()
    {
        var camera = m_Camera ?? throw new InvalidOperationException("the screenshot camera has not started");
        var width = GameScreen.Width;
        var height = GameScreen.Height;
        var target = new RenderTexture(width, height);
        camera.TargetTexture = target;
        try
        {
            camera.Render();
            var image = new Texture2D(width, height, TextureFormat.RGB24);
            target.ReadPixels(image);
            image.Apply();
            return image;
        }
        finally
        {
            camera.TargetTexture = null;
            SceneObject.Destroy(target);
        }
    }

    /// <summary>Saves <paramref name="texture"/> as "Island_" + local time in ticks + ".png" in folder
    /// <paramref name="path"/> (made if missing) and announces it to the media scanner; the file's path, or "" when
    /// anything failed (the file stays when only the announcement failed).</summary>
    public string SaveImageToPath(string path, Texture2D texture)
    {
        try
        {
            Directory.CreateDirectory(path);
            var file = path + "/Island_" + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture) + ".png";
            File.WriteAllBytes(file, DeCompress(texture).EncodeToPng());
            OnSaveImagesPlartform(file);
            return file;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GLog.D("保存图片失败");
            return "";
        }
    }

    /// <summary>As <see cref="SaveImageToPath"/> into <see cref="SavedPicturesFolder"/>.</summary>
    public string SaveImageToCamera(Texture2D texture) => SaveImageToPath(SavedPicturesFolder, texture);

    /// <summary>A readable, uncompressed copy of <paramref name="source"/> drawn through a temporary render target when
    /// <see cref="IsDeCompress"/> is set; otherwise <paramref name="source"/> itself.</summary>
    public Texture2D DeCompress(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsDeCompress)
        {
            return source;
        }
        var temporary = new RenderTexture(source.Width, source.Height);
        try
        {
            Graphics.Blit(source, temporary);
            var copy = new Texture2D(source.Width, source.Height, source.Format);
            temporary.ReadPixels(copy);
            copy.Apply();
            return copy;
        }
        finally
        {
            SceneObject.Destroy(temporary);
        }
    }

    /// <summary>Announces <paramref name="filePath"/> to the media scanner through the host activity, so gallery apps
    /// see the picture at once. A failure goes to the caller.</summary>
    public void OnSaveImagesPlartform(string filePath) =>
        HostActivity.CurrentActivityOf(HostActivity.ClassName).Call("scanFile", filePath);

    /// <summary>Finds its camera and the controller.</summary>
    protected override void Start()
    {
        base.Start();
        m_Camera = GetComponent<Camera>();
        m_CameraManager = BehaviourSingleton<CameraManager>.Instance;
    }

    /// <summary>Takes the controller's framing each frame, after the frame's moves have written it.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (m_Camera == null || m_CameraManager == null || !IsAlive(m_CameraManager))
        {
            return;
        }
        m_Camera.OrthographicSize = m_CameraManager.distance;
        m_Camera.Transform.Position = m_CameraManager.m_CameraOffset;
    }
}
