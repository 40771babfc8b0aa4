namespace Tidegrove.Shell.HotUpdate;

/// <summary>File writing shared by the download and unpacking passes. Main thread.</summary>
public static class FileTool
{
    /// <summary>Ending of the temporary file a write goes to before it is renamed into place.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Replaces the file at <paramref name="filePath"/> with exactly <paramref name="bytes"/>, atomically: the bytes go
    /// to a temporary file beside it, are flushed to disk, and the temporary file is renamed over the old one, so that
    /// a crash or a kill at any instant leaves either the old file or the new one under the name, never a missing or
    /// half-written file. The folder must exist. Failures (missing folder, full disk) go on to the caller, and leave
    /// the old file in place.
    /// </summary>
    public static void CreateFile(string filePath, byte[] bytes)
    {
        var temporary = filePath + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Install(temporary, filePath);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Puts the complete, flushed file <paramref name="completePath"/> under the name <paramref name="filePath"/> by
    /// renaming it over whatever was there. Failures go on to the caller and leave both files as they were.
    /// </summary>
    public static void Install(string completePath, string filePath) => File.Move(completePath, filePath, overwrite: true);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write of the same file replaces it.
        }
    }
}
