using Raylib_cs;
using Tidegrove.Desktop.Autoplay;
using Tidegrove.Desktop.Launch;
using Tidegrove.Desktop.Rendering;
using Tidegrove.Desktop.Window;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Rendering;
using Tidegrove.Screens;
using Tidegrove.Screens.Gallery;
using Tidegrove.Shell;
using Tidegrove.Shell.Log;

namespace Tidegrove.Desktop;

/// <summary>
/// The windowed program: opens the window, starts the engine on the launch folders, builds the first scene and
/// runs frames until the window closes or the app quits (the quit path runs the scene's quit handlers). With an
/// autoplay folder it clicks through the update panel by itself and answers whether the scripts started. With the
/// gallery asked for it shows the component gallery instead of the first scene (and plays it with an autoplay folder).
/// Main thread only.
/// </summary>
public static class DesktopApp
{
    /// <summary>Printed once the first frame a "--startup-probe" waits for has been drawn.</summary>
    public const string StartupProbeLine = "startup: first frame";

    public static int Run(LaunchContext context) => Run(context, null);

    /// <summary>As <see cref="Run(LaunchContext)"/>, letting <paramref name="instrument"/> watch the window and the
    /// scene before the first frame (benchmarks measure frame times this way).</summary>
    /// <param name="context">What the launch settled.</param>
    /// <param name="instrument">Watches the window and the first scene.</param>
    /// <param name="galleryInstrument">Watches the window and the gallery instead, when the context asks for the gallery.</param>
    public static int Run(LaunchContext context, Action<DesktopWindow, GameStart>? instrument, Action<DesktopWindow, GalleryScreen>? galleryInstrument = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ConsoleLog.EchoToStandardStreams = true;
        ConsoleLog.EchoDetails = context.Verbose;
        ShellSettings.Current = context.Settings;
        var autoplay = context.AutoplayFolder != null;
        using var window = new DesktopWindow(
            autoplay ? AutoplayRun.Width : DesktopWindow.DefaultWidth,
            autoplay ? AutoplayRun.Height : DesktopWindow.DefaultHeight,
            "潮汐岛 Tidegrove");
        if (context.StartupProbe == StartupProbe.EmptyWindow)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine(StartupProbeLine);
            return 0;
        }
        var engine = Engine.Start(new EngineOptions
        {
            PersistentDataPath = context.DataFolder,
            ShippedContentPath = context.ShippedContentFolder,
            BuiltinResourcesPath = context.BuiltinFolder,
            Version = context.AppVersion,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });
        // For the log file; the launch has already printed it on the console.
        GLog.D("server list {0} from {1}", context.ServerListUrl, context.ServerListSource);
        using var fonts = new FontCache(FontLocator.FindChinese(ShellSettings.Current.FontPath), FontLocator.FindLatin());
        if (!fonts.HasChinese)
        {
            ConsoleLog.LogWarning("No font with Chinese characters was found; set FontPath in the settings. Texts show in the built-in Latin font.");
        }
        using var textures = new TextureCache();
        var world = new WorldRenderer(textures);
        using var cameras = new GpuCameraRenderer(world);
        Camera.Renderer = cameras;
        var canvases = new CanvasRenderer(textures, new TextRenderer(fonts));
        Func<int>? exitCode = null;
        if (context.Gallery)
        {
            var gallery = GalleryScreen.Build();
            if (context.AutoplayFolder != null)
            {
                var play = new GalleryAutoplay(context.AutoplayFolder, gallery, window);
                window.Mouse.Enabled = false;
                window.BeforeFrame += play.BeforeFrame;
                window.Drawn += play.AfterDraw;
                exitCode = () => play.ExitCode;
            }
            galleryInstrument?.Invoke(window, gallery);
        }
        else
        {
            var start = FirstScene.Build(context.Channel);
            if (context.AutoplayFolder != null)
            {
                var run = new AutoplayRun(context.AutoplayFolder, start, window, SessionOf(context), context.ExpectedIslandFile);
                window.Mouse.Enabled = false;
                window.BeforeFrame += run.BeforeFrame;
                window.Drawn += run.AfterDraw;
                exitCode = () => run.ExitCode;
            }
            if (context.StartupProbe == StartupProbe.Panel)
            {
                window.FrameEnded += _ =>
                {
                    if (start.m_HotFixPanel is { SceneObject.ActiveInHierarchy: true } && !GameApplication.IsQuitRequested)
                    {
                        Console.WriteLine(StartupProbeLine);
                        GameApplication.Quit();
                    }
                };
            }
            var overlay = start.UICameraRoot?.SceneObject.GetComponentInChildren<GameFPS>(true)?.SceneObject;
            window.BeforeFrame += () =>
            {
                if (overlay != null && Raylib.IsKeyPressed(KeyboardKey.F3))
                {
                    overlay.SetActive(!overlay.ActiveSelf);
                }
            };
            instrument?.Invoke(window, start);
        }
        window.Draw += () =>
        {
            world.Draw(engine);
            canvases.Draw(engine);
            textures.Collect();
        };
        window.Run(engine);
        // The graphics-card renderer goes with the window.
        Camera.Renderer = SoftwareCameraRenderer.Instance;
        return exitCode?.Invoke() ?? GameApplication.ExitCode;
    }

    private static SessionKind SessionOf(LaunchContext context) =>
        context.UpdateOnly ? SessionKind.UpdateOnly
        : context.IslandOnly ? SessionKind.IslandOnly
        : context.ExpectedIslandFile != null ? SessionKind.Restart
        : SessionKind.Full;
}
