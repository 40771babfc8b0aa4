using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>Turns presses and drags on the hue strip's image into slider positions (0 at the top, 1 at the bottom, as
/// the strip is read): <see cref="Moved"/> while the pointer moves, <see cref="Chosen"/> once when it lets go, so that
/// a drag across the strip sends one choice. The pointer events come through the shell's
/// <see cref="UIInteractionHandler"/> on the strip (<see cref="Handler"/>): the script host hands a script's own
/// behaviour no pointer events. Main thread only.</summary>
public sealed class HueStrip
{
    private readonly RectNode m_Rect;
    private float m_Value;

    public HueStrip(RectNode strip)
    {
        m_Rect = strip;
        Handler = strip.SceneObject.AddComponent<UIInteractionHandler>();
        Handler.m_OnPointerDown = Move;
        Handler.m_OnDrag = Move;
        Handler.m_OnPointerUp = eventData =>
        {
            Move(eventData);
            Chosen?.Invoke(m_Value);
        };
    }

    /// <summary>The strip's event handler, for the panel's named references.</summary>
    public UIInteractionHandler Handler { get; }

    public Action<float>? Moved { get; set; }

    public Action<float>? Chosen { get; set; }

    private void Move(PointerEventData eventData)
    {
        if (!UIGeometry.TryScreenToLocal(m_Rect, eventData.Position, out var local))
        {
            return;
        }
        var fromBottom = (local.Y - m_Rect.Rect.YMin) / m_Rect.Rect.Height;
        m_Value = Math.Clamp(1f - fromBottom, 0f, 1f);
        Moved?.Invoke(m_Value);
    }
}
