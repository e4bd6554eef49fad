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
    /// Marks every lit lamp under <paramref name="root"/> baked, except those <paramref name="live"/> keeps live; each
    /// flickering one gets its own group (numbered from <paramref name="firstGroup"/>). Lamps that are off now (a
    /// signal that lights when its puzzle is solved) stay live. Returns the next free group.
    /// </summary>
    public static int BakeLamps(Transform root, Func<Light, bool>? live = null, int firstGroup = 1)
    {
        int group = firstGroup;
        var flickers = new Dictionary<Light, FlickeringLight>(ReferenceEqualityComparer.Instance);
        foreach (var f in root.GameObject.GetComponentsInChildren<FlickeringLight>(includeInactive: true))
            if (f.Light is { } fl) flickers[fl] = f;
        foreach (var l in root.GameObject.GetComponentsInChildren<Light>(includeInactive: false))
        {
            if (!l.Enabled || (live is not null && live(l))) continue;
            l.Baked = true;
            if (flickers.ContainsKey(l)) l.BakeGroup = group++;
        }
        return group;
    }
}

/// <summary>A doorway shut while a swing door's leaf stands closed in it.</summary>
public sealed class SwingDoorBlocker(SwingDoor door) : IDoorwayBlocker
{
    public bool ClosesDoorway => EngineObject.Alive(door) && MathF.Abs(door.Angle) < 4f;
}
