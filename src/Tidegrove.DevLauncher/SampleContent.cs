using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tidegrove.Content.HotFix;
using Tidegrove.Desktop.Launch;
using Tidegrove.Shell;
using Tidegrove.Shell.Resource;
using ContentTool = Tidegrove.Content.Program;

namespace Tidegrove.DevLauncher;

/// <summary>
/// Builds the sample content with the content pipeline (in this process) when its inputs changed since the last
/// build: the shipped content of <see cref="Version"/>, and patch set <see cref="PatchSet"/> of that version made
/// from a second build whose content folder has the files of the sample's "patch/" folder laid over it and whose
/// scripts are the <see cref="HotFixEdition"/> edition. Only the files that differ between the two builds are
/// published, so the patch replaces the scripts' bundle and the bundles the overlay changes.
/// </summary>
public sealed class SampleContent
{
    public const string Version = "1.0.0";
    public const int PatchSet = 1;
    public const string HotFixEdition = "patch1";

    /// <summary>The edition number the shipped scripts are signed with; the patch's scripts carry the next one.</summary>
    public const int ShippedScriptsEdition = 1;

    /// <summary>The edition number the patch's scripts are signed with.</summary>
    public const int PatchScriptsEdition = ShippedScriptsEdition + 1;

    /// <summary>The sample's bundle that holds the hot-update assembly and its signature.</summary>
    public const string HotFixBundle = "hotfix";

    /// <summary>The sub-folder of the content folder laid over it for the patch build (not part of the shipped build).</summary>
    public const string OverlayFolderName = "patch";

    /// <summary>An overlay file "NAME.noise" holding a byte count is laid over as NAME with that many bytes of seeded
    /// noise: a download big enough to show its progress and speed even from 127.0.0.1, without committing it.</summary>
    public const string NoiseSuffix = ".noise";

    private const ulong NoiseSeed = 0x7469646567726F76;

    private const string StampFileName = "sample-build.json";

    private readonly string m_ContentFolder;
    private readonly string m_WorkFolder;
    private readonly Func<TextWriter, string> m_BuildPatchScripts;

    /// <param name="contentFolder">The sample content folder (content/sample of the repository).</param>
    /// <param name="workFolder">Where builds, the patch folder and the build stamp go.</param>
    /// <param name="buildPatchScripts">Builds the scripts' edition for the patch and returns its assembly file.</param>
    public SampleContent(string contentFolder, string workFolder, Func<TextWriter, string> buildPatchScripts)
    {
        m_ContentFolder = Path.GetFullPath(contentFolder);
        m_WorkFolder = Path.GetFullPath(workFolder);
        m_BuildPatchScripts = buildPatchScripts;
    }

    private string ShippedBuild => Path.Combine(m_WorkFolder, "build");
    private string PatchContent => Path.Combine(m_WorkFolder, "patch-content");
    private string PatchBuild => Path.Combine(m_WorkFolder, "patch-build");
    private string PatchFiles => Path.Combine(m_WorkFolder, "patch-files");
    private string PatchRoot => Path.Combine(m_WorkFolder, "patches");
    private string StampFile => Path.Combine(m_WorkFolder, StampFileName);

    /// <summary>For a program run from the repository: content/sample built into the ignored ".data/sample".</summary>
    public static SampleContent ForRepository(string repositoryRoot) => new(
        Path.Combine(repositoryRoot, "content", "sample"),
        Path.Combine(repositoryRoot, ".data", "sample"),
        log => BuildPatchScripts(Path.Combine(repositoryRoot, "src", "HotFix", "HotFix.csproj"), log));

    private static string BuildPatchScripts(string project, TextWriter log)
    {
        try
        {
            return ScriptsBuild.Build(project, HotFixEdition, log);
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
            "--hotfix-edition", ShippedScriptsEdition.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var patchScripts = m_BuildPatchScripts(output);
        LayOverlay();
        RunTool(output, "build", "--content", PatchContent, "--out", PatchBuild, "--version", Version, "--hotfix", "--hotfix-dll", patchScripts,
            "--hotfix-edition", PatchScriptsEdition.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var changed = CollectChangedFiles();
        if (!changed.Contains(HotFixBundle) || !changed.Any(n => n != HotFixBundle && n != "assetbundleconfig"))
        {
            throw new LaunchException("the sample patch must replace the \"" + HotFixBundle + "\" bundle and at least one more bundle, but it changes only: "
                + (changed.Count == 0 ? "nothing" : string.Join(", ", changed)));
        }
        if (Directory.Exists(PatchRoot))
        {
            Directory.Delete(PatchRoot, recursive: true);
        }
        RunTool(output, "patch", "--files", PatchFiles, "--out", PatchRoot, "--version", Version, "--set", PatchSet.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--des", "sample patch: " + string.Join(", ", changed));

        var result = new Stamp
        {
            Inputs = inputs,
            HotFixPublicKey = ReadPublicKey(Path.Combine(ShippedBuild, ShellSettings.FileName)),
            PatchFiles = changed,
        };
        if (ReadPublicKey(Path.Combine(PatchBuild, ShellSettings.FileName)) != result.HotFixPublicKey)
        {
            throw new LaunchException("the two sample builds were signed with different keys");
        }
        File.WriteAllText(StampFile, JsonSerializer.Serialize(result));
        return Result(result, built: true);
    }

    private SampleContentResult Result(Stamp stamp, bool built) => new()
    {
        ShippedFolder = Path.Combine(ShippedBuild, "shipped"),
        BuiltinFolder = Path.Combine(ShippedBuild, "builtin"),
        PatchRoot = PatchRoot,
        HotFixPublicKey = stamp.HotFixPublicKey,
        PatchFiles = stamp.PatchFiles,
        Built = built,
    };

    private bool Complete(Stamp stamp) =>
        stamp.HotFixPublicKey.Length > 0
        && File.Exists(Path.Combine(ShippedBuild, "builtin", "Version"))
        && File.Exists(Path.Combine(PatchRoot, "Tidegrove", "AndroidServerInfo.html"))
        && stamp.PatchFiles.All(name => File.Exists(Path.Combine(PatchRoot, "Tidegrove", "Patches", Version, PatchSet.ToString(System.Globalization.CultureInfo.InvariantCulture), name)));

    /// <summary>A digest of everything the builds read: the content files, the scripts the tool packs, the tool itself,
    /// and the signing key's public half (a new key must re-sign). The bundle cipher settings are secrets: only a check
    /// value of them goes in (a constant block encrypted with them, as the bundles beside it already are).</summary>
    private string InputStamp()
    {
        var text = new StringBuilder();
        text.Append(Version).Append('|').Append(PatchSet).Append('|').Append(HotFixEdition).Append('|').Append(ShippedScriptsEdition).Append('|').Append(PatchScriptsEdition).Append('\n');
        foreach (var file in Directory.GetFiles(m_ContentFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            text.Append(Path.GetRelativePath(m_ContentFolder, file).Replace('\\', '/')).Append(' ').Append(Md5(file)).Append('\n');
        }
        text.Append("noise ").Append(NoiseSeed).Append('\n');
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

    /// <summary>The patch build's content folder: the sample without its overlay folder, then the overlay's files on top.</summary>
    private void LayOverlay()
    {
        if (Directory.Exists(PatchContent))
        {
            Directory.Delete(PatchContent, recursive: true);
        }
        var overlay = Path.Combine(m_ContentFolder, OverlayFolderName);
        if (!Directory.Exists(overlay))
        {
            throw new LaunchException("the sample content has no \"" + OverlayFolderName + "\" folder with the files the patch changes: " + overlay);
        }
        foreach (var file in Directory.GetFiles(m_ContentFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(m_ContentFolder, file);
            if (!relative.StartsWith(OverlayFolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                CopyInto(file, Path.Combine(PatchContent, relative));
            }
        }
        foreach (var file in Directory.GetFiles(overlay, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(PatchContent, Path.GetRelativePath(overlay, file));
            if (target.EndsWith(NoiseSuffix, StringComparison.Ordinal))
            {
                File.WriteAllBytes(target[..^NoiseSuffix.Length], Noise(NoiseSize(file)));
            }
            else
            {
                CopyInto(file, target);
            }
        }
    }

    private static int NoiseSize(string file) =>
        int.TryParse(File.ReadAllText(file).Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var size) && size <= 64 << 20
            ? size
            : throw new LaunchException("the overlay file " + file + " must hold a byte count of at most 64 MB");

    /// <summary>xorshift64 from a fixed seed: noise no bundle compression shrinks, identical on every machine.</summary>
    public static byte[] Noise(int size)
    {
        var bytes = new byte[size];
        var word = new byte[sizeof(ulong)];
        var state = NoiseSeed;
        for (var i = 0; i < bytes.Length; i += word.Length)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(word, state);
            word.AsSpan(0, Math.Min(word.Length, bytes.Length - i)).CopyTo(bytes.AsSpan(i));
        }
        return bytes;
    }

    /// <summary>Copies every file of the patch build's shipped folder that is new or differs from the shipped build's
    /// into the folder the "patch" command publishes; answers their names.</summary>
    private List<string> CollectChangedFiles()
    {
        if (Directory.Exists(PatchFiles))
        {
            Directory.Delete(PatchFiles, recursive: true);
        }
        Directory.CreateDirectory(PatchFiles);
        var changed = new List<string>();
        var shipped = Path.Combine(ShippedBuild, "shipped");
        foreach (var file in Directory.GetFiles(Path.Combine(PatchBuild, "shipped")).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var before = Path.Combine(shipped, name);
            if (!File.Exists(before) || !File.ReadAllBytes(before).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
            {
                File.Copy(file, Path.Combine(PatchFiles, name));
                changed.Add(name);
            }
        }
        return changed;
    }

    private static void CopyInto(string source, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
    }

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
