using System.Globalization;
using System.Text;
using Tidegrove.Content.Cli;

namespace Tidegrove.Content.Overlay;

/// <summary>
/// A content folder with overlay folders laid over it, in order, into a folder of its own ("build --overlay DIR"): a
/// file of an overlay replaces the file of the same relative path; "NAME.append" adds its lines to the end of NAME
/// (a table row, a language row, without copying the whole file); "NAME.noise" holding a byte count becomes NAME with
/// that many bytes of seeded noise (a test download big enough to watch, without committing it). Overlay folders inside
/// the content folder are left out of the copy. The result remembers where each of its lines came from, so that a
/// build error at "tables/buildings.tsv:42" can name the overlay file and line that put the row there.
/// </summary>
public sealed class ContentOverlay
{
    public const string AppendSuffix = ".append";
    public const string NoiseSuffix = ".noise";

    /// <summary>The largest noise file an overlay may ask for.</summary>
    public const int MaxNoiseBytes = 64 << 20;

    private const ulong NoiseSeed = 0x7469646567726F76;

    /// <summary>Per file of the result (relative path with '/'), the runs of lines it is made of, in order.</summary>
    private readonly Dictionary<string, List<LineRun>> m_Origins = new(StringComparer.Ordinal);

    private ContentOverlay(string folder) => Folder = folder;

    /// <summary>The folder the content and its overlays were laid into.</summary>
    public string Folder { get; }

    /// <summary>Lays <paramref name="content"/> and then each of <paramref name="overlays"/> into
    /// <paramref name="target"/>, which is emptied first.</summary>
    /// <exception cref="ContentException">An overlay folder is missing, an ".append" file has nothing to add to, or a
    /// ".noise" file holds no byte count.</exception>
    public static ContentOverlay Lay(string content, IReadOnlyList<string> overlays, string target)
    {
        content = Path.GetFullPath(content);
        target = Path.GetFullPath(target);
        var overlayFolders = overlays.Select(Path.GetFullPath).ToList();
        foreach (var overlay in overlayFolders.Where(o => !Directory.Exists(o)))
        {
            throw new ContentException(overlay, "no such overlay folder");
        }
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }
        Directory.CreateDirectory(target);
        var result = new ContentOverlay(target);
        var left = overlayFolders.Append(target).ToList();
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!left.Any(folder => IsInside(file, folder)))
            {
                result.Replace(file, Relative(content, file));
            }
        }
        foreach (var overlay in overlayFolders)
        {
            foreach (var file in Directory.GetFiles(overlay, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Relative(overlay, file);
                if (relative.EndsWith(AppendSuffix, StringComparison.Ordinal))
                {
                    result.Append(file, relative[..^AppendSuffix.Length]);
                }
                else if (relative.EndsWith(NoiseSuffix, StringComparison.Ordinal))
                {
                    result.WriteNoise(file, relative[..^NoiseSuffix.Length]);
                }
                else
                {
                    result.Replace(file, relative);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// The file and line a build error at "FILE:LINE" of the laid folder is really about (FILE as the steps name it:
    /// its path relative to the folder, or its full path): the original file and its line. Other errors are answered
    /// unchanged.
    /// </summary>
    public ContentException Locate(ContentException error)
    {
        var colon = error.File.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(error.File.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var line))
        {
            return error;
        }
        var file = error.File[..colon];
        var relative = Path.IsPathRooted(file) ? Relative(Folder, file) : file.Replace('\\', '/');
        if (!m_Origins.TryGetValue(relative, out var runs) || runs.LastOrDefault(run => run.FirstLine <= line) is not { } origin)
        {
            return error;
        }
        var at = origin.Source + ":" + (origin.SourceFirstLine + line - origin.FirstLine).ToString(CultureInfo.InvariantCulture);
        return new ContentException(at, error.Message, error);
    }

    /// <summary>xorshift64 from a fixed seed: noise no bundle compression shrinks, identical on every machine; a
    /// shorter noise is the start of a longer one.</summary>
    public static byte[] Noise(int size)
    {
        var bytes = new byte[size];
        var word = new byte[sizeof(ulong)];
        var state = NoiseSeed;
        for (var i = 0; i < bytes.Length; i += word.Length)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(word, state);
            word.AsSpan(0, Math.Min(word.Length, bytes.Length - i)).CopyTo(bytes.AsSpan(i));
        }
        return bytes;
    }

    private void Replace(string source, string relative)
    {
        var target = Target(relative);
        File.Copy(source, target, overwrite: true);
        m_Origins[relative] = [new LineRun(1, source, 1)];
    }

    /// <summary>Adds the lines of <paramref name="source"/> after the last line of the laid file, which gains a line
    /// end first when it has none; the added lines end with one too.</summary>
    private void Append(string source, string relative)
    {
        var target = Target(relative);
        if (!File.Exists(target))
        {
            throw new ContentException(source, $"there is no {relative} in the content or an earlier overlay to add these lines to");
        }
        var text = new StringBuilder(File.ReadAllText(target, Encoding.UTF8));
        if (text.Length > 0 && text[^1] != '\n')
        {
            text.Append('\n');
        }
        var firstLine = text.ToString().Count(c => c == '\n') + 1;
        var added = File.ReadAllText(source, Encoding.UTF8);
        text.Append(added);
        if (added.Length > 0 && added[^1] != '\n')
        {
            text.Append('\n');
        }
        File.WriteAllText(target, text.ToString(), new UTF8Encoding(false));
        m_Origins[relative].Add(new LineRun(firstLine, source, 1));
    }

    private void WriteNoise(string source, string relative)
    {
        var size = int.TryParse(File.ReadAllText(source).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count <= MaxNoiseBytes
            ? count
            : throw new ContentException(source, $"a noise file must hold a byte count of at most {MaxNoiseBytes} (64 MB)");
        File.WriteAllBytes(Target(relative), Noise(size));
        m_Origins.Remove(relative);
    }

    private string Target(string relative)
    {
        var target = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        return target;
    }

    private static bool IsInside(string file, string folder) =>
        file.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string Relative(string folder, string file) => Path.GetRelativePath(folder, file).Replace('\\', '/');

    /// <param name="FirstLine">The first line of the run in the laid file, from 1.</param>
    /// <param name="Source">The file the run was copied from.</param>
    /// <param name="SourceFirstLine">The line of <paramref name="Source"/> the run starts at.</param>
    private sealed record LineRun(int FirstLine, string Source, int SourceFirstLine);
}
