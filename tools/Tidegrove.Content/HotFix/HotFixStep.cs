using System.Text.Json;
using System.Text.Json.Nodes;
using Tidegrove.Content.Build;
using Tidegrove.Content.Cli;
using Tidegrove.Shell;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Content.HotFix;

/// <summary>
/// With "--hotfix": signs the compiled hot-update assembly at its edition ("--hotfix-edition N", 1 by default; a
/// number raised with every release of the scripts) and hands it, with its signature, to the bundle step as
/// the raw-bytes assets the shell loads; writes the public key into the settings file placed beside the apps.
/// The assembly is the sample scripts built with this tool, or "--hotfix-dll FILE", or edition NAME of a scripts
/// project built by the step ("--hotfix-project FILE --hotfix-build NAME", see <see cref="ScriptsBuild"/>); the
/// settings file is "tidegrove.settings.json" in the output folder (or "--settings FILE"), other settings in it are
/// kept.
/// </summary>
public sealed class HotFixStep : IBuildStep
{
    /// <summary>Where the tool's build places the compiled sample scripts.</summary>
    public static string BundledAssembly => Path.Combine(AppContext.BaseDirectory, "hotfix", "HotFix.dll");

    public string Name => "hot-update assembly";

    public void Run(BuildContext context)
    {
        if (!context.Options.Switch("--hotfix"))
        {
            context.Output.WriteLine("no --hotfix: the hot-update assembly is not packed");
            return;
        }
        var assembly = context.Options.Optional("--hotfix-project") is { } project
            ? ScriptsBuild.Build(Path.GetFullPath(project), context.Options.Required("--hotfix-build"), context.Output)
            : Path.GetFullPath(context.Options.Optional("--hotfix-dll") ?? BundledAssembly);
        if (!File.Exists(assembly))
        {
            throw new ContentException(assembly, "no such hot-update assembly");
        }
        var edition = context.Options.Integer("--hotfix-edition", 1);
        if (edition < 1)
        {
            throw new ContentException("--hotfix-edition", "the edition of the scripts must be a whole number from 1 up");
        }
        var keyFile = HotFixKey.PathFor(context.Options);
        using var key = HotFixKey.LoadOrCreate(keyFile, out var created);
        context.Output.WriteLine((created ? "made a new signing key at " : "signing with ") + keyFile);

        var image = File.ReadAllBytes(assembly);
        var folder = Path.Combine(context.OutputFolder, "hotfix");
        Directory.CreateDirectory(folder);
        var dll = Path.Combine(folder, Path.GetFileName(ScriptHostManager.DLLPATH));
        var signature = Path.Combine(folder, Path.GetFileName(ScriptHostManager.SIGPATH));
        File.WriteAllBytes(dll, image);
        File.WriteAllBytes(signature, HotFixSignature.Sign(image, edition, key));
        context.GeneratedAssets[ScriptHostManager.DLLPATH] = dll;
        context.GeneratedAssets[ScriptHostManager.SIGPATH] = signature;

        var settings = Path.GetFullPath(context.Options.Optional("--settings") ?? Path.Combine(context.OutputFolder, ShellSettings.FileName));
        WritePublicKey(settings, HotFixKey.PublicKeyOf(key));
        context.Output.WriteLine($"signed {assembly} ({image.Length} bytes) as edition {edition}; public key in {settings}");
    }

    private static void WritePublicKey(string settings, string publicKey)
    {
        JsonObject document;
        try
        {
            document = File.Exists(settings) ? JsonNode.Parse(File.ReadAllText(settings)) as JsonObject ?? [] : [];
        }
        catch (JsonException e)
        {
            throw new ContentException(settings, "not a JSON settings file: " + e.Message, e);
        }
        document[nameof(ShellSettings.HotFixPublicKey)] = publicKey;
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
