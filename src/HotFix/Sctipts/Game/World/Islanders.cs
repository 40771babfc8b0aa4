using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// The people of the shown island on the world layer: the "Worker" who walks from the harbour to each building
/// just placed and stays there, and strollers "Islander_i" (one for every five buildings, at least one, at most
/// twenty) who walk from one spot on the path or before a plot to another and rest between walks. Everyone keeps
/// to the ground (beach, grass and path, round the plots), cell by cell. Figures come from the "Islander" prefab through the
/// object manager and go back to its pool when fewer are needed. Strollers choose their way with a seeded random
/// sequence, and <see cref="Hold"/> stands them on their starting tiles, so held pictures repeat.
/// </summary>
public sealed class Islanders
{
    public const string PrefabPath = "Assets/GameData/Prefabs/World/Islander.prefab";
    public const int BuildingsPerStroller = 5;
    public const int MaxStrollers = 20;

    private readonly RectNode m_Layer;
    private readonly PooledObjects m_Pool = new(PrefabPath);
    private readonly List<Walker> m_Strollers = [];
    private readonly Lazy<SkeletonData?> m_Skeleton = new(IslanderSkeleton.Load);
    private Random m_Random = new(7);
    private readonly List<(int U, int V)> m_Stops = [];
    private IslandLayout? m_Layout;
    private TransformNode? m_Island;
    private Vector3 m_Harbour;

    public Islanders(SceneObject worldCanvas)
    {
        m_Layer = worldCanvas.AddChildLayer("Islanders");
    }

    /// <summary>The world layer's node the figures stand on.</summary>
    public RectNode Layer => m_Layer;

    public Walker? Worker { get; private set; }

    public IReadOnlyList<Walker> Strollers => m_Strollers;

    public bool Held { get; private set; }

    /// <summary>Whether the worker is on its way.</summary>
    public bool Busy => Worker is { Walking: true };

    /// <summary>How many strollers an island of <paramref name="buildings"/> buildings has.</summary>
    public static int StrollersFor(int buildings) => Math.Clamp(buildings / BuildingsPerStroller, 1, MaxStrollers);

    /// <summary>A new island is shown: the worker goes home to the harbour, strollers start again from their tiles.</summary>
    public void Reset(IslandLayout layout, TransformNode island)
    {
        m_Layout = layout;
        m_Island = island;
        var shape = layout.Shape;
        m_Stops.Clear();
        m_Stops.AddRange(shape.Path);
        for (var v = shape.MinV; v < shape.MinV + shape.Height; v++)
        {
            for (var u = shape.MinU; u < shape.MinU + shape.Width; u++)
            {
                // The cell before a plot (nearer the viewer, on its left-hand side).
                if (shape[u, v] == GroundKind.Plot && shape.IsWalkable(u + 1, v) && shape.Route(shape.Landing, (u + 1, v)) != null)
                {
                    m_Stops.Add((u + 1, v));
                }
            }
        }
        m_Harbour = WorldOf(shape.Landing);
        m_Random = new Random(7);
        foreach (var stroller in m_Strollers)
        {
            PooledObjects.Release(stroller.Instance);
        }
        m_Strollers.Clear();
        if (Worker != null)
        {
            PooledObjects.Release(Worker.Instance);
            Worker = null;
        }
    }

    /// <summary>Sends the worker from the harbour to <paramref name="site"/>.</summary>
    public void SendWorker(Vector3 site)
    {
        if (Worker == null)
        {
            if (m_Pool.Take(m_Layer) is not { } made)
            {
                return;
            }
            made.Name = "Worker";
            Worker = new Walker(made, m_Skeleton.Value, m_Harbour);
        }
        Worker.Place(m_Harbour);
        Worker.WalkAlong(WayTo(m_Layout!.Shape.Landing, site));
    }

    /// <summary>The ground cells from <paramref name="from"/> to <paramref name="site"/>'s cell (or, for a plot, to
    /// the nearest cell beside it), then the site itself; nothing when no way leads there.</summary>
    private List<Vector3> WayTo((int U, int V) from, Vector3 site)
    {
        var way = new List<Vector3>();
        if (m_Layout!.Shape.RouteNear(from, m_Layout.CellAt(m_Island!.InverseTransformPoint(site))) is { } cells)
        {
            way.AddRange(cells.Select(WorldOf));
            way.Add(site);
        }
        return way;
    }

    private Vector3 WorldOf((int U, int V) cell) => m_Island!.TransformPoint(m_Layout!.CellCentre(cell));

    /// <summary>Makes or releases strollers until there are as many as <paramref name="buildings"/> call for.</summary>
    public void Count(int buildings)
    {
        var wanted = m_Stops.Count == 0 ? 0 : StrollersFor(buildings);
        while (m_Strollers.Count > wanted)
        {
            PooledObjects.Release(m_Strollers[^1].Instance);
            m_Strollers.RemoveAt(m_Strollers.Count - 1);
        }
        while (m_Strollers.Count < wanted && m_Pool.Take(m_Layer) is { } made)
        {
            made.Name = "Islander_" + m_Strollers.Count.ToString(CultureInfo.InvariantCulture);
            var stroller = new Walker(made, m_Skeleton.Value, Home(m_Strollers.Count)) { Rest = 1f + m_Strollers.Count * 0.4f };
            stroller.Hold(Held);
            m_Strollers.Add(stroller);
        }
    }

    /// <summary>Freezes the strollers on their starting tiles (or lets them walk again).</summary>
    public void Hold(bool still)
    {
        Held = still;
        for (var i = 0; i < m_Strollers.Count; i++)
        {
            if (still)
            {
                m_Strollers[i].Place(Home(i));
            }
            m_Strollers[i].Hold(still);
        }
    }

    public void Step(float seconds)
    {
        Worker?.Step(seconds);
        if (Held)
        {
            return;
        }
        foreach (var stroller in m_Strollers)
        {
            if (stroller.Walking)
            {
                stroller.Step(seconds);
            }
            else if ((stroller.Rest -= seconds) <= 0f)
            {
                stroller.Rest = 1.5f + (float)m_Random.NextDouble() * 3f;
                stroller.WalkAlong(WayTo(m_Layout!.CellAt(m_Island!.InverseTransformPoint(stroller.World)), WorldOf(m_Stops[m_Random.Next(m_Stops.Count)])));
            }
        }
    }

    public void Follow(CanvasProjection projection)
    {
        Worker?.Follow(projection);
        foreach (var stroller in m_Strollers)
        {
            stroller.Follow(projection);
        }
    }

    private Vector3 Home(int index) => WorldOf(m_Stops[(index * 7) % m_Stops.Count]);
}
