namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// The rule for names that become files in the local content folders: a bundle name from a manifest or from the
/// last segment of a patch URL must be a plain file name, so that "/DownLoad/" + name can never point elsewhere.
/// </summary>
public static class PatchFileName
{
    /// <summary>
    /// Longest name accepted, in UTF-8 bytes: what file systems allow in one name (255 bytes), less the longest suffix
    /// the updater puts on a name beside it (the resume record of a part file being replaced, an MD5 record), so every
    /// file it makes fits.
    /// </summary>
    public static readonly int MaxNameBytes =
        255 - Math.Max((DownLoadAssetBundle.PartSuffix + Platform.Web.WebRequest.ResumeRecordSuffix + FileTool.TemporarySuffix).Length, "_md5.dat".Length);

    private static readonly char[] s_Invalid = [.. Path.GetInvalidFileNameChars().Union(['/', '\\', ':', '*', '?', '"', '<', '>', '|'])];

    /// <summary>Why <paramref name="name"/> is not a plain file name, or null when it is one.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }
        if (System.Text.Encoding.UTF8.GetByteCount(name) is var bytes && bytes > MaxNameBytes)
        {
            return $"the name {Log.LogData.Clip(name, 64)} is {bytes} bytes long, more than a file name may be ({MaxNameBytes})";
        }
        if (name is "." or "..")
        {
            return "the name " + name + " is a folder reference";
        }
        if (name.IndexOfAny(s_Invalid) >= 0 || name.Any(char.IsControl))
        {
            return "the name " + Log.LogData.Clip(name, 256) + " holds a folder separator or a character not allowed in file names";
        }
        if (name.Trim() != name || name.EndsWith('.'))
        {
            return "the name " + Log.LogData.Clip(name, 256) + " starts or ends with a space or ends with a dot";
        }
        return null;
    }

    /// <summary>True when <paramref name="name"/> is a plain file name.</summary>
    public static bool IsPlain(string? name) => Problem(name) is null;
}
