using Hollowlight.Content.Sandbox;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content;

/// <summary>
/// What a level tells the renderer about itself once it is built: which renderers are fixed level geometry (their
/// light is baked and they are merged per room) and which lamps are fixed (their light is baked). A flickering tube
/// gets a bake group of its own, so its baked light follows its live intensity.
/// </summary>
public static class LevelRooms
{
    /// <summary>Marks every renderer under <paramref name="root"/> static, except those <paramref name="moves"/> says move.</summary>
    public static int MarkStatic(Transform root, Func<MeshRenderer, bool>? moves = null)
    {
        int n = 0;
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (moves is not null && moves(r)) continue;
            r.IsStatic = true;
            n++;
        }
        return n;
    }

    /// <summary>
    /// Marks the fixed parts of a level built with the level kit: starting at <paramref name="root"/> and going down
    /// only through plain objects (a transform and nothing else), every renderer that stands alone on its object
    /// (the kit's merged boxes, its props) is static, and every lit lamp is baked. Whatever hangs under an object
    /// with behaviours of its own (a door, a lift, an item) is left alone: it may move. Returns the next free group.
    /// </summary>
    public static int MarkFixed(Transform root, Func<Light, bool>? live = null, int firstGroup = 1)
    {
        int group = firstGroup;
        Visit(root);
        return group;

        void Visit(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                var go = child.GameObject;
                if (!go.ActiveSelf) continue;
                var comps = go.Components;
                if (comps.Count == 1) { Visit(child); continue; }
                if (comps.Count == 2 && child.ChildCount == 0 && go.GetComponent<MeshRenderer>() is { } r) { r.IsStatic = true; continue; }
                if (go.GetComponent<Light>() is { } l && child.ChildCount == 0) group = Bake(l, live, group);
            }
        }
    }

    /// <summary>
    /// Marks every lit lamp under <paramref name="root"/> baked, except those <paramref name="live"/> keeps live; each
    /// flickering one gets its own group (numbered from <paramref name="firstGroup"/>). Lamps that are off now (a
    /// signal that lights when its puzzle is solved) stay live. Returns the next free group.
    /// </summary>
    public static int BakeLamps(Transform root, Func<Light, bool>? live = null, int firstGroup = 1)
    {
        int group = firstGroup;
        foreach (var l in root.GameObject.GetComponentsInChildren<Light>(includeInactive: false)) group = Bake(l, live, group);
        return group;
    }

    private static int Bake(Light l, Func<Light, bool>? live, int group)
    {
        if (!l.Enabled || l.Intensity <= 0f || (live is not null && live(l))) return group;
        l.Baked = true;
        if (l.GetComponent<FlickeringLight>() is { } f && ReferenceEquals(f.Light, l)) l.BakeGroup = group++;
        return group;
    }
}

/// <summary>A doorway shut while a swing door's leaf stands closed in it.</summary>
public sealed class SwingDoorBlocker(SwingDoor door) : IDoorwayBlocker
{
    public bool ClosesDoorway => EngineObject.Alive(door) && MathF.Abs(door.Angle) < 4f;
}
