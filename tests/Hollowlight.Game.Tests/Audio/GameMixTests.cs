using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Audio;

namespace Hollowlight.Game.Tests.Audio;

/// <summary>The mix's group levels and the music's step down under a voice line.</summary>
public sealed class GameMixTests
{
    [Fact]
    public void The_groups_sit_at_their_levels_and_a_voice_line_ducks_the_music_until_it_has_ended()
    {
        using var engine = new GameEngine();
        var audio = AudioSystem.Install(engine);
        var mix = GameMix.Install(engine);
        Assert.Same(mix, GameMix.Install(engine));
        engine.Tick(1f / 60f);
        var music = audio.Mixer.FindGroup("Music")!;
        float musicLevel = GameMix.Gain(GameMix.MusicDb);
        Assert.Equal(musicLevel, music.Volume, 4);
        Assert.Equal(GameMix.Gain(GameMix.SfxDb), audio.Mixer.FindGroup("SFX")!.Volume, 4);
        // Speech above effects above room tone and music: that order is the headroom plan.
        Assert.True(GameMix.VoiceDb > GameMix.SfxDb && GameMix.SfxDb > GameMix.AmbienceDb && GameMix.AmbienceDb >= GameMix.MusicDb);

        engine.BeginBuild();
        var voice = new GameObject("Voice").AddComponent<AudioSource>();
        voice.Output = audio.Mixer.FindGroup("Voice");
        voice.Clip = AudioClip.FromSamples("line", new float[48000], 1, 48000);
        voice.PlayOnAwake = false;
        engine.EndBuild();
        voice.Play();
        engine.Run(60);
        Assert.Equal(musicLevel * GameMix.Gain(GameMix.DuckDb), music.Volume, 0.002f);

        // The line ends after a second; the music is back within the release.
        engine.Run((int)(GameMix.DuckRelease * 8f * 60f));
        Assert.False(voice.IsPlaying);
        Assert.Equal(musicLevel, music.Volume, 0.002f);

        // A paused line does not hold the music down.
        voice.Play();
        voice.Pause();
        engine.Run(60);
        Assert.Equal(musicLevel, music.Volume, 0.002f);
    }
}
