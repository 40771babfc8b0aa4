using System.Text.RegularExpressions;
using Tidegrove.Content.Cli;
using Tidegrove.Content.HotFix;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Content.Patches;

/// <summary>
/// "patch": publishes a patch set for one content version into a patch root: the files of a folder (usually the
/// shipped folder of a build) go to "/Tidegrove/Patches/VERSION/SET/NAME" and the manifest gains (or replaces) patch
/// set SET as the last of that version's history. The root is a plain folder of static files any web server can host.
/// The app only downloads the newest set of its version, so a set must hold every file that differs from the shipped
/// build: with "--against SHIPPED" the command publishes exactly those, and it warns when the new set would take back
/// a change the previous set carried (a file it drops, or one that returns to older content).
/// </summary>
public sealed partial class PatchCommand : IContentCommand
{
    public string Name => "patch";

    public string Usage => "--files DIR --out DIR --version X --set N [--against SHIPPED] [--des TEXT] [--platform NAME]";

    public int Run(CommandLine options, TextWriter output)
    {
        var files = options.Folder("--files");
        if (!Directory.Exists(files))
        {
            throw new ContentException(files, "no such folder");
        }
        var root = options.Folder("--out");
        var version = options.Required("--version");
        if (!UrlSegment().IsMatch(version))
        {
            throw new ContentException("--version", "'" + version + "' must be letters, digits, '.', '_' or '-' (it becomes part of the URLs)");
        }
        var set = options.Integer("--set", -1);
        if (set < 0)
        {
            throw new ContentException("--set", "the patch-set number (0 or more) is required");
        }
        var platform = options.Optional("--platform", "Android");
        var manifestPath = Path.Combine(root, ManifestFile.RelativePath);
        var manifest = ManifestFile.Load(manifestPath);
        RefuseOlderScripts(files, root, version, manifest);
        var record = BuildRecord.Open(root);
        var patchSet = new Pathces { Version = set, Des = options.Optional("--des", "") };
        var sources = Directory.GetFiles(files).Where(file => Path.GetFileName(file) != BuildRecord.FileName).Order(StringComparer.Ordinal).ToArray();
        var shipped = options.Optional("--against") is { } against ? ShippedMd5s(Path.GetFullPath(against), record) : null;
        if (shipped is not null)
        {
            var all = sources.Length;
            sources = [.. sources.Where(source => shipped.GetValueOrDefault(Path.GetFileName(source)) != record.Md5Of(source))];
            output.WriteLine($"against the shipped build: {sources.Length} files differ, {all - sources.Length} are the same and stay out of the set");
        }
        var progress = new BuildProgress(output, "patch", sources.Length);
        var copied = 0;
        foreach (var source in sources)
        {
            var name = Path.GetFileName(source);
            var problem = PatchFileName.Problem(name) ?? (UrlSegment().IsMatch(name) ? null : "a patch file name must be letters, digits, '.', '_' or '-'");
            if (problem is not null)
            {
                throw new ContentException(source, "cannot be published: " + problem);
            }
            var url = "/Tidegrove/Patches/" + version + "/" + set + "/" + name;
            if (record.CopyIfChanged(source, Path.Combine(root, url.TrimStart('/'))))
            {
                copied++;
            }
            patchSet.Files.Add(new Patch
            {
                Name = name,
                Url = url,
                Platform = platform,
                Md5 = record.Md5Of(source),
                Size = new FileInfo(source).Length / 1024f,
            });
            progress.Step(name);
        }
        var entry = manifest.GameVersion?.FirstOrDefault(v => v.Version == version);
        if (entry is null)
        {
            entry = new VersionInfo { Version = version, Pathces = [] };
            manifest.GameVersion = [.. manifest.GameVersion ?? [], entry];
        }
        var history = (entry.Pathces ?? []).Where(p => p.Version != set).ToList();
        foreach (var warning in TakenBack(history, patchSet, shipped))
        {
            output.WriteLine(warning);
        }
        history.Add(patchSet);
        entry.Pathces = [.. history];
        ManifestFile.Save(manifestPath, manifest);
        record.Save();
        output.WriteLine("patch set " + set + " of " + version + ": " + sources.Length + " files (" + copied + " copied, "
            + (sources.Length - copied) + " up to date), " + history.Count + " sets in its history; manifest " + manifestPath);
        return 0;
    }

    /// <summary>
    /// Warnings for the changes of the set published before this one that <paramref name="next"/> takes back: a file
    /// it no longer carries (players fall back to the shipped file) and a file whose content is that of an older set or
    /// of the shipped build (without a shipped build to compare with, any replaced file is named). Printed as
    /// "NAME: warning: ...".
    /// </summary>
    internal static IEnumerable<string> TakenBack(IReadOnlyList<Pathces> history, Pathces next, IReadOnlyDictionary<string, string>? shipped)
    {
        if (history.Count == 0)
        {
            yield break;
        }
        var previous = history[^1];
        var carried = next.Files.ToDictionary(f => f.Name ?? "", f => f.Md5, StringComparer.Ordinal);
        foreach (var file in previous.Files)
        {
            var name = file.Name ?? "";
            if (!carried.TryGetValue(name, out var md5))
            {
                yield return $"{name}: warning: patch set {next.Version} drops {name}, which set {previous.Version} carried; players get the shipped {name} back (publish with --against the shipped build to keep every change)";
            }
            else if (md5 != file.Md5 && shipped?.GetValueOrDefault(name) == md5)
            {
                yield return $"{name}: warning: patch set {next.Version} brings back the shipped {name} in place of set {previous.Version}'s";
            }
            else if (md5 != file.Md5 && history.SkipLast(1).LastOrDefault(older => older.Files.Any(f => f.Name == name && f.Md5 == md5)) is { } older)
            {
                yield return $"{name}: warning: patch set {next.Version} brings back the {name} of set {older.Version} in place of set {previous.Version}'s";
            }
            else if (md5 != file.Md5 && shipped is null)
            {
                yield return $"{name}: warning: patch set {next.Version} replaces set {previous.Version}'s {name}; without --against the tool cannot tell newer content from a fresh build of the shipped one";
            }
        }
    }

    /// <summary>
    /// Refuses to publish scripts of a lower edition than scripts already published for <paramref name="version"/>
    /// (the set replaced included): players who ran the newer edition would refuse the set, and the others would be
    /// rolled back to the older scripts.
    /// </summary>
    private static void RefuseOlderScripts(string files, string root, string version, ServerInfo manifest)
    {
        if (PublishedEdition.In(files) is not { } edition)
        {
            return;
        }
        var published = manifest.GameVersion?.FirstOrDefault(v => v.Version == version)?.Pathces ?? [];
        foreach (var set in published)
        {
            var folder = Path.Combine(root, "Tidegrove", "Patches", version, set.Version.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (PublishedEdition.In(folder) is { } earlier && earlier > edition)
            {
                throw new ContentException(files, $"the scripts are edition {edition}, older than edition {earlier} in patch set {set.Version} of {version}; "
                    + "build them with a --hotfix-edition of at least " + earlier);
            }
        }
    }

    /// <summary>The MD5 of every file of a shipped build's folder (its "shipped/" folder, or the folder itself).</summary>
    private static Dictionary<string, string> ShippedMd5s(string folder, BuildRecord record)
    {
        var shippedFolder = Directory.Exists(Path.Combine(folder, "shipped")) ? Path.Combine(folder, "shipped") : folder;
        if (!Directory.Exists(shippedFolder))
        {
            throw new ContentException(folder, "no such shipped build (give its shipped folder, or the build folder that holds it)");
        }
        return Directory.GetFiles(shippedFolder)
            .Where(file => Path.GetFileName(file) != BuildRecord.FileName)
            .ToDictionary(file => Path.GetFileName(file), record.Md5Of, StringComparer.Ordinal);
    }

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex UrlSegment();
}
