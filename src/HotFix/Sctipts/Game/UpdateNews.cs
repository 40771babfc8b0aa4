using System.Reflection;

namespace HotFix.Sctipts.Game;

/// <summary>What this build of the scripts brought: the building types the shop labels as new, as the edition
/// declares them with <see cref="NewBuildingTypesAttribute"/>.</summary>
public static class UpdateNews
{
    private static readonly HashSet<int> s_NewTypes = [.. typeof(UpdateNews).Assembly.GetCustomAttributes<NewBuildingTypesAttribute>().SelectMany(a => a.Types)];

    /// <summary>Whether building type <paramref name="type"/> came with this update.</summary>
    public static bool IsNew(int type) => s_NewTypes.Contains(type);
}
