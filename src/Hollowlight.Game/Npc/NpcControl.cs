using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Npc;

/// <summary>
/// A character the chapter scripts walk from waypoint to waypoint by index, walking or running, optionally turning
/// to the waypoint's facing on arrival. It decides nothing by itself: every move, the run flag and the animator
/// triggers come from the scripts and the revive handlers.
/// </summary>
/// <remarks>
/// Each move or placement bumps a generation number that the running move and turn sequences compare every frame,
/// so a sequence made stale by <see cref="SetPosition"/> (or a fresh move after it in the same frame) ends on its
/// next frame without touching the animator or the rotation again.
/// </remarks>
public class NpcControl : Behaviour
{
    /// <summary>Arrival radius, metres, measured on x and z only.</summary>
    public const float ArrivalDistance = 0.5f;

    /// <summary>Animator "Forward" while walking and while running.</summary>
    public const float WalkOffset = 1f, RunOffset = 1.5f;

    public Animator? animator;

    /// <summary>Walking speed, m/s.</summary>
    public float speed = 5f;

    /// <summary>Head height above the root; the player's camera looks there during a kill.</summary>
    public float height;

    /// <summary>Running speed, m/s.</summary>
    public float speedRun = 7.5f;

    /// <summary>Speed chosen for the current move or chase.</summary>
    protected float currentSpeed;

    /// <summary>Seconds the turn to the waypoint's facing takes on arrival (a duration, whatever the name says).</summary>
    public float turnCalmVelocity = 1f;

    public NavMeshAgent? agent;

    /// <summary>The waypoints, addressed by index.</summary>
    public List<Transform> targetTransforms = new();

    private Vector3 targetPoint;
    private Quaternion targetRot = Quaternion.Identity;

    /// <summary>Animator "Forward" while moving: 1 walking, 1.5 running.</summary>
    protected float offset;

    /// <summary>The next move (or chase) runs instead of walking.</summary>
    public bool isRun;

    private bool ismove;

    /// <summary>Turn to the waypoint's facing on arrival.</summary>
    public bool isrotation;

    private int _generation;
    private ILogger? _log;

    protected ILogger Log => _log ??= GameLog.For(GetType().Name);

    /// <summary>A move sequence is running.</summary>
    public bool IsMoving => ismove;

    /// <summary>Destination of the current (or last) move.</summary>
    public Vector3 TargetPoint => targetPoint;

    /// <summary>Facing to take on arrival.</summary>
    public Quaternion TargetRotation => targetRot;

    /// <summary>Speed chosen for the current move or chase.</summary>
    public float CurrentSpeed => currentSpeed;

    /// <summary>Animator "Forward" value of the current move or chase.</summary>
    public float Offset => offset;

    protected override void OnDisable()
    {
        // Timed sequences end with the object: forget the move so the next one starts afresh.
        ismove = false;
        _generation++;
    }

    /// <summary>Walks (or runs, with <see cref="isRun"/>) to waypoint <paramref name="_index"/>; a move already under way is only retargeted.</summary>
    public virtual void MoveToTarget(int _index, bool _isrotation) => Move(_index, _isrotation, enableAgent: true);

    /// <summary>
    /// Enables the agent and stores <paramref name="_isrotation"/> now, then after <paramref name="_waittime"/> whole
    /// seconds of scaled time moves as <see cref="MoveToTarget(int, bool)"/> does. A later <see cref="SetPosition"/>
    /// does not cancel it; if the agent is disabled by then the character stays where it was placed.
    /// </summary>
    public virtual void MoveToTarget(int _index, int _waittime, bool _isrotation)
    {
        EnableAgent();
        isrotation = _isrotation;
        if (!IsActiveAndEnabled)
        {
            Log.LogError("A delayed move of '{Character}' to waypoint {Index} was asked while it is inactive; it was dropped.", Name, _index);
            return;
        }
        StartCoroutine(DelayedMove(_index, _waittime, _isrotation));
    }

    private IEnumerator DelayedMove(int index, int waitSeconds, bool rotate)
    {
        yield return new WaitForSeconds(Math.Max(0, waitSeconds));
        if (agent is null || !agent.IsActiveAndEnabled)
        {
            // The destination cannot be given to a disabled agent: the placement that disabled it wins.
            Log.LogDebug("The delayed move of '{Character}' to waypoint {Index} fired on a disabled agent; it stays put.", Name, index);
            yield break;
        }
        Move(index, rotate, enableAgent: false);
    }

    /// <summary>Stops and places the character on waypoint <paramref name="index"/> with its agent disabled (the revive handlers' placement).</summary>
    public virtual void SetPosition(int index)
    {
        if (!TryWaypoint(index, out var waypoint)) return;
        ismove = false;
        _generation++;
        SetForward(0f);
        if (agent is not null) agent.Enabled = false;
        targetPoint = waypoint.Position;
        targetRot = waypoint.Rotation;
        Transform.Position = targetPoint;
        Transform.Rotation = targetRot;
    }

    /// <summary>Chooses the speed and the animator value from <see cref="isRun"/> without touching the agent.</summary>
    public void SetSpeed()
    {
        currentSpeed = isRun ? speedRun : speed;
        offset = isRun ? RunOffset : WalkOffset;
    }

    private void Move(int index, bool rotate, bool enableAgent)
    {
        if (!TryWaypoint(index, out var waypoint)) return;
        targetPoint = waypoint.Position;
        targetRot = waypoint.Rotation;
        if (enableAgent) EnableAgent();
        isrotation = rotate;
        if (ismove)
        {
            // The running sequence carries on to the new target with the speed it chose when it started.
            SetDestination(targetPoint);
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.LogError("'{Character}' was sent to waypoint {Index} while inactive; it stays put.", Name, index);
            return;
        }
        ismove = true;
        _generation++;
        SetDestination(targetPoint);
        StartCoroutine(MoveSequence(_generation));
    }

    private IEnumerator MoveSequence(int generation)
    {
        SetSpeed();
        if (agent is not null) agent.Speed = currentSpeed;
        while (true)
        {
            if (!ismove || generation != _generation) yield break;
            SetForward(offset);
            if (HorizontalDistance(Transform.Position, targetPoint) < ArrivalDistance) break;
            yield return null;
        }
        ismove = false;
        if (isrotation) StartCoroutine(TurnSequence(generation));
        else SetForward(0f);
    }

    private IEnumerator TurnSequence(int generation)
    {
        var from = Transform.Rotation;
        float duration = turnCalmVelocity;
        float t = 0f;
        while (t < duration)
        {
            if (generation != _generation) yield break;
            t += GameEngine.Current.Time.DeltaTime;
            float k = Math.Clamp(t / duration, 0f, 1f);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(from, targetRot, k));
            // Falls from 1 whatever the gait was: the turn is a walk on the spot.
            SetForward(MathF.Max(0f, 1f - t / duration));
            yield return null;
        }
        if (generation == _generation) SetForward(0f);
    }

    /// <summary>Sets the animator float "Forward" (nothing without an animator).</summary>
    protected void SetForward(float value)
    {
        if (animator is not null && !animator.IsDestroyed) animator.SetFloat(Constant.Forward, value);
    }

    /// <summary>Fires an animator trigger (nothing without an animator).</summary>
    protected void Trigger(string name)
    {
        if (animator is not null && !animator.IsDestroyed) animator.SetTrigger(name);
    }

    protected void EnableAgent()
    {
        if (agent is null || agent.IsDestroyed)
        {
            Log.LogError("'{Character}' has no navigation agent; it cannot walk.", Name);
            return;
        }
        agent.Enabled = true;
    }

    /// <summary>Gives the agent a destination when it can take one; false otherwise.</summary>
    protected bool SetDestination(Vector3 point)
        => agent is not null && !agent.IsDestroyed && agent.IsActiveAndEnabled && agent.SetDestination(point);

    private bool TryWaypoint(int index, out Transform waypoint)
    {
        if ((uint)index < (uint)targetTransforms.Count && targetTransforms[index] is { IsDestroyed: false } t)
        {
            waypoint = t;
            return true;
        }
        Log.LogError("'{Character}' has no waypoint {Index} (it has {Count}); it stays where it is.", Name, index, targetTransforms.Count);
        waypoint = null!;
        return false;
    }

    /// <summary>
    /// The strike shared by the monsters that kill at reach: faces the player (yaw only), starts the player's death
    /// with the death screen after <paramref name="deathDelay"/> s, turns the player's camera to this character's
    /// head (or, with fewer scares, fades the screen instead), and pulls the player to 4 m in front of it. False when
    /// there is no player, or the chapter's completion screen already shows.
    /// </summary>
    protected bool StrikePlayer(float deathDelay)
    {
        var player = Player.ins;
        if (player is null || player.IsDestroyed)
        {
            Log.LogError("'{Character}' struck but there is no player to kill.", Name);
            return false;
        }
        // The chapter is over: no kill, no pull out of the lift, no turn of the view.
        if (Player.ChapterOver) return false;
        var self = Transform.Position;
        var d = player.Transform.Position - self;
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() > 1e-10f) Transform.Rotation = Quaternions.LookRotation(flat);
        player.deathCause = DeathCause.Monster;
        player.IsDie(deathDelay);
        var camera = player.playerController?.cameracontrol;
        // With fewer scares the view is not turned to the monster's face: it fades to black instead.
        if (PlayOptions.FewerScares) ScreenFade.Current?.VeilDeath();
        else if (camera is not null && !camera.IsDestroyed) camera.LookAt(self + new Vector3(0f, height, 0f));
        float len = d.Length();
        player.PlayerTeleport(len > KillEpsilon ? self + d * (KillPullDistance / len) : self);
        return true;
    }

    /// <summary>Where a kill leaves the player: this far from the monster, along the line they stood on.</summary>
    public const float KillPullDistance = 4f;

    private const float KillEpsilon = 1e-5f;

    protected static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
