namespace Tidegrove.Desktop.Autoplay;

/// <summary>A check of the scripted session found the screen or the game other than it should be; the message names
/// what is missing and what came instead. The session fails the run with it.</summary>
internal sealed class SessionCheckException(string message) : Exception(message);
