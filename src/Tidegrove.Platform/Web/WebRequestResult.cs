namespace Tidegrove.Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>A response with a status below 400 arrived whole (or the file was read whole).</summary>
    Success,

    /// <summary>
    /// No complete response: the connection was refused or dropped, the name did not resolve, the time-out passed,
    /// the request was aborted, or the file could not be read. <see cref="WebRequest.Failure"/> says which.
    /// </summary>
    ConnectionError,

    /// <summary>A whole response arrived with an HTTP error status (400 and above); its body is kept.</summary>
    ProtocolError,
}
