namespace Tidegrove.Platform.UI;

/// <summary>Receives this pointer event from the <see cref="EventSystem"/> (the hit object or its nearest ancestor implementing it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
