using Tidegrove.Shell.UI;

namespace Tidegrove.Screens.Gallery;

/// <summary>One element of the gallery's sample lists.</summary>
public sealed class GalleryRow(int number, string name) : UIBindArrayLoopModel
{
    public int Number { get; } = number;

    public string Name { get; } = name;
}
