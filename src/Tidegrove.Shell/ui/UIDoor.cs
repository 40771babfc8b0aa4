using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.UI;

/// <summary>A list of transform nodes for scripts to drive as the panels of a door; it does nothing by itself.</summary>
public class UIDoor : Behaviour
{
    /// <summary>The door's panels.</summary>
    public List<TransformNode> roots = [];
}
