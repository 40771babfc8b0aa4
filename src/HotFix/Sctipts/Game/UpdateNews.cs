namespace HotFix.Sctipts.Game;

/// <summary>What this build of the scripts brought: the building types the shop labels as new.</summary>
public static class UpdateNews
{
    /// <summary>Whether building type <paramref name="type"/> came with this update.</summary>
    public static bool IsNew(int type) => type < 0;
}
