namespace Hollowlight.Engine.Navigation;

/// <summary>What the bake assumes about the agents that walk the area, and how fine the grid is.</summary>
public sealed record NavBuildSettings
{
    /// <summary>Walls and ledges are kept this far (metres) from where an agent's centre may go.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Free height (metres) an agent needs above the floor.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Steepest walkable surface, in degrees from horizontal.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Highest height difference (metres) an agent climbs between neighbouring cells: stair risers, curbs.</summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.2f;

    /// <summary>Largest rectangle side, in cells, of the graph the path search runs on. Smaller gives better routes across wide floors, larger a faster search.</summary>
    public int MaxRegionCells { get; init; } = 24;

    /// <summary>Largest number of grid columns accepted; a larger level is baked with coarser cells (and a logged warning).</summary>
    public int MaxColumns { get; init; } = 4_000_000;
}
