using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;

namespace Tidegrove.Screens.Gallery;

/// <summary>Turns a press or drag on the hue strip's image into a slider position (0 at the top, 1 at the bottom, as
/// the strip is read) and reports it. Main thread only.</summary>
public sealed class HueStripPicker : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>Called with the slider position picked.</summary>
    public Action<float>? Picked { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Pick(eventData);

    public void OnDrag(PointerEventData eventData) => Pick(eventData);

    private void Pick(PointerEventData eventData)
    {
        if (Transform is not RectNode rect || !UIGeometry.TryScreenToLocal(Transform, eventData.Position, out var local))
        {
            return;
        }
        var fromBottom = (local.Y - rect.Rect.YMin) / rect.Rect.Height;
        Picked?.Invoke(Math.Clamp(1f - fromBottom, 0f, 1f));
    }
}
