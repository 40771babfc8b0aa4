using System.Collections.Concurrent;
using System.IO.MemoryMappedFiles;
using System.Security.Cryptography;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Hashes many files on background threads (one per core, less the main thread's), so that a check over hundreds of
/// local bundles does not hash them one after another on the main thread. Unreadable files are left out quietly: the
/// caller hashes those again through <see cref="MD5Manager.BuildFileMd5"/>, which logs the failure where the check
/// reaches it.
/// </summary>
public sealed class ParallelMd5
{
    private readonly ConcurrentDictionary<string, string> m_Results = new(StringComparer.Ordinal);
    private readonly Task m_Work;

    private ParallelMd5(IReadOnlyCollection<string> paths)
    {
        m_Work = paths.Count == 0 ? Task.CompletedTask : Task.Run(() => Parallel.ForEach(paths, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, Hash));
    }

    /// <summary>Starts hashing <paramref name="paths"/> (duplicates hashed once).</summary>
    public static ParallelMd5 Start(IEnumerable<string> paths) => new(paths.Distinct(StringComparer.Ordinal).ToArray());

    /// <summary>True once every file has been hashed or found unreadable; poll it from a routine.</summary>
    public bool IsDone => m_Work.IsCompleted;

    /// <summary>The MD5 text of <paramref name="path"/> if it was hashed; call once <see cref="IsDone"/>.</summary>
    public bool TryGet(string path, out string md5) => m_Results.TryGetValue(path, out md5!);

    private void Hash(string path)
    {
        try
        {
            m_Results[path] = Convert.ToHexStringLower(HashMapped(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Left out: the caller's own hash reports it.
        }
    }

    // Hashing the file's pages where they lie saves copying every byte into a buffer first, which is what limits
    // a many-core check over a gigabyte of bundles.
    private static unsafe byte[] HashMapped(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var length = file.Length;
        if (length == 0 || length > int.MaxValue)
        {
            return MD5.HashData(file);
        }
        using var map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
        using var view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        var handle = view.SafeMemoryMappedViewHandle;
        byte* pointer = null;
        handle.AcquirePointer(ref pointer);
        try
        {
            return MD5.HashData(new ReadOnlySpan<byte>(pointer + view.PointerOffset, (int)length));
        }
        finally
        {
            handle.ReleasePointer();
        }
    }
}
