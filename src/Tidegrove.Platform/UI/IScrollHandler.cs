namespace Tidegrove.Platform.UI;

/// <summary>Receives the wheel from the <see cref="EventSystem"/> when it turns over the object (the hit object or
/// its nearest ancestor implementing it); <see cref="PointerEventData.ScrollDelta"/> holds the turn.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
