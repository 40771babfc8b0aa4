using Tidegrove.Shell.UI;

namespace Tidegrove.Screens.Gallery;

/// <summary>One element of the gallery's sample lists, its texts made once so that binding it allocates nothing.</summary>
public sealed class GalleryRow(int number, string name, string badge) : UIBindArrayLoopModel
{
    public int Number { get; } = number;

    public string Name { get; } = name;

    /// <summary>The short second text of the item (its number).</summary>
    public string Badge { get; } = badge;
}
