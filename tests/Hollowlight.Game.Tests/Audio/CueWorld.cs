/*
 * Builds a small running engine for the cue tests. The constructor installs audio, joins a
 * SoundController to the given categories between BeginBuild and EndBuild, then runs one tick.
 * Tests ask for sounds with Play and step time by hand with Frames, Run or RunUntil. The static
 * helpers make the clips, items and categories that go into the constructor.
 */
using Bemla;
using Bemla.Model;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Audio;

/// <summary>An engine with a silent clocked audio sink and one sound controller over a database built in the test.</summary>
public sealed class CueWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public CueWorld(params CategoryItem[] categories)
    {
        Engine = new GameEngine(Logs);
        Audio = AudioSystem.Install(Engine);
        Data = new SoundControllerData { items = categories };
        Engine.BeginBuild();
        var root = new GameObject("Sounds");
        root.AddComponent<ObjectPool>();
        Controller = root.AddComponent<SoundController>();
        Controller.database = Data;
        // The fixed seed gives the same draws on each run, so tests of random pitch, volume and
        // clip choice repeat.
        Controller.random = new Random(1234);
        Engine.EndBuild();
        Engine.Tick(Frame);
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public AudioSystem Audio { get; }
    public SoundControllerData Data { get; }
    public SoundController Controller { get; }
    public CueManager Cues => Controller.Cues!;

    /// <summary>The pool of the default audio object template (null before the first play).</summary>
    public TemplatePool? DefaultPool => Controller.Pool!.pools.FirstOrDefault();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Tick(Frame);
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 s gives 15 ticks.
    /// </summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Runs until <paramref name="condition"/> holds; the number of frames it took.</summary>
    public int RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        // The condition is tested before each tick, so one that already holds returns 0 and time
        // stands still.
        int max = (int)(maxSeconds / Frame);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            Engine.Tick(Frame);
        }
        Assert.True(condition(), $"condition not met within {maxSeconds} s");
        return max;
    }

    public ISoundCue? Play(string name) => Controller.Play(PlaySoundSettings.Named(name));

    public ISoundCue? Play(Action<PlaySoundSettings>? configure) => throw new NotSupportedException();

    public ISoundCue? Play(PlaySoundSettings settings) => Controller.Play(settings);

    public static AudioClip Clip(string name, float seconds)
    {
        // One channel at 48000 samples per second: 0.1 s gives 4800 samples, each 0.1.
        var s = new float[(int)(seconds * 48000)];
        Array.Fill(s, 0.1f);
        return AudioClip.FromSamples(name, s, 1, 48000);
    }

    /// <summary>
    /// With no clips given, the item gets one 0.1 s clip under its own name.
    /// </summary>
    public static SoundItem Item(string name, params AudioClip[] clips) => new() { name = name, clips = clips.Length > 0 ? clips : [Clip(name, 0.1f)] };

    public static CategoryItem Category(string name, params SoundItem[] items) => new() { name = name, soundItems = items };

    public void Dispose() => Engine.Dispose();
}
