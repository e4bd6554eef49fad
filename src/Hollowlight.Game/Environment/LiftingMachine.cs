using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A platform on a pillar that grows: one <see cref="Run"/> rises (eased in and out), waits at the top and sinks
/// back (linearly). The pillar is scaled on its y axis; the platform, a sibling of the pillar, sits on top of it.
/// </summary>
public class LiftingMachine : Behaviour
{
    /// <summary>Invoked when a run begins.</summary>
    public SceneEvent start = new();

    /// <summary>Invoked when a run is over.</summary>
    public SceneEvent end = new();

    /// <summary>The platform.</summary>
    public Transform? groundTrans;

    /// <summary>The pillar, scaled on its y axis.</summary>
    public Transform? pillarTrans;

    /// <summary>Length of the rise and of the descent, in seconds.</summary>
    public float duration;

    /// <summary>Platform height per unit of pillar scale, in metres.</summary>
    public float pillarHeight = 3.17f;

    public float minHeight = 1f;
    public float maxheight = 10f;

    /// <summary>The current pillar scale.</summary>
    public float height;

    /// <summary>A run is in progress.</summary>
    public bool isrun;

    /// <summary>Wait at the top, in seconds.</summary>
    public float timeDelay = 2f;

    private float time;

    protected override void Start()
    {
        height = minHeight;
        SetHeight();
    }

    /// <summary>Starts a run; ignored while one is in progress.</summary>
    public void Run()
    {
        if (isrun) return;
        if (!GameObject.ActiveInHierarchy)
        {
            // Its run is a timed sequence, which an inactive machine cannot start; marking it running would
            // leave it refusing every later run.
            GameLog.For<LiftingMachine>().LogError("Lifting machine '{Name}' is inactive; the run is refused.", GameObject.Name);
            return;
        }
        isrun = true;
        start.Invoke();
        StartCoroutine(RunSequence());
    }

    /// <summary>Puts pillar and platform at the current <see cref="height"/>.</summary>
    public void SetHeight()
    {
        if (EngineObject.Alive(pillarTrans)) pillarTrans!.LocalScale = new Vector3(1f, height, 1f);
        if (EngineObject.Alive(groundTrans)) groundTrans!.LocalPosition = new Vector3(0f, GetHeight(height), 0f);
    }

    /// <summary>The platform height for pillar scale <paramref name="height"/>.</summary>
    public float GetHeight(float height) => pillarHeight * height;

    private float Fraction() => duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;

    private IEnumerator RunSequence()
    {
        if (!(duration >= 0f) || !float.IsFinite(duration))
            GameLog.For<LiftingMachine>().LogError("Lifting machine '{Name}' has duration {Duration}; it moves at once.", GameObject.Name, duration);

        time = 0f;
        AudioManager.ins?.PLaySound("lift");
        while (time <= duration)
        {
            time += Time.DeltaTime;
            float s = Fraction();
            float eased = s * s * (3f - 2f * s);
            height = minHeight * (1f - eased) + maxheight * eased;
            SetHeight();
            yield return null;
            if (!(duration > 0f)) break;
        }

        // Counted by hand rather than with a wait object: this runs on every machine run.
        time = 0f;
        while (time < timeDelay)
        {
            time += Time.DeltaTime;
            yield return null;
        }

        time = 0f;
        AudioManager.ins?.PLaySound("lift");
        while (time <= duration)
        {
            time += Time.DeltaTime;
            height = maxheight + (minHeight - maxheight) * Fraction();
            SetHeight();
            yield return null;
            if (!(duration > 0f)) break;
        }

        isrun = false;
        end.Invoke();
    }
}
