/*
 * Shows a scrolling column and a scrolling row whose item objects are reused, and reports how many
 * of the column's are alive. Build creates both lists through List, each with a template item from
 * RowTemplate or CardTemplate, but leaves them without data. OnFirstShown then makes the models
 * and hands them to Init with BindRow or BindCard, which fill an item from its model. StatusLine
 * calls UpdateStatus in LateUpdate to read the column's live items back. Stages moves the lists by
 * drags and button taps.
 */
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// Two recycling lists: a column of 10,000 rows (with buttons to jump to either end) and a row of 40 island
/// cards, each keeping only the items that fit plus one; a status line counts the live items.
/// </summary>
public sealed class RecyclingListPage : GalleryPage
{
    public const int RowCount = 10_000;
    public const int CardCount = 40;

    /// <summary>
    /// Names repeat every eight items and card colours every four; as four divides eight, an island
    /// keeps one colour: the cards at indexes 1 and 9 are both 礁石 in the second colour.
    /// </summary>
    private static readonly string[] s_Islands = ["晨潮", "礁石", "雾港", "珊瑚", "海燕", "潮音", "月湾", "灯塔"];
    private static readonly Color[] s_CardColours =
    [
        new(0.16f, 0.45f, 0.62f), new(0.20f, 0.52f, 0.40f), new(0.55f, 0.38f, 0.22f), new(0.45f, 0.30f, 0.55f),
    ];

    private UIRichText? m_Status;
    private int m_RowTotal;

    public override string Title => "循环列表";

    public override int Order => 10;

    public override string Key => "list";

    /// <summary>The column of <see cref="RowCount"/> rows.</summary>
    public UIBindArrayLoop? Column { get; private set; }

    /// <summary>The row of <see cref="CardCount"/> cards.</summary>
    public UIBindArrayLoop? Cards { get; private set; }

    /// <summary>Live item objects of the column (its content's children but the template).</summary>
    public int LiveColumnItems => Column?.m_Scrollrect?.Content is { } content ? content.ChildCount - 1 : 0;

    public override void Build(SceneObject root)
    {
        GalleryScreen.Caption(root, "一万行的列表只保留视口能容纳的条目数加一：滚出视口的条目跳到另一端，换上新的数据。");
        Column = List(root, "Column", new Vector2(0.3f, 0.5f), new Vector2(0f, -40f), new Vector2(760f, 640f), row: false,
            new Vector2(-28f, 92f), RowTemplate);
        var statusNode = At("Status", root, new Vector2(0.3f, 0.5f), new Vector2(0f, 320f), new Vector2(760f, 60f));
        m_Status = Label(statusNode, "Text", "", 32, Ink, TextAnchor.MiddleLeft);
        root.AddComponent<StatusLine>().Page = this;

        var toEnd = At("BtnEnd", root, new Vector2(0.3f, 0.5f), new Vector2(-190f, -410f), new Vector2(340f, 84f));
        // The normalized position is 0 at the bottom and 1 at the top, so the end of the list is
        // 0.
        GalleryScreen.TextButton(toEnd, "到末尾", Accent, new Color(0.12f, 0.09f, 0.05f), 36).OnClick.AddListener(() => Column!.m_Scrollrect!.VerticalNormalizedPosition = 0f);
        var toStart = At("BtnStart", root, new Vector2(0.3f, 0.5f), new Vector2(190f, -410f), new Vector2(340f, 84f));
        GalleryScreen.TextButton(toStart, "回开头", new Color(0.30f, 0.38f, 0.48f), Ink, 36).OnClick.AddListener(() => Column!.m_Scrollrect!.VerticalNormalizedPosition = 1f);

        Label(At("CardsCaption", root, new Vector2(0.75f, 0.5f), new Vector2(0f, 230f), new Vector2(760f, 60f)), "Text",
            "横向 " + CardCount + " 张岛屿卡片", 32, Ink, TextAnchor.MiddleLeft);
        Cards = List(root, "Cards", new Vector2(0.75f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 300f), row: true,
            new Vector2(210f, -40f), CardTemplate);
    }

    protected override void OnFirstShown()
    {
        FillColumn(RowCount);
        var cards = new UIBindArrayLoopModel[CardCount];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = new GalleryRow(i, s_Islands[i % s_Islands.Length] + "岛", "No." + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
        Cards!.Init(cards, BindCard);
    }

    /// <summary>Starts the column over with <paramref name="count"/> sample rows.</summary>
    public void FillColumn(int count)
    {
        // A count of 0 gives an empty array; a negative one throws here, before the current rows
        // are touched.
        var rows = new UIBindArrayLoopModel[count];
        for (var i = 0; i < rows.Length; i++)
        {
            // The text counts from 1 and the badge from 0: index 9999 reads 第 10,000 行 and #9999.
            // The invariant culture keeps the comma whatever the system's settings.
            rows[i] = new GalleryRow(i, s_Islands[i % s_Islands.Length] + "岛 · 第 " + (i + 1).ToString("N0", CultureInfo.InvariantCulture) + " 行",
                "#" + i.ToString(CultureInfo.InvariantCulture));
        }
        m_RowTotal = count;
        Column!.Init(rows, BindRow);
    }

    public override IEnumerable<GalleryStage> Stages(GalleryDriver driver)
    {
        var column = Column!.m_Scrollrect!;
        var cards = Cards!.m_Scrollrect!;
        // A drag can leave the view coasting after the pointer is done, so a stage also waits
        // until the velocity is exactly zero; otherwise its picture would catch the list in
        // motion.
        bool Resting(ScrollView view) => driver.Idle && view.Velocity == Vector2.Zero;
        Vector2 In(ScrollView view, float x, float y) => GalleryDriver.PointOf(view, new Vector2(x, y));

        // Points are fractions of the view with y upwards, so going from 0.2 to 0.8 pulls the
        // content up towards later rows; the next stage pictures where it came to rest.
        yield return new GalleryStage("list-top", () => Resting(column), () => driver.Drag(In(column, 0.5f, 0.2f), In(column, 0.5f, 0.8f), 4));
        yield return new GalleryStage("list-flung", () => Resting(column), () => driver.Tap(Find("BtnEnd")));
        yield return new GalleryStage("list-end", () => Resting(column), () => driver.Drag(In(column, 0.5f, 0.8f), In(column, 0.5f, 0.2f), 12, holdFrames: 20));
        yield return new GalleryStage("list-end-back", () => Resting(column), () =>
        {
            for (var i = 0; i < 4; i++)
            {
                driver.Drag(In(cards, 0.9f, 0.5f), In(cards, 0.1f, 0.5f), 4);
                driver.Wait(40);
            }
        });
        // Waits on the cards, not the column, since the act before moved the cards.
        yield return new GalleryStage("cards-end", () => Resting(cards), () =>
        {
            for (var i = 0; i < 4; i++)
            {
                driver.Drag(In(cards, 0.1f, 0.5f), In(cards, 0.9f, 0.5f), 4);
                driver.Wait(40);
            }
        });
        yield return new GalleryStage("cards-start", () => Resting(cards), () => driver.Tap(Find("BtnStart")));
    }

    /// <summary>
    /// Looks under the page root, where Build puts the list and the buttons side by side; the name
    /// must match the one used there, or the null result throws.
    /// </summary>
    private Button Find(string name) => Column!.Transform.Parent!.Find(name)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// The row flag picks the axis throughout: true scrolls sideways from the left edge, false
    /// downwards from the top. The template function must parent its item to the content it gets,
    /// as LiveColumnItems subtracts that one child.
    /// </summary>
    private static UIBindArrayLoop List(SceneObject root, string name, Vector2 anchor, Vector2 position, Vector2 size, bool row,
        Vector2 itemSize, Func<SceneObject, Vector2, SceneObject> template)
    {
        var view = At(name, root, anchor, position, size);
        Image(view, PanelLine, Rounded, sliced: true);
        // The body inside the frame line is the viewport, so that items scrolled half out are cut at the line.
        var body = Node("Body", view, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f));
        Image(body, Panel, Rounded, sliced: true, hit: false);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = row;
        scroll.Vertical = !row;
        scroll.Viewport = (RectNode)body.Transform;
        var content = new SceneObject("Content", body.Transform);
        var contentRect = content.AddComponent<RectNode>();
        // Anchored at the leading edge: the top for a column, the left for a row.
        contentRect.AnchorMin = row ? Vector2.Zero : new Vector2(0f, 1f);
        // The content stretches across the scroll direction and starts with no extent along it, as
        // SizeDelta is zero. In the 760-wide column it is 754 wide, the body being inset by 3 on
        // each side.
        contentRect.AnchorMax = row ? new Vector2(0f, 1f) : Vector2.One;
        contentRect.Pivot = row ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        scroll.Content = contentRect;
        var item = template(content, itemSize);
        var list = view.AddComponent<UIBindArrayLoop>();
        list.WideOrHigh = row;
        list.TopX = list.OffsetX = 20f;
        list.TopY = list.OffsetY = 14f;
        list.m_Item = item.AddComponent<UIBindArrayLoopTemplate>();
        return list;
    }

    private static SceneObject RowTemplate(SceneObject content, Vector2 size)
    {
        var row = new SceneObject("Row", content.Transform);
        var rect = row.AddComponent<RectNode>();
        // Stretched between the content's sides and hung from its top, so a size of -28 on a width
        // of 754 leaves 726.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = size;
        // The bind callbacks reach the parts through this component, so each part they rewrite has
        // to be assigned on the template; a missing one would fail at the first bind.
        var view = row.AddComponent<GalleryRowView>();
        view.Back = Image(Fill("Back", row), Color.White, Rounded, sliced: true, hit: false);
        // The title's box stops 200 short of the right edge, where the number's box begins, so the
        // two boxes do not overlap.
        view.Title = Label(Node("Title", row, Vector2.Zero, Vector2.One, new Vector2(36f, 0f), new Vector2(-200f, 0f)), "Text", "", 36, Ink, TextAnchor.MiddleLeft);
        view.Number = Label(Node("Number", row, new Vector2(1f, 0f), Vector2.One, new Vector2(-200f, 0f), new Vector2(-30f, 0f)), "Text", "", 30, Muted, TextAnchor.MiddleRight);
        return row;
    }

    private static SceneObject CardTemplate(SceneObject content, Vector2 size)
    {
        var card = new SceneObject("Card", content.Transform);
        var rect = card.AddComponent<RectNode>();
        // The row's layout turned on its side: fixed width from the left edge and stretched
        // height, so -40 on a body 294 high leaves 254.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = size;
        var view = card.AddComponent<GalleryRowView>();
        view.Back = Image(Fill("Back", card), Color.White, Rounded, sliced: true, hit: false);
        view.Title = Label(Node("Title", card, new Vector2(0f, 0.4f), Vector2.One, Vector2.Zero, Vector2.Zero), "Text", "", 40, Ink);
        view.Number = Label(Node("Number", card, Vector2.Zero, new Vector2(1f, 0.4f), Vector2.Zero, Vector2.Zero), "Text", "", 34, Ink);
        return card;
    }

    /// <summary>
    /// An item moved to a new index still holds the old texts and colour, so whatever differs
    /// between rows must be written on each bind.
    /// </summary>
    private static void BindRow(int index, SceneObject item, UIBindArrayLoopModel model)
    {
        var row = (GalleryRow)model;
        var view = item.GetComponent<GalleryRowView>()!;
        view.Title!.Content = row.Name;
        view.Number!.Content = row.Badge;
        // The stripe follows the data index, not the item object, so a row keeps its shade however
        // items are reused: even is lighter, odd darker.
        view.Back!.Color = index % 2 == 0 ? new Color(0.12f, 0.22f, 0.34f) : new Color(0.09f, 0.17f, 0.27f);
    }

    private static void BindCard(int index, SceneObject item, UIBindArrayLoopModel model)
    {
        var card = (GalleryRow)model;
        var view = item.GetComponent<GalleryRowView>()!;
        view.Title!.Content = card.Name;
        view.Number!.Content = card.Badge;
        view.Back!.Color = s_CardColours[index % s_CardColours.Length];
    }

    private void UpdateStatus()
    {
        if (m_Status == null || Column == null)
        {
            return;
        }
        var first = int.MaxValue;
        var last = -1;
        // Recycled items jump to the other end, so their order need not follow the ids; the
        // smallest and largest are searched for.
        foreach (var item in Column.Items)
        {
            first = Math.Min(first, item.m_Id);
            last = Math.Max(last, item.m_Id);
        }
        // Ids count from 0 and rows from 1, so ids 3 to 10 read as 4–11. The range covers the live
        // items, which can reach past the rows in view.
        m_Status.Content = string.Create(CultureInfo.InvariantCulture,
            $"共 {m_RowTotal:N0} 行 · 活动条目 {LiveColumnItems} 个 · 当前第 {first + 1:N0}–{last + 1:N0} 行");
    }

    /// <summary>Keeps the status line current once per frame.</summary>
    private sealed class StatusLine : Behaviour
    {
        public RecyclingListPage? Page;

        protected override void LateUpdate() => Page?.UpdateStatus();
    }
}
