/*
 * Builds the permanent overlay and keeps its figures in step with the game. Tick runs from the
 * panels' ticker and updates the coin count, while Refresh runs on a state or language change and
 * rewrites coins, income and festival line before aligning the carousel. Both share m_ShownCoins,
 * the count last written to the label. The shop, festival and settings buttons call actions handed
 * in by the owner, and the picture button calls the game directly.
 */
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>What stays on screen over the island: the coins (counted on every frame) with the income a minute, the
/// festival line, the buttons of the shop, the festival, the picture and the settings, and the island carousel.
/// Main thread only.</summary>
public sealed class GameHud
{
    private readonly IGameCommands m_Game;
    private readonly UIRichText m_Coins;
    private readonly UIRichText m_Income;
    private readonly SceneObject m_FestivalLine;
    private readonly UIRichText m_Festival;
    /// <summary>
    /// The count the label shows now; -1 marks it as stale, so the next Tick writes the label even
    /// when the coins have not moved.
    /// </summary>
    private long m_ShownCoins = -1;

    public GameHud(IGameCommands game, SceneObject uiRoot, Action openShop, Action openFestival, Action openSettings)
    {
        m_Game = game;
        Root = Fill("GameHud", uiRoot);
        var topLeft = new Vector2(0f, 1f);
        Window("CoinBox", Root, topLeft, new Vector2(250f, -80f), new Vector2(440f, 128f));
        Image(At("CoinIcon", Root, topLeft, new Vector2(90f, -80f), new Vector2(84f, 84f)), Color.White, Icon("coin"), hit: false);
        m_Coins = Text(At("Coins", Root, topLeft, new Vector2(300f, -62f), new Vector2(300f, 60f)), "", 48, Ink, TextAnchor.MiddleLeft);
        m_Income = Text(At("Income", Root, topLeft, new Vector2(300f, -112f), new Vector2(300f, 40f)), "", 28, Muted, TextAnchor.MiddleLeft);

        m_FestivalLine = At("FestivalLine", Root, new Vector2(0f, 1f), new Vector2(250f, -180f), new Vector2(440f, 56f));
        Image(m_FestivalLine, Panel.WithAlpha(0.88f), Rounded, sliced: true, hit: false);
        m_Festival = Text(Node("Text", m_FestivalLine, Vector2.Zero, Vector2.One, new Vector2(20f, 0f), new Vector2(-20f, 0f)), "", 30, Accent, TextAnchor.MiddleLeft);

        HudButton("BtnShop", 0, "shop", GameTexts.Shop).OnClick.AddListener(() => openShop());
        HudButton("BtnFestival", 1, "festival", GameTexts.Festival).OnClick.AddListener(() => openFestival());
        HudButton("BtnPicture", 2, "camera", GameTexts.Picture).OnClick.AddListener(() => m_Game.SavePicture());
        HudButton("BtnSettings", 3, "settings", GameTexts.Settings).OnClick.AddListener(() => openSettings());

        // Must exist before Refresh, which ends by calling Carousel.Follow.
        Carousel = new IslandCarousel(game, Root);
        Refresh();
    }

    public SceneObject Root { get; }

    public IslandCarousel Carousel { get; }

    /// <summary>The coins as shown this frame.</summary>
    public string CoinsText => m_Coins.Content;

    /// <summary>Counts the coins on at the game's clock; rewrites the label only when the figure changed.</summary>
    public void Tick()
    {
        // The balance is computed for the game's current time, so the figure can rise between two
        // state changes.
        var coins = m_Game.State.CoinsAt(m_Game.Now);
        if (coins != m_ShownCoins)
        {
            m_ShownCoins = coins;
            // Grouped the same way in every language: 1234567 becomes "1,234,567".
            m_Coins.Content = coins.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Rewrites the texts that depend on the state or the language.</summary>
    public void Refresh()
    {
        // Dropping the remembered count makes the Tick below rewrite the label at once.
        m_ShownCoins = -1;
        Tick();
        m_Income.Content = GameTexts.Format(GameTexts.IncomeAMinute, m_Game.State.Income.ToString("N0", CultureInfo.InvariantCulture));
        var festival = m_Game.State.Festival;
        // With no festival planned the whole strip is hidden, background included, and its text is
        // emptied.
        m_FestivalLine.SetActive(!string.IsNullOrEmpty(festival));
        m_Festival.Content = string.IsNullOrEmpty(festival) ? "" : GameTexts.Format(GameTexts.FestivalOn, festival);
        // Brings the current island's card to the front with the ring's callback switched off, so
        // following the game does not send it another ShowIsland.
        Carousel.Follow();
    }

    private Button HudButton(string name, int slot, string icon, int caption)
    {
        // Slots run left to right, measured from the bottom right corner: slot 0 is centred at
        // -615 and slot 3 at -105. Buttons 150 wide on a step of 170 stay 20 apart, and the last
        // ends 30 short of the screen edge. A fifth slot would be centred at 65, beyond that edge.
        var obj = At(name, Root, new Vector2(1f, 0f), new Vector2(-615f + 170f * slot, 110f), new Vector2(150f, 150f));
        var button = Button(obj, Panel);
        Image(At("Icon", obj, new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(84f, 84f)), Color.White, Icon(icon), hit: false);
        Caption(At("Caption", obj, new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(146f, 40f)), caption, 26, Ink);
        return button;
    }
}
