/*
 * Assembles the panel's object tree from back to front: each helper builds one section and returns
 * the parts that must stay reachable, and Build stores them in the fields of a HotFixPanel added
 * at the end. While Build runs, the static UiKit.Captions points at this panel's PanelCaptions, so
 * a label made from a text id registers itself there for the language tables. The stars and the
 * picker hand over their parts by string name through a UIReference. The progress group and the
 * prompt are left inactive for the panel to show.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens;

/// <summary>
/// Builds the update panel in the camera-space canvas: backdrop with glow and six turning stars, the title, the
/// chosen server bar (which opens the picker), the enter button, the progress group, the server picker and the
/// prompt box, all wired into a <see cref="HotFixPanel"/>. Anchored to the screen's edges and centre so that wide
/// and narrow screens keep it legible. Call on an inactive parent; the panel wakes when the parent is shown.
/// </summary>
internal static class PanelBuilder
{
    /// <summary>
    /// Positions count from the anchor, so a negative y lies below the top edge. The first four
    /// stars keep their distance from the centre line and the last two from the left and right
    /// edges, whatever the width. The order here decides the names, star1 onwards.
    /// </summary>
    private static readonly (Vector2 Anchor, Vector2 Position, float Size, Color Color)[] s_Stars =
    [
        (new(0.5f, 1f), new(-430f, -150f), 64f, new Color(1f, 0.93f, 0.70f, 0.95f)),
        (new(0.5f, 1f), new(440f, -200f), 48f, new Color(1f, 1f, 1f, 0.85f)),
        (new(0.5f, 1f), new(-610f, -330f), 36f, new Color(0.75f, 0.90f, 1f, 0.8f)),
        (new(0.5f, 1f), new(650f, -120f), 30f, new Color(1f, 0.85f, 0.55f, 0.8f)),
        (new(0f, 1f), new(180f, -90f), 40f, new Color(1f, 1f, 1f, 0.7f)),
        (new(1f, 1f), new(-200f, -360f), 52f, new Color(1f, 0.90f, 0.65f, 0.75f)),
    ];

    // The status marks a server can show (its Busy, or 4 when it is not open) and what they mean.
    private static readonly (int Mark, int Text)[] s_Legend =
    [
        (1, ShellTexts.LegendSmooth),
        (2, ShellTexts.LegendBusy),
        (3, ShellTexts.LegendFull),
        (4, ShellTexts.Maintenance),
    ];

    public static HotFixPanel Build(SceneObject canvas)
    {
        var root = Fill("HotFixPanel", canvas);
        // Must be set before the first caption is built: UiKit.Label registers a text id only
        // while this is not null, and a label made earlier would keep its built-in text.
        Captions = root.AddComponent<PanelCaptions>();
        Backdrop(root);
        var stars = Stars(root);
        Title(root);

        var (serverButton, granule, nick, mark) = ServerBar(root);
        var affirm = At("BtnAffirm", root, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(520f, 112f));
        var affirmButton = Button(affirm, Accent, new Color(0.12f, 0.09f, 0.05f), 50, ShellTexts.EnterGame);

        var progress = Progress(root);
        // The picker and the prompt are built last so that they lie over the bar, the button and
        // the progress group.
        var picker = Picker(root, out var content);
        var prompt = Prompt(root);

        // The fields below are filled only after the component is added. This is why the parent
        // must be inactive: under an active one the panel would wake with them still null.
        var panel = root.AddComponent<HotFixPanel>();
        panel.m_IReference = stars;
        panel.m_BtnServer = serverButton;
        panel.GranuleUIText = granule;
        panel.NickUIText = nick;
        panel.MarkImage = mark;
        panel.m_BtnAffirm = affirmButton;
        panel.m_Slider = progress.Root;
        panel.m_ImageSlider = progress.Slider;
        panel.m_SliderTopText = progress.Top;
        panel.m_SpeedText = progress.Speed;
        panel.m_UIRefServer = picker;
        panel.m_ServerContent = content;
        panel.m_Popup = prompt.Root;
        panel.m_HintTitle = prompt.Title;
        panel.m_HintText = prompt.Message;
        panel.m_HintConfirm = prompt.Confirm;
        panel.m_HintCancle = prompt.Cancel;
        // Ends the registration, so captions that other screens build later do not join this
        // panel's lists.
        Captions = null;
        return panel;
    }

    private static void Backdrop(SceneObject root)
    {
        Image(Fill("Backdrop", root), Color.White, BuiltinResources.Load<Sprite>("Sprites/UI/Backdrop"), hit: false);
        var glow = BuiltinResources.Load<Sprite>("Sprites/UI/Glow");
        // The centre is 260 below the top edge and the height 900, so the upper 190 units of the
        // glow run off the screen.
        Image(At("GlowHigh", root, new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1500f, 900f)), new Color(0.45f, 0.85f, 0.95f, 0.28f), glow, hit: false);
    }

    private static UIReference Stars(SceneObject root)
    {
        var layer = Fill("Stars", root);
        var references = layer.AddComponent<UIReference>();
        var sprite = BuiltinResources.Load<Sprite>("Sprites/UI/Star");
        for (var i = 0; i < s_Stars.Length; i++)
        {
            var (anchor, position, size, color) = s_Stars[i];
            var star = At("star" + (i + 1), layer, anchor, position, new Vector2(size, size));
            Image(star, color, sprite, hit: false);
            // The field name equals the object's name and counts from 1. The value is the star's
            // scene object, not its Image, and code that reads the field depends on both.
            references.fields.Add(Ref("star" + (i + 1), star));
        }
        return references;
    }

    /// <summary>
    /// Both captions come from text ids, so they follow the language through Captions and nothing
    /// has to be returned.
    /// </summary>
    private static void Title(SceneObject root)
    {
        var title = At("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1200f, 170f));
        Label(title, "Name", ShellTexts.GameTitle, 136, Ink);
        var subtitle = At("Subtitle", root, new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2(1200f, 60f));
        Label(subtitle, "Name", ShellTexts.GameSubtitle, 38, Muted);
    }

    /// <summary>
    /// The whole bar is the button; its pictures are built with hit off so that they do not take
    /// the pointer from it. Mark, granule and nick start empty and are returned for the panel to
    /// fill.
    /// </summary>
    private static (Button Button, UIRichText Granule, UIRichText Nick, Image Mark) ServerBar(SceneObject root)
    {
        var bar = At("BtnServer", root, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(780f, 118f));
        var button = Button(bar, PanelLine);
        // Inset by 3 units, the opaque body leaves the button's own image visible as a thin rim.
        // The hover and press tints act on that image, so they show only at the rim.
        Image(Node("Body", bar, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f)), Panel, Rounded, sliced: true, hit: false);
        var mark = At("MarkImage", bar, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(46f, 46f));
        var markImage = Image(mark, Color.White, null, hit: false);
        // The bar's 780 units are shared out from the left: the mark takes 47 to 93, this text 115
        // to 265, the nick 265 to 590 and the switch hint 590 to 740. Changing one border means
        // moving its neighbour's too.
        var granuleNode = Node("GranuleUIText", bar, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(115f, 0f), new Vector2(265f, 0f));
        var granule = Label(granuleNode, "Text", "", 42, Accent, TextAnchor.MiddleLeft);
        var nickNode = Node("NickUIText", bar, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(265f, 0f), new Vector2(-190f, 0f));
        var nick = Label(nickNode, "Text", "", 42, Ink, TextAnchor.MiddleLeft);
        // A long name is shortened at the column's end instead of running into the switch hint.
        nick.Ellipsis = true;
        var hintNode = Node("Switch", bar, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-190f, 0f), new Vector2(-40f, 0f));
        Label(hintNode, "Text", ShellTexts.SwitchServer, 34, Muted, TextAnchor.MiddleRight);
        return (button, granule, nick, markImage);
    }

    /// <summary>
    /// Keeps 260 units from both sides, so the bar is 1400 wide on the 1920 layout and grows with
    /// the screen. The group itself is returned as Root, so that caption, bar and speed are shown
    /// and hidden together.
    /// </summary>
    private static (SceneObject Root, Slider Slider, UIRichText Top, UIRichText Speed) Progress(SceneObject root)
    {
        // Low enough that a prompt above it covers the server bar whole and leaves the caption clear.
        var group = Node("Progress", root, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(260f, 60f), new Vector2(-260f, 250f));
        // The group is 190 high: the speed takes 0 to 60 from the bottom, the bar 77 to 113 and
        // this caption 120 to 190, so the three never overlap.
        var topNode = Node("TopText", group, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -70f), new Vector2(0f, 0f));
        var top = Label(topNode, "Text", "", 38, Ink, TextAnchor.MiddleLeft);

        var barNode = Node("Bar", group, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -18f), new Vector2(0f, 18f));
        Image(barNode, new Color(0.02f, 0.07f, 0.13f, 0.85f), Rounded, sliced: true, hit: false);
        var area = Node("FillArea", barNode, Vector2.Zero, Vector2.One, new Vector2(4f, 4f), new Vector2(-4f, -4f));
        // Both horizontal anchors are 0, so the fill starts with no width; the slider gets it as
        // FillRect. The area's inset of 4 keeps a rim of the dark track visible around it.
        var fill = Node("Fill", area, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        Image(fill, Accent, Rounded, sliced: true, hit: false);
        var slider = barNode.AddComponent<Slider>();
        slider.FillRect = (RectNode)fill.Transform;
        // The slider only displays progress; a drag by the player must not change it.
        slider.Interactable = false;

        var speedNode = Node("Speed", group, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, 60f));
        var speed = Label(speedNode, "Text", "", 32, Muted, TextAnchor.MiddleRight);
        group.SetActive(false);
        return (group, slider, top, speed);
    }

    /// <summary>
    /// Returns the two buttons by name in a UIReference; the list comes back through the out
    /// parameter because the panel keeps it in a field of its own.
    /// </summary>
    private static UIReference Picker(SceneObject root, out UIBindArray content)
    {
        var picker = Fill("ServerPicker", root);
        // Covers the whole screen and, unlike the decorative images, leaves hit at its default, so
        // the panel behind gets no clicks while the picker is open.
        Image(picker, new Color(0f, 0.02f, 0.05f, 0.62f));
        // Between the top edge and the enter button: the window never cuts through the panel's captions behind it.
        var window = Node("Window", picker, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(-500f, 250f), new Vector2(500f, -100f));
        Framed(window);
        var titleNode = Node("Title", window, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -120f), new Vector2(0f, 0f));
        Label(titleNode, "Text", ShellTexts.ChooseServer, 50, Ink);
        var close = At("BtnServerOver", window, new Vector2(1f, 1f), new Vector2(-70f, -62f), new Vector2(84f, 84f));
        var closeButton = Button(close, new Color(1f, 1f, 1f, 0.10f));
        Label(close, "Caption", "×", 56, Ink);

        // The inset of 205 at the bottom leaves room for the confirm button (35 to 135) and the
        // legend (150 to 190), and 125 at the top clears the title's 120.
        var list = Node("List", window, Vector2.Zero, Vector2.One, new Vector2(50f, 205f), new Vector2(-50f, -125f));
        // The list's own rectangle is the viewport: servers beyond it are cut off, and a drag or the wheel brings
        // them in. The clear image takes the pointer between the rows too.
        Image(list, new Color(0f, 0f, 0f, 0f));
        var scroll = list.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        // Built by hand to set the pivot: with anchors and pivot at the top edge, the content
        // grows downwards as rows are added and the first row stays at the top of the viewport.
        var rows = new SceneObject("Content", list.Transform);
        var rowsRect = rows.AddComponent<RectNode>();
        rowsRect.AnchorMin = new Vector2(0f, 1f);
        rowsRect.AnchorMax = Vector2.One;
        rowsRect.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = rowsRect;
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18f;
        // Room for the highlight ring that stands out of the first and last rows.
        layout.Padding = new Vector4(0f, 8f, 0f, 8f);
        // The content's height follows its rows; the anchors give it none, and the scroll view
        // needs it to know how far the list reaches.
        layout.FitHeight = true;
        content = rows.AddComponent<UIBindArray>();
        content.m_Template = ItemTemplate(rows);

        Legend(window);
        var sure = At("BtnSureServer", window, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(380f, 100f));
        var sureButton = Button(sure, Accent, new Color(0.12f, 0.09f, 0.05f), 44, ShellTexts.Confirm);

        // These names are the contract with the code that looks the buttons up; renaming one here
        // means renaming it there.
        var references = picker.AddComponent<UIReference>();
        references.fields.Add(Ref("BtnServerOver", closeButton));
        references.fields.Add(Ref("BtnSureServer", sureButton));
        return references;
    }

    /// <summary>
    /// Builds the pattern for one server row: a highlight with the clickable face on top, and the
    /// row's changing parts registered by name.
    /// </summary>
    private static UIBindArrayTemplate ItemTemplate(SceneObject list)
    {
        // Rows are 116 high with 18 between them. The highlight stands out 6 on each side, so two
        // neighbouring rings would still be 6 apart.
        var cell = Node("Cell", list, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -116f), new Vector2(0f, 0f));
        var light = Fill("Light", cell);
        ((RectNode)light.Transform).OffsetMin = new Vector2(-6f, -6f);
        ((RectNode)light.Transform).OffsetMax = new Vector2(6f, 6f);
        Image(light, Accent, Rounded, sliced: true, hit: false);
        // Comes after the light and is opaque, so only the 6 units of the light around it can be
        // seen.
        var face = Fill("Face", cell);
        var button = Button(face, new Color(0.12f, 0.22f, 0.34f, 1f));
        var mark = At("MarkImage", face, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(42f, 42f));
        var markImage = Image(mark, Color.White, null, hit: false);
        var granule = Label(Node("GranuleUIText", face, Vector2.Zero, new Vector2(0f, 1f), new Vector2(100f, 0f), new Vector2(240f, 0f)), "Text", "", 40, Accent, TextAnchor.MiddleLeft);
        // Ends 270 from the right edge, where the tip's column begins at 260, so a long name is
        // shortened before it reaches the tip.
        var nick = Label(Node("NickUIText", face, Vector2.Zero, Vector2.One, new Vector2(240f, 0f), new Vector2(-270f, 0f)), "Text", "", 40, Ink, TextAnchor.MiddleLeft);
        nick.Ellipsis = true;
        var tip = Label(Node("TipUIText", face, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-260f, 0f), new Vector2(-36f, 0f)), "Text", "", 34, new Color(0.40f, 0.92f, 0.60f), TextAnchor.MiddleRight);

        var template = cell.AddComponent<UIBindArrayTemplate>();
        var references = cell.AddComponent<UIReference>();
        references.key = "item";
        references.fields.Add(Ref("GranuleUIText", granule));
        references.fields.Add(Ref("NickUIText", nick));
        references.fields.Add(Ref("MarkImage", markImage));
        references.fields.Add(Ref("TipUIText", tip));
        // Registered as a scene object, while the other fields hold components; code that reads it
        // must expect that type.
        references.fields.Add(Ref("Light", light));
        references.fields.Add(Ref("BtnItem", button));
        return template;
    }

    /// <summary>What the status marks of the list mean, in a row above the confirm button.</summary>
    private static void Legend(SceneObject window)
    {
        // A strip 880 wide, 150 to 190 above the window's bottom edge: between the confirm button,
        // which ends at 135, and the list, which starts at 205.
        var row = Node("Legend", window, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-440f, 150f), new Vector2(440f, 190f));
        for (var i = 0; i < s_Legend.Length; i++)
        {
            var (mark, text) = s_Legend[i];
            // Each entry gets an equal share of the row: with four, entry 1 spans 0.25 to 0.5, or
            // 220 units. Without the float cast the integer division would give 0 for each left
            // edge.
            var cell = Node("Mark" + mark, row, new Vector2(i / (float)s_Legend.Length, 0f), new Vector2((i + 1) / (float)s_Legend.Length, 1f), Vector2.Zero, Vector2.Zero);
            // The mark's number is part of the sprite path, so a new legend entry needs a picture
            // with the matching name.
            Image(At("Image", cell, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(30f, 30f)), Color.White,
                BuiltinResources.Load<Sprite>("Sprites/Other/UI_Load_Mark" + mark), hit: false);
            Label(Node("Text", cell, Vector2.Zero, Vector2.One, new Vector2(46f, 0f), Vector2.Zero), "Text", text, 28, Muted, TextAnchor.MiddleLeft);
        }
    }

    /// <summary>A window: a thin light edge around a dark body.</summary>
    private static void Framed(SceneObject window)
    {
        // Call this before adding the window's contents: the opaque body would otherwise be laid
        // over them.
        Image(window, PanelLine, Rounded, sliced: true);
        Image(Node("Body", window, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f)), Panel, Rounded, sliced: true, hit: false);
    }

    /// <summary>
    /// On the 1080-high layout the window spans 255 to 875 from the bottom. That covers the server
    /// bar (271 to 389) and the title (695 to 865) and stays above the enter button (up to 226) and
    /// the progress caption (up to 250). Moving any of these means checking the window again.
    /// </summary>
    private static (SceneObject Root, UIRichText Title, UIRichText Message, Button Confirm, Button Cancel) Prompt(SceneObject root)
    {
        var prompt = Fill("Popup", root);
        Image(prompt, new Color(0f, 0.02f, 0.05f, 0.62f));
        // From just below the server bar to above the title: it covers both whole, so no edge crosses a caption, and
        // stays clear of the enter button and the progress caption.
        var window = At("Window", prompt, new Vector2(0.5f, 0f), new Vector2(0f, 565f), new Vector2(940f, 620f));
        Framed(window);
        var title = Label(Node("Title", window, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -120f), new Vector2(-40f, -20f)), "Text", "", 50, Accent);
        // Spans 170 to 490 of the window's 620 units, between the button row, which ends at 150,
        // and the title, which starts at 500.
        var message = Label(Node("Message", window, Vector2.Zero, Vector2.One, new Vector2(70f, 170f), new Vector2(-70f, -130f)), "Text", "", 38, Ink);
        message.LineSpacing = 1.35f;
        var row = Node("Buttons", window, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 40f), new Vector2(-40f, 150f));
        // The layout group sets the buttons side by side; both are created at position zero and
        // would lie on top of each other without it. They need 320 + 60 + 320 = 700 of the row's
        // 860 units.
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 60f;
        // Created before the confirm button, so it comes first in the row. Both captions are
        // defaults: if the panel gives one another text id before the tables load, PanelCaptions
        // keeps that id.
        var cancel = Button(At("HintCancle", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 100f)), new Color(0.30f, 0.38f, 0.48f), Ink, 42, ShellTexts.Quit);
        var confirm = Button(At("HintConfirm", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 100f)), Accent, new Color(0.12f, 0.09f, 0.05f), 42, ShellTexts.Confirm);
        prompt.SetActive(false);
        return (prompt, title, message, confirm, cancel);
    }
}
