using System.Numerics;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.World;

/// <summary>The ground of the shown island: grass around the plots, a beach, then shallows, drawn from the top
/// row down; each plot marked with the plot tile. Rebuilt when the island changes.</summary>
public sealed class IslandGround
{
    private readonly TransformNode m_Root;
    private readonly IslandArtCache m_Art;

    public IslandGround(TransformNode island, IslandArtCache art)
    {
        m_Root = new SceneObject("Ground", island).Transform;
        m_Art = art;
    }

    public void Build(IslandLayout layout, IslandConfig island)
    {
        for (var i = m_Root.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(m_Root.GetChild(i).SceneObject);
        }
        var plots = new HashSet<(int, int)>((island.Island ?? []).Select(r => (r[3], r[4])));
        foreach (var (x, y, outside) in layout.Ground())
        {
            var plot = outside == 0f && x == MathF.Floor(x) && plots.Contains(((int)x, (int)y));
            var name = plot ? "tile_plot" : outside <= 0f ? "tile_grass" : outside <= 1f ? "tile_sand" : "tile_water";
            var tile = new SceneObject(name, m_Root);
            tile.Transform.LocalPosition = layout.TileCentre(x, y);
            tile.Transform.LocalScale = new Vector3(IslandLayout.SpriteScale, IslandLayout.SpriteScale, 1f);
            tile.AddComponent<SpriteRenderer>().Sprite = m_Art.Tile(name);
        }
    }
}
