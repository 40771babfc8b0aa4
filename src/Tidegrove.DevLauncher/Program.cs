using Tidegrove.Desktop;
using Tidegrove.Desktop.Launch;

namespace Tidegrove.DevLauncher;

public static class Program
{
    public static Task<int> Main(string[] args) =>
        Launcher.RunAsync(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory, Console.Out, Console.Error, DesktopApp.Run,
            new SampleLaunchContent(AppContext.BaseDirectory));
}
