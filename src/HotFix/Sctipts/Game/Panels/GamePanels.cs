using Tidegrove.Platform.Scene;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>The game's screens over the island: the coin counter and buttons, the shop, the building panel, the
/// carousel, the festival picker and the settings. They show the game's state and call its commands.</summary>
public sealed class GamePanels
{
    private GamePanels()
    {
    }

    /// <summary>Builds the screens under the camera-space canvas <paramref name="uiRoot"/>.</summary>
    public static GamePanels Build(IGameCommands game, TransformNode uiRoot)
    {
        _ = game;
        _ = uiRoot;
        return new GamePanels();
    }

    /// <summary>Opens the panel of a building the player long-pressed.</summary>
    public void OpenBuilding(PlacedBuilding building) => _ = building;

    /// <summary>Shows a short message to the player (a refusal, where a picture went).</summary>
    public void ShowMessage(string text) => _ = text;
}
