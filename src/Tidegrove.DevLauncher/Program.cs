/*
 * Runs the launcher on the process's arguments, environment and console, supplying the desktop app
 * and sample content.
 */
using Tidegrove.Desktop;
using Tidegrove.Desktop.Launch;

namespace Tidegrove.DevLauncher;

public static class Program
{
    /// <summary>
    /// Whatever MainThreadLoop.Run returns becomes the process exit code.
    /// </summary>
    public static int Main(string[] args) => MainThreadLoop.Run(() =>
        Launcher.RunAsync(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory, Console.Out, Console.Error, DesktopApp.Run,
            new SampleLaunchContent(AppContext.BaseDirectory)));
}
