/*
 * Covers the player's ad consent from the first question to later re-checks. A world without
 * stored consent opens a dialog that sets the time scale to 0; a key or click answers it, which
 * stores a string, sets ConsentFlag and lets the ads load. The string is kept in the native
 * preferences file or, on the iOS path, in the game's own Prefs, and several tests damage the
 * native file or its bridge to see what a reader gets back. The second class covers the re-check
 * loop, app state changes and an engine without a data directory.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Qx.Utils;

namespace Hollowlight.Game.Tests.Services;

[Collection(Registries.Name)]
public sealed class ConsentTests
{
    /// <summary>
    /// Declining stores a string too, which is why neither row asks again on the later start. Both
    /// answers unfreeze the game and load the ads; only the string and the flag differ.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, ConsentSdk.AcceptedString, true)]
    [InlineData(Key.Escape, ConsentSdk.DeclinedString, false)]
    public void First_start_freezes_the_game_under_the_dialog_stores_the_answer_and_a_later_start_does_not_ask(Key answer, string stored, bool flag)
    {
        using var dir = new TempDirectory();
        // The directory is passed in, so disposing this world leaves the stored answer on disk.
        // The world must be gone before the next one starts, because its Dispose clears the static
        // instances that the next one fills.
        using (var first = new AdsWorld(directory: dir))
        {
            Assert.True(first.Ads.Overlay.IsShowingConsent);
            Assert.Equal(0f, first.Engine.Time.TimeScale);
            Assert.False(first.Ads.ConsentFlag);

            first.TapKey(answer);

            Assert.False(first.Ads.Overlay.IsShowingConsent);
            Assert.Equal(1f, first.Engine.Time.TimeScale);
            Assert.Equal(stored, first.StoredConsent());
            Assert.Equal(flag, first.Ads.ConsentFlag);
            first.Tick(2);
            foreach (var f in Enum.GetValues<AdFormat>()) Assert.True(first.Ads.Network.IsReady(f), f + " loaded");
        }

        using var later = new AdsWorld(directory: dir);
        // Extra frames give a dialog the chance to appear before the test concludes that there is
        // none.
        later.Tick(5);
        Assert.False(later.Ads.Overlay.IsShowingConsent);
        Assert.Equal(1f, later.Engine.Time.TimeScale);
        Assert.Equal(flag, later.Ads.ConsentFlag);
        Assert.Equal(stored, later.StoredConsent());
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Escape)]
    public void The_key_that_answered_the_dialog_still_closes_the_next_card(Key close)
    {
        // The dialog closes on the key's press; its release reaches the game, not the overlay.
        using var w = new AdsWorld();
        // The dialog is answered with Enter in all three rows, so the Enter row presses one key
        // twice. That second press must count as a new one, or the ad would stay open.
        w.TapKey(Key.Enter);
        Assert.False(w.Ads.Overlay.IsShowingConsent);
        w.Tick(2);
        w.Ads.ShowAppOpenAd();
        Assert.Equal(AdFormat.AppOpen, w.Ads.Overlay.ShowingFormat);
        // 72 frames, enough to get past the one-second app open countdown before the closing key
        // is pressed.
        w.Run(1.2);

        w.TapKey(close);

        Assert.False(w.Ads.Overlay.IsShowingAd);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_dialog_answers_to_clicks_on_its_buttons()
    {
        using var w = new AdsWorld();
        // No key is sent, so the answer can only come from the pointer hitting the accept button.
        w.Click(w.Ads.Overlay.AcceptButton.RectTransform);
        Assert.False(w.Ads.Overlay.IsShowingConsent);
        Assert.Equal(ConsentSdk.AcceptedString, w.StoredConsent());
        Assert.True(w.Ads.ConsentFlag);
    }

    [Fact]
    public void Where_the_form_is_not_required_consent_ends_false_without_a_dialog_and_all_four_formats_load()
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"consentFormRequired\": false"));
        w.Tick(3);
        Assert.False(w.Ads.Overlay.IsShowingConsent);
        Assert.False(w.Ads.ConsentFlag);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        foreach (var f in Enum.GetValues<AdFormat>()) Assert.True(w.Ads.Network.IsReady(f), f + " loaded");
        // Nothing was asked, so nothing may be stored; a string here would look like an answer on
        // the next start.
        Assert.Null(w.StoredConsent());
    }

    [Fact]
    public void A_consent_information_error_counts_as_consent_and_loads_the_ads()
    {
        using var w = new AdsWorld(start: false);
        w.Start();
        // The first update already ran; a reset with a failing update is what a later re-check would meet.
        w.TapKey(Key.Escape);
        // Escape has just declined, so the flag is false at this point and can only turn true
        // through the failed update. The error must be set before ResetConsent, which starts the
        // update that meets it.
        w.Ads.Consent.NextUpdateError = new FormError(2, "offline");
        w.Ads.ResetConsent();
        w.Tick(2);
        Assert.True(w.Ads.ConsentFlag);
        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("offline", StringComparison.Ordinal));
    }

    /// <summary>
    /// The length limit lies between "123", refused with exactly three characters, and "1234",
    /// accepted with four although it does not contain 2878. Null is refused without an exception.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("1~", false)]
    [InlineData("2~", false)]
    [InlineData("123", false)]
    [InlineData("2878", true)]
    [InlineData("1234", true)]
    [InlineData("2~2878.4131~dv.9", true)]
    [InlineData(null, false)]
    public void A_consent_string_counts_when_it_contains_2878_or_is_longer_than_three_characters(string? consent, bool expected) =>
        Assert.Equal(expected, ManagerAds.IsConsentString(consent));

    /// <summary>
    /// The last two rows store the same "1~". Android refuses it, while the other platform gives
    /// true, which shows that the stored string does not decide there.
    /// </summary>
    [Theory]
    [InlineData("android", "2~2878", true)]
    [InlineData("android", "1~", false)]
    [InlineData("other", "1~", true)] // no consent string on other platforms: consent is assumed
    public void The_consent_test_reads_the_native_store_on_the_phone_path(string platform, string stored, bool expected)
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings($"\"platform\": \"{platform}\""), stored);
        Assert.Equal(expected, w.Ads.isCMPConsent());
        // The log checks below apply to the Android path only. For "2~2878" the expected line is
        // "CMPString: 6 chars".
        if (platform != "android") return;
        // The player's consent record goes to the log by its length only.
        Assert.True(w.Logged($"CMPString: {stored.Length} chars"));
        Assert.DoesNotContain(w.Logs.Entries, e => e.Message.Contains(stored, StringComparison.Ordinal));
    }

    [Fact]
    public void The_ios_path_reads_and_writes_the_games_preference_store()
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"platform\": \"ios\""));
        Assert.True(w.Ads.Overlay.IsShowingConsent);
        w.TapKey(Key.Enter);
        Assert.Equal(ConsentSdk.AcceptedString, Hollowlight.Game.Core.Prefs.GetString(ConsentSdk.ConsentKey));
        // The native file must stay without an answer, which shows that the iOS path wrote to
        // Prefs alone.
        Assert.Null(w.StoredConsent());
        Assert.True(w.Ads.isCMPConsent());
    }

    [Fact]
    public void The_native_reader_logs_what_it_read_and_returns_ints_and_strings_or_the_defaults()
    {
        using var w = new AdsWorld(storedConsent: "2~2878");
        PlayerPrefsNativeAndroid.instance().PutInt(NativeBridge.CurrentActivity, "IABTCF_gdprApplies", 1);
        Assert.Equal("2~2878", PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, "none"));
        Assert.True(w.Logged("SharePref IABTCF_AddtlConsent : 6 chars"));
        Assert.DoesNotContain(w.Logs.Entries, e => e.Message.Contains("2~2878", StringComparison.Ordinal));
        // The default passed is 7, so getting 1 proves that the value came from the store.
        Assert.Equal(1, PlayerPrefsNative.GetInt("IABTCF_gdprApplies", 7));
        Assert.Equal(7, PlayerPrefsNative.GetInt("absent", 7));
        Assert.Equal("none", PlayerPrefsNative.GetString("absent", "none"));
        Assert.Equal(7, PlayerPrefsNative.GetInt(ConsentSdk.ConsentKey, 7)); // a string is not an int
    }

    [Fact]
    public void A_missing_bridge_class_gives_the_default_and_logs_the_error_with_its_stack_trace()
    {
        // No manager is started, so the two reads below are the only source of the errors counted
        // later. The class registration is static, and the world's Dispose restores the bridge
        // defaults for the next test.
        using var w = new AdsWorld(storedConsent: "2~2878", start: false);
        NativeBridge.UnregisterClass(PlayerPrefsNativeAndroid.ClassName);

        Assert.Equal("", PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, ""));
        Assert.Equal(5, PlayerPrefsNative.GetInt("any", 5));

        var errors = w.Logs.Errors;
        var s = Assert.Single(errors, e => e.Message.StartsWith("PlayerPrefsNative GetString is error: ", StringComparison.Ordinal));
        Assert.Contains(PlayerPrefsNativeAndroid.ClassName, s.Message);
        // Stack frames in .NET traces begin with three spaces and "at", so this finds a trace
        // without depending on method names.
        Assert.Contains("\n   at ", s.Message); // the stack trace follows the error
        Assert.Single(errors, e => e.Message.StartsWith("PlayerPrefsNative GetInt is error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_corrupt_native_store_is_moved_aside_kept_and_reported_and_the_next_answer_does_not_overwrite_it()
    {
        using var w = new AdsWorld(start: false);
        // The bad file is in place before the first read, and it is that read which must notice
        // the damage and move the file. With no manager started, nothing else touches the store.
        string file = w.Directory.Write(NativeActivity.PreferencesFileName, "{ not json");
        Assert.Equal("", PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, ""));
        var error = Assert.Single(w.Logs.Errors);
        Assert.Contains(file + " could not be read", error.Message);
        string kept = Assert.Single(System.IO.Directory.GetFiles(w.Directory.Path, NativeActivity.PreferencesFileName + ".corrupt-*"));
        // The log must name the new place as well, so that the kept file can be found.
        Assert.Contains(kept, error.Message);

        // This write has to create a new store. The checks after it show that the moved copy keeps
        // its text and that the new answer can be read back.
        PlayerPrefsNativeAndroid.instance().PutString(NativeBridge.CurrentActivity, ConsentSdk.ConsentKey, ConsentSdk.AcceptedString);

        Assert.Equal("{ not json", File.ReadAllText(kept));
        Assert.Equal(ConsentSdk.AcceptedString, PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, ""));
    }

    [Fact]
    public void A_native_value_that_is_not_text_is_dropped_alone()
    {
        using var w = new AdsWorld(start: false);
        string file = w.Directory.File(NativeActivity.PreferencesFileName);
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot complete, so only the value of
        // "other" is damaged. The file also starts with a byte order mark, which the reader has to
        // skip to reach the JSON.
        File.WriteAllBytes(file, [.. "\uFEFF{\"IABTCF_AddtlConsent\":\"2~2878\",\"other\":\""u8, 0xC3, 0x28, .. "\"}"u8]);

        Assert.Equal("2~2878", PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, ""));

        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("not UTF-8 text was dropped", StringComparison.Ordinal));
        Assert.True(File.Exists(file)); // readable: nothing is moved
    }

    [Fact]
    public void A_folder_in_place_of_the_native_store_is_left_alone_said_once_and_never_written_over()
    {
        using var w = new AdsWorld(start: false);
        string file = w.Directory.File(NativeActivity.PreferencesFileName);
        System.IO.Directory.CreateDirectory(file);

        Assert.Equal("", PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, ""));
        Assert.Equal("", PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, ""));
        // A write cannot fall back to a default, so it throws to the caller. It adds no log entry,
        // since the single error below covers both reads and this call.
        Assert.Throws<IOException>(() => PlayerPrefsNativeAndroid.instance().PutString(NativeBridge.CurrentActivity, ConsentSdk.ConsentKey, "1~"));

        var error = Assert.Single(w.Logs.Errors);
        Assert.Contains("folder in its place", error.Message);
        Assert.True(System.IO.Directory.Exists(file));
    }
}

/// <summary>
/// These tests look at the manager after the consent question is settled or cannot be stored. They
/// share the static instances too, and the last one resets them by hand because it does not use
/// AdsWorld.
/// </summary>
[Collection(Registries.Name)]
public sealed class ConsentRecheckAndAppStateTests
{
    [Fact]
    public void The_recheck_loop_asks_again_while_consent_is_missing_and_stops_when_told()
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"consentRecheckSeconds\": 1"), ConsentSdk.DeclinedString);
        w.Tick(3);
        // Counts resets by the log line that one writes while the flag is false. Start-up may
        // already have written some, so the checks compare with atStart and not with zero.
        int Resets() => w.Logs.Entries.Count(e => e.Message == "CMP: START 03 : False");
        int atStart = Resets(); // the start-up reset of a player who declined
        w.Ads.StartCheckConsent();
        w.Run(1.1);
        Assert.Equal(atStart + 1, Resets());
        Assert.False(w.Ads.Overlay.IsShowingConsent); // answered once: not asked again
        // The two runs make 2.2 seconds, past the second one-second interval but short of the
        // third, so exactly one more reset is due.
        w.Run(1.1);
        Assert.Equal(atStart + 2, Resets());
        w.Ads.StopCheckConsent();
        // Three seconds would be enough for further resets if the loop were still running.
        w.Run(3);
        Assert.Equal(atStart + 2, Resets());
    }

    [Fact]
    public void Coming_back_to_the_foreground_shows_the_app_open_ad_and_a_destroyed_manager_stops_listening()
    {
        using var w = new AdsWorld(storedConsent: ConsentSdk.AcceptedString);
        w.Tick(2);
        AppStateEventNotifier.Raise(AppState.Background);
        Assert.False(w.Ads.Overlay.IsShowingAd);
        AppStateEventNotifier.Raise(AppState.Foreground);
        Assert.True(w.Logged("App State changed to : Foreground"));
        Assert.Equal(AdFormat.AppOpen, w.Ads.Overlay.ShowingFormat);

        var ads = w.Ads;
        Hollowlight.Engine.EngineObject.Destroy(ads.GameObject);
        w.Tick();
        // Cleared after the destroying frame, so that only the next Raise can add entries. The
        // notifier is static and outlives the manager, so a handler left subscribed would log the
        // state change here.
        w.Logs.Clear();
        AppStateEventNotifier.Raise(AppState.Foreground);
        Assert.Empty(w.Logs.Entries);
    }

    [Fact]
    public void Without_a_data_directory_no_consent_dialog_freezes_the_game()
    {
        var logs = new ListLoggerFactory();
        ManagerAds.ins = null;
        Qx.Utils.PlayerPrefsNative.ResetForTests();
        // Built by hand because AdsWorld registers a DataPaths service, and this test needs an
        // engine without one.
        using var engine = new GameEngine(logs);
        engine.SetService(new Hollowlight.Game.Core.MemoryPreferences());
        var ads = new GameObject("ManagerAds").AddComponent<ManagerAds>();
        for (int i = 0; i < 5; i++) engine.Tick(1f / 60f);
        Assert.False(ads.Overlay.IsShowingConsent);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.False(ads.ConsentFlag);
        // A missing data directory counts as a normal set-up, so it must not cause even a warning.
        Assert.DoesNotContain(logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
        // Disposed before the static instance is cleared, the order AdsWorld.Dispose uses. The
        // using statement disposes the engine again on leaving, so Dispose has to accept a second
        // call.
        engine.Dispose();
        ManagerAds.ins = null;
    }
}
