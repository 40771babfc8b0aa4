/*
 * Runs the launcher inside the main-thread loop and returns the loop's result as exit code.
 */
using Tidegrove.Desktop.Launch;

namespace Tidegrove.Desktop;

public static class Program
{
    public static int Main(string[] args) => MainThreadLoop.Run(() =>
        Launcher.RunAsync(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory, Console.Out, Console.Error, DesktopApp.Run));
}
