using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

/// <summary>
/// A fresh engine with the audio facade (keeping every named sound) and a player with a drone, for doors, lifts
/// and trap doors built by the content factory. Frames are 1/60 s.
/// </summary>
public sealed class DoorsWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public DoorsWorld()
    {
        GameWorld.ClearRegistries();
        Engine = new GameEngine(Logs);
        Engine.SetService(new MemoryPreferences());
        Engine.BeginBuild();
        Audio = new GameObject("Audio").AddComponent<SoundLog>();
        Player = new GameObject("Player").AddComponent<Player>();
        Drone = new GameObject("Drone").AddComponent<DroneController>();
        Player.droneController = Drone;
        Engine.EndBuild();
        Engine.Tick(Frame);
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public SoundLog Audio { get; }
    public Player Player { get; }
    public DroneController Drone { get; }

    public T Build<T>(Func<T> make)
    {
        Engine.BeginBuild();
        var made = make();
        Engine.EndBuild();
        Engine.Tick(Frame); // the first frame: Start runs
        Audio.Sounds.Clear();
        return made;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Tick(Frame);
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    public void Dispose()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Dispose();
        GameWorld.ClearRegistries();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
