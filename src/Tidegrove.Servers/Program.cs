/*
 * Turns the command line into a list of servers, runs them until SIGINT or SIGTERM cancels one
 * shared token, and reports the outcome as the exit code. Code 2 means the command line or the
 * content was rejected before running, 1 an I/O failure during the run, 0 a run that ended without
 * one.
 */
using System.Runtime.InteropServices;
using Tidegrove.Content.Cli;
using Tidegrove.Servers.Serve;

namespace Tidegrove.Servers;

/// <summary>Command line of the development servers: `serve OPTION...` runs the servers asked for until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "serve")
        {
            await Console.Error.WriteAsync(ServeCommand.Usage);
            return 2;
        }
        IReadOnlyList<IDevServer> servers;
        try
        {
            // For `serve` alone the slice is empty, not out of range.
            servers = ServeCommand.Build(args[1..]);
        }
        catch (ContentException e)
        {
            await Console.Error.WriteLineAsync(e.ToString());
            return 2;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync("serve: error: " + e.Message);
            await Console.Error.WriteAsync(ServeCommand.Usage);
            return 2;
        }
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            // Suppresses the default termination, so that RunAsync can end through the token and
            // Main still returns its exit code.
            context.Cancel = true;
            stop.Cancel();
        }
        // Declared after the token source and therefore disposed before it, as Stop cancels that
        // source.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        try
        {
            await ServeCommand.RunAsync(servers, Console.Out, stop.Token);
        }
        catch (IOException e)
        {
            // Kestrel throws an IOException when a port is already in use.
            await Console.Error.WriteLineAsync("serve: error: " + e.Message);
            return 1;
        }
        return 0;
    }
}
