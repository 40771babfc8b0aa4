using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>The carousel of the three islands at the top of the screen: a swipe on the card or an arrow turns it one
/// place, and the island in front is the one shown. Main thread only.</summary>
public sealed class IslandCarousel
{
    private const int Cards = 3;

    private readonly IGameCommands m_Game;
    private readonly UIRotationDiagram m_Diagram;
    private readonly List<UIRotationDiagramTemplate> m_Cards;

    public IslandCarousel(IGameCommands game, SceneObject hud)
    {
        m_Game = game;
        var ring = At("Carousel", hud, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(440f, 110f));
        for (var island = 0; island < Cards; island++)
        {
            var card = At("Island" + island, ring, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 110f));
            Image(card, Accent.WithAlpha(0.8f), Rounded, sliced: true);
            Image(Node("Body", card, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f)), Panel, Rounded, sliced: true, hit: false);
            Caption(Fill("Name", card), GameTexts.FirstIsland + island, 44, Ink);
            card.AddComponent<UIRotationDiagramTemplate>();
        }
        m_Diagram = ring.AddComponent<UIRotationDiagram>();
        m_Diagram.Offset = 60f;
        m_Diagram.ScaleTimesMax = 1f;
        m_Diagram.ScaleTimesMin = 0.6f;
        m_Cards = m_Diagram.RotationDiagramInit(Turned, null);
        Arrow("BtnLeft", hud, -1, "<");
        Arrow("BtnRight", hud, 1, ">");
    }

    /// <summary>The island whose card is in front.</summary>
    public int Front => m_Cards.FindIndex(card => card.m_PosId == 0);

    /// <summary>Turns the ring one place: +1 brings the island on the right to the front, -1 the one on the left.</summary>
    public void Turn(int direction)
    {
        // The ring's own turn, as a swipe to the other side makes it: every card one place on, then glide there.
        var step = direction > 0 ? -1 : 1;
        foreach (var card in m_Cards)
        {
            card.ChangeId(step, m_Cards.Count);
        }
        foreach (var card in m_Cards)
        {
            card.SetPosData(m_Diagram.Places[card.m_PosId]);
        }
        m_Diagram.RotationDiagramAction?.Invoke();
    }

    /// <summary>Brings the shown island's card to the front when the game switched islands by itself.</summary>
    public void Follow()
    {
        var island = m_Game.Island;
        if (island < 0 || island >= Cards)
        {
            return;
        }
        while (Front != island)
        {
            var steps = (island - Front + Cards) % Cards;
            TurnQuietly(steps == 1 ? 1 : -1);
        }
    }

    private void TurnQuietly(int direction)
    {
        var action = m_Diagram.RotationDiagramAction;
        m_Diagram.RotationDiagramAction = null;
        Turn(direction);
        m_Diagram.RotationDiagramAction = action;
    }

    private void Turned()
    {
        if (Front is var island and >= 0 && island != m_Game.Island)
        {
            m_Game.ShowIsland(island);
        }
    }

    private void Arrow(string name, SceneObject hud, int direction, string mark)
    {
        var obj = At(name, hud, new Vector2(0.5f, 1f), new Vector2(direction * 300f, -80f), new Vector2(96f, 96f));
        var button = Button(obj, Panel);
        Text(Fill("Mark", obj), mark, 52, Accent);
        button.OnClick.AddListener(() => Turn(direction));
    }
}
