using Tidegrove.Content.Build;

namespace Tidegrove.Content.Art;

/// <summary>Writes the shell's pictures (<see cref="ShellArt"/>) as built-in resources: OUT/builtin/PATH.png, with
/// PATH.png.border ("left bottom right top" pixels) for those drawn nine-sliced.
/// Files whose bytes are already there are left alone, so a rebuild does not touch them.</summary>
public sealed class ShellArtStep : IBuildStep
{
    public string Name => "shell art";

    public void Run(BuildContext context)
    {
        var written = 0;
        var pictures = ShellArt.Paint();
        foreach (var (path, png) in pictures)
        {
            var file = Path.Combine(context.BuiltinFolder, path + ".png");
            if (ShellArt.Borders.TryGetValue(path, out var border))
            {
                OutputFiles.WriteIfChanged(file + ".border", System.Text.Encoding.ASCII.GetBytes(border));
            }
            if (OutputFiles.WriteIfChanged(file, png))
            {
                written++;
            }
        }
        context.Output.WriteLine($"shell art: {written} written, {pictures.Count - written} up to date");
    }
}
