/*
 * Checks that the play options have the right defaults, survive a save, cope with bad stored
 * values and change the wait before a hint is offered. The settings come from DesktopSettings.Of
 * and read the preference store registered on the engine, so each test registers its store before
 * asking for them. The timing tests use a simulated world and count its own seconds, not real
 * ones.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Revive;
using Hollowlight.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Play;

[Collection(Registries.Name)]
public sealed class PlaySettingsTests
{
    [Fact]
    public void By_default_every_option_is_the_game_as_described_and_each_keeps_its_own_key_through_a_save()
    {
        using var dir = new TempDirectory();
        string file = dir.File("prefs.json");
        // The first engine is disposed before the second is made, so the values can reach the
        // second only through the file.
        using (var engine = new GameEngine())
        {
            engine.SetService(new PreferenceStore(file));
            var s = DesktopSettings.Of(engine);
            Assert.Equal((PlayDifficulty.Standard, PlayDifficulty.Standard), (s.Threat, s.Puzzles));
            Assert.Equal((false, false, false, false, false), (s.FreeHints, s.StoryMode, s.HorizonLock, s.FewerScares, s.FlashLimit));
            Assert.Equal(ThreatTuning.Standard, PlayOptions.Threat);
            Assert.Equal(1f, PlayOptions.HintDelayFactor);
            s.Threat = PlayDifficulty.Tense;
            s.ApplyPuzzlePreset(PlayDifficulty.Calm);
            s.StoryMode = s.HorizonLock = s.FewerScares = s.FlashLimit = true;
            s.Save();
        }
        using (var engine = new GameEngine())
        {
            var store = new PreferenceStore(file);
            engine.SetService(store);
            var s = DesktopSettings.Of(engine);
            Assert.Equal((PlayDifficulty.Tense, PlayDifficulty.Calm), (s.Threat, s.Puzzles));
            // FreeHints was never set by hand: it is true because the Calm preset switched it on
            // before the save.
            Assert.Equal((true, true, true, true, true), (s.FreeHints, s.StoryMode, s.HorizonLock, s.FewerScares, s.FlashLimit));
            // A difficulty is stored by its name and a switch as the number 1. Renaming an enum
            // member would make saved files unreadable for that option.
            Assert.Equal("Tense", store.GetString(DesktopSettings.ThreatKey));
            Assert.Equal(1, store.GetInt(DesktopSettings.StoryModeKey));
            Assert.Equal(ThreatTuning.Tense, PlayOptions.Threat);
            Assert.Equal(0.5f, PlayOptions.HintDelayFactor);
            // The puzzles preset carries the free tiers with it; the switch is the player's afterwards.
            s.ApplyPuzzlePreset(PlayDifficulty.Tense);
            // Applying Tense switches the free hints off again, and turning them on by hand
            // afterwards must leave the preset as it is.
            Assert.False(s.FreeHints);
            s.FreeHints = true;
            Assert.Equal(PlayDifficulty.Tense, s.Puzzles);
            s.ResetToDefaults();
            Assert.Equal((PlayDifficulty.Standard, false, false), (s.Threat, s.FreeHints, s.StoryMode));
        }
    }

    /// <summary>
    /// Four kinds of bad value: an unknown name, a number where a name belongs, a number that is
    /// neither 0 nor 1, and text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData(DesktopSettings.ThreatKey, "Brutal")]
    [InlineData(DesktopSettings.PuzzlesKey, "1")]
    [InlineData(DesktopSettings.StoryModeKey, 4)]
    [InlineData(DesktopSettings.FlashLimitKey, "on")]
    public void A_bad_stored_value_is_logged_and_keeps_the_default_while_the_others_load(string key, object bad)
    {
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        var prefs = new MemoryPreferences();
        engine.SetService(prefs);
        // The attribute passes the value as an object, and its type picks the setter, so it is
        // stored in the form the case means.
        if (bad is string text) prefs.SetString(key, text);
        else prefs.SetInt(key, (int)bad);
        // A good value beside the bad one shows that loading goes on after the error.
        prefs.SetInt(DesktopSettings.HorizonLockKey, 1);
        var s = DesktopSettings.Of(engine);
        Assert.Equal((PlayDifficulty.Standard, PlayDifficulty.Standard, false, false), (s.Threat, s.Puzzles, s.StoryMode, s.FlashLimit));
        Assert.True(s.HorizonLock);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(key));
    }

    [Theory]
    [InlineData(PlayDifficulty.Calm, 15.0)]
    [InlineData(PlayDifficulty.Standard, 30.0)]
    [InlineData(PlayDifficulty.Tense, 60.0)]
    public void The_puzzles_preset_sets_how_soon_the_hint_pop_up_offers_help(PlayDifficulty preset, double seconds)
    {
        // Clears a static that another test may have left set.
        ManagerAds.ins = null;
        using var w = new GameWorld(localized: true);
        w.Engine.SetService<Hollowlight.Game.UI.IHudAudio>(new RecordingHudAudio());
        // Setting Puzzles alone is enough to change the delay: the standard 30 s times 0.5 for
        // Calm gives 15, and Tense doubles it to 60.
        DesktopSettings.Of(w.Engine).Puzzles = preset;
        var hints = w.Chapter.GameObject.AddComponent<RecordingHints>();
        hints.SetPopUp(0, "H7", "CB0", "Callback3");
        double start = w.Elapsed;
        // RunUntil returns the world's time here, so the start is taken off. The limit of 90 s
        // lies well beyond the longest wait of 60.
        double first = w.RunUntil(() => hints.OffersShown > 0, 90) - start;
        Assert.Equal(seconds, first, 0.1);
    }

    [Fact]
    public void A_preset_changed_while_the_pop_up_waits_applies_to_that_wait()
    {
        ManagerAds.ins = null;
        using var w = new GameWorld(localized: true);
        w.Engine.SetService<Hollowlight.Game.UI.IHudAudio>(new RecordingHudAudio());
        var settings = DesktopSettings.Of(w.Engine);
        var hints = w.Chapter.GameObject.AddComponent<RecordingHints>();
        hints.SetPopUp(0, "H7", "CB0", "Callback3");
        double start = w.Elapsed;
        // Twenty seconds lie between Calm's 15 and Standard's 30, so no offer is due before the
        // change and one is overdue after it.
        w.Run(20);
        Assert.Equal(0, hints.OffersShown);
        settings.Puzzles = PlayDifficulty.Calm;     // 15 s have gone already: the offer comes at once
        w.Run(0.1);
        Assert.Equal(1, hints.OffersShown);
        // The clock reads about 20.1 s, which shows that the wait was not started again; a fresh
        // Calm wait would have ended near 35.
        Assert.Equal(20.0, w.Elapsed - start, 0.2);
    }
}
