using Tidegrove.Platform.Core;
using Tidegrove.Shell;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// The program before and after its window: reads the command line and settings, builds the sample content when
/// out of date, starts the embedded servers unless a real server list is given, hands a <see cref="LaunchContext"/>
/// to the window, and stops the servers when the window has closed. Runs on the main thread.
/// </summary>
public static class Launcher
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Exit code of a failure before the window (content build, servers, settings file).</summary>
    public const int LaunchFailedExitCode = 1;

    /// <summary>Runs the program; returns its exit code.</summary>
    /// <param name="args">The command line.</param>
    /// <param name="environment">The environment variables (TIDEGROVE_* settings).</param>
    /// <param name="appFolder">The folder of the program (settings file, repository search).</param>
    /// <param name="output">Receives the usage text and the servers' addresses.</param>
    /// <param name="error">Receives what went wrong before the window.</param>
    /// <param name="runWindow">Opens the window and returns the exit code once it has closed.</param>
    public static int Run(IReadOnlyList<string> args, System.Collections.IDictionary environment, string appFolder,
        TextWriter output, TextWriter error, Func<LaunchContext, int> runWindow)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, LaunchOptions.DefaultDataFolder);
        }
        catch (LaunchOptionsException e)
        {
            error.WriteLine("error: " + e.Message);
            error.Write(LaunchOptions.FullUsage);
            return UsageExitCode;
        }
        if (options.ShowHelp)
        {
            output.Write(LaunchOptions.FullUsage);
            return 0;
        }

        EmbeddedServers? servers = null;
        LaunchContext context;
        try
        {
            var settings = ShellSettings.Load(appFolder, environment, options.SettingsArguments);
            ShellSettings.Current = settings;
            var repository = SampleContent.FindRepository(appFolder)
                ?? throw new LaunchException("the sample content is built from the repository, but no repository (Tidegrove.slnx with content/sample) is above " + appFolder);
            var content = SampleContent.ForRepository(repository).Ensure(output);
            if (settings.HotFixPublicKey.Length == 0)
            {
                settings.HotFixPublicKey = content.HotFixPublicKey;
            }

            // A deployment's list comes from "--server-list" or the environment variable of the setting.
            var serverList = options.ServerListUrl ?? environment["TIDEGROVE_SERVER_LIST_URL"] as string;
            if (serverList is null)
            {
                servers = EmbeddedServers.StartAsync(content.PatchRoot).GetAwaiter().GetResult();
                foreach (var line in servers.Describe())
                {
                    output.WriteLine(line);
                }
                serverList = servers.ServerListUrl;
            }
            else
            {
                output.WriteLine("server list of a deployment: " + serverList + " (no embedded servers)");
            }
            settings.ServerListUrl = serverList;
            output.WriteLine("data folder: " + options.DataFolder);

            context = new LaunchContext
            {
                DataFolder = options.DataFolder,
                ShippedContentFolder = content.ShippedFolder,
                BuiltinFolder = content.BuiltinFolder,
                ServerListUrl = serverList,
                AutoplayFolder = options.AutoplayFolder,
                Settings = settings,
            };
        }
        catch (Exception e) when (e is LaunchException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return LaunchFailedExitCode;
        }

        Console.CancelKeyPress += QuitOnInterrupt;
        try
        {
            return runWindow(context);
        }
        finally
        {
            Console.CancelKeyPress -= QuitOnInterrupt;
            servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Ctrl+C asks the application to quit, so the window runs its quit path and the servers stop; a second
    /// Ctrl+C while that quit is pending ends the process at once.</summary>
    private static void QuitOnInterrupt(object? sender, ConsoleCancelEventArgs e)
    {
        if (!GameApplication.IsQuitRequested)
        {
            e.Cancel = true;
            GameApplication.Quit();
        }
    }
}
