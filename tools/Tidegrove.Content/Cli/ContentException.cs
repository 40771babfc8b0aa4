namespace Tidegrove.Content.Cli;

/// <summary>A build failure that names the file at fault; printed as "file: error: message".</summary>
public sealed class ContentException(string file, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The file (or folder, or option) the failure is about.</summary>
    public string File { get; } = file;

    public override string ToString() => File + ": error: " + Message;
}
