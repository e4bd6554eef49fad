using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Npc;

/// <summary>
/// The light that guards the boat ride: once switched on it cycles green, yellow and red for as long as the ride
/// lasts. Only the red phase is deadly (<see cref="isRedLight"/>); the boat reads it, the light itself kills no one.
/// </summary>
public class TrafficLightSystem : Behaviour
{
    public static readonly Rgba Green = new(0f, 1f, 0f, 1f);
    public static readonly Rgba Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    /// <summary>Every lamp of the light; they always show the same colour.</summary>
    public List<Light?> lights = new();

    /// <summary>The red phase is on: a boat set going now dies.</summary>
    public bool isRedLight;

    public float greenLightTime = 4f, redLightTime = 3f, yellowLightTime = 1.5f;

    private Coroutine? cycle;

    // The waits are rebuilt only when a duration changes, so a running cycle allocates nothing.
    private WaitForSeconds? _greenWait, _yellowWait, _redWait;

    /// <summary>The colour the lamps show now.</summary>
    public Rgba CurrentColor { get; private set; } = Green;

    /// <summary>Whether a cycle runs.</summary>
    public bool IsCycling => cycle is { IsRunning: true };

    protected override void Start() => SetColor(Green);

    /// <summary>True starts the cycle unless one runs; false stops it and leaves the light idle green.</summary>
    public void OnActive(bool active)
    {
        if (active)
        {
            if (IsCycling) return;
            cycle = StartCoroutine(Cycle());
            return;
        }
        if (cycle is not null) StopCoroutine(cycle);
        SetColor(Green);
        cycle = null;
        isRedLight = false;
    }

    public void SetColor(Rgba _color)
    {
        CurrentColor = _color;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (EngineObject.Alive(light)) light!.Color = _color;
        }
    }

    // One running sequence loops phase after phase: each pass is the new cycle that follows the last red.
    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return Wait(ref _greenWait, greenLightTime);
            SetColor(Yellow);
            yield return Wait(ref _yellowWait, yellowLightTime);
            isRedLight = true;
            AudioManager.ins?.PLaySound(Constant.wavewarning);
            SetColor(Red);
            yield return Wait(ref _redWait, redLightTime);
            isRedLight = false;
            SetColor(Green);
        }
    }

    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        if (cached is null || cached.Seconds != seconds) cached = new WaitForSeconds(seconds);
        return cached;
    }
}
