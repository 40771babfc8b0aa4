namespace Tidegrove.Platform.UI;

/// <summary>
/// A widget that runs its <see cref="OnClick"/> listeners when pressed and released over it (a drag that passed
/// the threshold clicks nothing). Main thread only.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
