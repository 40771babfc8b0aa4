namespace Tidegrove.Platform.Web;

/// <summary>Why a request ended in <see cref="WebRequestResult.ConnectionError"/>.</summary>
public enum WebFailure
{
    None,

    /// <summary>Nothing listens at the address (or the host actively refused).</summary>
    ConnectionRefused,

    /// <summary>The connection closed or broke before the whole response arrived.</summary>
    ConnectionDropped,

    /// <summary>The request's time-out passed on the engine clock before it finished.</summary>
    TimedOut,

    /// <summary>The host name could not be resolved.</summary>
    NameResolution,

    /// <summary>The https connection could not be set up, for example because the server's certificate is not trusted.</summary>
    SecureConnection,

    /// <summary>The request was aborted or disposed while running.</summary>
    Aborted,

    /// <summary>The file of a file request does not exist.</summary>
    FileNotFound,

    /// <summary>The answer contradicts the request or itself: a Content-Range other than the range asked for, a body
    /// longer than announced.</summary>
    InvalidResponse,

    /// <summary>The file a download writes could not be created or written (a full disk, a folder in the way).</summary>
    Storage,

    /// <summary>The body grew past the request's <see cref="WebRequest.MaxResponseBytes"/>; the rest was not read.</summary>
    TooLarge,

    /// <summary>Any other failure to connect, send, receive or read.</summary>
    Other,
}
