using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.UI;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens;

/// <summary>Small builders for the screens made in code: rect nodes placed by anchors, images, labels, buttons,
/// all in canvas units of the 1920 x 1080 reference layout. Main thread only.</summary>
internal static class UiKit
{
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.72f, 0.80f, 0.88f);
    public static readonly Color Panel = new(0.06f, 0.13f, 0.22f, 1f);
    public static readonly Color PanelLine = new(0.40f, 0.66f, 0.86f, 0.55f);
    public static readonly Color Accent = new(0.98f, 0.70f, 0.24f);
    public static readonly Color Sea = new(0.13f, 0.55f, 0.72f);

    public static Sprite? Rounded => BuiltinResources.Load<Sprite>("Sprites/UI/Rounded");

    /// <summary>Fixed captions that take their text from the language tables once loaded (see <see cref="PanelCaptions"/>).</summary>
    public static PanelCaptions? Captions { get; set; }

    /// <summary>A label filling its parent.</summary>
    public static UIRichText Label(SceneObject parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = Fill(name, parent);
        var label = obj.AddComponent<UIRichText>();
        label.Content = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label showing text <paramref name="textId"/>: the shell's built-in text in the run's language
    /// from the start, then the language tables' text once they are loaded (see <see cref="PanelCaptions"/>).</summary>
    public static UIRichText Label(SceneObject parent, string name, int textId, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Label(parent, name, ShellTexts.Get(LanguageManager.Instance.GetDefaultLanguage(), textId), size, color, alignment);
        if (Captions != null)
        {
            Captions.Labels.Add(label.SceneObject.AddComponent<UILanguage>());
            Captions.Ids.Add(textId);
        }
        return label;
    }

    /// <summary>A rounded button; hover and press darken its background.</summary>
    public static Button Button(SceneObject obj, Color background)
    {
        var image = Image(obj, background, Rounded, sliced: true);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, new Color(0.88f, 0.92f, 0.96f), new Color(0.70f, 0.74f, 0.80f), new Color(0.6f, 0.6f, 0.6f, 0.5f));
        return button;
    }

    /// <summary>A rounded button with a centred caption showing text <paramref name="textId"/>.</summary>
    public static Button Button(SceneObject obj, Color background, Color captionColor, int fontSize, int textId)
    {
        var button = Button(obj, background);
        Label(obj, "Caption", textId, fontSize, captionColor);
        return button;
    }

    public static UIReference.Field Ref(string name, object value) => UIReference.Field.Of(name, value);
}
