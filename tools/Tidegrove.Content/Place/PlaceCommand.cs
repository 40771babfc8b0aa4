/*
 * Run works in two phases. It first checks the options, the player folder, both build folders and
 * the build's public key, so a failure there leaves the player folder as it was. It then replaces
 * the content folders through CopyFolder and finally merges the settings. ReadObject parses both
 * settings files, the build's for its key and the player's as the base of the merge. A
 * ContentException thrown on the way reaches Program.Run, which prints it and returns 1.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidegrove.Content.Cli;
using Tidegrove.Shell;

namespace Tidegrove.Content.Place;

/// <summary>
/// "place": lays a build's content into a published player folder, so that the folder runs on its own: the build's
/// "shipped" and "builtin" folders replace those beside the program, and the program's settings file gains the
/// public key the build's scripts are signed with and the bundle cipher settings in force for this tool (those the
/// bundles were encrypted with), keeping every other setting. "--server-list-url" also fixes the deployment's list.
/// </summary>
public sealed class PlaceCommand : IContentCommand
{
    private static readonly string[] s_Folders = ["shipped", "builtin"];

    public string Name => "place";

    public string Usage => "--build DIR --out PLAYER-DIR [--server-list-url URL]";

    public int Run(CommandLine options, TextWriter output)
    {
        var build = options.Folder("--build");
        var player = options.Folder("--out");
        if (!Directory.Exists(player))
        {
            throw new ContentException(player, "no such folder (publish the player into it first)");
        }
        var serverList = options.Optional("--server-list-url");
        if (serverList is not null && !(Uri.TryCreate(serverList, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
        {
            throw new ContentException("--server-list-url", "'" + serverList + "' is not an http or https URL");
        }
        foreach (var name in s_Folders)
        {
            if (!Directory.Exists(Path.Combine(build, name)))
            {
                throw new ContentException(Path.Combine(build, name), "no such folder: --build names the output folder of \"build\"");
            }
        }
        // Reading the key before the loop below means a build without one fails before any folder
        // is deleted.
        var publicKey = ReadPublicKey(Path.Combine(build, ShellSettings.FileName));

        foreach (var name in s_Folders)
        {
            var target = Path.Combine(player, name);
            if (Directory.Exists(target))
            {
                // File.Copy in CopyFolder throws when its target exists, so the old folder must go
                // first; this also drops files the new build no longer has.
                Directory.Delete(target, recursive: true);
            }
            var files = CopyFolder(Path.Combine(build, name), target);
            output.WriteLine($"place: {files} files into {target}");
        }

        var settingsFile = Path.Combine(player, ShellSettings.FileName);
        var settings = ReadObject(settingsFile);
        var current = ShellSettings.Current;
        settings[nameof(ShellSettings.HotFixPublicKey)] = publicKey;
        settings[nameof(ShellSettings.BundlePassPhrase)] = current.BundlePassPhrase;
        settings[nameof(ShellSettings.BundleSalt)] = current.BundleSalt;
        settings[nameof(ShellSettings.BundleIV)] = current.BundleIV;
        // Without the option, a list URL already in the player's settings stays as it is.
        if (serverList is not null)
        {
            settings[nameof(ShellSettings.ServerListUrl)] = serverList;
        }
        File.WriteAllText(settingsFile, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        output.WriteLine("place: public key and bundle cipher settings into " + settingsFile);
        return 0;
    }

    private static string ReadPublicKey(string settingsFile)
    {
        var key = File.Exists(settingsFile) ? ReadObject(settingsFile)[nameof(ShellSettings.HotFixPublicKey)]?.GetValue<string>() : null;
        // A missing settings file, a missing property and an empty key all end in this one error.
        return string.IsNullOrEmpty(key)
            ? throw new ContentException(settingsFile, "the build has no " + nameof(ShellSettings.HotFixPublicKey) + " (build it with --hotfix)")
            : key;
    }

    private static JsonObject ReadObject(string file)
    {
        try
        {
            // A missing file, or valid JSON that is not an object (such as "[1]"), gives an empty
            // object; malformed text, including JSON with comments, throws and is rethrown with
            // the file's name.
            return File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? [] : [];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ContentException(file, "not a JSON settings file: " + e.Message, e);
        }
    }

    private static int CopyFolder(string from, string to)
    {
        var files = Directory.GetFiles(from, "*", SearchOption.AllDirectories);
        foreach (var file in files)
        {
            // The path below the source is kept: "a/b.ab" under from lands at "a/b.ab" under to.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Folders are made only for files, so empty source folders are not reproduced.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return files.Length;
    }
}
