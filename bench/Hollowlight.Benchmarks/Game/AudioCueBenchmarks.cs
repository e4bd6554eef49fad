using Bemla;
using Bemla.Model;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// The game's audio pool in steady state: a frame with a dozen cues fading, looping and handing objects back, and a
/// named sound played from the warm pool (no handle is made and the sequence is shared: nothing is allocated), and a
/// thousand named sounds started and played to their end.
/// </summary>
[MemoryDiagnoser]
public class AudioCueBenchmarks
{
    private GameEngine _engine = null!;
    private AudioManager _audio = null!;
    private int _frame;

    private static AudioClip Clip(string name, float seconds)
    {
        var s = new float[(int)(seconds * 48000)];
        Array.Fill(s, 0.1f);
        return AudioClip.FromSamples(name, s, 1, 48000);
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.SetService(new MemoryPreferences());
        var system = AudioSystem.Install(_engine);
        var data = new SoundControllerData
        {
            items =
            [
                new CategoryItem { name = "World", soundItems = [
                    new SoundItem { name = "click", clips = [Clip("c1", 0.1f), Clip("c2", 0.1f)], isRandomPitch = true, pitchRange = new CustomRange(0.9f, 1.1f) },
                    new SoundItem { name = "footstep", clips = [Clip("f1", 0.3f)], isRandomVolume = true, volumeRange = new CustomRange(0.6f, 0.9f) },
                    new SoundItem { name = "hum", clips = [Clip("h1", 1f)] },
                ] },
            ],
        };
        _engine.BeginBuild();
        _audio = GameAudioRig.Build(new GameObject("Audio"), data, [Clip("music", 4f)], system.Mixer);
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
        var loop = PlaySoundSettings.Named("");
        loop.names = ["hum", "click"];
        loop.isLooped = true;
        _audio.soundController!.Play(loop);
        for (int i = 0; i < 600; i++) Frame();
    }

    // Every fourth frame a footstep or a click, so about a dozen cues overlap and one ends most frames.
    private void Frame()
    {
        if ((_frame++ & 3) == 0) _audio.PLaySound((_frame & 4) == 0 ? "footstep" : "click");
        _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame_WithCuesFadingLoopingAndEnding() => _engine.Tick(1f / 60f);

    /// <summary>1,000 named sounds, one started every frame, each running its 0.1 s to the end (about seven overlap).</summary>
    [Benchmark]
    public void Cues1000_StartedAndFinished()
    {
        for (int i = 0; i < 1000; i++)
        {
            _audio.PLaySound("click");
            _engine.Tick(1f / 60f);
        }
        for (int i = 0; i < 12; i++) _engine.Tick(1f / 60f); // the last ones end too
    }

    [Benchmark]
    public void PlaySound_FromWarmPool_ThenFrame()
    {
        _audio.PLaySound("click");
        _engine.Tick(1f / 60f);
    }
}
