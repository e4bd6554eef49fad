using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// The gallery's rifle. It rests at its first-frame pose until the chapter raises it (<see cref="StartShootting"/>),
/// fires visible rounds from its muzzle to the crosshair (<see cref="Shooting"/>) and is put back
/// (<see cref="Retun"/>). Rounds and impact effects come from pools that only grow when every member is busy.
/// </summary>
public class Gun : Item
{
    /// <summary>Where the aim goes when the scene has no crosshair: this far along the muzzle's forward.</summary>
    public const float FallbackRange = 30f;

    /// <summary>The muzzle effect; its position is where rounds start.</summary>
    public ShotFx? hitFx;

    /// <summary>Template of the effect left where a round lands.</summary>
    public Template? impactFx;

    /// <summary>Template of a round.</summary>
    public Template? bullet;

    public List<GameObject> bulletPools = new();
    public List<GameObject> impactFxPools = new();

    /// <summary>The recoil animation; off while the gun is lowered.</summary>
    public Animator? animator;

    /// <summary>A round's flight time, seconds.</summary>
    public float duration = 0.08f;

    /// <summary>The resting world pose, taken on the first frame.</summary>
    public Vector3 startPos;
    public Quaternion startRot = Quaternion.Identity;

    /// <summary>The rim shown while the crosshair rests on the rifle (optional).</summary>
    public Hollowlight.Engine.Rendering.OutlineHighlight? selectOutline;

    private Coroutine? _pose;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>Shots fired since the scene started (for the HUD and tests).</summary>
    public int ShotCount { get; private set; }

    protected override void Awake() => _log = GameLog.For<Gun>();

    public override void SetHighlighted(bool highlighted)
    {
        base.SetHighlighted(highlighted);
        if (EngineObject.Alive(selectOutline)) selectOutline!.Enabled = highlighted;
    }

    protected override void Start()
    {
        startPos = Transform.Position;
        startRot = Transform.Rotation;
    }

    /// <summary>Raises the gun: over <paramref name="duration"/> seconds its rotation turns from the resting one to the identity; then the recoil animation comes on.</summary>
    public void StartShootting(float duration)
    {
        if (_pose is not null) StopCoroutine(_pose);
        _pose = StartCoroutine(Raise(duration));
    }

    private IEnumerator Raise(float d)
    {
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            Transform.Rotation = Quaternion.Slerp(startRot, Quaternion.Identity, d > 0f ? EngineMath.Clamp01(t / d) : 1f);
            if (t >= d)
            {
                if (EngineObject.Alive(animator)) animator!.Enabled = true;
                _pose = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Puts the gun back: from its pose now to the resting pose over <paramref name="duration"/> seconds; then the recoil animation goes off.</summary>
    public void Retun(float duration)
    {
        if (_pose is not null) StopCoroutine(_pose);
        _pose = StartCoroutine(Return(duration));
    }

    private IEnumerator Return(float d)
    {
        var fromPos = Transform.Position;
        var fromRot = Transform.Rotation;
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            float f = d > 0f ? EngineMath.Clamp01(t / d) : 1f;
            Transform.Rotation = Quaternion.Slerp(fromRot, startRot, f);
            Transform.Position = Vector3.Lerp(fromPos, startPos, f);
            if (t >= d)
            {
                if (EngineObject.Alive(animator)) animator!.Enabled = false;
                _pose = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>One shot: flash, sound, recoil, and a round flying from the muzzle to the crosshair.</summary>
    public void Shooting()
    {
        ShotCount++;
        if (EngineObject.Alive(hitFx)) hitFx!.Play();
        PlaySound(Constant.rifleshot);
        if (EngineObject.Alive(animator) && animator!.Enabled) animator.Play(Constant.Gun_Shootting);
        var round = GetPool();
        if (round is null) return;
        var muzzle = round.Transform.Position;
        var crosshair = Crosshair.ins;
        var target = EngineObject.Alive(crosshair) ? crosshair!.Transform.Position : muzzle + MuzzleForward * FallbackRange;
        var back = muzzle - target;
        var r = back.LengthSquared() > 1e-8f ? Quaternions.LookRotation(back) : Quaternion.Identity;
        var flight = round.GetComponent<Bullet>() ?? round.AddComponent<Bullet>();
        flight.Fly(this, muzzle, target, duration, r);
    }

    private Vector3 MuzzleForward => EngineObject.Alive(hitFx) ? hitFx!.Transform.Forward : Transform.Forward;

    private Vector3 MuzzlePosition => EngineObject.Alive(hitFx) ? hitFx!.Transform.Position : Transform.Position;

    /// <summary>A free round moved to the muzzle and activated, or a new one made there when all are in flight.</summary>
    public GameObject? GetPool()
    {
        var muzzle = MuzzlePosition;
        for (int i = 0; i < bulletPools.Count; i++)
        {
            var b = bulletPools[i];
            if (!EngineObject.Alive(b) || b.ActiveSelf) continue;
            b.Transform.Position = muzzle;
            b.SetActive(true);
            return b;
        }
        if (bullet is null)
        {
            _log.LogError("The gun has no bullet template; the shot flies unseen.");
            return null;
        }
        var made = EngineObject.Instantiate(bullet, muzzle, Quaternion.Identity);
        made.SetActive(true);
        bulletPools.Add(made);
        return made;
    }

    /// <summary>A free impact effect placed and activated, or a new one made there.</summary>
    public GameObject? GetFxPool(Vector3 position, Quaternion rotation)
    {
        for (int i = 0; i < impactFxPools.Count; i++)
        {
            var fx = impactFxPools[i];
            if (!EngineObject.Alive(fx) || fx.ActiveSelf) continue;
            fx.Transform.Position = position;
            fx.Transform.Rotation = rotation;
            fx.SetActive(true);
            return fx;
        }
        if (impactFx is null) return null;
        var made = EngineObject.Instantiate(impactFx, position, rotation);
        made.SetActive(true);
        impactFxPools.Add(made);
        return made;
    }
}
