using System.Diagnostics;
using Tidegrove.Desktop.Launch;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Loop;
using Tidegrove.Screens;
using Tidegrove.Shell;

namespace Tidegrove.Desktop.Headless;

/// <summary>
/// The program without a window: the same first scene and update path on the platform engine, with no renderer,
/// its frames paced at the app's frame rate, played by <see cref="HeadlessRun"/>. For machines without a display
/// (continuous integration, crash and soak tests of the update). Main thread only.
/// </summary>
public static class HeadlessApp
{
    /// <summary>The screen the panel is laid out for, as the scripted window run uses.</summary>
    public const int Width = 1920;

    /// <summary>See <see cref="Width"/>.</summary>
    public const int Height = 1080;

    /// <summary>Runs the update until the scripts start (0) or it stops short (1).</summary>
    public static int Run(LaunchContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ConsoleLog.EchoToStandardStreams = true;
        ShellSettings.Current = context.Settings;
        var engine = Engine.Start(new EngineOptions
        {
            PersistentDataPath = context.DataFolder,
            ShippedContentPath = context.ShippedContentFolder,
            BuiltinResourcesPath = context.BuiltinFolder,
            Version = context.AppVersion,
            ScreenWidth = Width,
            ScreenHeight = Height,
        });
        ConsoleLog.Log("server list " + context.ServerListUrl + " from " + context.ServerListSource);
        var run = new HeadlessRun(FirstScene.Build(context.Channel));
        var clock = Stopwatch.StartNew();
        var frames = 0L;
        while (!engine.HasQuit && !GameApplication.IsQuitRequested && run.ExitCode is null)
        {
            run.BeforeFrame();
            engine.Tick();
            frames++;
            var rate = GameApplication.TargetFrameRate > 0 ? GameApplication.TargetFrameRate : 60;
            var early = TimeSpan.FromSeconds((double)frames / rate) - clock.Elapsed;
            if (early > TimeSpan.Zero)
            {
#pragma warning disable RS0030 // The pause between two frames, which the window's frame pacing makes otherwise.
                Thread.Sleep(early);
#pragma warning restore RS0030
            }
        }
        engine.Quit();
        return run.ExitCode ?? 1;
    }
}
