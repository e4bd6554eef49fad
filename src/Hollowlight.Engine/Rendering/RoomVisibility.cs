using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>A rectangle of normalised device coordinates (x and y in -1..1, y up).</summary>
public readonly record struct ScreenRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ScreenRect Full = new(-1f, -1f, 1f, 1f);
    public static readonly ScreenRect Empty = new(1f, 1f, -1f, -1f);

    public bool IsEmpty => MinX >= MaxX || MinY >= MaxY;

    public ScreenRect Intersect(in ScreenRect o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public ScreenRect Union(in ScreenRect o) => IsEmpty ? o : o.IsEmpty ? this
        : new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public bool Contains(in ScreenRect o) => o.IsEmpty || (!IsEmpty && o.MinX >= MinX && o.MinY >= MinY && o.MaxX <= MaxX && o.MaxY <= MaxY);

    public bool Overlaps(in ScreenRect o) => !IsEmpty && !o.IsEmpty && o.MinX < MaxX && o.MaxX > MinX && o.MinY < MaxY && o.MaxY > MinY;

    /// <summary>
    /// Where a world box lands on screen (device coordinates, not clamped to the screen) through a row-vector
    /// view-projection; the part behind the eye is cut off at the near plane, so a floor running under the camera
    /// still gives its visible stretch. Empty when the whole box is behind the eye.
    /// </summary>
    public static ScreenRect OfBox(in Bounds box, in Matrix4x4 viewProj)
    {
        Span<Vector4> h = stackalloc Vector4[8];
        var mn = box.Min;
        var mx = box.Max;
        for (int k = 0; k < 8; k++)
            h[k] = Vector4.Transform(new Vector4((k & 1) == 0 ? mn.X : mx.X, (k & 2) == 0 ? mn.Y : mx.Y, (k & 4) == 0 ? mn.Z : mx.Z, 1f), viewProj);
        const float near = 0.01f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool any = false;
        for (int k = 0; k < 8; k++)
        {
            if (h[k].W > near)
            {
                Add(h[k], ref x0, ref y0, ref x1, ref y1);
                any = true;
                continue;
            }
            // The box's edges from a corner behind the eye meet the screen where they cross the near plane.
            for (int axis = 1; axis < 8; axis <<= 1)
            {
                var o = h[k ^ axis];
                if (o.W <= near) continue;
                Add(Vector4.Lerp(h[k], o, (near - h[k].W) / (o.W - h[k].W)), ref x0, ref y0, ref x1, ref y1);
                any = true;
            }
        }
        return any ? new ScreenRect(x0, y0, x1, y1) : Empty;

        static void Add(Vector4 p, ref float x0, ref float y0, ref float x1, ref float y1)
        {
            float x = p.X / p.W, y = p.Y / p.W;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
    }
}

/// <summary>
/// Which rooms of a <see cref="RoomGraph"/> the camera can see: start in the camera's room with the whole screen,
/// go through every open doorway whose opening shows inside the rectangle seen so far, narrowing the rectangle to
/// the opening each time. A room no chain of open doorways reaches is not drawn at all; a shut door closes its
/// doorway. No occlusion queries: the walk is arithmetic on a handful of rectangles. Allocates nothing once the
/// graph has been seen.
/// </summary>
public sealed class RoomVisibility
{
    // Enough to get round a loop of rooms a few times without letting a pathological graph spin.
    private const int MaxDepth = 24;

    private ScreenRect[] _rects = [];
    private bool[] _visible = [];
    private int[] _order = [];
    private float[] _dist = [];
    private (int Room, int Via, int Depth, ScreenRect Rect)[] _queue = [];
    private int _visibleCount;
    private Matrix4x4 _viewProj;
    private Vector3 _eye;
    private readonly Vector4[] _poly = new Vector4[12];
    private readonly Vector4[] _scratch = new Vector4[12];

    /// <summary>The room the camera stands in; -1 outside every room (or without a graph), when every room counts as visible.</summary>
    public int CameraRoom { get; private set; } = -1;

    /// <summary>True when the last walk had a graph and a camera room: rooms not listed are hidden.</summary>
    public bool Culling { get; private set; }

    /// <summary>Number of rooms seen by the last walk.</summary>
    public int VisibleCount => _visibleCount;

    /// <summary>The rooms seen, nearest first.</summary>
    public ReadOnlySpan<int> VisibleRooms => _order.AsSpan(0, _visibleCount);

    /// <summary>Doorways looked through by the last walk (for the debug report).</summary>
    public int PortalsTested { get; private set; }

    /// <summary>Whether <paramref name="room"/> was seen; -1 (no room) always counts as seen.</summary>
    public bool IsVisible(int room) => !Culling || room < 0 || (room < _visible.Length && _visible[room]);

    /// <summary>The part of the screen through which <paramref name="room"/> is seen.</summary>
    public ScreenRect RectOf(int room) => !Culling || room < 0 || room >= _rects.Length ? ScreenRect.Full : _rects[room];

    /// <summary>Walks <paramref name="graph"/> from <paramref name="eye"/> with the camera's view-projection (row-vector, OpenGL depth).</summary>
    public void Compute(RoomGraph? graph, Vector3 eye, in Matrix4x4 viewProjection)
    {
        _viewProj = viewProjection;
        _eye = eye;
        _visibleCount = 0;
        PortalsTested = 0;
        Culling = false;
        CameraRoom = -1;
        if (graph is null || graph.Rooms.Count == 0) return;
        var rooms = graph.Rooms;
        Ensure(rooms.Count);
        for (int i = 0; i < rooms.Count; i++) { _visible[i] = false; _rects[i] = ScreenRect.Empty; }
        int start = graph.FindRoom(eye);
        CameraRoom = start;
        if (start < 0)
        {
            // Outside the graph: nothing to walk from, so every room stays a candidate (frustum culling still applies).
            for (int i = 0; i < rooms.Count; i++) { _visible[i] = true; _rects[i] = ScreenRect.Full; _order[_visibleCount++] = i; }
            SortByDistance(rooms);
            return;
        }
        Culling = true;
        var doorways = graph.Doorways;
        int head = 0, tail = 0;
        Mark(start, ScreenRect.Full);
        _queue[tail++] = (start, -1, 0, ScreenRect.Full);
        while (head < tail)
        {
            var (room, via, depth, rect) = _queue[head++];
            if (depth >= MaxDepth) continue;
            var list = rooms[room].Doorways;
            for (int k = 0; k < list.Count; k++)
            {
                int di = list[k];
                if (di == via) continue;
                var d = doorways[di];
                if (!d.IsOpen) continue;
                PortalsTested++;
                var seen = Project(d).Intersect(rect);
                if (seen.IsEmpty) continue;
                int other = d.Other(room);
                if (_rects[other].Contains(seen)) continue;
                Mark(other, seen);
                if (tail == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
                _queue[tail++] = (other, di, depth + 1, seen);
            }
        }
        SortByDistance(rooms);
    }

    /// <summary>Whether a box in <paramref name="room"/> can show: its room was seen and its screen box meets the room's rectangle.</summary>
    public bool BoundsVisible(in Bounds b, int room)
    {
        if (!Culling || room < 0) return true;
        if (room >= _visible.Length || !_visible[room]) return false;
        var r = _rects[room];
        if (r.MinX <= -1f && r.MinY <= -1f && r.MaxX >= 1f && r.MaxY >= 1f) return true;
        return ProjectBounds(b).Overlaps(r);
    }

    /// <summary>Whether a box that belongs to all of <paramref name="rooms"/> can show (through any of them); no rooms: always.</summary>
    public bool BoundsVisible(in Bounds b, ReadOnlySpan<int> rooms)
    {
        if (!Culling || rooms.Length == 0) return true;
        ScreenRect box = default;
        bool projected = false;
        for (int i = 0; i < rooms.Length; i++)
        {
            int room = rooms[i];
            if (room >= _visible.Length || !_visible[room]) continue;
            var r = _rects[room];
            if (r.MinX <= -1f && r.MinY <= -1f && r.MaxX >= 1f && r.MaxY >= 1f) return true;
            if (!projected) { box = ProjectBounds(b); projected = true; }
            if (box.Overlaps(r)) return true;
        }
        return false;
    }

    private void Mark(int room, in ScreenRect r)
    {
        if (!_visible[room])
        {
            _visible[room] = true;
            _order[_visibleCount++] = room;
        }
        _rects[room] = _rects[room].Union(r);
    }

    private void Ensure(int rooms)
    {
        if (_visible.Length >= rooms) return;
        int n = Math.Max(rooms, _visible.Length * 2);
        _visible = new bool[n];
        _rects = new ScreenRect[n];
        _order = new int[n];
        _dist = new float[n];
        _queue = new (int, int, int, ScreenRect)[Math.Max(64, n * 4)];
    }

    private void SortByDistance(IReadOnlyList<Room> rooms)
    {
        for (int i = 0; i < _visibleCount; i++) _dist[i] = rooms[_order[i]].Bounds.SqrDistance(_eye);
        // Insertion sort: a few dozen rooms at most, and it allocates nothing.
        for (int i = 1; i < _visibleCount; i++)
        {
            int r = _order[i];
            float d = _dist[i];
            int j = i - 1;
            while (j >= 0 && _dist[j] > d) { _order[j + 1] = _order[j]; _dist[j + 1] = _dist[j]; j--; }
            _order[j + 1] = r;
            _dist[j + 1] = d;
        }
    }

    /// <summary>The screen rectangle of a doorway's opening, clipped at the near plane; the whole screen when the eye stands in it.</summary>
    private ScreenRect Project(Doorway d)
    {
        var n = d.Normal;
        var across = MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        var up = Vector3.Cross(n, across);
        var hw = across * (d.Size.X * 0.5f);
        var hh = up * (d.Size.Y * 0.5f);
        var c = d.Center;
        // Standing in the opening itself: the near plane cuts it, and the whole view goes through.
        var rel = _eye - c;
        if (MathF.Abs(Vector3.Dot(rel, n)) < 0.3f && MathF.Abs(Vector3.Dot(rel, across)) <= d.Size.X * 0.5f + 0.3f && MathF.Abs(Vector3.Dot(rel, up)) <= d.Size.Y * 0.5f + 0.3f)
            return ScreenRect.Full;
        _poly[0] = Clip(c - hw - hh);
        _poly[1] = Clip(c + hw - hh);
        _poly[2] = Clip(c + hw + hh);
        _poly[3] = Clip(c - hw + hh);
        return ClippedRect(4);
    }

    /// <summary>The screen box of a world box (the whole screen when it reaches behind the eye).</summary>
    private ScreenRect ProjectBounds(in Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var h = Clip(p);
            if (h.W <= 1e-3f) return ScreenRect.Full;
            float x = h.X / h.W, y = h.Y / h.W;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        return new ScreenRect(x0, y0, x1, y1);
    }

    private Vector4 Clip(Vector3 p) => Vector4.Transform(new Vector4(p, 1f), _viewProj);

    // Sutherland-Hodgman against w > epsilon (in front of the eye), then the bounds of what is left.
    private ScreenRect ClippedRect(int count)
    {
        const float eps = 1e-3f;
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            var a = _poly[i];
            var b = _poly[(i + 1) % count];
            bool ina = a.W > eps, inb = b.W > eps;
            if (ina) _scratch[m++] = a;
            if (ina != inb)
            {
                float t = (eps - a.W) / (b.W - a.W);
                _scratch[m++] = a + (b - a) * t;
            }
        }
        if (m == 0) return ScreenRect.Empty;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < m; i++)
        {
            var h = _scratch[i];
            float x = h.X / h.W, y = h.Y / h.W;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        return new ScreenRect(x0, y0, x1, y1).Intersect(ScreenRect.Full);
    }
}
