/*
 * Checks the sound definitions and clips in the content folder against the rules the game's sounds
 * keep: names, ranges, tags and loudness. One lazy load feeds the tests of definitions, levels and
 * cues, while the voice test loads its clip through an AssetLoader of its own. The cue test also
 * plays each named sound on a real controller, so a definition that parses but cannot play is
 * caught too.
 */
using Bemla;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Audio;

/// <summary>The committed sound definitions and generated clips, read the way the game reads them.</summary>
public sealed class SoundContentTests
{
    /// <summary>
    /// Loaded on first use and then shared, with the loader's log kept beside it for the error
    /// check. Tests must not change the loaded data, since the others read the same objects.
    /// </summary>
    private static readonly Lazy<(SoundDatabase.Loaded Loaded, ListLoggerFactory Logs)> s_content = new(() =>
    {
        var logs = new ListLoggerFactory();
        var loaded = SoundDatabase.LoadFolder(AudioFolder, AudioMixer.CreateDefault(), logs.CreateLogger("Sounds"));
        return (loaded, logs);
    });

    private static string AudioFolder
    {
        get
        {
            // Climbs from the test binaries' folder to the one that holds the solution file.
            // Parent is null at the drive root, which ends the loop and leads to the throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Hollowlight.sln"))) return Path.Combine(dir.FullName, "src", "Hollowlight.Content", "Audio");
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    private static readonly string[] s_named = [.. Constant.Sounds, "popupnotice"];

    public static TheoryData<string> NamedSounds => [.. s_named];

    [Fact]
    public void The_definitions_load_without_errors_and_name_seven_music_tracks()
    {
        var (loaded, logs) = s_content.Value;
        Assert.Empty(logs.Errors);
        Assert.Equal(7, loaded.Music.Count);
        Assert.All(loaded.Music, c => Assert.NotNull(c));
        Assert.All(loaded.Music, c => Assert.Equal(2, c!.Channels));
    }

    [Theory]
    [MemberData(nameof(NamedSounds))]
    public void Every_named_sound_has_clips_a_mixer_group_and_sane_ranges(string name)
    {
        var item = s_content.Value.Loaded.Data.Find(name);
        Assert.NotNull(item);
        Assert.NotEmpty(item!.clips);
        Assert.NotNull(item.mixer);
        Assert.InRange(item.volume, 0.1f, 1f);
        // A range counts only while its flag is on. Pitch needs a real spread, while a volume
        // range may have equal ends.
        if (item.isRandomPitch) Assert.True(item.pitchRange.min >= 0.8f && item.pitchRange.max <= 1.2f && item.pitchRange.min < item.pitchRange.max);
        if (item.isRandomVolume) Assert.True(item.volumeRange.min > 0f && item.volumeRange.max <= 1f);
        // An item without a tag has the ID -1, so this demands a tag on each named sound.
        Assert.NotEqual(-1, item.tagID);
    }

    [Fact]
    public void Every_clip_sits_near_minus_18_dBFS_RMS_with_peaks_under_minus_1_dBFS()
    {
        var data = s_content.Value.Loaded.Data;
        // Items can share a clip, so Distinct keeps each one from being measured twice.
        var clips = data.items.SelectMany(c => c.soundItems).SelectMany(s => s.clips).Concat(s_content.Value.Loaded.Music).Distinct();
        foreach (var clip in clips)
        {
            var lv = SoundLevels.Measure(clip!.Samples);
            Assert.True(lv.PeakDb < -1f, $"{clip.Name}: {lv}");
            Assert.True(lv.RmsDb is > -22f and < -15f, $"{clip.Name}: {lv}");
        }
    }

    [Fact]
    public void The_named_sounds_play_through_the_cue_library_from_the_committed_content()
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        AudioSystem.Install(engine);
        engine.BeginBuild();
        var root = new GameObject("Sounds");
        // No ObjectPool is added by hand here, so the plays below must work without that step.
        var controller = root.AddComponent<SoundController>();
        controller.database = s_content.Value.Loaded.Data;
        engine.EndBuild();

        foreach (var name in s_named)
        {
            var cue = controller.Play(PlaySoundSettings.Named(name));
            Assert.NotNull(cue);
            Assert.Equal(name, cue!.AudioObject!.ID);
        }
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void The_demo_voice_lines_load_by_their_conversation_keys()
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        using var loader = new AssetLoader(engine.Dispatcher, logs.CreateLogger("Assets"));
        VoiceClips.Register(loader, Path.Combine(AudioFolder, "Voice", "en"));
        var handle = loader.LoadAsync<AudioClip>("CC10");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // No engine tick runs here, so the loop itself pumps the dispatcher until the load is
        // done. After ten seconds it gives up, and the Succeeded check then fails.
        while (!handle.IsDone && DateTime.UtcNow < deadline)
        {
            engine.Dispatcher.RunPending();
            Thread.Sleep(1);
        }

        Assert.True(handle.Succeeded, handle.Error);
        Assert.InRange(handle.Result!.Length, 0.5f, 6f);
        Assert.True(SoundLevels.Measure(handle.Result.Samples).PeakDb < -1f);
    }
}
