using Tidegrove.Content.Cli;

namespace Tidegrove.Content.Build;

/// <summary>Writes the built-in text resource "Version": one line "Version|X;PackageName|NAME".</summary>
public sealed class VersionRecordStep : IBuildStep
{
    public const string ResourceName = "Version";

    public string Name => "version record";

    public void Run(BuildContext context)
    {
        File.WriteAllText(Path.Combine(context.BuiltinFolder, ResourceName), "Version|" + context.Version + ";PackageName|" + context.PackageName + "\n");
        context.Output.WriteLine(ResourceName + ": " + context.Version + " of " + context.PackageName);
    }

    /// <summary>A value that can stand in the record's line: not empty, without the separators or a line end.</summary>
    public static string CheckField(string option, string value)
    {
        if (value.Length == 0 || value.IndexOfAny([';', '|', '\n', '\r']) >= 0)
        {
            throw new ContentException(option, "'" + value + "' must be non-empty and free of ';', '|' and line ends");
        }
        return value;
    }
}
