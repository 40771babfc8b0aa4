namespace HotFix.Sctipts.Game.World;

/// <summary>What a ground cell of an island is, from the open sea inwards.</summary>
public enum GroundKind : byte
{
    Sea,
    Shallows,
    Sand,
    Grass,
    Path,
    Plot,
}
