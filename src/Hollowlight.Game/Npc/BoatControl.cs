using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Npc;

/// <summary>
/// The boat of the canal ride, sailed by its navigation agent from waypoint 0 (the dock) to waypoint 1 (the
/// landing) on the boat panel's move and stop buttons. Set going while the guarding light is red, it shows its
/// monster and kills the player.
/// </summary>
public class BoatControl : Behaviour
{
    /// <summary>Seconds between two looks at the light (and at the landing).</summary>
    public const float CheckInterval = 0.2f;

    /// <summary>Seconds the monster stays shown after a kill; also the delay of the death screen.</summary>
    public const float KillSeconds = 1.8f;

    /// <summary>Horizontal distance under which the boat counts as arrived.</summary>
    public const float ArriveDistance = 0.5f;

    private static readonly WaitForSeconds s_check = new(CheckInterval);
    private static readonly WaitForSeconds s_kill = new(KillSeconds);

    /// <summary>Run when the boat has arrived (and turned).</summary>
    public SceneEvent success = new();

    public float speed = 5f;

    /// <summary>Seconds of the turn to the landing's facing (a duration).</summary>
    public float turnCalmVelocity = 1f;

    public TrafficLightSystem? lightSystem;
    public NavMeshAgent? agent;

    /// <summary>Waypoints: 0 the dock, 1 the landing.</summary>
    public List<Transform> targetTransforms = new();

    /// <summary>The boat monster, hidden until a kill.</summary>
    public GameObject? BittleGiggle;

    /// <summary>Receives the kill trigger.</summary>
    public Animator? animator;

    private Vector3 targetPoint;
    private Quaternion targetRot = Quaternion.Identity;
    private bool ismove;
    public bool isrotation;

    private Coroutine? _sail;

    /// <summary>A sail sequence is running.</summary>
    public bool IsMoving => ismove;

    /// <summary>Where the boat is headed.</summary>
    public Vector3 TargetPoint => targetPoint;

    /// <summary>Move button: full speed; the first press sets sail for the landing.</summary>
    public void Move()
    {
        if (!RequireAgent()) return;
        agent!.Speed = speed;
        if (!ismove) MoveToTarget(1, true);
    }

    /// <summary>Stop button: the boat brakes and is safe at once; the sail sequence waits for the next <see cref="Move"/>.</summary>
    public void Stop()
    {
        if (!RequireAgent()) return;
        agent!.Speed = 0f;
    }

    public void MoveToTarget(int _index, bool _isrotation)
    {
        if (!RequireAgent() || !TryWaypoint(_index, out var waypoint)) return;
        targetPoint = waypoint.Position;
        targetRot = waypoint.Rotation;
        agent!.Enabled = true;
        isrotation = _isrotation;
        if (ismove)
        {
            agent.SetDestination(targetPoint);
            return;
        }
        ismove = true;
        agent.SetDestination(targetPoint);
        _sail = StartCoroutine(Sail());
    }

    /// <summary>Stops any sailing and puts the boat on waypoint <paramref name="index"/> (the revive puts it on 0).</summary>
    public void SetPosition(int index)
    {
        ismove = false;
        if (_sail is not null)
        {
            StopCoroutine(_sail);
            _sail = null;
        }
        if (EngineObject.Alive(agent)) agent!.Enabled = false;
        if (!TryWaypoint(index, out var waypoint)) return;
        targetPoint = waypoint.Position;
        targetRot = waypoint.Rotation;
        Transform.Position = targetPoint;
        Transform.Rotation = targetRot;
    }

    /// <summary>The red-light kill: the death, the monster's attack, the player's body hidden while it plays.</summary>
    public void KillPlayer()
    {
        var player = Player.ins;
        if (!EngineObject.Alive(player))
        {
            GameLog.For<BoatControl>().LogError("Boat '{Name}' moved on red with no player in the scene; nobody to kill.", Name);
            player = null;
        }
        if (player is not null) player.deathCause = DeathCause.RedLight;
        player?.IsDie(KillSeconds);
        // With fewer scares the monster rises behind a fade rather than in the player's face.
        if (PlayOptions.FewerScares) Hollowlight.Game.UI.ScreenFade.Current?.VeilDeath(0.25f);
        AudioManager.ins?.PLaySound(Constant.bittergiggleattack);
        if (EngineObject.Alive(BittleGiggle)) BittleGiggle!.SetActive(true);
        if (EngineObject.Alive(animator)) animator!.SetTrigger(Constant.IsAttack);
        var body = player?.playerController;
        GameObject? bodyObject = EngineObject.Alive(body) ? body!.GameObject : null;
        bodyObject?.SetActive(false);
        StartCoroutine(EndAttack(bodyObject));
    }

    private IEnumerator EndAttack(GameObject? body)
    {
        yield return s_kill;
        if (EngineObject.Alive(BittleGiggle)) BittleGiggle!.SetActive(false);
        if (EngineObject.Alive(body)) body!.SetActive(true);
    }

    private IEnumerator Sail()
    {
        agent!.Speed = speed;
        while (ismove)
        {
            // The light comes first: a boat going on red dies even when it has just reached the landing.
            if (EngineObject.Alive(lightSystem) && lightSystem!.isRedLight && EngineObject.Alive(agent) && agent!.Speed != 0f)
            {
                KillPlayer();
                ismove = false;
                agent.Speed = 0f;
                _sail = null;
                yield break;
            }
            var p = Transform.Position;
            float dx = p.X - targetPoint.X, dz = p.Z - targetPoint.Z;
            if (dx * dx + dz * dz < ArriveDistance * ArriveDistance)
            {
                ismove = false;
                _sail = null;
                if (isrotation) StartCoroutine(Turn());
                else success.Invoke();
                yield break;
            }
            yield return s_check;
        }
    }

    private IEnumerator Turn()
    {
        var from = Transform.Rotation;
        float t = 0f;
        float duration = turnCalmVelocity;
        while (t < duration)
        {
            t += GameEngine.Current.Time.DeltaTime;
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(from, targetRot, Math.Clamp(t / duration, 0f, 1f)));
            yield return null;
        }
        Transform.Rotation = targetRot;
        success.Invoke();
    }

    private bool RequireAgent()
    {
        if (EngineObject.Alive(agent)) return true;
        GameLog.For<BoatControl>().LogError("Boat '{Name}' has no navigation agent; it stays where it is.", Name);
        return false;
    }

    private bool TryWaypoint(int index, out Transform waypoint)
    {
        waypoint = null!;
        if (index >= 0 && index < targetTransforms.Count && EngineObject.Alive(targetTransforms[index]))
        {
            waypoint = targetTransforms[index];
            return true;
        }
        GameLog.For<BoatControl>().LogError("Boat '{Name}' has no waypoint {Index} ({Count} set); it stays where it is.", Name, index, targetTransforms.Count);
        return false;
    }
}
