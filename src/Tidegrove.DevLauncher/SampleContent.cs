using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tidegrove.Content.Build;
using Tidegrove.Content.HotFix;
using Tidegrove.Content.Tables;
using Tidegrove.Desktop.Launch;
using Tidegrove.Shell;
using Tidegrove.Shell.Resource;
using ContentTool = Tidegrove.Content.Program;

namespace Tidegrove.DevLauncher;

/// <summary>
/// Builds the sample content with the content pipeline (in this process) when its inputs changed since the last
/// build: the shipped content of <see cref="Version"/>, and the patch sets of <see cref="PatchSets"/>, each from a
/// build of the content folder with that set's overlay folders laid over it and with that set's edition of the
/// scripts, published with "patch --against" the shipped build: a set holds every file that differs from the shipped
/// build, so a player on the shipped build and one on an earlier set both end on the newest set, each downloading
/// only what they lack.
/// </summary>
public sealed class SampleContent
{
    public const string Version = "1.0.0";

    /// <summary>The edition number the shipped scripts are signed with; each patch set's scripts carry the next.</summary>
    public const int ShippedScriptsEdition = 1;

    /// <summary>The sample's bundle that holds the hot-update assembly and its signature.</summary>
    public const string HotFixBundle = "hotfix";

    /// <summary>The patch sets the sample publishes, in order. Set 1 changes the scripts and the notice (with a big
    /// noise file, a download to watch); set 2 keeps that and adds the guild hall: a building row, its name, its
    /// picture, and scripts that label it new.</summary>
    public static IReadOnlyList<SamplePatchSet> PatchSets { get; } =
    [
        new(1, "patch1", ShippedScriptsEdition + 1, ["patch1"]),
        new(2, "patch2", ShippedScriptsEdition + 2, ["patch1", "patch2"]),
    ];

    /// <summary>The newest patch set: what a player ends on.</summary>
    public static SamplePatchSet NewestSet => PatchSets[^1];

    /// <summary>The number of the newest patch set.</summary>
    public static int PatchSet => NewestSet.Number;

    /// <summary>The scripts' edition of the newest patch set.</summary>
    public static string HotFixEdition => NewestSet.Edition;

    /// <summary>The edition number the newest patch set's scripts are signed with.</summary>
    public static int PatchScriptsEdition => NewestSet.SignedEdition;

    private const string StampFileName = "sample-build.json";

    private readonly string m_ContentFolder;
    private readonly string m_WorkFolder;
    private readonly Func<string, TextWriter, string> m_BuildScripts;

    /// <param name="contentFolder">The sample content folder (content/sample of the repository).</param>
    /// <param name="workFolder">Where builds, the patch folder and the build stamp go.</param>
    /// <param name="buildScripts">Builds the named edition of the scripts and returns its assembly file.</param>
    public SampleContent(string contentFolder, string workFolder, Func<string, TextWriter, string> buildScripts)
    {
        m_ContentFolder = Path.GetFullPath(contentFolder);
        m_WorkFolder = Path.GetFullPath(workFolder);
        m_BuildScripts = buildScripts;
    }

    private string ShippedBuild => Path.Combine(m_WorkFolder, "build");
    private string PatchRoot => Path.Combine(m_WorkFolder, "patches");
    private string StampFile => Path.Combine(m_WorkFolder, StampFileName);

    /// <summary>The build of patch set <paramref name="set"/>: its content with the overlays laid over it in
    /// "content/", its bundles in "shipped/".</summary>
    private string SetBuild(SamplePatchSet set) => Path.Combine(m_WorkFolder, "set" + Number(set.Number) + "-build");

    private string SetFolder(int set) => Path.Combine(PatchRoot, "Tidegrove", "Patches", Version, Number(set));

    /// <summary>For a program run from the repository: content/sample built into the ignored ".data/sample".</summary>
    public static SampleContent ForRepository(string repositoryRoot) => new(
        Path.Combine(repositoryRoot, "content", "sample"),
        Path.Combine(repositoryRoot, ".data", "sample"),
        (edition, log) => BuildScripts(Path.Combine(repositoryRoot, "src", "HotFix", "HotFix.csproj"), edition, log));

    private static string BuildScripts(string project, string edition, TextWriter log)
    {
        try
        {
            return ScriptsBuild.Build(project, edition, log);
        }
        catch (Tidegrove.Content.Cli.ContentException e)
        {
            throw new LaunchException(e.ToString(), e);
        }
    }

    /// <summary>The repository this program was built from: the first folder up from the program that holds the
    /// solution and the sample content; null when the program runs elsewhere.</summary>
    public static string? FindRepository(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidegrove.slnx")) && Directory.Exists(Path.Combine(folder.FullName, "content", "sample")))
            {
                return folder.FullName;
            }
        }
        return null;
    }

    /// <summary>Builds what is out of date (nothing when the inputs match the last build) and says where it is.
    /// The bundle settings in <see cref="ShellSettings.Current"/> encrypt the bundles. Before the engine starts, on one thread at a time.</summary>
    /// <param name="output">Receives the pipeline's progress lines.</param>
    public SampleContentResult Ensure(TextWriter output)
    {
        if (!Directory.Exists(m_ContentFolder))
        {
            throw new LaunchException("no sample content folder at " + m_ContentFolder);
        }
        var inputs = InputStamp();
        if (ReadStamp() is { } stamp && stamp.Inputs == inputs && Complete(stamp))
        {
            output.WriteLine("sample content " + Version + " is up to date in " + m_WorkFolder);
            return Result(stamp, built: false);
        }

        Directory.CreateDirectory(m_WorkFolder);
        File.Delete(StampFile);
        RunTool(output, "build", "--content", m_ContentFolder, "--out", ShippedBuild, "--version", Version, "--hotfix",
            "--hotfix-edition", Number(ShippedScriptsEdition));
        if (Directory.Exists(PatchRoot))
        {
            Directory.Delete(PatchRoot, recursive: true);
        }
        var publicKey = ReadPublicKey(Path.Combine(ShippedBuild, ShellSettings.FileName));
        var files = new List<string>();
        foreach (var set in PatchSets)
        {
            files = Publish(set, output);
            if (ReadPublicKey(Path.Combine(SetBuild(set), ShellSettings.FileName)) != publicKey)
            {
                throw new LaunchException("the sample builds were signed with different keys");
            }
        }

        var result = new Stamp
        {
            Inputs = inputs,
            HotFixPublicKey = publicKey,
            PatchFiles = files,
        };
        File.WriteAllText(StampFile, JsonSerializer.Serialize(result));
        return Result(result, built: true);
    }

    /// <summary>Builds patch set <paramref name="set"/> and publishes what differs from the shipped build; answers the
    /// names of the set's files.</summary>
    private List<string> Publish(SamplePatchSet set, TextWriter output)
    {
        var arguments = new List<string> { "build", "--content", m_ContentFolder, "--out", SetBuild(set), "--version", Version };
        foreach (var overlay in set.Overlays)
        {
            var folder = Path.Combine(m_ContentFolder, overlay);
            if (!Directory.Exists(folder))
            {
                throw new LaunchException("the sample content has no \"" + overlay + "\" folder with the files patch set " + set.Number + " changes: " + folder);
            }
            arguments.AddRange(["--overlay", folder]);
        }
        arguments.AddRange(["--hotfix", "--hotfix-dll", m_BuildScripts(set.Edition, output), "--hotfix-edition", Number(set.SignedEdition)]);
        RunTool(output, [.. arguments]);
        RunTool(output, "patch", "--files", Path.Combine(SetBuild(set), "shipped"), "--against", ShippedBuild, "--out", PatchRoot, "--version", Version,
            "--set", Number(set.Number), "--des", "sample patch set " + set.Number + ": " + string.Join(" + ", set.Overlays) + ", scripts " + set.Edition);
        var changed = Directory.GetFiles(SetFolder(set.Number)).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
        if (!changed.Contains(HotFixBundle) || !changed.Any(n => n != HotFixBundle && n != "assetbundleconfig"))
        {
            throw new LaunchException("sample patch set " + set.Number + " must replace the \"" + HotFixBundle + "\" bundle and at least one more bundle, but it changes only: "
                + (changed.Count == 0 ? "nothing" : string.Join(", ", changed)));
        }
        return changed;
    }

    private SampleContentResult Result(Stamp stamp, bool built) => new()
    {
        ShippedFolder = Path.Combine(ShippedBuild, "shipped"),
        BuiltinFolder = Path.Combine(ShippedBuild, "builtin"),
        PatchRoot = PatchRoot,
        NewestSetBuild = SetBuild(NewestSet),
        GameTables = Path.Combine(SetBuild(NewestSet), BuildCommand.OverlaidFolderName, TablesStep.FolderName),
        HotFixPublicKey = stamp.HotFixPublicKey,
        PatchFiles = stamp.PatchFiles,
        Built = built,
    };

    private bool Complete(Stamp stamp) =>
        stamp.HotFixPublicKey.Length > 0
        && File.Exists(Path.Combine(ShippedBuild, "builtin", "Version"))
        && File.Exists(Path.Combine(PatchRoot, "Tidegrove", "AndroidServerInfo.html"))
        && Directory.Exists(Path.Combine(SetBuild(NewestSet), BuildCommand.OverlaidFolderName, TablesStep.FolderName))
        && stamp.PatchFiles.All(name => File.Exists(Path.Combine(SetFolder(PatchSet), name)));

    /// <summary>A digest of everything the builds read: the content files, the scripts the tool packs, the tool itself,
    /// and the signing key's public half (a new key must re-sign). The bundle cipher settings are secrets: only a check
    /// value of them goes in (a constant block encrypted with them, as the bundles beside it already are).</summary>
    private string InputStamp()
    {
        var text = new StringBuilder();
        text.Append(Version).Append('|').Append(ShippedScriptsEdition).Append('\n');
        foreach (var set in PatchSets)
        {
            text.Append("set ").Append(set.Number).Append(' ').Append(set.Edition).Append(' ').Append(set.SignedEdition).Append(' ').AppendJoin(',', set.Overlays).Append('\n');
        }
        foreach (var file in Directory.GetFiles(m_ContentFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            text.Append(Path.GetRelativePath(m_ContentFolder, file).Replace('\\', '/')).Append(' ').Append(Md5(file)).Append('\n');
        }
        text.Append("scripts ").Append(File.Exists(HotFixStep.BundledAssembly) ? Md5(HotFixStep.BundledAssembly) : "none").Append('\n');
        text.Append("tool ").Append(Md5(typeof(ContentTool).Assembly.Location)).Append('\n');
        // The key is made here when missing, so that the build that makes it does not count as a change next time.
        using (var key = HotFixKey.LoadOrCreate(HotFixKey.PathFor(new Tidegrove.Content.Cli.CommandLine([])), out _))
        {
            text.Append("key ").Append(HotFixKey.PublicKeyOf(key)).Append('\n');
        }
        if (AES.AESKey.Length > 0)
        {
            text.Append("cipher ").Append(Convert.ToHexStringLower(AES.AESEncrypt(new byte[16], AES.AESKey))).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static string Number(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void RunTool(TextWriter output, params string[] args)
    {
        var errors = new StringWriter();
        var code = ContentTool.Run(args, output, errors);
        if (code != 0)
        {
            throw new LaunchException("content " + args[0] + " failed (exit code " + code + "): " + errors.ToString().Trim());
        }
    }

    private static string ReadPublicKey(string settingsFile)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(settingsFile));
            return document.RootElement.TryGetProperty(nameof(ShellSettings.HotFixPublicKey), out var key) ? key.GetString() ?? "" : "";
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            throw new LaunchException("cannot read the public key of the sample build from " + settingsFile + ": " + e.Message, e);
        }
    }

    private Stamp? ReadStamp()
    {
        try
        {
            return File.Exists(StampFile) ? JsonSerializer.Deserialize<Stamp>(File.ReadAllText(StampFile)) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Md5(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    private sealed class Stamp
    {
        public string Inputs { get; set; } = "";
        public string HotFixPublicKey { get; set; } = "";
        public List<string> PatchFiles { get; set; } = [];
    }
}
