using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tidegrove.Content.HotFix;
using Tidegrove.Desktop.Launch;
using Tidegrove.DevLauncher;
using Tidegrove.Servers.Game.Islands;
using Tidegrove.Shell;

namespace Tidegrove.Bench;

/// <summary>
/// The content of the island-frames benchmark: the sample content with a plots table whose first island has
/// <see cref="PlotsPerDistrict"/> plots in each district, built by the sample's pipeline into the repository's ignored
/// ".data/bench/island-frames", and an account on a fresh game-server database that already owns
/// <see cref="Buildings"/> buildings on that island. The embedded servers serve both; the player signs in with
/// <see cref="Token"/>, which the benchmark puts in the preferences before the scripts start.
/// </summary>
public sealed class IslandFramesContent(string repository, string gameFolder) : IContentSource
{
    /// <summary>How many buildings the first island holds.</summary>
    public const int Buildings = 500;

    /// <summary>Plots of each of the three districts of the first island (540 in all).</summary>
    public const int PlotsPerDistrict = 180;

    /// <summary>The plots of a district lie in this many columns, every other tile row.</summary>
    private const int Columns = 18;

    /// <summary>The account's sign-in token (the device's preference "IslandToken").</summary>
    public const string Token = "be0c4f1e9a7d4c2b8e6f1a3d5c7b9e02";

    public string ProgramName => "Tidegrove.Bench";

    public async Task<LaunchContent> PrepareAsync(ShellSettings settings, bool serve, TextWriter output, bool verbose)
    {
        var work = Path.Combine(repository, ".data", "bench", "island-frames");
        var content = Path.Combine(work, "content");
        LayContent(Path.Combine(repository, "content", "sample"), content);
        var sample = new SampleContent(content, Path.Combine(work, "build"),
            (edition, log) => ScriptsBuild.Build(Path.Combine(repository, "src", "HotFix", "HotFix.csproj"), edition, log));
        var built = await Task.Run(() => sample.Ensure(verbose ? output : TextWriter.Null)).ConfigureAwait(false);
        if (settings.HotFixPublicKey.Length == 0)
        {
            settings.HotFixPublicKey = built.HotFixPublicKey;
        }
        var database = Path.Combine(gameFolder, Servers.Serve.ServeCommand.IslandDatabaseName);
        // The newest patch set's tables, as the player ends up with them.
        var tables = built.GameTables;
        var types = FillIsland(database, tables);
        output.WriteLine($"island-frames: {Buildings} buildings of {types} types on island 0 in {database}");
        var servers = await EmbeddedServers.StartAsync(built.PatchRoot, new IslandService(IslandStore.Open(database), IslandRules.Load(tables))).ConfigureAwait(false);
        return new LaunchContent
        {
            ShippedFolder = built.ShippedFolder,
            BuiltinFolder = built.BuiltinFolder,
            ServerListUrl = servers.ServerListUrl,
            ServerListSource = "the benchmark's servers",
            Running = servers,
        };
    }

    /// <summary>Copies the sample content, with the plots table of the big first island, where it is not so already.</summary>
    private static void LayContent(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var bytes = Path.GetFileName(file) == "plots.tsv" && Path.GetFileName(Path.GetDirectoryName(file)) == "tables"
                ? Encoding.UTF8.GetBytes(BigPlots(File.ReadAllLines(file)))
                : File.ReadAllBytes(file);
            // Unchanged files keep their times, so the pipeline's stamp finds the build up to date.
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                File.WriteAllBytes(target, bytes);
            }
        }
    }

    /// <summary>The sample's plots table with the first island's rows replaced by a grid of
    /// <see cref="PlotsPerDistrict"/> plots per district, the districts side by side.</summary>
    public static string BigPlots(IReadOnlyList<string> sample)
    {
        var text = new StringBuilder();
        var header = true;
        foreach (var line in sample)
        {
            if (line.StartsWith('#') || header)
            {
                text.Append(line).Append('\n');
                header &= line.StartsWith('#');
                continue;
            }
            if (line.Length > 0 && !line.StartsWith("0\t", StringComparison.Ordinal))
            {
                text.Append(line).Append('\n');
            }
        }
        for (var district = 0; district < 3; district++)
        {
            for (var plot = 0; plot < PlotsPerDistrict; plot++)
            {
                var x = district * (Columns + 1) + plot % Columns;
                var y = plot / Columns * 2;
                text.Append(CultureInfo.InvariantCulture, $"0\t{district}\t{plot}\t{x}\t{y}\n");
            }
        }
        return text.ToString();
    }

    /// <summary>A fresh database whose account of <see cref="Token"/> owns <see cref="Buildings"/> buildings on island 0,
    /// the types taken in turn from the buildings table; answers how many types there are.</summary>
    private static int FillIsland(string database, string tables)
    {
        foreach (var file in Directory.Exists(Path.GetDirectoryName(database)) ? Directory.GetFiles(Path.GetDirectoryName(database)!) : [])
        {
            File.Delete(file);
        }
        var types = IslandRules.Load(tables);
        var ids = File.ReadAllLines(Path.Combine(tables, "buildings.tsv"))
            .Where(l => l.Length > 0 && char.IsAsciiDigit(l[0]))
            .Select(l => int.Parse(l.Split('\t')[0], CultureInfo.InvariantCulture))
            .Where(id => types.FindType(id) != null)
            .ToList();
        using var store = IslandStore.Open(database);
        store.Begin();
        var account = store.SignIn(SHA256.HashData(Encoding.UTF8.GetBytes(Token)), IslandRules.DefaultStartCoins, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        for (var i = 0; i < Buildings; i++)
        {
            store.AddBuilding(account, ids[i % ids.Count], new IslandPlot(0, i % 3, i / 3), IslandService.DefaultTint);
        }
        store.Commit();
        return ids.Count;
    }
}
