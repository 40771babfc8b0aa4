using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.UI;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>Small builders for the game's screens made in code, in canvas units of the 1920 x 1080 reference layout,
/// in the colours of the update panel: dark navy panels, light text, an amber accent. Main thread only.</summary>
public static class PanelKit
{
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.72f, 0.80f, 0.88f);
    public static readonly Color Panel = new(0.06f, 0.13f, 0.22f, 1f);
    public static readonly Color PanelLine = new(0.40f, 0.66f, 0.86f, 0.55f);
    public static readonly Color Accent = new(0.98f, 0.70f, 0.24f);
    public static readonly Color AccentInk = new(0.12f, 0.09f, 0.05f);
    public static readonly Color Quiet = new(0.22f, 0.31f, 0.42f);
    public static readonly Color Danger = new(0.80f, 0.30f, 0.26f);
    public static readonly Color Backdrop = new(0.01f, 0.03f, 0.07f, 0.55f);

    public static Sprite? Rounded => BuiltinResources.Load<Sprite>("Sprites/UI/Rounded");

    /// <summary>A dialog over the island, built hidden (its lists and pickers take their measures when first shown):
    /// a backdrop over the whole screen that takes every hit, and a window <paramref name="position"/> from the centre.</summary>
    public static SceneObject Dialog(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var root = Fill(name, parent);
        root.SetActive(false);
        Image(root, Backdrop);
        Window("Window", root, new Vector2(0.5f, 0.5f), position, size);
        return root;
    }

    /// <summary>A rounded panel with a thin light frame; its body takes the hits, so taps on it stay off the island.</summary>
    public static SceneObject Window(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var frame = At(name, parent, anchor, position, size);
        Image(frame, PanelLine, Rounded, sliced: true);
        var body = Node("Body", frame, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f));
        Image(body, Panel, Rounded, sliced: true, hit: false);
        return frame;
    }

    /// <summary>A label filling <paramref name="obj"/> with a text the caller sets.</summary>
    public static UIRichText Text(SceneObject obj, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = obj.AddComponent<UIRichText>();
        label.Content = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label showing text <paramref name="textId"/> in the current language, rewritten on every switch.</summary>
    public static UIRichText Caption(SceneObject obj, int textId, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Text(obj, "", size, color, alignment);
        obj.AddComponent<UILanguage>().SetTxt(textId);
        return label;
    }

    /// <summary>A rounded button; hover and press darken its background, a button that cannot be used is greyed.</summary>
    public static Button Button(SceneObject obj, Color background)
    {
        var image = Image(obj, background, Rounded, sliced: true);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, new Color(0.88f, 0.92f, 0.96f), new Color(0.70f, 0.74f, 0.80f), new Color(0.45f, 0.45f, 0.45f, 0.7f));
        return button;
    }

    /// <summary>A rounded button with a centred caption of text <paramref name="textId"/>.</summary>
    public static Button TextButton(SceneObject obj, int textId, Color background, Color ink, int size = 34)
    {
        var button = Button(obj, background);
        Caption(Fill("Caption", obj), textId, size, ink);
        return button;
    }

    /// <summary>A square button showing the island icon <paramref name="icon"/> ("close", "shop", ...).</summary>
    public static Button IconButton(SceneObject obj, string icon, float iconSize)
    {
        var button = Button(obj, Quiet);
        Image(At("Icon", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize)), Color.White, Icon(icon), hit: false);
        return button;
    }

    /// <summary>The island icon "icon_NAME.png", or null when the bundles do not hold it.</summary>
    public static Sprite? Icon(string name) => Picture(GameTables.ArtFolder + "icon_" + name + ".png");

    /// <summary>A picture of the game's bundles by its asset path, loaded once and kept for the life of the
    /// screens; null when the bundles do not hold it.</summary>
    public static Sprite? Picture(string path)
    {
        if (s_Pictures.TryGetValue(path, out var known) && (known is null || EngineObject.IsAlive(known)))
        {
            return known;
        }
        var sprite = ResourceManager.Instance.LoadResource<Sprite>(path);
        s_Pictures[path] = sprite;
        return sprite;
    }

    public static UIReference.Field Ref(string name, object value) => UIReference.Field.Of(name, value);

    private static readonly Dictionary<string, Sprite?> s_Pictures = [];
}
