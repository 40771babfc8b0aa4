using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// "IslandPlots" on the world canvas: a button over every plot of the shown island, kept over its tile as the
/// camera moves and zooms. Plots are rebuilt when the island changes; which ones are lit is set by the game.
/// </summary>
public sealed class PlotLayer
{
    private readonly RectNode m_Root;
    private readonly IslandArtCache m_Art;
    private readonly List<PlotButton> m_Plots = [];

    public PlotLayer(TransformNode worldCanvas, IslandArtCache art)
    {
        m_Root = worldCanvas.SceneObject.AddChildLayer("IslandPlots");
        Projection = new CanvasProjection(m_Root);
        m_Art = art;
    }

    public CanvasProjection Projection { get; }

    /// <summary>The layer's node, for whatever else stands over the world (the islanders).</summary>
    public RectNode Root => m_Root;

    public IReadOnlyList<PlotButton> Plots => m_Plots;

    public event Action<PlotButton>? Tapped;

    public event Action<PlotButton>? LongPressed;

    public event Action<Vector2, Vector2>? Dragged;

    /// <summary>Rebuilds the buttons for <paramref name="island"/>, placed by <paramref name="layout"/> in the world under
    /// <paramref name="islandRoot"/>.</summary>
    public void Build(IslandConfig island, IslandLayout layout, TransformNode islandRoot)
    {
        foreach (var plot in m_Plots)
        {
            SceneObject.DestroyImmediate(plot.Node.SceneObject);
        }
        m_Plots.Clear();
        var light = m_Art.Tile("tile_plot_highlight");
        for (var district = 0; district < GameTables.Districts; district++)
        {
            foreach (var row in island.IslandArea![district])
            {
                var world = islandRoot.TransformPoint(layout.TileCentre(row[1], row[2]));
                var button = new PlotButton(m_Root, district, row[0], world, light);
                button.Tapped += p => Tapped?.Invoke(p);
                button.LongPressed += p => LongPressed?.Invoke(p);
                button.Dragged += (from, to) => Dragged?.Invoke(from, to);
                m_Plots.Add(button);
            }
        }
        // Later siblings take hits first: the nearer (lower) plots win where diamonds touch.
        foreach (var plot in m_Plots.OrderByDescending(p => p.World.Y))
        {
            plot.Node.SetAsLastSibling();
        }
    }

    public PlotButton? Find(int district, int plot) => m_Plots.FirstOrDefault(p => p.District == district && p.Plot == plot);

    /// <summary>Puts every plot over its tile at this frame's camera placement.</summary>
    public void Follow()
    {
        if (!Projection.Update())
        {
            return;
        }
        foreach (var plot in m_Plots)
        {
            Projection.Put(plot.Node, plot.World, IslandLayout.TileWidth / PlotButton.Size.X);
        }
    }
}
