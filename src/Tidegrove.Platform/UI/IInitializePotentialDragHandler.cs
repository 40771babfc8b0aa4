namespace Tidegrove.Platform.UI;

/// <summary>Called at the press on the object that would be dragged, before the drag threshold is passed.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
