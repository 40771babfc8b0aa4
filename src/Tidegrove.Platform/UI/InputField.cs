using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.UI;

/// <summary>
/// A one-line text box: a click focuses it, typed characters (<see cref="GameInput.TypedText"/>) are appended
/// up to <see cref="CharacterLimit"/>, backspace removes the last character, enter or a click elsewhere ends the
/// edit. Shows its text in <see cref="TextComponent"/> and, while empty, the <see cref="Placeholder"/>.
/// Main thread only.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private static InputField? s_Focused;
    [Serialized]
    private string m_Text = "";

    [field: Serialized]
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    [field: Serialized]
    public Graphic? Placeholder { get; set; }

    /// <summary>Largest number of characters; 0 for no limit.</summary>
    [field: Serialized]
    public int CharacterLimit { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when an edit ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => s_Focused == this;

    public string Text
    {
        get => m_Text;
        set => SetText(value ?? "", notify: true);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Focus();
        }
    }

    public void Focus()
    {
        if (s_Focused == this)
        {
            return;
        }
        var previous = s_Focused;
        s_Focused = this;
        if (IsAlive(previous))
        {
            previous.OnEndEdit.Invoke(previous.m_Text);
        }
    }

    /// <summary>Ends the edit of this field if it has the focus.</summary>
    public void Blur()
    {
        if (s_Focused != this)
        {
            return;
        }
        s_Focused = null;
        OnEndEdit.Invoke(m_Text);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused)
        {
            Refresh();
            return;
        }
        for (var i = 0; i < GameInput.TouchCount; i++)
        {
            var touch = GameInput.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !UIGeometry.ContainsScreenPoint(Transform, touch.Position))
            {
                Blur();
                return;
            }
        }
        var typed = GameInput.TypedText;
        if (typed.Length > 0)
        {
            var text = m_Text;
            foreach (var c in typed)
            {
                if (c == '\b')
                {
                    text = text.Length > 0 ? text[..^1] : text;
                }
                else if (c is '\n' or '\r')
                {
                    SetText(text, notify: true);
                    Blur();
                    return;
                }
                else if (!char.IsControl(c) && (CharacterLimit <= 0 || text.Length < CharacterLimit))
                {
                    text += c;
                }
            }
            SetText(text, notify: true);
        }
    }

    protected override void OnDisable()
    {
        Blur();
        base.OnDisable();
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        var changed = value != m_Text;
        m_Text = value;
        Refresh();
        if (changed && notify)
        {
            OnValueChanged.Invoke(m_Text);
        }
    }

    private void Refresh()
    {
        if (IsAlive(TextComponent))
        {
            TextComponent.Content = m_Text;
        }
        if (IsAlive(Placeholder))
        {
            Placeholder.Enabled = m_Text.Length == 0;
        }
    }
}
