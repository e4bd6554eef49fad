using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A floor (<see cref="groundTrans"/>) that travels in a straight line between stops, in the fixed physics step.
/// When the floor carries a kinematic <see cref="Rigidbody"/> it is driven with <see cref="Rigidbody.MovePosition"/>,
/// so a character standing on it rides along.
/// </summary>
public class Elevator : Behaviour
{
    /// <summary>Invoked when a trip ends (a round trip: when it is back).</summary>
    public SceneEvent success = new();

    /// <summary>The stops, by index.</summary>
    public List<Transform> target = new();

    /// <summary>Travel speed in metres per second.</summary>
    public float duration;

    /// <summary>The moving floor.</summary>
    public Transform? groundTrans;

    private Vector3 posInit;
    private Vector3 targetPos;
    private Vector3 startPos;

    /// <summary>A trip is running.</summary>
    public bool canmove;

    /// <summary>The running trip is the outward half of a round trip.</summary>
    public bool isReturn;

    /// <summary>Pause at the far stop of a round trip, in seconds.</summary>
    public float timeDelay;

    private float time;

    private bool _started;
    private Rigidbody? _body;

    /// <summary>Arrival tolerance in metres.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>Where the floor is heading.</summary>
    public Vector3 TargetPosition => targetPos;

    /// <summary>Where the floor was on the elevator's first frame.</summary>
    public Vector3 InitialPosition => posInit;

    protected override void Start() => CaptureStart();

    private void CaptureStart()
    {
        if (_started) return;
        _started = true;
        if (!EngineObject.Alive(groundTrans))
        {
            GameLog.For<Elevator>().LogError("Elevator '{Name}' has no floor; it cannot move.", GameObject.Name);
            return;
        }
        posInit = groundTrans!.Position;
        _body = groundTrans.GetComponent<Rigidbody>();
    }

    /// <summary>Starts a one-way trip to stop <paramref name="index"/>, redirecting a running trip (a pending return stays pending).</summary>
    public void MoveToTarget(int index)
    {
        if (!TryStop(index, out var stop)) return;
        canmove = true;
        AudioManager.ins?.PLaySound("elevator");
        startPos = groundTrans!.Position;
        targetPos = stop.Position;
    }

    /// <summary>Goes to stop <paramref name="index"/>, waits <see cref="timeDelay"/> and comes back; ignored while a trip runs.</summary>
    public void MoveRoundTrip(int index)
    {
        if (canmove) return;
        if (!TryStop(index, out _)) return;
        isReturn = true;
        time = 0f;
        MoveToTarget(index);
    }

    /// <summary>Stops and puts the floor back where it was on the first frame.</summary>
    public void ReStart()
    {
        CaptureStart();
        canmove = false;
        // A revive must not leave a half-finished round trip behind to turn the next one-way trip into one.
        isReturn = false;
        time = 0f;
        if (!EngineObject.Alive(groundTrans)) return;
        // A teleport: the floor jumps back without sweeping the player along.
        if (EngineObject.Alive(_body)) _body!.Position = posInit;
        else groundTrans!.Position = posInit;
    }

    protected override void FixedUpdate()
    {
        if (!canmove || !EngineObject.Alive(groundTrans)) return;
        float dt = Time.FixedDeltaTime;
        var pos = groundTrans!.Position;
        float step = duration * dt;
        var next = MoveTowards(pos, targetPos, step);
        if (EngineObject.Alive(_body)) _body!.MovePosition(next);
        else groundTrans.Position = next;

        if (Vector3.Distance(next, targetPos) > ArriveDistance) return;
        if (!isReturn)
        {
            canmove = false;
            success.Invoke();
            return;
        }
        time += dt;
        if (time >= timeDelay)
        {
            time = 0f;
            isReturn = false;
            targetPos = startPos;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float dist = delta.Length();
        if (dist <= maxStep || dist < 1e-6f) return to;
        return from + delta * (maxStep / dist);
    }

    private bool TryStop(int index, out Transform stop)
    {
        CaptureStart();
        stop = null!;
        if (!EngineObject.Alive(groundTrans)) return false;
        if (!(duration > 0f) || !float.IsFinite(duration))
        {
            // Without a speed the floor would never arrive and the trip would hang; refuse it instead.
            GameLog.For<Elevator>().LogError("Elevator '{Name}' has speed {Speed}; the trip to stop {Index} is refused.", GameObject.Name, duration, index);
            return false;
        }
        if (target is null || (uint)index >= (uint)target.Count || !EngineObject.Alive(target[index]))
        {
            GameLog.For<Elevator>().LogError("Elevator '{Name}' has {Count} stops; stop {Index} does not exist.", GameObject.Name, target?.Count ?? 0, index);
            return false;
        }
        stop = target[index];
        return true;
    }
}
