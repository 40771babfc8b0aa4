using Tidegrove.Desktop.Launch;
using Tidegrove.Servers.Game.Islands;
using Tidegrove.Servers.Serve;
using Tidegrove.Shell;

namespace Tidegrove.DevLauncher;

/// <summary>
/// The development launcher's content: the repository's sample content, built when out of date, and, unless a
/// server list was given (settings file, environment or command line) or the window needs none, the embedded
/// servers serving it.
/// </summary>
public sealed class SampleLaunchContent(string programFolder) : IContentSource
{
    /// <summary>Where <see cref="LaunchContent.ServerListUrl"/> comes from when the embedded servers serve it.</summary>
    public const string EmbeddedSource = "the embedded development servers";

    public string ProgramName => "Tidegrove.DevLauncher";

    /// <summary>Builds the sample off the calling thread (the content pipeline and the scripts' build run
    /// synchronously) and starts the servers; the window opens on the thread that continues.</summary>
    public async Task<LaunchContent> PrepareAsync(ShellSettings settings, bool serve, TextWriter output, bool verbose)
    {
        var repository = SampleContent.FindRepository(programFolder)
            ?? throw new LaunchException("the sample content is built from the repository, but no repository (Tidegrove.slnx with content/sample) is above " + programFolder);
        var sample = SampleContent.ForRepository(repository);
        var content = await Task.Run(() => EnsureSample(sample, output, verbose)).ConfigureAwait(false);
        if (settings.HotFixPublicKey.Length == 0)
        {
            settings.HotFixPublicKey = content.HotFixPublicKey;
        }
        if (!serve || settings.SourceOf(nameof(ShellSettings.ServerListUrl)) != ShellSettings.DefaultSource)
        {
            output.WriteLine(serve ? "a server list is given: no embedded servers start" : "the window talks to no server: no embedded servers start");
            return new LaunchContent { ShippedFolder = content.ShippedFolder, BuiltinFolder = content.BuiltinFolder };
        }
        var servers = await EmbeddedServers.StartAsync(content.PatchRoot, SampleIslands(repository, content.GameTables)).ConfigureAwait(false);
        foreach (var line in servers.Describe())
        {
            output.WriteLine(line);
        }
        return new LaunchContent
        {
            ShippedFolder = content.ShippedFolder,
            BuiltinFolder = content.BuiltinFolder,
            ServerListUrl = servers.ServerListUrl,
            ServerListSource = EmbeddedSource,
            Running = servers,
        };
    }

    /// <summary>Builds the sample content if needed: every line of the content pipeline when verbose, else one summary
    /// line, and the whole output when the build fails.</summary>
    private static SampleContentResult EnsureSample(SampleContent sample, TextWriter output, bool verbose)
    {
        if (verbose)
        {
            return sample.Ensure(output);
        }
        var log = new StringWriter();
        try
        {
            var result = sample.Ensure(log);
            output.WriteLine(result.Built
                ? $"sample content: built version {SampleContent.Version} and patch sets 1 to {SampleContent.PatchSet} (set {SampleContent.PatchSet}: {string.Join(", ", result.PatchFiles)}); --verbose shows the build"
                : $"sample content: version {SampleContent.Version} and patch sets 1 to {SampleContent.PatchSet} are up to date");
            return result;
        }
        catch (LaunchException)
        {
            output.Write(log.ToString());
            throw;
        }
    }

    /// <summary>
    /// The embedded game server keeps the players' islands in the repository's ignored ".data/game" folder, apart from
    /// any player's data folder, and checks requests against the tables of the newest patch set (which a player ends
    /// on), so that the building types a set adds can be placed.
    /// </summary>
    private static IslandService SampleIslands(string repository, string gameTables) => new(
        IslandStore.Open(Path.Combine(repository, ".data", "game", ServeCommand.IslandDatabaseName)),
        IslandRules.Load(gameTables));
}
