/*
 * Checks the generated island shapes against rules that must hold for the sample tables. Most
 * tests build a shape from one island's row and its index, then inspect its cells; the coast test
 * varies the index on a single row. Connectivity is judged by Reach, a flood fill over side
 * neighbours, fed by PlotCells for a start on land and by different predicates for land, water and
 * path. Coast turns a shape into text so two shapes can be compared whole. The tables are read
 * once and shared by the tests.
 */
using HotFix.Sctipts.Game;
using HotFix.Sctipts.Game.World;
using HotFix.Tests.Game;

namespace HotFix.Tests.World;

/// <summary>The sample islands' shapes: land round every plot, one coast, a path joining the districts.</summary>
public sealed class IslandShapeTests
{
    private static readonly GameTables s_Tables = SampleTables.Read();

    /// <summary>
    /// Each number serves both as the index into the island table and as the second argument of
    /// IslandShape.For, so it must stay within the table.
    /// </summary>
    public static TheoryData<int> Islands() => [0, 1, 2];

    [Theory]
    [MemberData(nameof(Islands))]
    public void EveryPlotStandsOnGrassWellInsideTheCoast(int island)
    {
        var shape = IslandShape.For(s_Tables.Islands[island], island);
        foreach (var (u, v) in PlotCells(island))
        {
            Assert.Equal(GroundKind.Plot, shape[u, v]);
            // The 3x3 block includes the diagonals, so a plot touching sand or water even at a
            // corner fails.
            for (var dv = -1; dv <= 1; dv++)
            {
                for (var du = -1; du <= 1; du++)
                {
                    Assert.True(shape[u + du, v + dv] is GroundKind.Grass or GroundKind.Path or GroundKind.Plot, $"cell ({u + du}, {v + dv}) by plot ({u}, {v}) is {shape[u + du, v + dv]}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void TheLandIsOnePieceWithoutLakesRingedByBeachAndShallows(int island)
    {
        var shape = IslandShape.For(s_Tables.Islands[island], island);
        var land = Reach(shape, PlotCells(island)[0], shape.IsLand);
        var sea = Reach(shape, (shape.MinU, shape.MinV), (u, v) => !shape.IsLand(u, v));
        for (var v = shape.MinV; v < shape.MinV + shape.Height; v++)
        {
            for (var u = shape.MinU; u < shape.MinU + shape.Width; u++)
            {
                // Exactly one fill must hold each cell: a lake or a second island is in neither,
                // and a land corner joined to the plots would be in both.
                Assert.True(land.Contains((u, v)) ^ sea.Contains((u, v)), $"cell ({u}, {v}) is neither the island nor the open sea");
                // Grass may not touch water by a side, nor Sea touch land, so other kinds must lie
                // between them.
                if (shape[u, v] == GroundKind.Grass)
                {
                    Assert.DoesNotContain(Sides(u, v), c => !shape.IsLand(c.U, c.V));
                }
                if (shape[u, v] == GroundKind.Sea)
                {
                    Assert.DoesNotContain(Sides(u, v), c => shape.IsLand(c.U, c.V));
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void APathRunsFromTheHarbourThroughTheVillageToTheHills(int island)
    {
        var shape = IslandShape.For(s_Tables.Islands[island], island);
        Assert.All(shape.Path, c => Assert.Equal(GroundKind.Path, shape[c.U, c.V]));
        var onPath = Reach(shape, shape.Hubs[0], (u, v) => shape[u, v] == GroundKind.Path);
        Assert.Contains(shape.Hubs[1], onPath);
        Assert.Contains(shape.Hubs[2], onPath);
        Assert.Equal(GroundKind.Sand, shape[shape.Landing.U, shape.Landing.V]);
        Assert.NotNull(shape.Route(shape.Landing, shape.Hubs[2]));
    }

    [Fact]
    public void EachIslandHasItsOwnCoastAndTheSameEveryTime()
    {
        var first = Coast(IslandShape.For(s_Tables.Islands[0], 0));
        Assert.Equal(first, Coast(IslandShape.For(s_Tables.Islands[0], 0)));
        // The row is the same and only the index differs, so the index alone must change the
        // coast.
        Assert.NotEqual(first, Coast(IslandShape.For(s_Tables.Islands[0], 1)));
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void DecorationsStandOnFreeGroundAndRoutesKeepToIt(int island)
    {
        var shape = IslandShape.For(s_Tables.Islands[island], island);
        Assert.NotEmpty(shape.Decorations);
        Assert.All(shape.Decorations, d => Assert.True(shape[d.U, d.V] is GroundKind.Grass or GroundKind.Sand));
        Assert.All(shape.Decorations, d => Assert.DoesNotContain(Sides(d.U, d.V), c => shape[c.U, c.V] is GroundKind.Plot or GroundKind.Path));
        var way = shape.Route(shape.Landing, shape.Hubs[2])!;
        Assert.All(way, c => Assert.True(shape.IsWalkable(c.U, c.V)));
        // Pairs each cell with its successor; a diagonal step such as (3,4) to (4,5) sums to 2 and
        // fails, as does a repeated cell with 0.
        Assert.All(way.Zip(way.Skip(1)), step => Assert.Equal(1, Math.Abs(step.First.U - step.Second.U) + Math.Abs(step.First.V - step.Second.V)));
    }

    private static List<(int U, int V)> PlotCells(int island) =>
        [.. s_Tables.Islands[island].Island!.Select(r => (r[3] + r[4], r[3] - r[4]))];

    private static (int U, int V)[] Sides(int u, int v) => [(u + 1, v), (u - 1, v), (u, v + 1), (u, v - 1)];

    private static HashSet<(int U, int V)> Reach(IslandShape shape, (int U, int V) start, Func<int, int, bool> open)
    {
        // The start is included without being tested against the predicate.
        var reached = new HashSet<(int U, int V)> { start };
        var queue = new Queue<(int U, int V)>([start]);
        while (queue.TryDequeue(out var cell))
        {
            foreach (var next in Sides(cell.U, cell.V))
            {
                // Bounds are checked first, so the predicate is only asked about cells within the
                // grid; Add then returns false for known cells, which ends the fill.
                var inside = next.U >= shape.MinU && next.V >= shape.MinV && next.U < shape.MinU + shape.Width && next.V < shape.MinV + shape.Height;
                if (inside && open(next.U, next.V) && reached.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }
        return reached;
    }

    private static string Coast(IslandShape shape)
    {
        var cells = new System.Text.StringBuilder();
        for (var v = shape.MinV; v < shape.MinV + shape.Height; v++)
        {
            for (var u = shape.MinU; u < shape.MinU + shape.Width; u++)
            {
                cells.Append(shape.IsLand(u, v) ? '#' : '.');
            }
            cells.Append('\n');
        }
        return cells.ToString();
    }
}
