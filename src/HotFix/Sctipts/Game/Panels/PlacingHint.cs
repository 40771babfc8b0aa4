using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>The line shown while the player places a building ("Choose a free plot") with its Cancel button.
/// Main thread only.</summary>
public sealed class PlacingHint
{
    private readonly IGameCommands m_Game;

    public PlacingHint(IGameCommands game, SceneObject uiRoot)
    {
        m_Game = game;
        // In the bottom row beside the buttons, centred in the room left of them: over the island it would hide the
        // plots the player is to choose from.
        Root = Window("PlacingHint", uiRoot, Vector2.Zero, new Vector2(620f, 110f), new Vector2(860f, 110f));
        Caption(At("Text", Root, new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(580f, 80f)), GameTexts.ChoosePlot, 36, Ink);
        TextButton(At("BtnCancel", Root, new Vector2(0.5f, 0.5f), new Vector2(310f, 0f), new Vector2(200f, 76f)), GameTexts.Cancel, Quiet, Ink, 32)
            .OnClick.AddListener(() => m_Game.CancelPlacing());
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    /// <summary>Shown exactly while the game is placing.</summary>
    public void Tick()
    {
        var placing = m_Game.PlacingType != 0;
        if (Root.ActiveSelf != placing)
        {
            Root.SetActive(placing);
        }
    }
}
