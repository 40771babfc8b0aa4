using Tidegrove.Content.Build;

namespace Tidegrove.Content.Art;

/// <summary>Writes the shell's pictures (<see cref="ShellArt"/>) as built-in resources: OUT/builtin/PATH.png.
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
            if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(png))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, png);
            written++;
        }
        context.Output.WriteLine($"shell art: {written} written, {pictures.Count - written} up to date");
    }
}
