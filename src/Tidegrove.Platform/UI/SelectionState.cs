namespace Tidegrove.Platform.UI;

/// <summary>The look of an interactive widget.</summary>
public enum SelectionState
{
    Normal,

    /// <summary>The pointer rests over it.</summary>
    Highlighted,

    /// <summary>Pressed and the pointer still over it.</summary>
    Pressed,

    /// <summary>Not interactable (itself or through a canvas group).</summary>
    Disabled,
}
