using System.Globalization;

namespace Tidegrove.Shell.Log;

/// <summary>
/// Server data on its way into a log line (a server list, a received message, a file name from a manifest): cut to
/// <see cref="ShellSettings.LogMaxDataLength"/> characters, with the original length noted, so that one hostile answer
/// cannot write a line of many megabytes into a file kept for days. Thread-safe.
/// </summary>
public static class LogData
{
    /// <summary><paramref name="text"/> as it goes into a log line: whole when short enough, else its start followed
    /// by "… (N chars)"; null gives "".</summary>
    public static string Clip(string? text) => Clip(text, ShellSettings.Current.LogMaxDataLength);

    /// <summary>As <see cref="Clip(string?)"/> with the limit <paramref name="maxLength"/>.</summary>
    public static string Clip(string? text, int maxLength)
    {
        if (text is null)
        {
            return "";
        }
        if (text.Length <= maxLength)
        {
            return text;
        }
        // A cut between the halves of a surrogate pair would leave a lone half in the file.
        var cut = char.IsHighSurrogate(text[maxLength - 1]) ? maxLength - 1 : maxLength;
        return text[..cut] + string.Format(CultureInfo.InvariantCulture, "… ({0} chars)", text.Length);
    }
}
