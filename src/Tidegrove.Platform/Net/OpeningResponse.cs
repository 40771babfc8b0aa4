namespace Tidegrove.Platform.Net;

/// <summary>
/// The HTTP answer to a connection's opening request, kept so that a refused opening can be told apart
/// from a network failure (the server answered 503 rather than nobody answering).
/// </summary>
/// <param name="StatusCode">The HTTP status code, e.g. 101 when the upgrade was accepted.</param>
/// <param name="Message">The reason phrase the server gave with it ("" when none).</param>
public sealed record OpeningResponse(int StatusCode, string Message);
