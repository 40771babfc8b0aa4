using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.UI;

/// <summary>Marks one item of a <see cref="UIBindArray"/> and remembers the named references looked up on it.
/// Main thread only.</summary>
public class UIBindArrayTemplate : Behaviour
{
    /// <summary>The named-reference component found by the last <see cref="Ref"/>.</summary>
    public UIReference? iReference;

    /// <summary>A free slot for one extra object, for screens and scripts; never read here.</summary>
    public SceneObject? m_Other;

    /// <summary>The <see cref="UIReference"/> with key <paramref name="obj"/> on this item's object.</summary>
    public UIReference? Ref(string obj)
    {
        iReference = UIReference.Get(SceneObject, obj);
        return iReference;
    }
}
