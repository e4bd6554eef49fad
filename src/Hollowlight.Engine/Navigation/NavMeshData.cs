using System.Numerics;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// A baked walkable area: a grid of columns, each holding zero or more walkable spans (floors above floors), linked to
/// the spans of neighbouring columns an agent can step to, already shrunk by the agent radius. On top of the grid lies a
/// coarse graph of rectangles with portals between them; path searches run on that graph and are then pulled tight.
/// Queries are not thread-safe: they share scratch buffers so that they allocate nothing (call them from the main thread).
/// </summary>
public sealed partial class NavMeshData
{
    internal const int DirPosX = 0, DirPosZ = 1, DirNegX = 2, DirNegZ = 3;
    internal static ReadOnlySpan<int> DirDx => [1, 0, -1, 0];
    internal static ReadOnlySpan<int> DirDz => [0, 1, 0, -1];

    internal float OriginX, OriginZ, Cell, InvCell;
    internal int Width, Depth;
    internal int[] ColumnStart = [0];   // spans of column c are ColumnStart[c] .. ColumnStart[c + 1] - 1
    internal float[] SpanY = [];
    internal int[] SpanColumn = [];
    internal int[] Links = [];          // 4 per span: the span reached by one cell step in each direction, or -1
    internal int[] SpanRegion = [];     // connected component
    internal int[] SpanRect = [];

    internal int[] RectX0 = [], RectZ0 = [], RectW = [], RectH = [];
    internal int[] EdgeStart = [0];     // edges of rect r are EdgeStart[r] .. EdgeStart[r + 1] - 1
    internal int[] EdgeTo = [];
    internal Vector3[] EdgeLeft = [], EdgeRight = []; // portal ends as seen travelling from the edge's rect to EdgeTo

    internal NavMeshData(NavBuildSettings settings)
    {
        Settings = settings;
        Cell = settings.CellSize;
        InvCell = 1f / Cell;
    }

    /// <summary>The settings the area was baked with (cell size as actually used).</summary>
    public NavBuildSettings Settings { get; }

    /// <summary>Number of walkable cells over all floors.</summary>
    public int SpanCount => SpanY.Length;

    /// <summary>Number of rectangles in the search graph.</summary>
    public int RectCount => RectX0.Length;

    /// <summary>Number of separate walkable regions (areas not connected to each other).</summary>
    public int RegionCount { get; internal set; }

    /// <summary>Walkable area in square metres.</summary>
    public float Area => SpanCount * Cell * Cell;

    /// <summary>How far (metres) path and destination queries look for the walkable area around a given point.</summary>
    public float EndpointSearchDistance => MathF.Max(2f, Settings.AgentHeight * 2f);

    /// <summary>The world box the grid covers (y from the lowest to the highest span).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; internal set; }

    /// <summary>True when nothing is walkable.</summary>
    public bool IsEmpty => SpanY.Length == 0;

    internal int ColumnOf(float x, float z, out int ix, out int iz)
    {
        ix = (int)MathF.Floor((x - OriginX) * InvCell);
        iz = (int)MathF.Floor((z - OriginZ) * InvCell);
        if ((uint)ix >= (uint)Width || (uint)iz >= (uint)Depth) return -1;
        return iz * Width + ix;
    }

    internal float CellCenterX(int ix) => OriginX + (ix + 0.5f) * Cell;
    internal float CellCenterZ(int iz) => OriginZ + (iz + 0.5f) * Cell;

    internal int Link(int span, int dir) => Links[span * 4 + dir];
}
