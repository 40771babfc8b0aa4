using Tidegrove.Shell;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// The content of a published player: the "shipped" and "builtin" folders beside the program, as the content
/// tool's "place" command lays them out together with the settings file.
/// </summary>
public sealed class PublishedContent(string programFolder) : IContentSource
{
    public const string ShippedFolderName = "shipped";
    public const string BuiltinFolderName = "builtin";

    public string ProgramName => "Tidegrove.Desktop";

    /// <summary>Completes at once: the folders are only checked, so the player's window opens on the thread that
    /// started the program.</summary>
    public Task<LaunchContent> PrepareAsync(ShellSettings settings, bool serve, TextWriter output, bool verbose)
    {
        var shipped = Path.Combine(programFolder, ShippedFolderName);
        var builtin = Path.Combine(programFolder, BuiltinFolderName);
        foreach (var folder in new[] { shipped, builtin })
        {
            if (!Directory.Exists(folder))
            {
                throw new LaunchException("no " + Path.GetFileName(folder) + " folder beside the program (" + folder
                    + "): place the content into the published folder with the content tool's \"place\" command, or run the development launcher");
            }
        }
        return Task.FromResult(new LaunchContent { ShippedFolder = shipped, BuiltinFolder = builtin });
    }
}
