/*
 * Builds the scene shared by the audio tests and drives it with fixed frames of 1/60 s. The
 * constructor sets up services, preferences, voice files and clips, then builds the scene and
 * ticks once, so a test receives a world that is already running. Run and Frames advance simulated
 * time only, while WaitFor also lets real time pass for background loads. Dispose must be called,
 * because the world uses registries shared between tests and a temporary folder.
 */
using Bemla;
using Bemla.Model;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using static Hollowlight.Game.Tests.Audio.CueWorld;

namespace Hollowlight.Game.Tests.Audio;

/// <summary>
/// A gameplay-like audio scene: the facade with music tracks 0-6, a sound database with a few named sounds, a voice
/// player whose clips the asset loader serves from a folder of WAV files (CC10, CC11), and the preference store
/// holding the switches given. The facade starts on the first frame, which the constructor runs.
/// </summary>
public sealed class AudioWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly TempDirectory _voices = new();

    public AudioWorld(int? isSound = null, int? isMusic = null, Action<GameObject>? addToScene = null)
    {
        // Removes what an earlier world may have left in the shared registries before new objects
        // are created.
        GameWorld.ClearRegistries();
        Engine = new GameEngine(Logs);
        Engine.SetService(new MemoryPreferences());
        // The preference service has to be set before these writes. A null argument writes
        // nothing, so the game code meets a missing key rather than a default.
        if (isSound is { } s) Prefs.SetInt(Constant.isSound, s);
        if (isMusic is { } m) Prefs.SetInt(Constant.isMusic, m);
        Audio = AudioSystem.Install(Engine);
        WavCodec.Write(_voices.File("CC10.wav"), Clip("CC10", 0.5f));
        WavCodec.Write(_voices.File("CC11.wav"), Clip("CC11", 0.5f));
        Loader = new AssetLoader(Engine.Dispatcher, Logs.CreateLogger("Assets"));
        VoiceClips.Register(Loader, _voices.Path);
        Engine.SetService(Loader);

        Music = [.. Enumerable.Range(0, 7).Select(i => Clip("track" + i, 1f))];
        Database = new SoundControllerData
        {
            items =
            [
                Category("UI", Item("click", Clip("click", 0.2f)), Item("popupnotice", Clip("popupnotice", 0.3f))),
                Category("Player", Item("footstep", Clip("step1", 0.2f), Clip("step2", 0.2f)), Item("jump", Clip("jump", 0.2f))),
                Category("World", Item("opendoor", Clip("opendoor", 2f))),
            ],
        };

        Engine.BeginBuild();
        var voiceObject = new GameObject("Voice");
        VoiceSource = voiceObject.AddComponent<AudioSource>();
        // Keeps the voice source silent until ConversationAudio gives it a clip.
        VoiceSource.PlayOnAwake = false;
        Voice = voiceObject.AddComponent<ConversationAudio>();
        Voice.audioSource = VoiceSource;
        // The fixed seed makes random choices, such as one between the two footstep clips, repeat
        // from run to run.
        Manager = GameAudioRig.Build(new GameObject("Audio"), Database, Music, Audio.Mixer, Voice, new Random(7));
        // Runs inside the build and before the first tick, so added components get their first
        // frame together with the facade.
        addToScene?.Invoke(new GameObject("Extra"));
        Engine.EndBuild();
        Engine.Tick(Frame);
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public AudioSystem Audio { get; }
    public AssetLoader Loader { get; }
    public List<AudioClip?> Music { get; }
    public SoundControllerData Database { get; }
    public AudioManager Manager { get; }
    public ConversationAudio Voice { get; }
    public AudioSource VoiceSource { get; }
    public AudioSource MusicSource => Manager.musicAudio!;
    public SoundController Controller => Manager.soundController!;
    public int PlayingCues => Controller.Cues!.PlayingCount;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Tick(Frame);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, since the float division can land just below it: 0.15 s
    /// has to give 9 frames, not 8.
    /// </summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Ticks until <paramref name="condition"/> holds, giving background loads wall-clock time too.</summary>
    public void WaitFor(Func<bool> condition, double maxSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        // The condition is tested before the first tick, so no frame runs if it already holds.
        // Ticking is needed because loaded clips are handed over on the engine's thread, and it
        // moves playing sounds forward as well.
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "condition not met in time");
            Engine.Tick(Frame);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // The engine goes first because its components may still hold clips from the loader, and
        // the folder goes after the loader that reads from it.
        Engine.Dispose();
        Loader.Dispose();
        _voices.Dispose();
        GameWorld.ClearRegistries();
    }
}
