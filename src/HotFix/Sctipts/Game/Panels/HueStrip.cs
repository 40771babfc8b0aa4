using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>Turns presses and drags on the hue strip's image into slider positions (0 at the top, 1 at the bottom, as
/// the strip is read): <see cref="Moved"/> while the pointer moves, <see cref="Chosen"/> once when it lets go, so that
/// a drag across the strip sends one choice. Main thread only.</summary>
public sealed class HueStrip : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float m_Value;

    public Action<float>? Moved { get; set; }

    public Action<float>? Chosen { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Move(eventData);

    public void OnDrag(PointerEventData eventData) => Move(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        Move(eventData);
        Chosen?.Invoke(m_Value);
    }

    private void Move(PointerEventData eventData)
    {
        if (Transform is not RectNode rect || !UIGeometry.TryScreenToLocal(Transform, eventData.Position, out var local))
        {
            return;
        }
        var fromBottom = (local.Y - rect.Rect.YMin) / rect.Rect.Height;
        m_Value = Math.Clamp(1f - fromBottom, 0f, 1f);
        Moved?.Invoke(m_Value);
    }
}
