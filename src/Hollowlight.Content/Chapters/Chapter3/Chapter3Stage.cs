using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// A trigger volume the player's body walks into: its <see cref="entered"/> list runs the first time only (a door's
/// threshold, the edge of a ledge), until <see cref="Rearm"/> (a revive that puts the player back before it).
/// </summary>
public sealed class OnceTrigger : Behaviour
{
    public readonly SceneEvent entered = new();

    /// <summary>True once it has fired.</summary>
    public bool Fired { get; private set; }

    public void Rearm() => Fired = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Fired) return;
        var player = other.GameObject.GetComponentInParent<Player>();
        if (player is null || player.isDie) return;
        Fired = true;
        entered.Invoke();
    }
}

/// <summary>
/// Lets the level follow the script: <see cref="changed"/> runs with the new step whenever the chapter's step
/// changes (the card appears when the figure drops, the jester is put at the cage's back door, ...).
/// </summary>
public sealed class StepWatch : Behaviour
{
    public Chapter3? chapter;
    public readonly List<(int Step, Action Action)> onStep = new();
    private int _last = -1;

    /// <summary>Runs <paramref name="action"/> once, the first time the chapter reaches <paramref name="step"/> or later.</summary>
    public void At(int step, Action action) => onStep.Add((step, action));

    protected override void Update()
    {
        if (chapter is null || chapter.IsDestroyed) return;
        int now = chapter.step;
        if (now == _last) return;
        _last = now;
        for (int i = onStep.Count - 1; i >= 0; i--)
        {
            if (now < onStep[i].Step) continue;
            var action = onStep[i].Action;
            onStep.RemoveAt(i);
            action();
        }
    }
}

/// <summary>The fire and leave buttons: shown while the player holds a gun (fire only at the rifle), hidden otherwise.</summary>
public sealed class GunControlsView : Behaviour
{
    public Chapter3? chapter;
    public ShootingControls? controls;
    private Chapter3.GunStation _shown = (Chapter3.GunStation)(-1);

    protected override void Update()
    {
        if (chapter is null || controls is null) return;
        var station = chapter.Station;
        if (station == _shown) return;
        _shown = station;
        bool atGun = station is Chapter3.GunStation.AtRifle or Chapter3.GunStation.AtEmitter;
        controls.Panel.SetActive(atGun);
        controls.FireButton.GameObject.SetActive(station == Chapter3.GunStation.AtRifle);
    }
}

/// <summary>
/// The walkable area of the wing: every solid box of the rooms (floors, stair steps, ledges, planks: their tops are
/// offered as floor, their sides block) and the jester's own ways, strips the player never walks (the line the
/// bridge takes once it stands across the chasm).
/// </summary>
public sealed class Chapter3Nav : Behaviour, INavGeometrySource
{
    public readonly List<GameObject> roots = new();
    public readonly List<(Vector3 Min, Vector3 Max)> jesterWays = new();
    private static readonly List<BoxCollider> s_boxes = new();

    public void CollectNavGeometry(NavBuildSources sources)
    {
        foreach (var root in roots)
        {
            if (!EngineObject.Alive(root)) continue;
            root.GetComponentsInChildren(s_boxes, includeInactive: false);
            foreach (var box in s_boxes)
            {
                if (box.IsTrigger || !box.Enabled || box.AttachedRigidbody is not null) continue;
                var t = box.Transform;
                var scale = t.LossyScale;
                var half = new Vector3(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y), MathF.Abs(box.Size.Z * scale.Z)) * 0.5f;
                sources.AddBox(t.TransformPoint(box.Center), half, t.Rotation, walkableTop: true);
            }
            s_boxes.Clear();
        }
        foreach (var (min, max) in jesterWays) sources.AddFloor(min.X, min.Z, max.X, max.Z, max.Y);
    }
}
