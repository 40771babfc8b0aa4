namespace Tidegrove.Shell;

/// <summary>
/// Checks at start-up that the persistent data folder can be created and written, so that a read-only or full
/// folder is told to the player at once instead of surfacing later as a download that never ends. Main thread,
/// once, before anything else touches the folder (the probe is small and local).
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Below this many free bytes on the drive the folder counts as full.</summary>
    public const long MinimumFreeBytes = 1024 * 1024;

    /// <summary>What is wrong with <paramref name="folder"/>, with the system's own words in
    /// <paramref name="detail"/>; null when the folder is usable.</summary>
    public static DataFolderProblem? Problem(string folder, out string detail)
    {
        detail = "";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return DataFolderProblem.CannotCreate;
        }
        long free;
        try
        {
            free = new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A drive whose free space cannot be read is not refused for that alone.
            return null;
        }
        if (free < MinimumFreeBytes)
        {
            detail = $"{free / 1024} KB free";
            return DataFolderProblem.Full;
        }
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
        try
        {
            File.WriteAllBytes(probe, new byte[4096]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return DataFolderProblem.NotWritable;
        }
        finally
        {
            TryDelete(probe);
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was written, or the folder refuses deletes too: the check has already answered.
        }
    }
}
