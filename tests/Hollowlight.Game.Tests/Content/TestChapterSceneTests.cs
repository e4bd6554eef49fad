/*
 * Plays the test chapter on a fixed 1/60 s clock and checks what the player would see and hear at
 * given game times. Each scene test makes its own ChapterScene, which loads the scene and, after
 * every frame it runs, records new steps, objectives, lines, voices and sounds. The tests move the
 * clock with RunTo or Frames and compare those records, or the live UI, with the shipped locale
 * tables. The last test plays nothing and compares the tables with each other and with the voice
 * files.
 */
using System.Text.Json;
using Hollowlight.Content;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Content;

/// <summary>
/// The scene fills static registries and singletons, so these tests share a collection, whose tests
/// xUnit runs one after another.
/// </summary>
[Collection(Registries.Name)]
public sealed class TestChapterSceneTests
{
    private static readonly string[] ObjectiveKeys = ["OC1", "OC2", "OC3", "OC4", "OC5"];
    private static readonly string[] LineKeys = ["CC10", "CC11", "CC12", "CC13", "CC14", "CC15", "CC16"];
    /// <summary>
    /// Compared as a set: the recorder keeps no order for these, and other sounds may play as well.
    /// </summary>
    private static readonly string[] NamedSounds = ["lightturnon", "monster_breath", "chase_sting", "error", "popupnotice", "success"];

    [Theory]
    [InlineData("en")]
    [InlineData("vi")]
    public void The_chapter_runs_its_start_and_four_steps_in_order_in_the_selected_locale(string locale)
    {
        using var s = new ChapterScene();
        // Chosen before the first frame runs, because the recorder keeps the text a line had when
        // it first appeared.
        s.Localization.SelectedLocale = locale;
        var objectives = ChapterScene.Table(locale, TestChapterScene.ObjectiveTable);
        var lines = ChapterScene.Table(locale, TestChapterScene.ConversationTable);

        // RunTo takes a mark on the game clock, not a duration, so marks must rise; one already
        // passed runs no frames.
        s.RunTo(1);
        // The real player stands on the floor at the start point (its capsule keeps a skin's width off it).
        Assert.True(System.Numerics.Vector3.Distance(TestChapterScene.StartPosition, s.Player.Transform.Position) < 0.05f, $"player at {s.Player.Transform.Position}");
        Assert.False(s.Ui.ControlsShown);
        Assert.True(s.Ui.blackSceneAnim!.GameObject.ActiveSelf);
        Assert.Equal(0, s.Chapter.step);

        s.RunTo(TestChapterScript.RegainControlSeconds + 0.1);
        Assert.True(s.Ui.ControlsShown);
        Assert.False(s.Ui.blackSceneAnim.GameObject.ActiveSelf);
        Assert.Equal(1, s.Chapter.step);

        // The number of frames is fixed before the first one runs, so this call ends even though
        // the completed chapter stops game time.
        s.RunTo(42);
        // Step 0 is missing because the recorder starts from 0 and notes only changes.
        Assert.Equal([1, 2, 3, 4], s.Steps);
        Assert.Equal(ObjectiveKeys.Select(k => (k, objectives[k])), s.Objectives);
        Assert.Equal(LineKeys.Select(k => (k, lines[k])), s.Lines);
        Assert.Equal(LineKeys, s.VoicesPlayed); // voices are not per locale: the same clips in both
        Assert.Superset(NamedSounds.ToHashSet(), s.CueSounds);
        Assert.True(s.Chapter.Completed);
        // After the completion screen the test chapter counts as the last: the end panel, with the game paused.
        Assert.True(s.Ui.complete!.popUp!.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void Lines_on_screen_follow_a_change_of_locale_and_later_lines_come_in_the_new_one()
    {
        using var s = new ChapterScene();
        var en = (Obj: ChapterScene.Table("en", "Objectives"), Line: ChapterScene.Table("en", TestChapterScene.ConversationTable));
        var vi = (Obj: ChapterScene.Table("vi", "Objectives"), Line: ChapterScene.Table("vi", TestChapterScene.ConversationTable));
        // Collects each locale announced, so the check below also fails if one change is announced
        // twice.
        var changes = new List<string>();
        s.Localization.LocaleChanged += changes.Add;

        s.RunTo(6.5);
        Assert.Equal(en.Obj["OC1"], s.Objective.DisplayedText);
        Assert.Equal(en.Line["CC10"], s.Conversation.DisplayedText);

        // No frame runs between the change and the checks, so the text on screen must be replaced
        // during the assignment itself.
        s.Localization.SelectedLocale = "vi";
        Assert.Equal(["vi"], changes);
        Assert.Equal(vi.Obj["OC1"], s.Objective.DisplayedText);
        Assert.Equal(vi.Line["CC10"], s.Conversation.DisplayedText);

        // Step 2 starts at 10 s, so its objective and line are first shown while Vietnamese is
        // selected.
        s.RunTo(11.5);
        Assert.Equal(vi.Obj["OC2"], s.Objective.DisplayedText);
        Assert.Equal(vi.Line["CC11"], s.Conversation.DisplayedText);

        s.Localization.SelectedLocale = "en";
        Assert.Equal(en.Obj["OC2"], s.Objective.DisplayedText);
        Assert.Equal(en.Line["CC11"], s.Conversation.DisplayedText);
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void The_hud_pause_button_stops_game_time_and_pauses_music_cues_and_voice_until_resumed()
    {
        using var s = new ChapterScene();
        s.RunTo(10.2); // step 2: the breath is playing, the voice of CC11 has started
        var music = s.Audio.musicAudio!;
        var voice = s.Voice.audioSource!;
        // Taken while it plays, so the same cue can be checked once paused; First throws if none
        // is playing.
        var cue = s.Audio.soundController!.Cues!.Cues.First(c => c.IsPlaying);
        Assert.True(music.IsPlaying && voice.IsPlaying);

        s.Ui.pauseIcon!.GetComponent<Button>()!.OnPointerClick(null!);
        double pausedAt = s.Seconds;
        int step = s.Chapter.step;
        // 600 frames would be 10 s of unpaused play, more than the 7 s that later bring step 3, so
        // a timer that ignored the pause would show.
        s.Frames(600);

        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.True(s.Ui.pause!.GameObject.ActiveSelf);
        // Exact equality holds because a time scale of 0 adds nothing to the clock.
        Assert.Equal(pausedAt, s.Seconds);
        Assert.Equal(step, s.Chapter.step); // the step timers wait in game time
        Assert.True(music.IsPaused && voice.IsPaused && cue.AudioObject!.IsPaused);

        s.Ui.OnPause(false);
        s.Frames(1);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.True(music.IsPlaying && voice.IsPlaying);
        // The mark is in game time, so the paused frames do not count towards it.
        s.RunTo(17.2);
        Assert.Equal(3, s.Chapter.step);
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void The_death_panel_runs_at_full_time_scale_and_holds_the_step_back()
    {
        using var s = new ChapterScene();
        s.RunTo(6); // step 1 has asked for step 2 at 10 s
        // Both calls stand in for a real death: the flag marks the player dead and OnDead brings
        // up the panel.
        s.Player.isDie = true;
        s.Ui.OnDead(true, 1f);

        s.RunTo(7.1);
        Assert.True(s.Ui.deadUI!.ActiveSelf);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(2, s.Audio.CurrentTrack); // the death music
        Assert.False(s.Ui.noThank!.ActiveSelf);

        // One second past the mark for step 2, so the step would have moved on had the player
        // lived.
        s.RunTo(11);
        Assert.True(s.Ui.noThank.ActiveSelf);
        Assert.Equal(1, s.Chapter.step); // no step advance while the player is dead
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void The_scene_loaded_again_in_the_same_engine_reuses_its_services_and_starts_the_chapter_over()
    {
        using var s = new ChapterScene();
        s.RunTo(12);
        var localization = s.Localization;
        var assets = s.Assets;

        s.Engine.Scenes.LoadSceneNow(TestChapterScene.Name);
        // The properties of s still point at the first load's objects, so the new chapter is
        // looked up here and the UI is read from UIManager.ins below.
        var again = EngineObject.FindObjectOfType<TestChapterScript>()!;
        var start = s.Seconds;
        // Ticks the engine directly because Frames would also record from the old scene's objects.
        // 400 frames are about 6.7 s, enough to reach step 1 but not step 2.
        for (int i = 0; i < 400; i++) s.Engine.Tick(ChapterScene.Frame);

        Assert.NotSame(s.Chapter, again);
        Assert.Equal(1, again.step);
        Assert.Equal("CC10", UIManager.ins!.conversation!.key);
        Assert.Same(localization, s.Engine.GetService<Localization>());
        Assert.Same(assets, s.Engine.GetService<AssetLoader>());
        Assert.Empty(s.Problems);
        Assert.True(s.Seconds > start);
    }

    [Fact]
    public void The_shipped_tables_cover_every_key_in_both_locales_and_the_lines_match_the_recorded_voices()
    {
        Assert.Equal(["en", "vi"], JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.Localization, "locales.json")))
            .RootElement.GetProperty("locales").EnumerateArray().Select(e => e.GetString()));
        foreach (var table in new[] { "Objectives", TestChapterScene.ConversationTable, "Hints", "HintButtons" })
        {
            var en = ChapterScene.Table("en", table);
            var vi = ChapterScene.Table("vi", table);
            // Sorted first, since the two locales may list their keys in different orders.
            Assert.Equal(en.Keys.Order(), vi.Keys.Order());
            // Text must already be precomposed: an accented Vietnamese letter is one character,
            // not a base letter followed by combining marks.
            Assert.All(vi.Values, text => Assert.Equal(TextNormalization.ToPrecomposed(text), text));
            // Text equal to the English counts as untranslated, so even a word spelled alike in
            // both languages fails here.
            Assert.All(vi, kv => Assert.NotEqual(en[kv.Key], kv.Value));
        }

        // Every line has an English clip. The test level's own recordings were spoken from the voice tool's demo
        // tables and say what its subtitles say; its other keys were recorded again by the first chapter, whose lines
        // they now speak (the chapter's content test checks those).
        var lines = ChapterScene.Table("en", TestChapterScene.ConversationTable);
        Assert.All(lines.Keys, key => Assert.True(File.Exists(Path.Combine(ContentPaths.Voice("en"), key + ".ogg")), key));
        var spoken = new Dictionary<string, string>();
        // The demo tables are read from the source tree, not from the test's output folder, hence
        // the search for the root.
        foreach (var file in Directory.GetFiles(Path.Combine(RepoRoot(), "tools", "Hollowlight.VoiceTool", "demo"), "*.en.json"))
            foreach (var p in JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateObject()) spoken[p.Name] = p.Value.GetString()!;
        var chapter = ChapterScene.Table("en", "Conversation1");
        // Keys shared with Conversation1 are left out, and the rest must match the demo tables
        // exactly in both directions. That also ensures the lookup in the next check finds every
        // key.
        Assert.Equal(lines.Keys.Where(k => !chapter.ContainsKey(k)).Order(), spoken.Keys.Order());
        Assert.All(spoken, kv => Assert.Equal(lines[kv.Key], kv.Value));
    }

    /// <summary>
    /// Climbs from the folder of the running tests until a parent contains the voice tool's folder.
    /// Moving or renaming that folder makes this throw.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "tools", "Hollowlight.VoiceTool"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root was not found above " + AppContext.BaseDirectory);
    }
}
