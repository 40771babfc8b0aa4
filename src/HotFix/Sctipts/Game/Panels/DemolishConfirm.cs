/*
 * Holds one building at a time and asks the player whether it may go. Ask stores the building,
 * writes the question and shows the dialog, while Close forgets the building and hides it. The
 * Confirm button passes the stored building to the game's Demolish command and then runs the
 * owner's callback.
 */
using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>The question before a building is demolished: Confirm demolishes it, Cancel keeps it. Main thread only.</summary>
public sealed class DemolishConfirm
{
    private readonly IGameCommands m_Game;
    private readonly UIRichText m_Question;
    /// <summary>
    /// Null while no question is open, which turns Confirm and Refresh into no-ops.
    /// </summary>
    private PlacedBuilding? m_Building;

    public DemolishConfirm(IGameCommands game, SceneObject uiRoot, Action demolished)
    {
        m_Game = game;
        Root = Dialog("DemolishConfirm", uiRoot, Vector2.Zero, new Vector2(820f, 380f));
        m_Question = Text(At("Question", Root, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(720f, 150f)), "", 40, Ink);
        TextButton(At("BtnConfirm", Root, new Vector2(0.5f, 0.5f), new Vector2(-180f, -110f), new Vector2(300f, 90f)), GameTexts.Confirm, Danger, Ink)
            .OnClick.AddListener(() =>
            {
                if (m_Building is { } building)
                {
                    // Close clears m_Building, so the pattern's local copy carries the building on
                    // to Demolish. A second click finds null and sends nothing.
                    Close();
                    m_Game.Demolish(building.Building);
                    demolished();
                }
            });
        TextButton(At("BtnCancel", Root, new Vector2(0.5f, 0.5f), new Vector2(180f, -110f), new Vector2(300f, 90f)), GameTexts.Cancel, Quiet, Ink)
            .OnClick.AddListener(Close);
    }

    public SceneObject Root { get; }

    public void Ask(PlacedBuilding building)
    {
        m_Building = building;
        Refresh();
        Root.SetActive(true);
    }

    public void Close()
    {
        m_Building = null;
        Root.SetActive(false);
    }

    public void Refresh()
    {
        if (m_Building is { } building)
        {
            m_Question.Content = GameTexts.Format(GameTexts.DemolishQuestion, BuildingName(m_Game, building.Type));
        }
    }

    /// <summary>
    /// Looks the type up in the game's tables; a type without a row, say 17, shows as "17" instead
    /// of failing.
    /// </summary>
    public static string BuildingName(IGameCommands game, int type) =>
        game.Tables.FindBuilding(type) is { } row ? GameTexts.Get(row.Name) : type.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
