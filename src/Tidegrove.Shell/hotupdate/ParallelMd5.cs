using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// Hashes many files on background threads, one per core, so that a check over hundreds of local bundles does not
/// hash them one after another on the main thread. Unreadable files are left out quietly: the caller hashes those
/// again through <see cref="MD5Manager.BuildFileMd5"/>, which logs the failure at the point the check reaches it.
/// </summary>
public sealed class ParallelMd5
{
    private readonly ConcurrentDictionary<string, string> m_Results = new(StringComparer.Ordinal);
    private readonly Task m_Work;

    private ParallelMd5(IReadOnlyCollection<string> paths)
    {
        m_Work = paths.Count == 0 ? Task.CompletedTask : Task.Run(() => Parallel.ForEach(paths, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, Hash));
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
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20, FileOptions.SequentialScan);
            m_Results[path] = Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left out: the caller's own hash reports it.
        }
    }
}
