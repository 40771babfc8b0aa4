using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>
/// The shop: a recycling list of every building type of the tables, each with its picture, name, income and price,
/// and a Buy button that is greyed and does nothing while the player cannot afford it. Buying closes the shop and
/// starts placing. Each cell keeps its parts in a <see cref="UIReference"/> ("Id" is the building type it shows).
/// Main thread only.
/// </summary>
public sealed class ShopPanel
{
    private static readonly Color s_RowEven = new(0.12f, 0.22f, 0.34f);
    private static readonly Color s_RowOdd = new(0.09f, 0.17f, 0.27f);

    private const float RowMargin = 12f;

    private readonly IGameCommands m_Game;
    private long m_AffordCheckedAt = -1;
    private bool m_Filled;

    public ShopPanel(IGameCommands game, SceneObject uiRoot)
    {
        m_Game = game;
        // Between the carousel and the bottom row of buttons, covering neither: four rows show at a time.
        Root = Dialog("ShopPanel", uiRoot, new Vector2(0f, 30f), new Vector2(1240f, 740f));
        var centre = new Vector2(0.5f, 0.5f);
        Caption(At("Title", Root, centre, new Vector2(0f, 345f), new Vector2(900f, 70f)), GameTexts.Shop, 48, Ink);
        IconButton(At("BtnClose", Root, centre, new Vector2(560f, 345f), new Vector2(80f, 80f)), "close", 56).OnClick.AddListener(Close);
        List = BuildList(Root);
    }

    public SceneObject Root { get; }

    /// <summary>The recycling list ("List").</summary>
    public UIBindArrayLoop List { get; }

    public void Open()
    {
        Root.SetActive(true);
        if (!m_Filled)
        {
            m_Filled = true;
            var rows = new UIBindArrayLoopModel[m_Game.Tables.Buildings.Count];
            for (var i = 0; i < rows.Length; i++)
            {
                rows[i] = new ShopRow(m_Game.Tables.Buildings[i]);
            }
            List.Init(rows, Bind);
        }
        Refresh();
    }

    public void Close() => Root.SetActive(false);

    /// <summary>Greys or frees the Buy buttons as the coins grow; checked when the coin figure changes.</summary>
    public void Tick()
    {
        if (!Root.ActiveSelf)
        {
            return;
        }
        var coins = m_Game.State.CoinsAt(m_Game.Now);
        if (coins != m_AffordCheckedAt)
        {
            Refresh();
        }
    }

    /// <summary>Binds every live cell again (after an answer of the server or a language switch).</summary>
    public void Refresh()
    {
        if (!m_Filled)
        {
            return;
        }
        m_AffordCheckedAt = m_Game.State.CoinsAt(m_Game.Now);
        var models = List.GetModels();
        foreach (var item in List.Items)
        {
            if (item.m_Id >= 0 && item.m_Id < models.Length)
            {
                Bind(item.m_Id, item.SceneObject, models[item.m_Id]);
            }
        }
    }

    private void Bind(int index, SceneObject item, UIBindArrayLoopModel model)
    {
        var building = ((ShopRow)model).Building;
        var parts = UIReference.Get(item, "")!;
        parts.fields[0].SetValue(building.Id);
        parts.GetValue<Image>("Back")!.Color = index % 2 == 0 ? s_RowEven : s_RowOdd;
        var picture = parts.GetValue<Image>("Picture")!;
        picture.Sprite = Picture(building.SpritePath);
        picture.Enabled = picture.Sprite is not null;
        parts.GetValue<UIRichText>("Name")!.Content = GameTexts.Get(building.Name);
        parts.GetValue<UIRichText>("Income")!.Content = GameTexts.Format(GameTexts.IncomeAMinute, building.Income.ToString("N0", CultureInfo.InvariantCulture));
        parts.GetValue<UIRichText>("Price")!.Content = building.Cost.ToString("N0", CultureInfo.InvariantCulture);
        parts.GetValue<SceneObject>("New")!.SetActive(UpdateNews.IsNew(building.Id));
        var affordable = m_Game.State.CoinsAt(m_Game.Now) >= building.Cost;
        var buy = parts.GetValue<Button>("BtnBuy")!;
        buy.Interactable = affordable;
        parts.GetValue<UIRichText>("BuyCaption")!.Color = affordable ? AccentInk : Muted;
        parts.GetValue<UIRichText>("Price")!.Color = affordable ? Accent : Muted;
        buy.OnClick.RemoveAllListeners();
        buy.OnClick.AddListener(() => Buy(building));
    }

    private void Buy(BuildingRow building)
    {
        // The button is greyed as soon as the coins fall short; the check here covers a press in that same frame.
        if (m_Game.State.CoinsAt(m_Game.Now) < building.Cost)
        {
            return;
        }
        Close();
        m_Game.BeginPlacing(building.Id);
    }

    private static UIBindArrayLoop BuildList(SceneObject root)
    {
        var view = At("List", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -5f), new Vector2(1160f, 590f));
        Image(view, PanelLine, Rounded, sliced: true);
        Image(Node("Back", view, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f)), Panel, Rounded, sliced: true, hit: false);
        // Rows scroll within a margin of the frame, at the top and, as the list's end comes up, at the bottom too.
        var body = Node("Viewport", view, Vector2.Zero, Vector2.One, new Vector2(3f, 3f + RowMargin), new Vector2(-3f, -3f - RowMargin));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Viewport = (RectNode)body.Transform;
        var content = new SceneObject("Content", body.Transform);
        var contentRect = content.AddComponent<RectNode>();
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = Vector2.One;
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        scroll.Content = contentRect;
        var cell = CellTemplate(content);
        var list = view.AddComponent<UIBindArrayLoop>();
        list.WideOrHigh = false;
        list.TopX = list.OffsetX = 20f;
        list.TopY = 0f;
        list.OffsetY = RowMargin;
        list.m_Item = cell.AddComponent<UIBindArrayLoopTemplate>();
        return list;
    }

    private static SceneObject CellTemplate(SceneObject content)
    {
        var cell = new SceneObject("Cell", content.Transform);
        var rect = cell.AddComponent<RectNode>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-40f, 128f);
        var back = Image(Fill("Back", cell), s_RowEven, Rounded, sliced: true, hit: false);
        var picture = Image(At("Picture", cell, new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(112f, 112f)), Color.White, hit: false);
        var name = Text(At("Name", cell, new Vector2(0f, 0.5f), new Vector2(340f, 22f), new Vector2(380f, 52f)), "", 36, Ink, TextAnchor.MiddleLeft);
        var income = Text(At("Income", cell, new Vector2(0f, 0.5f), new Vector2(340f, -28f), new Vector2(380f, 40f)), "", 28, Muted, TextAnchor.MiddleLeft);
        // Between the name and the price, clear of both.
        var badge = At("New", cell, new Vector2(0f, 0.5f), new Vector2(586f, 0f), new Vector2(96f, 42f));
        Image(badge, Accent, Rounded, sliced: true, hit: false);
        Caption(Fill("Text", badge), GameTexts.New, 26, AccentInk);
        Image(At("Coin", cell, new Vector2(1f, 0.5f), new Vector2(-440f, 0f), new Vector2(48f, 48f)), Color.White, Icon("coin"), hit: false);
        var price = Text(At("Price", cell, new Vector2(1f, 0.5f), new Vector2(-325f, 0f), new Vector2(150f, 52f)), "", 36, Accent, TextAnchor.MiddleLeft);
        var buyObj = At("BtnBuy", cell, new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(200f, 84f));
        var buy = Button(buyObj, Accent);
        var buyCaption = Caption(Fill("Caption", buyObj), GameTexts.Build, 34, AccentInk);
        var parts = cell.AddComponent<UIReference>();
        parts.fields.Add(Ref("Id", 0));
        parts.fields.Add(Ref("Back", back));
        parts.fields.Add(Ref("Picture", picture));
        parts.fields.Add(Ref("Name", name));
        parts.fields.Add(Ref("Income", income));
        parts.fields.Add(Ref("New", badge));
        parts.fields.Add(Ref("Price", price));
        parts.fields.Add(Ref("BtnBuy", buy));
        parts.fields.Add(Ref("BuyCaption", buyCaption));
        return cell;
    }
}
