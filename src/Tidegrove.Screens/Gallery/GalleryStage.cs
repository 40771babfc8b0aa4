namespace Tidegrove.Screens.Gallery;

/// <summary>
/// One step of the gallery's scripted run: once <paramref name="Ready"/> has held for <paramref name="Settle"/>
/// frames in a row, the run saves a screenshot named <paramref name="Name"/> (unless <paramref name="Screenshot"/>
/// is false) and then, in the next frame, does <paramref name="Act"/> (usually queueing pointer input on the
/// <see cref="GalleryDriver"/>), whose outcome the next stage's picture shows.
/// </summary>
public sealed record GalleryStage(string Name, Func<bool> Ready, Action Act, int Settle = 10, bool Screenshot = true);
