using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// The buildings of the shown island as world objects "Building_N" (N the server's number), made from the
/// "Building" prefab through the object manager and given the picture of their type and their tint. A building
/// that goes (demolished, or another island shown) goes back to the pool, and the next one placed reuses it.
/// Nearer buildings (and decorations, which stand among them) are drawn later.
/// </summary>
public sealed class BuildingLayer
{
    public const string PrefabPath = "Assets/GameData/Prefabs/World/Building.prefab";

    private readonly TransformNode m_Root;
    private readonly IslandArtCache m_Art;
    private readonly PooledObjects m_Pool = new(PrefabPath);
    private readonly Dictionary<long, SceneObject> m_Shown = [];
    private readonly List<TransformNode> m_Order = [];

    public BuildingLayer(TransformNode island, IslandArtCache art)
    {
        m_Root = new SceneObject("Buildings", island).Transform;
        m_Art = art;
    }

    public IReadOnlyDictionary<long, SceneObject> Shown => m_Shown;

    /// <summary>The node buildings stand under; whatever else stands on the island goes here too, to be drawn in
    /// depth order with them.</summary>
    public TransformNode Root => m_Root;

    /// <summary>Shows exactly <paramref name="buildings"/> (those of the shown island); returns the numbers of those
    /// that were not shown before.</summary>
    public List<long> Show(IEnumerable<PlacedBuilding> buildings, GameTables tables, IslandLayout layout, IslandConfig island)
    {
        var wanted = buildings.ToDictionary(b => b.Building);
        foreach (var (number, shown) in m_Shown.Where(s => !wanted.ContainsKey(s.Key)).ToList())
        {
            PooledObjects.Release(shown);
            m_Shown.Remove(number);
        }
        var added = new List<long>();
        foreach (var building in wanted.Values)
        {
            if (!m_Shown.TryGetValue(building.Building, out var shown))
            {
                if (m_Pool.Take(m_Root) is not { } made)
                {
                    continue;
                }
                shown = made;
                shown.Name = "Building_" + building.Building.ToString(CultureInfo.InvariantCulture);
                m_Shown[building.Building] = shown;
                added.Add(building.Building);
            }
            var at = island.IslandArea![building.District].FirstOrDefault(p => p[0] == building.Plot);
            shown.Transform.LocalPosition = at is null ? Vector3.Zero : layout.TileCentre(at[1], at[2]);
            shown.Transform.LocalScale = new Vector3(IslandLayout.SpriteScale, IslandLayout.SpriteScale, 1f);
            if (shown.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = tables.FindBuilding(building.Type) is { } row ? m_Art.Load(row.SpritePath) : null;
                renderer.Color = TintText.Shade(TintText.Parse(building.Tint));
            }
        }
        SortByDepth();
        return added;
    }

    /// <summary>Orders everything standing on the island from the farthest (highest) to the nearest.</summary>
    public void SortByDepth()
    {
        m_Order.Clear();
        for (var i = 0; i < m_Root.ChildCount; i++)
        {
            m_Order.Add(m_Root.GetChild(i));
        }
        m_Order.Sort(static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y));
        foreach (var node in m_Order)
        {
            node.SetAsLastSibling();
        }
    }
}
