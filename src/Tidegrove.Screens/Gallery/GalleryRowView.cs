using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;

namespace Tidegrove.Screens.Gallery;

/// <summary>The parts of a sample list item that its bind callback rewrites; copied with the item.</summary>
public sealed class GalleryRowView : Behaviour
{
    public UIRichText? Title;

    public UIRichText? Number;

    public Image? Back;
}
