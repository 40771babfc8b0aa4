namespace Tidegrove.Shell.Data;

/// <summary>Island layout data that scripts fill from their tables and share.</summary>
public class IslandConfig
{
    /// <summary>Island data rows.</summary>
    public List<List<int>>? Island;

    /// <summary>Per-area lists.</summary>
    public List<int[]>[]? IslandArea;

    /// <summary>Leaves both fields null.</summary>
    public IslandConfig()
    {
    }

    /// <summary>An empty <see cref="Island"/> list and <paramref name="a"/> empty area lists.</summary>
    public IslandConfig(int a)
    {
        Island = [];
        IslandArea = new List<int[]>[a];
        for (var i = 0; i < a; i++)
        {
            IslandArea[i] = [];
        }
    }
}
