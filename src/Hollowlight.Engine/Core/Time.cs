/*
 * Each access goes to the GameTime of GameEngine.Current, so nothing is cached here and callers
 * follow whichever engine is current; only the fixed step and the time scale can be set.
 */
namespace Hollowlight.Engine;

/// <summary>Thin facade over the clock of the running engine.</summary>
public static class Time
{
    private static GameTime Clock => GameEngine.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float CurrentTime => Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static int FrameCount => Clock.FrameCount;
}
