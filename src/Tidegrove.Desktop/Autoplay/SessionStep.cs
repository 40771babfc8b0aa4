namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// One step of the scripted session: <see cref="Act"/> starts what the player does; once nothing moves (and
/// <see cref="Until"/> holds, when given) <see cref="Check"/> looks at the effect, throwing a
/// <see cref="SessionCheckException"/> when it is not there, and a screenshot named <see cref="Picture"/> is taken
/// (none when it is null).
/// </summary>
internal sealed record SessionStep(string Name, Action? Act, Action? Check, bool Picture = true, Func<bool>? Until = null);
