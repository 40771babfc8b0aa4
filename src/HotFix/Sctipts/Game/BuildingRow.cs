namespace HotFix.Sctipts.Game;

/// <summary>One row of the building table: a building the shop sells.</summary>
/// <param name="Id">Its building type, as requests name it.</param>
/// <param name="Name">The text id of its name in the language tables.</param>
/// <param name="Cost">Its price in coins.</param>
/// <param name="Income">Coins it earns each minute once placed.</param>
/// <param name="Art">Its picture: the sprite "Assets/GameData/Art/Island/building_ART.png".</param>
public sealed record BuildingRow(int Id, int Name, int Cost, int Income, string Art)
{
    /// <summary>The asset path of the building's picture.</summary>
    public string SpritePath => GameTables.ArtFolder + "building_" + Art + ".png";
}
