using Tidegrove.Shell.Data;

namespace HotFix.Sctipts.Game.World;

/// <summary>
/// The ground of one island, cell by cell: a coastline of its own (the land reaches a seeded, wavering distance
/// around the plots, with no lakes and no islets), a beach along it, shallows beyond, a path from the harbour through
/// the village to the hills, and trees, palms, bushes and rocks on free ground. Cells are the diamonds of the tile
/// grid, both those of the plot table (whole x, y) and those between them (x and y half way): cell (u, v) is tile
/// (x, y) with u = x + y and v = x - y, so that cells sharing an edge differ by one in u or in v.
/// </summary>
public sealed class IslandShape
{
    /// <summary>Cells of sea kept around the plots on every side.</summary>
    private const int Margin = 7;

    private static readonly (int U, int V)[] s_Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private readonly GroundKind[] m_Cells;
    private readonly (int U, int V)[] m_Hubs;
    private readonly List<Decoration> m_Decorations = [];
    private readonly List<(int U, int V)> m_Path = [];

    private IslandShape(IslandConfig island, int seed)
    {
        var plots = new List<(int U, int V, int District)>();
        for (var district = 0; district < GameTables.Districts; district++)
        {
            foreach (var row in island.IslandArea![district])
            {
                plots.Add((row[1] + row[2], row[1] - row[2], district));
            }
        }
        if (plots.Count == 0)
        {
            plots.Add((0, 0, 0));
        }
        MinU = plots.Min(p => p.U) - Margin;
        MinV = plots.Min(p => p.V) - Margin;
        Width = plots.Max(p => p.U) + Margin - MinU + 1;
        Height = plots.Max(p => p.V) + Margin - MinV + 1;
        m_Cells = new GroundKind[Width * Height];
        var land = new bool[m_Cells.Length];
        ShapeLand(plots, seed, land);
        foreach (var (u, v, _) in plots)
        {
            m_Cells[Index(u, v)] = GroundKind.Plot;
        }
        var open = OpenGround(land);
        m_Hubs = new (int, int)[GameTables.Districts];
        for (var district = 0; district < m_Hubs.Length; district++)
        {
            var own = plots.Where(p => p.District == district).ToList();
            m_Hubs[district] = own.Count == 0 ? m_Hubs[Math.Max(0, district - 1)] : NearestFree(open, own.Average(p => p.U), own.Average(p => p.V));
        }
        for (var district = 1; district < m_Hubs.Length; district++)
        {
            var to = m_Hubs[district];
            if (Route(m_Hubs[district - 1], c => c == to, land) is { } way)
            {
                m_Path.AddRange(way.Where(c => !m_Path.Contains(c)));
            }
        }
        Classify(land);
        Landing = NearestOfKind(m_Hubs[0], GroundKind.Sand) ?? m_Hubs[0];
        Decorate(seed);
    }

    public int MinU { get; }

    public int MinV { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The meeting point of each district's plots: a free cell among or beside them.</summary>
    public IReadOnlyList<(int U, int V)> Hubs => m_Hubs;

    /// <summary>The path's cells, from the harbour's hub through the village's to the hills'.</summary>
    public IReadOnlyList<(int U, int V)> Path => m_Path;

    /// <summary>The beach cell nearest the harbour, where the worker comes ashore.</summary>
    public (int U, int V) Landing { get; }

    public IReadOnlyList<Decoration> Decorations => m_Decorations;

    public GroundKind this[int u, int v] => Contains(u, v) ? m_Cells[Index(u, v)] : GroundKind.Sea;

    /// <summary>The shape of <paramref name="island"/>, the same for the same <paramref name="seed"/>.</summary>
    public static IslandShape For(IslandConfig island, int seed) => new(island, seed);

    /// <summary>The cell of tile (<paramref name="x"/>, <paramref name="y"/>) (the nearest, for points between).</summary>
    public static (int U, int V) CellOf(float x, float y) => ((int)MathF.Round(x + y), (int)MathF.Round(x - y));

    /// <summary>The tile position of cell (<paramref name="u"/>, <paramref name="v"/>).</summary>
    public static (float X, float Y) TileOf(int u, int v) => ((u + v) * 0.5f, (u - v) * 0.5f);

    /// <summary>Ground people walk on: beach, grass and path (not plots, which buildings stand on).</summary>
    public bool IsWalkable(int u, int v) => this[u, v] is GroundKind.Sand or GroundKind.Grass or GroundKind.Path;

    public bool IsLand(int u, int v) => this[u, v] >= GroundKind.Sand;

    /// <summary>The cells of a shortest walk from <paramref name="from"/> to walkable cell <paramref name="to"/>, both
    /// included; null when there is none.</summary>
    public List<(int U, int V)>? Route((int U, int V) from, (int U, int V) to) => Route(from, c => c == to, Walkable());

    /// <summary>The cells of a shortest walk from <paramref name="from"/> to <paramref name="to"/> or, when that is not
    /// ground to walk on (a plot), to the nearest cell beside it; null when there is none.</summary>
    public List<(int U, int V)>? RouteNear((int U, int V) from, (int U, int V) to) =>
        IsWalkable(to.U, to.V) ? Route(from, to) : Route(from, c => Math.Max(Math.Abs(c.U - to.U), Math.Abs(c.V - to.V)) <= 1, Walkable());

    private bool[] Walkable()
    {
        var walkable = new bool[m_Cells.Length];
        for (var i = 0; i < walkable.Length; i++)
        {
            walkable[i] = m_Cells[i] is GroundKind.Sand or GroundKind.Grass or GroundKind.Path;
        }
        return walkable;
    }

    private bool Contains(int u, int v) => u >= MinU && v >= MinV && u < MinU + Width && v < MinV + Height;

    private int Index(int u, int v) => (v - MinV) * Width + (u - MinU);

    /// <summary>
    /// Land reaches around the plots as far as a seeded radius that wavers with the direction from the island's
    /// middle, and at least two cells past every plot (so plots stand on grass, not on the beach). Sea that does not
    /// reach the open sea becomes land; land cut off from the plots becomes sea.
    /// </summary>
    private void ShapeLand(List<(int U, int V, int District)> plots, int seed, bool[] land)
    {
        var random = new Random(seed * 7919 + 17);
        var waves = new (float Amount, float Phase)[5];
        for (var k = 0; k < waves.Length; k++)
        {
            waves[k] = ((float)random.NextDouble() * 0.9f / (k + 1), (float)random.NextDouble() * MathF.Tau);
        }
        var (centreX, centreY) = (plots.Average(p => World(p.U, p.V).X), plots.Average(p => World(p.U, p.V).Y));
        for (var v = MinV; v < MinV + Height; v++)
        {
            for (var u = MinU; u < MinU + Width; u++)
            {
                var (x, y) = World(u, v);
                var angle = MathF.Atan2(y - centreY, x - centreX);
                var radius = 2.6f;
                for (var k = 0; k < waves.Length; k++)
                {
                    radius += waves[k].Amount * MathF.Sin((k + 2) * angle + waves[k].Phase);
                }
                var nearest = float.MaxValue;
                var near = false;
                foreach (var (pu, pv, _) in plots)
                {
                    var (px, py) = World(pu, pv);
                    nearest = MathF.Min(nearest, MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py)));
                    near |= Math.Max(Math.Abs(u - pu), Math.Abs(v - pv)) <= 2;
                }
                land[Index(u, v)] = near || nearest < radius;
            }
        }
        // Keep the edge of the grid sea, then let the open sea in from it: what it does not reach is land.
        for (var v = MinV; v < MinV + Height; v++)
        {
            for (var u = MinU; u < MinU + Width; u++)
            {
                if (u - MinU < 2 || v - MinV < 2 || MinU + Width - 1 - u < 2 || MinV + Height - 1 - v < 2)
                {
                    land[Index(u, v)] = false;
                }
            }
        }
        var sea = Flood(land, (MinU, MinV), wanted: false);
        var island = Flood(land, (plots[0].U, plots[0].V), wanted: true);
        for (var i = 0; i < land.Length; i++)
        {
            land[i] = !sea[i] && (island[i] || !land[i]);
        }
    }

    /// <summary>Cell (u, v) in world proportions: one unit a tile's height, two its width.</summary>
    private static (float X, float Y) World(int u, int v) => (u + v, (u - v) * 0.5f);

    private bool[] Flood(bool[] land, (int U, int V) start, bool wanted)
    {
        var reached = new bool[land.Length];
        var queue = new Queue<(int U, int V)>();
        queue.Enqueue(start);
        reached[Index(start.U, start.V)] = true;
        while (queue.TryDequeue(out var cell))
        {
            foreach (var (du, dv) in s_Sides)
            {
                var (u, v) = (cell.U + du, cell.V + dv);
                if (Contains(u, v) && !reached[Index(u, v)] && land[Index(u, v)] == wanted)
                {
                    reached[Index(u, v)] = true;
                    queue.Enqueue((u, v));
                }
            }
        }
        return reached;
    }

    /// <summary>The land that can be reached from the beach without crossing a plot (not the pockets plots enclose).</summary>
    private bool[] OpenGround(bool[] land)
    {
        var free = new bool[land.Length];
        var start = -1;
        for (var i = 0; i < land.Length; i++)
        {
            free[i] = land[i] && m_Cells[i] != GroundKind.Plot;
            if (free[i] && start < 0)
            {
                start = i;
            }
        }
        return start < 0 ? free : Flood(free, (start % Width + MinU, start / Width + MinV), wanted: true);
    }

    private (int U, int V) NearestFree(bool[] open, double u, double v)
    {
        var best = (U: 0, V: 0);
        var bestDistance = double.MaxValue;
        for (var cv = MinV; cv < MinV + Height; cv++)
        {
            for (var cu = MinU; cu < MinU + Width; cu++)
            {
                var distance = (cu - u) * (cu - u) + (cv - v) * (cv - v);
                if (open[Index(cu, cv)] && distance < bestDistance)
                {
                    (best, bestDistance) = ((cu, cv), distance);
                }
            }
        }
        return best;
    }

    /// <summary>A shortest way over the cells <paramref name="open"/> allows that are not plots, to the first cell
    /// <paramref name="arrived"/> accepts.</summary>
    private List<(int U, int V)>? Route((int U, int V) from, Func<(int U, int V), bool> arrived, bool[] open)
    {
        if (!Contains(from.U, from.V))
        {
            return null;
        }
        var came = new int[m_Cells.Length];
        Array.Fill(came, -1);
        var queue = new Queue<(int U, int V)>();
        queue.Enqueue(from);
        came[Index(from.U, from.V)] = Index(from.U, from.V);
        while (queue.TryDequeue(out var cell))
        {
            if (arrived(cell))
            {
                var way = new List<(int U, int V)>();
                for (var at = Index(cell.U, cell.V); ; at = came[at])
                {
                    way.Add((at % Width + MinU, at / Width + MinV));
                    if (at == came[at])
                    {
                        break;
                    }
                }
                way.Reverse();
                return way;
            }
            // Alternate the order of the sides by the cell, so that a long way zigzags as a road does instead of
            // running along one side and then the other.
            var turn = ((cell.U + cell.V) & 1) * 2;
            for (var s = 0; s < s_Sides.Length; s++)
            {
                var (du, dv) = s_Sides[(s + turn) % s_Sides.Length];
                var (u, v) = (cell.U + du, cell.V + dv);
                if (Contains(u, v) && came[Index(u, v)] < 0 && open[Index(u, v)] && m_Cells[Index(u, v)] != GroundKind.Plot)
                {
                    came[Index(u, v)] = Index(cell.U, cell.V);
                    queue.Enqueue((u, v));
                }
            }
        }
        return null;
    }

    private void Classify(bool[] land)
    {
        foreach (var (u, v) in m_Path)
        {
            m_Cells[Index(u, v)] = GroundKind.Path;
        }
        for (var v = MinV; v < MinV + Height; v++)
        {
            for (var u = MinU; u < MinU + Width; u++)
            {
                var i = Index(u, v);
                if (m_Cells[i] != GroundKind.Sea)
                {
                    continue;
                }
                if (land[i])
                {
                    m_Cells[i] = Around(land, u, v, 1, wanted: false) ? GroundKind.Sand : GroundKind.Grass;
                }
                else if (Around(land, u, v, 2, wanted: true))
                {
                    m_Cells[i] = GroundKind.Shallows;
                }
            }
        }
    }

    private bool Around(bool[] land, int u, int v, int reach, bool wanted)
    {
        for (var dv = -reach; dv <= reach; dv++)
        {
            for (var du = -reach; du <= reach; du++)
            {
                var there = Contains(u + du, v + dv) && land[Index(u + du, v + dv)];
                if (there == wanted)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private (int U, int V)? NearestOfKind((int U, int V) from, GroundKind kind)
    {
        (int U, int V)? best = null;
        var bestDistance = int.MaxValue;
        for (var v = MinV; v < MinV + Height; v++)
        {
            for (var u = MinU; u < MinU + Width; u++)
            {
                var distance = Math.Abs(u - from.U) + Math.Abs(v - from.V);
                if (m_Cells[Index(u, v)] == kind && distance < bestDistance)
                {
                    (best, bestDistance) = ((u, v), distance);
                }
            }
        }
        return best;
    }

    /// <summary>Trees and bushes on grass away from plots and the path, pines towards the hills, palms and rocks on
    /// the beach: a seeded choice per cell.</summary>
    private void Decorate(int seed)
    {
        var hills = m_Hubs[^1];
        for (var v = MinV; v < MinV + Height; v++)
        {
            for (var u = MinU; u < MinU + Width; u++)
            {
                var kind = m_Cells[Index(u, v)];
                if ((kind != GroundKind.Grass && kind != GroundKind.Sand) || NextTo(u, v, GroundKind.Plot) || NextTo(u, v, GroundKind.Path) || (u, v) == Landing)
                {
                    continue;
                }
                var roll = Hash(u, v, seed);
                if (kind == GroundKind.Sand)
                {
                    if (roll < 0.22f)
                    {
                        m_Decorations.Add(new Decoration(u, v, roll < 0.16f ? DecorationKind.Palm : DecorationKind.Rock));
                    }
                    continue;
                }
                if (roll < 0.5f)
                {
                    var nearHills = Math.Abs(u - hills.U) + Math.Abs(v - hills.V) < 9;
                    var pick = Hash(v, u, seed + 1);
                    var tree = nearHills ? DecorationKind.Pine : DecorationKind.Tree;
                    m_Decorations.Add(new Decoration(u, v, pick < 0.6f ? tree : pick < 0.85f ? DecorationKind.Bush : DecorationKind.Rock));
                }
            }
        }
    }

    private bool NextTo(int u, int v, GroundKind kind)
    {
        for (var dv = -1; dv <= 1; dv++)
        {
            for (var du = -1; du <= 1; du++)
            {
                if (this[u + du, v + dv] == kind)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static float Hash(int u, int v, int seed)
    {
        var h = (uint)(u * 73856093 ^ v * 19349663 ^ (seed + 1) * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65536f;
    }
}
