using System.Runtime.InteropServices;
using Tidegrove.Platform.Core;
using Tidegrove.Shell;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// The program before and after its window: reads the command line and settings, gets the content from its
/// <see cref="IContentSource"/> (the published folders, or the development launcher's sample build and servers),
/// settles the server list, hands a <see cref="LaunchContext"/> to the window, and stops what the content source
/// started when the window has closed. Started from the program's asynchronous entry point: what comes before and
/// after the window is awaited, and the window runs from its creation to its end on the one thread that opened it.
/// </summary>
public static class Launcher
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Exit code of a failure before the window (content, servers, settings file).</summary>
    public const int LaunchFailedExitCode = 1;

    /// <summary>Runs the program; completes with its exit code once the window has closed and what the content
    /// source started has stopped.</summary>
    /// <param name="args">The command line.</param>
    /// <param name="environment">The environment variables (TIDEGROVE_* settings).</param>
    /// <param name="appFolder">The folder of the program (settings file).</param>
    /// <param name="output">Receives the usage text, the server list in force and the content source's progress.</param>
    /// <param name="error">Receives what went wrong before the window.</param>
    /// <param name="runWindow">Opens the window and returns the exit code once it has closed; called once, without
    /// any await while it runs.</param>
    /// <param name="content">Where the content comes from; null for the folders published beside the program.</param>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, System.Collections.IDictionary environment, string appFolder,
        TextWriter output, TextWriter error, Func<LaunchContext, int> runWindow, IContentSource? content = null)
    {
        content ??= new PublishedContent(appFolder);
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, LaunchOptions.DefaultDataFolder);
        }
        catch (LaunchOptionsException e)
        {
            error.WriteLine("error: " + e.Message);
            error.Write(LaunchOptions.FullUsage(content.ProgramName));
            return UsageExitCode;
        }
        if (options.ShowHelp)
        {
            output.Write(LaunchOptions.FullUsage(content.ProgramName));
            return 0;
        }

        LaunchContent? prepared = null;
        LaunchContext context;
        try
        {
            var settings = ShellSettings.Load(appFolder, environment, options.SettingsArguments);
            ShellSettings.Current = settings;
            prepared = await content.PrepareAsync(settings, serve: !options.Gallery, output, options.Verbose);
            var serverList = ResolveServerList(settings, prepared);
            output.WriteLine("server list: " + serverList.Url + " (from " + serverList.Source + ")");
            output.WriteLine("data folder: " + options.DataFolder);
            TryCreateDataFolder(options.DataFolder);

            context = new LaunchContext
            {
                DataFolder = options.DataFolder,
                ShippedContentFolder = prepared.ShippedFolder,
                BuiltinFolder = prepared.BuiltinFolder,
                ServerListUrl = serverList.Url,
                ServerListSource = serverList.Source,
                AutoplayFolder = options.AutoplayFolder,
                UpdateOnly = options.UpdateOnly,
                IslandOnly = options.IslandOnly,
                ExpectedIslandFile = options.ExpectedIslandFile,
                StartupProbe = options.StartupProbe,
                Gallery = options.Gallery,
                Verbose = options.Verbose,
                Settings = settings,
            };
        }
        catch (Exception e) when (e is LaunchException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            await StopAsync(prepared).ConfigureAwait(false);
            return LaunchFailedExitCode;
        }

        try
        {
            return RunWindow(options.Headless ? Headless.HeadlessApp.Run : runWindow, context);
        }
        finally
        {
            await StopAsync(prepared).ConfigureAwait(false);
        }
    }

    /// <summary>The window from its creation to its end, synchronously on the calling thread, with the quit requests
    /// of the console and the system routed to it.</summary>
    private static int RunWindow(Func<LaunchContext, int> runWindow, LaunchContext context)
    {
        Console.CancelKeyPress += QuitOnInterrupt;
        // A service manager or a closing terminal asks with SIGTERM or SIGHUP: the same quit path as closing the window.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitOnSignal);
        try
        {
            return runWindow(context);
        }
        finally
        {
            Console.CancelKeyPress -= QuitOnInterrupt;
        }
    }

    private static async Task StopAsync(LaunchContent? prepared)
    {
        if (prepared?.Running is { } running)
        {
            await running.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>SIGTERM and SIGHUP ask the application to quit as Ctrl+C does; a second one while that quit is pending
    /// ends the process at once.</summary>
    private static void QuitOnSignal(PosixSignalContext context)
    {
        if (!GameApplication.IsQuitRequested)
        {
            context.Cancel = true;
            GameApplication.Quit();
        }
    }

    /// <summary>The one place the server list is settled: the list the content source serves itself, else the
    /// setting (settings file, then environment, then command line, else its built-in default). The answer is put
    /// in force in the settings.</summary>
    private static (string Url, string Source) ResolveServerList(ShellSettings settings, LaunchContent prepared)
    {
        var (url, source) = prepared.ServerListUrl is { } served
            ? (served, prepared.ServerListSource)
            : (settings.ServerListUrl, settings.SourceOf(nameof(ShellSettings.ServerListUrl)));
        if (!LaunchOptions.IsWebUrl(url))
        {
            throw new LaunchException("the server list URL '" + url + "' from " + source + " is not an http or https URL");
        }
        settings.ServerListUrl = url;
        return (url, source);
    }

    /// <summary>Creates the data folder when it can; one that cannot be made or written is the window's to report, in
    /// a dialog the player sees, so the launch goes on.</summary>
    private static void TryCreateDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported by the start-up check in the window.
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
