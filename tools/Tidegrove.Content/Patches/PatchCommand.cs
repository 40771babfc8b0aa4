using System.Text.RegularExpressions;
using Tidegrove.Content.Cli;
using Tidegrove.Content.HotFix;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Content.Patches;

/// <summary>
/// "patch": publishes a patch set for one content version into a patch root: the files of a folder (usually the
/// shipped folder of a build) go to "/Tidegrove/Patches/VERSION/SET/NAME" and the manifest gains (or replaces) patch
/// set SET as the last of that version's history. The root is a plain folder of static files any web server can host.
/// </summary>
public sealed partial class PatchCommand : IContentCommand
{
    public string Name => "patch";

    public string Usage => "--files DIR --out DIR --version X --set N [--des TEXT] [--platform NAME]";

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
        history.Add(patchSet);
        entry.Pathces = [.. history];
        ManifestFile.Save(manifestPath, manifest);
        record.Save();
        output.WriteLine("patch set " + set + " of " + version + ": " + sources.Length + " files (" + copied + " copied, "
            + (sources.Length - copied) + " up to date), " + history.Count + " sets in its history; manifest " + manifestPath);
        return 0;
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

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex UrlSegment();
}
