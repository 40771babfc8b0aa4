namespace Tidegrove.Content.Build;

/// <summary>Writing of generated files so that a rebuild with the same result leaves them (and their times) alone.</summary>
public static class OutputFiles
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="file"/> (making its folder) unless it already holds
    /// exactly them; answers whether it wrote.</summary>
    public static bool WriteIfChanged(string file, byte[] bytes)
    {
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
        {
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return true;
    }
}
