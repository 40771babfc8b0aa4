namespace Tidegrove.Servers.Patches;

/// <summary>How the patch server misbehaves for one file.</summary>
public enum PatchFaultKind
{
    /// <summary>Answers with <see cref="PatchFault.StatusCode"/> and a short text body instead of the file.</summary>
    Status,

    /// <summary>Announces the whole length, sends the first half of the body, then drops the connection.</summary>
    DropHalfway,

    /// <summary>A well-formed answer whose body is only the first half of the file.</summary>
    Truncate,

    /// <summary>The whole length with some bytes changed, so the content fails an MD5 check.</summary>
    Corrupt,

    /// <summary>Answers a Range request with the whole file and status 200, as a server without range support does.</summary>
    IgnoreRange,

    /// <summary>Answers a Range request with status 206 and a Content-Range that starts at 0 instead of the offset asked
    /// for (and the whole file as the body); a request without Range is answered normally.</summary>
    WrongContentRange,

    /// <summary>Answers with status 206, no Content-Length and a Content-Range one byte shorter than the body it sends
    /// (from the offset asked for, or 0), so that the body runs past what was announced.</summary>
    Overlong,

    /// <summary>Sends nothing (or only the start of the body, see <see cref="PatchFault.StallAfterBytes"/>) and holds the
    /// request open until the client gives up or the server stops.</summary>
    Stall,
}
