/*
 * Builds a ring of three cards and keeps a status line in step with it. Build puts a template
 * component on each card and the diagram on their parent, and OnFirstShown connects the diagram's
 * callbacks once the components are awake. Both callbacks raise a counter and call ShowStatus,
 * which rereads the cards to find the one in front. Stages swipes the ring right and then left
 * through the driver's queued pointer input.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>The three-panel carousel with island cards: a swipe turns the ring one place; the line below counts
/// presses and turns and names the card in front.</summary>
public sealed class CarouselPage : GalleryPage
{
    private static readonly (string Name, string Note, Color Colour)[] s_Cards =
    [
        ("晨潮岛", "新手之岛", new Color(0.16f, 0.45f, 0.62f)),
        ("礁石岛", "采矿与码头", new Color(0.20f, 0.52f, 0.40f)),
        ("雾港岛", "贸易与灯塔", new Color(0.55f, 0.38f, 0.22f)),
    ];

    private UIRichText? m_Status;
    /// <summary>
    /// Both counters last as long as the page instance and OnFirstShown binds only once, so leaving
    /// the tab and returning does not reset them.
    /// </summary>
    private int m_Downs;
    private int m_Turns;

    public override string Title => "旋转木马";

    public override int Order => 30;

    public override string Key => "carousel";

    public UIRotationDiagram? Diagram { get; private set; }

    public override void Build(SceneObject root)
    {
        GalleryScreen.Caption(root, "三张卡片站在一个环上：左右滑动任意一张，环转一格；停下后只显示正中的卡片。");
        var ring = At("Carousel", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1600f, 560f));
        foreach (var (name, note, colour) in s_Cards)
        {
            var card = At(name, ring, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 460f));
            Image(card, colour, Rounded, sliced: true);
            Label(Node("Name", card, new Vector2(0f, 0.45f), Vector2.One, Vector2.Zero, Vector2.Zero), "Text", name, 72, Ink);
            Label(Node("Note", card, Vector2.Zero, new Vector2(1f, 0.45f), Vector2.Zero, Vector2.Zero), "Text", note, 40, Ink);
            card.AddComponent<UIRotationDiagramTemplate>();
        }
        Diagram = ring.AddComponent<UIRotationDiagram>();
        Diagram.Offset = 120f;
        Diagram.ScaleTimesMax = 1f;
        Diagram.ScaleTimesMin = 0.5f;
        m_Status = Label(At("Status", root, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1400f, 70f)), "Text", "", 40, Accent);
    }

    protected override void OnFirstShown()
    {
        // Binding waits until now because Build runs under an inactive root. The first callback
        // counts turns, the second presses, ignoring its argument.
        Diagram!.RotationDiagramInit(() =>
        {
            m_Turns++;
            ShowStatus();
        }, _ =>
        {
            m_Downs++;
            ShowStatus();
        });
        ShowStatus();
    }

    public override IEnumerable<GalleryStage> Stages(GalleryDriver driver)
    {
        var centre = GalleryDriver.PointOf(Diagram!);
        // Screen pixels, not canvas units: a swipe covers 480 pixels in 8 moves of 60.
        var swipe = new Vector2(240f, 0f);
        yield return new GalleryStage("carousel-rest", () => driver.Idle, () => driver.Drag(centre - swipe, centre + swipe, 8));
        // The player photographs a ready stage and runs its action one frame later, so each
        // picture shows the swipe queued by an earlier stage. This one waits only 6 idle frames,
        // against 45 for the next.
        yield return new GalleryStage("carousel-turning", () => driver.Idle, () => { }, Settle: 6);
        yield return new GalleryStage("carousel-right", () => driver.Idle, () => driver.Drag(centre + swipe, centre - swipe, 8), Settle: 45);
        yield return new GalleryStage("carousel-left", () => driver.Idle, () => { }, Settle: 45);
    }

    private void ShowStatus()
    {
        var front = "";
        foreach (var card in Diagram!.GetComponentsInChildren<UIRotationDiagramTemplate>(true))
        {
            // Place 0 counts as the front. If no card holds it, the name stays empty.
            if (card.m_PosId == 0)
            {
                front = card.Name;
            }
        }
        m_Status!.Content = $"正中：{front} · 按下 {m_Downs} 次 · 转动 {m_Turns} 次";
    }
}
