/*
 * Builds a gallery page that demonstrates two kinds of input, and scripts a run through both.
 * Build lays out the shapes and wires their callbacks, which write to two labels: a button click
 * replaces the text of one, while gestures go through Record into a short history shown in the
 * other. Stages then queues taps, a hold and a drag on the driver. Build must have run before the
 * stages are enumerated, since they aim at the Shape and Pad it creates.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Physics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// A U-shaped polygon button over a plain one (a tap between the arms reaches the button behind), and an
/// interaction pad that writes the gestures it recognises on screen.
/// </summary>
public sealed class InteractionPage : GalleryPage
{
    private const float Side = 520f;
    private const float Arm = 160f;
    /// <summary>
    /// The latest gestures, oldest first; Record drops the oldest when a seventh arrives.
    /// </summary>
    private readonly List<string> m_Gestures = [];
    private UIRichText? m_Clicked;
    private UIRichText? m_Log;

    public override string Title => "交互";

    public override int Order => 40;

    public override string Key => "interaction";

    /// <summary>The polygon button.</summary>
    public Button? Shape { get; private set; }

    /// <summary>The gesture pad.</summary>
    public UIInteractionHandler? Pad { get; private set; }

    public override void Build(SceneObject root)
    {
        GalleryScreen.Caption(root, "左：U 形的多边形按钮，点两臂之间会落到背后的按钮上。右：单击、双击、长按与拖动都写在下面。");
        var behind = At("Behind", root, new Vector2(0.28f, 0.5f), new Vector2(0f, -20f), new Vector2(Side, Side));
        // The callback reads m_Clicked when the click comes, so it can be wired before the label
        // is created further down; the same holds for the polygon's callback.
        GalleryScreen.TextButton(behind, "", new Color(0.30f, 0.38f, 0.48f), Ink, 36).OnClick.AddListener(() => m_Clicked!.Content = "点到了：背后的按钮");
        Label(Node("Caption", behind, new Vector2(0.3f, 0.4f), new Vector2(0.7f, 1f), Vector2.Zero, Vector2.Zero), "Text", "背后", 40, Ink);

        var shape = At("Shape", root, new Vector2(0.28f, 0.5f), new Vector2(0f, -20f), new Vector2(Side, Side));
        shape.AddComponent<NonRectangularButtonImage>();
        var half = Side / 2f;
        // With Side 520 and Arm 160, half is 260 and inner 100: the notch spans x from -100 to 100
        // and y from -100 up to the open top at 260.
        var inner = half - Arm;
        shape.AddComponent<PolygonCollider2D>().Points =
        [
            new(-half, -half), new(half, -half), new(half, half), new(inner, half),
            new(inner, -inner), new(-inner, -inner), new(-inner, half), new(-half, half),
        ];
        // What the polygon looks like: two arms and a base, drawn by images that take no hits themselves.
        Image(Node("LeftArm", shape, Vector2.Zero, new Vector2(Arm / Side, 1f), Vector2.Zero, Vector2.Zero), Accent, Rounded, sliced: true, hit: false);
        // Fractions of the same Arm and Side keep the picture on the polygon: the right arm starts
        // at 1 - 160/520, about 0.69 of the width, which is x = 100.
        Image(Node("RightArm", shape, new Vector2(1f - Arm / Side, 0f), Vector2.One, Vector2.Zero, Vector2.Zero), Accent, Rounded, sliced: true, hit: false);
        Image(Node("Base", shape, Vector2.Zero, new Vector2(1f, Arm / Side), Vector2.Zero, Vector2.Zero), Accent, Rounded, sliced: true, hit: false);
        Shape = shape.AddComponent<Button>();
        Shape.OnClick.AddListener(() => m_Clicked!.Content = "点到了：多边形按钮");
        m_Clicked = Label(At("Clicked", root, new Vector2(0.28f, 0f), new Vector2(0f, 60f), new Vector2(800f, 70f)), "Text", "点一下试试", 40, Accent);

        var pad = At("Pad", root, new Vector2(0.72f, 0.5f), new Vector2(0f, 60f), new Vector2(720f, 420f));
        Image(pad, Sea, Rounded, sliced: true);
        pad.AddComponent<UIIslandGrouping>().SetGroupIndex(3);
        // The group index is read once, so it has to be set before this line.
        Label(Fill("Hint", pad), "Text", "单击 · 双击 · 按住 · 拖动\n（分组 " + pad.GetComponent<UIIslandGrouping>()!.GetGroupIndex() + "）", 40, Ink);
        Pad = pad.AddComponent<UIInteractionHandler>();
        Pad.ResponseOnceByPress = true;
        Pad.m_OnClick = () => Record("单击");
        Pad.m_OnDoubleClick = () => Record("双击");
        Pad.m_OnPress = () => Record("长按");
        Pad.m_OnBeginDrag = _ => Record("开始拖动");
        Pad.m_OnEndDrag = _ => Record("结束拖动");
        m_Log = Label(At("Log", root, new Vector2(0.72f, 0f), new Vector2(0f, 130f), new Vector2(800f, 200f)), "Text", "", 38, Accent);
    }

    public override IEnumerable<GalleryStage> Stages(GalleryDriver driver)
    {
        Vector2 Local(float x, float y)
        {
            // A point of the shape in its own units about its centre.
            var corner = GalleryDriver.PointOf(Shape!, Vector2.Zero);
            var far = GalleryDriver.PointOf(Shape!, Vector2.One);
            // Turns shape units into a fraction of its rectangle, then interpolates between the
            // two corners: (-180, 100) gives about (0.15, 0.69).
            return corner + (far - corner) * (new Vector2(x, y) / Side + new Vector2(0.5f, 0.5f));
        }
        var pad = GalleryDriver.PointOf(Pad!);

        // (Arm - Side) / 2 is -180, the middle of the left arm, which runs from -260 to -100. A
        // stage's picture is taken before its act, so this tap shows in the next one.
        yield return new GalleryStage("interaction-start", () => driver.Idle, () => driver.Tap(Local((Arm - Side) / 2f, 100f)));
        // The point (0, 100) lies in the notch, so this tap is for the button behind.
        yield return new GalleryStage("polygon-arm", () => driver.Idle, () => driver.Tap(Local(0f, 100f)));
        yield return new GalleryStage("polygon-notch", () => driver.Idle, () =>
        {
            // One tap alone, then two taps only 6 apart for the double click, then a hold and a
            // drag; the waits of 40 keep the groups from running together.
            driver.Tap(pad);
            driver.Wait(40);
            driver.Tap(pad);
            driver.Wait(6);
            driver.Tap(pad);
            driver.Wait(40);
            driver.Hold(pad, 80);
            driver.Wait(10);
            driver.Drag(pad, pad + new Vector2(200f, -60f), 10);
            driver.Wait(30);
        });
        yield return new GalleryStage("handler-gestures", () => driver.Idle, () => { });
    }

    private void Record(string gesture)
    {
        m_Gestures.Add(gesture);
        if (m_Gestures.Count > 6)
        {
            m_Gestures.RemoveAt(0);
        }
        m_Log!.Content = string.Join(" → ", m_Gestures);
    }
}
