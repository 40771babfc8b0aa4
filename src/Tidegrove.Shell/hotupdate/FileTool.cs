namespace Tidegrove.Shell.HotUpdate;

/// <summary>File writing shared by the download and unpacking passes. Main thread.</summary>
public static class FileTool
{
    /// <summary>
    /// Replaces the file at <paramref name="filePath"/> with exactly <paramref name="bytes"/>: an existing file is
    /// deleted first, never overwritten in place. The folder must exist. Failures (missing folder, full disk) go on
    /// to the caller.
    /// </summary>
    public static void CreateFile(string filePath, byte[] bytes)
    {
        if (File.Exists(filePath))
        {
            File.Delete(filePath);
        }
        using var stream = new FileStream(filePath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
    }
}
