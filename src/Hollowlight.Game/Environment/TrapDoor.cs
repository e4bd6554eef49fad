using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A sliding body that sweeps back and forth for ever along its local x axis: the trigger phase slams it from
/// (<see cref="range"/>,0,0) to rest at 0, the return phase draws it back. A drone touching it during the slam is
/// sent to <see cref="pointSpawn"/>.
/// </summary>
public class TrapDoor : Behaviour, ICollisionDrone
{
    /// <summary>Its own sound, played when the trigger phase starts.</summary>
    public AudioSource? audioSource;

    /// <summary>Wait before the return phase, in seconds.</summary>
    public float timeDelay;

    /// <summary>Length of the trigger phase, in seconds.</summary>
    public float durationTrigger;

    /// <summary>Length of the return phase, in seconds.</summary>
    public float durationReturn;

    /// <summary>The body's rest offset on the local x axis, in metres.</summary>
    public float range;

    /// <summary>Wait before the trigger phase, in seconds.</summary>
    public float waittime;

    /// <summary>The sliding part.</summary>
    public Transform? body;

    /// <summary>True while the trigger phase moves the body.</summary>
    public bool cancollision;

    /// <summary>Where a drone that hits the trap is sent.</summary>
    public Transform? pointSpawn;

    private float time;
    private Coroutine? _cycle;

    /// <summary>True while the endless cycle runs.</summary>
    public bool IsRunning => _cycle is not null && IsActiveAndEnabled;

    /// <summary>Begins the endless cycle: with the body out (local x not 0) at the trigger phase, otherwise at the return phase.</summary>
    public void StartTrap()
    {
        if (!EngineObject.Alive(body))
        {
            GameLog.For<TrapDoor>().LogError("Trap door '{Name}' has no body; it does not run.", GameObject.Name);
            return;
        }
        if (!IsActiveAndEnabled)
        {
            GameLog.For<TrapDoor>().LogError("Trap door '{Name}' is inactive; it cannot start.", GameObject.Name);
            return;
        }
        // A second start would run two cycles fighting over the body; the new one replaces the old.
        if (_cycle is not null) StopCoroutine(_cycle);
        cancollision = false;
        _cycle = StartCoroutine(Cycle(body!.LocalPosition.X != 0f));
    }

    public void OnConllisonDrone(Vector3 direction)
    {
        if (!cancollision) return;
        if (!EngineObject.Alive(pointSpawn) || Player.ins is null)
        {
            GameLog.For<TrapDoor>().LogError("Trap door '{Name}' cannot send the drone back: no spawn point or no player.", GameObject.Name);
            return;
        }
        Player.ins.DroneTeleport(pointSpawn!.Position);
    }

    protected override void OnDisable()
    {
        // The cycle ends with the object; nothing may stay armed.
        _cycle = null;
        cancollision = false;
    }

    // One routine for the whole cycle, so the endless back and forth costs nothing per phase.
    private IEnumerator Cycle(bool triggerFirst)
    {
        var start = new Vector3(range, 0f, 0f);
        bool trigger = triggerFirst;
        while (true)
        {
            if (trigger)
            {
                for (float w = 0f; w < waittime; w += Time.DeltaTime) yield return null;
                time = 0f;
                cancollision = true;
                if (AudioManager.ins is { canPlaySound: true } && EngineObject.Alive(audioSource)) audioSource!.Play();
                while (time < durationTrigger)
                {
                    time += Time.DeltaTime;
                    SetBody(Vector3.Lerp(start, Vector3.Zero, Fraction(time, durationTrigger)));
                    yield return null;
                }
                if (!(durationTrigger > 0f)) SetBody(Vector3.Zero);
                cancollision = false;
                if (!GameObject.ActiveInHierarchy)
                {
                    SetBody(start);
                    yield break;
                }
            }
            else
            {
                for (float w = 0f; w < timeDelay; w += Time.DeltaTime) yield return null;
                time = 0f;
                while (time < durationReturn)
                {
                    time += Time.DeltaTime;
                    SetBody(Vector3.Lerp(Vector3.Zero, start, Fraction(time, durationReturn)));
                    yield return null;
                }
                if (!(durationReturn > 0f)) SetBody(start);
                if (!GameObject.ActiveInHierarchy) yield break;
                // Both phases at zero length would spin without ever yielding.
                if (!(durationTrigger > 0f) && !(durationReturn > 0f) && !(waittime > 0f) && !(timeDelay > 0f)) yield return null;
            }
            trigger = !trigger;
        }
    }

    private static float Fraction(float elapsed, float length) => length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;

    private void SetBody(Vector3 local)
    {
        if (EngineObject.Alive(body)) body!.LocalPosition = local;
    }
}
