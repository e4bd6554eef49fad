/*
 * Tests the AudioManager facade through a complete AudioWorld scene: the stored switches, music
 * tracks and their reset fade, pausing and resuming, looping object sounds, player animation
 * sounds and its link to HudAudio. The AudioWorld constructor runs the first frame, so music and
 * object sounds have already started, where allowed, when a test body begins. From there the tests
 * call the facade, advance time with Run and read the audio sources' state. Objects that must
 * exist before that first frame are added through the addToScene callback.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Audio;

/// <summary>
/// AudioWorld clears shared registries when created and when disposed, so the classes using it sit
/// in one xUnit collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection(Registries.Name)]
public sealed class AudioManagerTests
{
    /// <summary>
    /// Null means that nothing is stored, which counts as on. Of the stored numbers, 1 and 3 switch
    /// on while 0 and -1 switch off, so the value is not compared with 1.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, null, false, true)]
    [InlineData(null, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(3, -1, true, false)]
    public void The_stored_switches_decide_whether_music_starts_and_named_sounds_play(int? isSound, int? isMusic, bool sound, bool music)
    {
        using var w = new AudioWorld(isSound, isMusic);

        Assert.Equal(sound, w.Manager.canPlaySound);
        Assert.Equal(music, w.Manager.canPlayMusic);
        Assert.Equal(music, w.MusicSource.IsPlaying);
        if (music)
        {
            Assert.Same(w.Music[0], w.MusicSource.Clip);
            Assert.True(w.MusicSource.Loop);
            Assert.Equal(1f, w.MusicSource.Volume);
        }

        w.Manager.PLaySound("click");
        Assert.Equal(sound ? 1 : 0, w.PlayingCues);

        w.Manager.PlayMusic(1, 1f); // the chase
        // With music off the request is dropped whole: the current track stays 0 and no error is
        // logged.
        Assert.Equal(music, w.MusicSource.IsPlaying);
        Assert.Equal(music ? 1 : 0, w.Manager.CurrentTrack);
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public void A_new_track_replaces_the_one_playing_at_once_looped_at_its_volume_and_a_missing_track_changes_nothing()
    {
        using var w = new AudioWorld();
        // Moves the first track's playhead away from zero, so that Time being 0 after the change
        // shows that the new clip starts from its beginning.
        w.Run(0.3f);

        w.Manager.PlayMusic(3, 0.5f);
        Assert.Same(w.Music[3], w.MusicSource.Clip);
        Assert.True(w.MusicSource.Loop);
        Assert.Equal(0.5f, w.MusicSource.Volume);
        Assert.Equal(0f, w.MusicSource.Time, 3);
        w.Run(2.5f); // longer than the clip: it loops
        Assert.True(w.MusicSource.IsPlaying);

        // The tracks are 0 to 6, so these two indexes miss on either side of the list, and each
        // logs one error.
        w.Manager.PlayMusic(7, 1f);
        w.Manager.PlayMusic(-1, 1f);
        Assert.Same(w.Music[3], w.MusicSource.Clip);
        Assert.Equal(3, w.Manager.CurrentTrack);
        Assert.Equal(2, w.Logs.Errors.Count);
    }

    [Fact]
    public void Reset_music_falls_to_half_in_one_second_restarts_track_zero_after_two_and_stands_still_while_time_is_stopped()
    {
        using var w = new AudioWorld();
        w.Manager.PlayMusic(4, 1f);
        w.Manager.ResetMusic();

        // The fade is linear over two seconds, so after one second the volume is 1 - 1 / 2 = 0.5.
        w.Run(1f);
        Assert.Equal(0.5f, w.MusicSource.Volume, 0.02f);
        Assert.Equal(4, w.Manager.CurrentTrack);

        Time.TimeScale = 0f;
        // Three seconds of frames exceed what is left of the fade, so it would finish here if it
        // ignored the time scale.
        w.Run(3f);
        Assert.Equal(0.5f, w.MusicSource.Volume, 0.02f);
        Assert.True(w.Manager.IsResettingMusic);
        Time.TimeScale = 1f;

        // At 1.9 s of scaled time the volume is about 0.05 and track 4 still plays; the 0.15 s
        // that follow pass the two-second mark.
        w.Run(0.9f);
        Assert.Equal(4, w.Manager.CurrentTrack);
        Assert.True(w.MusicSource.Volume < 0.1f);
        w.Run(0.15f);
        Assert.False(w.Manager.IsResettingMusic);
        Assert.Equal(0, w.Manager.CurrentTrack);
        Assert.Same(w.Music[0], w.MusicSource.Clip);
        Assert.Equal(1f, w.MusicSource.Volume);
    }

    [Fact]
    public void With_music_off_the_reset_fade_still_lowers_the_silent_source_but_starts_nothing()
    {
        using var w = new AudioWorld(isMusic: 0);
        w.Manager.ResetMusic();
        w.Run(2.5f);

        Assert.False(w.Manager.IsResettingMusic);
        // The volume stays at zero because no track starts afterwards to set it again.
        Assert.Equal(0f, w.MusicSource.Volume);
        Assert.False(w.MusicSource.IsPlaying);
        Assert.Null(w.MusicSource.Clip);
    }

    private static ObjectSfx AddObjectSfx(GameObject go, bool enabled = true)
    {
        var src = go.AddComponent<AudioSource>();
        src.Clip = CueWorld.Clip("hum", 0.5f);
        // Keeps the source from starting by itself, so that any playback comes from the ObjectSfx.
        src.PlayOnAwake = false;
        var sfx = go.AddComponent<ObjectSfx>();
        sfx.audioSource = src;
        sfx.Enabled = enabled;
        return sfx;
    }

    [Fact]
    public void Pause_then_resume_leaves_music_cues_voice_and_enabled_object_sounds_where_they_were()
    {
        ObjectSfx? hum = null;
        using var w = new AudioWorld(addToScene: go => hum = AddObjectSfx(go));
        Assert.True(hum!.audioSource!.IsPlaying); // it started on its first frame, looping
        Assert.True(hum.audioSource.Loop);
        // The door clip lasts 2 s, long enough not to end by itself during this test, so a stopped
        // cue would be the pause's doing.
        var door = w.Controller.Play(Bemla.PlaySoundSettings.Named("opendoor"))!;
        w.Voice.LoadVoice("CC10");
        w.WaitFor(() => w.VoiceSource.IsPlaying);
        w.Run(0.1f);
        // These positions are taken just before the pause and are the reference for the checks
        // after it.
        float music = w.MusicSource.Time, voice = w.VoiceSource.Time, cue = door.AudioObject!.source!.Time;

        w.Manager.Pause();
        w.Run(0.5f);
        Assert.False(w.MusicSource.IsPlaying);
        Assert.False(w.VoiceSource.IsPlaying);
        Assert.False(hum.audioSource.IsPlaying);
        Assert.True(door.IsPlaying); // held, not ended
        Assert.Equal(cue, door.AudioObject.source.Time, 0.01f);

        w.Manager.Resume();
        w.Run(0.1f);
        Assert.True(w.MusicSource.IsPlaying && w.VoiceSource.IsPlaying && hum.audioSource.IsPlaying);
        // 0.1 s has run since the resume, so about +0.1 is expected. A source that kept running
        // through the half-second pause would be past the upper bound.
        Assert.InRange(w.MusicSource.Time, music + 0.05f, music + 0.2f);
        Assert.InRange(w.VoiceSource.Time, voice + 0.05f, voice + 0.2f);
        Assert.InRange(door.AudioObject.source.Time, cue + 0.05f, cue + 0.2f);
    }

    [Fact]
    public void Object_sounds_follow_the_pause_only_while_enabled()
    {
        ObjectSfx? on = null, off = null;
        using var w = new AudioWorld(addToScene: go =>
        {
            on = AddObjectSfx(go);
            off = AddObjectSfx(new GameObject("Off", go.Transform), enabled: false);
        });
        Assert.False(off!.audioSource!.IsPlaying); // a disabled one does not start on its first frame
        // Makes the disabled object's source play, so the pause below has something it could
        // wrongly stop.
        off.Play(); // scene events may still play it

        w.Manager.PauseSound();
        Assert.True(on!.audioSource!.IsPaused);
        Assert.False(off.audioSource.IsPaused);
        w.Manager.ResumeSound();

        // Disabling takes a playing object out of the pause, and enabling it again brings it back
        // without a new scene start.
        on.Enabled = false;
        w.Manager.PauseSound();
        Assert.False(on.audioSource.IsPaused);
        on.Enabled = true;
        w.Manager.PauseSound();
        Assert.True(on.audioSource.IsPaused);
    }

    [Fact]
    public void With_sound_off_object_sounds_do_not_start_and_pause_sound_leaves_everything_alone()
    {
        ObjectSfx? hum = null;
        using var w = new AudioWorld(isSound: 0, addToScene: go => hum = AddObjectSfx(go));
        Assert.False(hum!.audioSource!.IsPlaying);
        int paused = 0;
        // Counts how often the event is raised. With sound off it must stay silent for PauseSound
        // and also for the full Pause.
        w.Manager.pauseSound += () => paused++;

        w.Manager.PauseSound();
        w.Manager.Pause(); // the music still pauses

        Assert.Equal(0, paused);
        Assert.False(w.MusicSource.IsPlaying);
        // IsPaused tells held music from music that never started, which IsPlaying alone cannot
        // do.
        Assert.True(w.MusicSource.IsPaused);
    }

    [Fact]
    public void An_unknown_sound_name_logs_an_error_and_plays_nothing()
    {
        using var w = new AudioWorld();
        w.Manager.PLaySound("nosuchsound");

        Assert.Equal(0, w.PlayingCues);
        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("nosuchsound"));
    }

    [Fact]
    public void Player_animation_events_play_footstep_and_jump_finding_the_facade_lazily()
    {
        using var w = new AudioWorld();
        var sfx = new GameObject("PlayerModel").AddComponent<PlayerSfx>();
        // With no facade assigned, the component has to find it when the first sound plays, and it
        // then keeps the reference.
        sfx.audioManager = null;

        sfx.SfxFootStep();
        sfx.SfxJump();

        Assert.Same(w.Manager, sfx.audioManager);
        // No frame runs between the calls and this line, so both cues are still playing and appear
        // in the order they were started.
        var names = w.Controller.Cues!.Cues.Where(c => c.IsPlaying).Select(c => c.AudioObject!.ID).ToList();
        Assert.Equal(["footstep", "jump"], names);
    }
}

[Collection(Registries.Name)]
public sealed class HudAudioWiringTests
{
    [Fact]
    public void The_facade_is_the_audio_the_hud_pauses_and_a_destroyed_one_steps_aside()
    {
        using var w = new AudioWorld();
        w.Run(0.3f);
        Assert.Same(w.Manager, Hollowlight.Game.UI.HudAudio.Current);

        Hollowlight.Game.UI.HudAudio.Current.Pause();
        Assert.False(w.MusicSource.IsPlaying);
        Hollowlight.Game.UI.HudAudio.Current.Resume();
        Assert.True(w.MusicSource.IsPlaying);

        EngineObject.Destroy(w.Manager.GameObject);
        // Gives the destruction a few frames to take effect before the current audio is read
        // again.
        w.Run(0.1f);
        Assert.NotSame(w.Manager, Hollowlight.Game.UI.HudAudio.Current);
    }
}
