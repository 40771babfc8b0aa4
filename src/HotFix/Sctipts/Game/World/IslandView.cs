using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// The shown island: the world root "Island" (ground and buildings) under the scene root, the plots and the
/// islanders on the world canvas. It shows one island at a time and follows the game's state.
/// </summary>
public sealed class IslandView
{
    private readonly IslandArtCache m_Art = new();
    private readonly IslandGround m_Ground;

    public IslandView(TransformNode sceneRoot, TransformNode worldCanvas)
    {
        Root = new SceneObject("Island", sceneRoot).Transform;
        Buildings = new BuildingLayer(Root, m_Art);
        m_Ground = new IslandGround(Root, Buildings.Root, m_Art);
        Plots = new PlotLayer(worldCanvas, m_Art);
        People = new Islanders(worldCanvas.SceneObject);
    }

    public TransformNode Root { get; }

    public IslandGround Ground => m_Ground;

    public BuildingLayer Buildings { get; }

    public PlotLayer Plots { get; }

    public Islanders People { get; }

    public IslandLayout? Layout { get; private set; }

    public IslandConfig? Config { get; private set; }

    /// <summary>Shows or hides the island and its layers.</summary>
    public bool Visible
    {
        get => Root.SceneObject.ActiveSelf;
        set
        {
            Root.SceneObject.SetActive(value);
            Plots.Root.SceneObject.SetActive(value);
            People.Layer.SceneObject.SetActive(value);
        }
    }

    /// <summary>Keeps the plots and islanders over their world points at this frame's camera placement.</summary>
    public void Follow()
    {
        Plots.Follow();
        People.Follow(Plots.Projection);
    }

    /// <summary>Builds the ground, decorations and plots of <paramref name="island"/>; its shape is seeded by its number.</summary>
    public void Show(IslandConfig island)
    {
        Config = island;
        var seed = island.Island is [var first, ..] ? first[0] : 0;
        Layout = new IslandLayout(island, seed);
        m_Ground.Build(Layout, seed);
        Buildings.SortByDepth();
        Plots.Build(island, Layout, Root);
        People.Reset(Layout, Root);
    }

    /// <summary>Shows the buildings of the island shown, lights the free plots while placing, and sends the worker
    /// to a building just placed; the numbers of the buildings that appeared.</summary>
    public List<long> Sync(IslandState state, GameTables tables, int island, bool placing)
    {
        if (Layout == null || Config == null)
        {
            return [];
        }
        var here = state.Buildings.Where(b => b.Island == island).ToList();
        var added = Buildings.Show(here, tables, Layout, Config);
        foreach (var plot in Plots.Plots)
        {
            plot.Lit = placing && state.At(island, plot.District, plot.Plot) == null;
        }
        People.Count(here.Count);
        return added;
    }

    /// <summary>The world point a building stands on.</summary>
    public Vector3 WorldOf(long building) =>
        Buildings.Shown.TryGetValue(building, out var shown) ? shown.Transform.Position : Root.Position;
}
