using Tidegrove.Desktop.Launch;

namespace Tidegrove.Desktop;

public static class Program
{
    public static Task<int> Main(string[] args) =>
        Launcher.RunAsync(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory, Console.Out, Console.Error, DesktopApp.Run);
}
