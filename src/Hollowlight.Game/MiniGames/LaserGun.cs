using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// A laser emitter. While active it draws its beam along its facing up to the first surface the crosshair can see,
/// and keeps its hit marker (<see cref="hitPos"/>, a child with a trigger collider) there; the
/// <see cref="LaserLock"/> with the same <see cref="id"/> lights while the marker is inside it. The beam's end
/// glides at <see cref="speed"/> instead of jumping. While operated (<see cref="lockAt"/> set) the gun turns to
/// face what it is given, the crosshair.
/// </summary>
public partial class LaserGun : Item
{
    /// <summary>The laser lock this emitter can light.</summary>
    public int id;

    /// <summary>The beam; its own position is where the beam starts.</summary>
    public LineRenderer? Laser;

    /// <summary>How far the beam reaches when it hits nothing.</summary>
    public float range = 10f;

    /// <summary>How fast the beam's end travels, metres per second.</summary>
    public float speed = 8f;

    public Vector3 endPos;
    public bool isActive;

    /// <summary>What the gun keeps facing; empty when nobody operates it.</summary>
    public Transform? lockAt;

    /// <summary>Where the player stands to operate it.</summary>
    public Transform? playerTrans;

    /// <summary>The selectable collider.</summary>
    public Collider? m_collider;

    /// <summary>The hit marker: a child object with a trigger collider.</summary>
    public Transform? hitPos;

    /// <summary>Width of the beam, set on both ends every frame.</summary>
    public float beamWidth = 0.5f;

    /// <summary>Reach of the ray that finds the beam's end.</summary>
    public const float RayLength = 50f;

    /// <summary>The rim shown while the crosshair rests on the emitter (optional).</summary>
    public OutlineHighlight? selectOutline;

    private Vector3 _rayOrigin, _rayDirection;
    private readonly RaycastHit[] _hits = new RaycastHit[8];

    /// <summary>True when the last frame's ray found a surface.</summary>
    public bool HasHit { get; private set; }

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.click);
        success.Invoke();
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
    }

    public override void SetHighlighted(bool highlighted)
    {
        base.SetHighlighted(highlighted);
        if (EngineObject.Alive(selectOutline)) selectOutline!.Enabled = highlighted;
    }

    protected override void Awake()
    {
        if (EngineObject.Alive(Laser) && Laser!.PointCount < 2)
        {
            var p = Laser.Transform.Position;
            Span<Vector3> points = stackalloc Vector3[2] { p, p };
            Laser.SetPoints(points);
        }
    }

    protected override void Start() => endPos = Transform.Position;

    protected override void Update()
    {
        var beam = Laser;
        bool hasBeam = EngineObject.Alive(beam);
        if (hasBeam) beam!.Width = beamWidth;
        if (!isActive) return;
        if (EngineObject.Alive(lockAt)) Transform.LookAt(lockAt!.Position);
        if (hasBeam) beam!.SetPoint(0, beam.Transform.Position);
        _rayOrigin = Transform.Position;
        _rayDirection = Transform.Forward;
        Vector3 target;
        if (CastBeam(out var point))
        {
            HasHit = true;
            if (EngineObject.Alive(hitPos)) hitPos!.Position = point;
            target = point;
        }
        else
        {
            HasHit = false;
            target = _rayOrigin + _rayDirection * range;
        }
        endPos = Vectors.MoveTowards(endPos, target, speed * Time.DeltaTime);
        if (hasBeam) beam!.SetPoint(1, endPos);
    }

    // The nearest surface on the crosshair's layers, receivers' trigger volumes included (the beam must stop on the
    // lock it lights), but never the emitter's own collider or marker.
    private bool CastBeam(out Vector3 point)
    {
        var registry = GameManager.ins;
        int mask = EngineObject.Alive(registry) ? registry!.layerData.Crosshair.Value : LayerMask.Everything.Value;
        int n = Physics.RaycastNonAlloc(_rayOrigin, _rayDirection, _hits, RayLength, mask, QueryTriggerInteraction.Collide);
        float best = float.MaxValue;
        point = default;
        bool found = false;
        var self = Transform;
        for (int i = 0; i < n; i++)
        {
            ref var h = ref _hits[i];
            var c = h.Collider;
            if (c is null || c.Transform.IsChildOf(self)) continue;
            if (c.IsTrigger && c.GameObject.GetComponent<LaserLock>() is null) continue;
            if (h.Distance >= best) continue;
            best = h.Distance;
            point = h.Point;
            found = true;
        }
        return found;
    }

    /// <summary>Switches the emitter on or off; the beam grows again from its start when switched on.</summary>
    public void OnActive(bool isActive)
    {
        this.isActive = isActive;
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = isActive;
        var beam = Laser;
        if (!EngineObject.Alive(beam)) return;
        endPos = beam!.Transform.Position;
        beam.GameObject.SetActive(isActive);
        if (beam.PointCount >= 2) beam.SetPoint(1, endPos);
    }
}
