using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// Base of widgets that react to the pointer: tracks hover and press from the event system and tints its
/// <see cref="TargetGraphic"/> with the colour of the current <see cref="SelectionState"/>. Main thread only.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool m_Hovered;
    private bool m_Pressed;

    /// <summary>The graphic that shows the state (usually the widget's background image).</summary>
    [field: Serialized]
    public Graphic? TargetGraphic { get; set; }

    [field: Serialized]
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    [field: Serialized]
    public bool Interactable { get; set; } = true;

    /// <summary>The current look: disabled when not interactable (here or through a canvas group).</summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (m_Pressed && m_Hovered)
            {
                return SelectionState.Pressed;
            }
            return m_Hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the widget and every canvas group above it let the player use it.</summary>
    public bool IsInteractable() => Interactable && Enabled && CanvasGroup.StateOf(Transform).Interactable;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        m_Pressed = IsInteractable();
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        m_Pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_Hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_Hovered = false;
        ApplyTint();
    }

    protected override void Awake()
    {
        base.Awake();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        m_Hovered = false;
        m_Pressed = false;
        ApplyTint();
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (IsAlive(TargetGraphic))
        {
            TargetGraphic.Tint = Colors.For(State);
        }
    }
}
