/*
 * Checks the ad manager with ads switched off, the banner, the loading of service settings and the
 * update check. Tests that need a running game build an AdsWorld and advance it with Run, Tick or
 * RunUntil; the settings tests call ServiceSettings.Load on a temporary path with a logger that
 * records its entries. The rule behind the settings tests is that bad input gives defaults and one
 * logged error, while a missing file gives defaults silently.
 */
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Services;

[Collection(Registries.Name)]
public sealed class AdsOffAndSettingsTests
{
    [Fact]
    public void With_ads_off_every_request_calls_back_at_once_nothing_loads_and_nothing_covers_the_game()
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"ads\": false"));
        var calls = new List<string>();
        // Attached before the requests, because with ads off the answer comes during the call
        // itself and a later listener would miss it.
        w.Ads.closeOpenAds.AddListener(() => calls.Add("open closed"));

        w.Ads.ShowRewarded(r => calls.Add("reward " + r));
        w.Ads.ShowInterstitial(() => calls.Add("inter closed"));
        w.Ads.ShowAppOpenAd();
        w.Ads.ShowBanner();

        // Compared before a single tick has run, which proves that the callbacks are immediate and
        // in the order of the requests. The banner request adds no entry.
        Assert.Equal(["reward True", "inter closed", "open closed"], calls);
        w.Run(3);
        // Three seconds later the count is still 3, so no request is answered twice.
        Assert.Equal(3, calls.Count);
        // Four counters, all still zero: nothing was asked of the network.
        Assert.Equal(new int[4], w.Ads.Network.Requests);
        Assert.False(w.Ads.Overlay.IsShowingAd || w.Ads.Overlay.IsShowingConsent || w.Ads.Overlay.BannerVisible);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_banner_shows_once_loaded_as_a_strip_along_the_bottom_and_hides_again()
    {
        // Consent is already stored, so no dialog stands before the load, which is set to take 0.5
        // s. The banner is therefore absent at once and present after 0.6 s.
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"loadSeconds\": 0.5"), ConsentSdk.AcceptedString);
        w.Ads.ShowBanner();
        Assert.False(w.Ads.Overlay.BannerVisible);
        w.Run(0.6);
        Assert.True(w.Ads.Overlay.BannerVisible);
        var r = w.Ads.Overlay.Banner.GetComponent<Hollowlight.Engine.UI.RectTransform>()!.GetScreenRect();
        // Screen y grows downwards here, so a lower edge at 720 means that the strip touches the
        // bottom of the window.
        Assert.Equal(720f, r.YMax, 1);
        Assert.True(r.Height < 100f);
        Assert.Equal(1f, w.Engine.Time.TimeScale); // a banner does not stop the game
        w.Ads.HideBanner();
        Assert.False(w.Ads.Overlay.BannerVisible);
    }

    [Fact]
    public void Missing_settings_give_the_defaults_silently()
    {
        using var dir = new TempDirectory();
        var logs = new ListLoggerFactory();
        // The path is in a fresh directory and nothing was written to it.
        var s = ServiceSettings.Load(dir.File("absent.json"), logs.CreateLogger("t"));
        Assert.True(s.Ads);
        Assert.Equal(8, s.AppKeyAndroid.Length);
        Assert.Equal(38, s.AppOpenAdUnitId.Length);
        Assert.Equal(12, s.AppToken.Length);
        Assert.Empty(logs.Entries);
    }

    [Theory]
    [InlineData("{ not json", "could not be read")]
    [InlineData("[1, 2]", "not a JSON object")]
    public void A_malformed_settings_file_is_logged_and_gives_the_defaults(string text, string expected)
    {
        // The first case fails in the JSON parser; the second is valid JSON whose root is an
        // array, which gets a message of its own.
        using var dir = new TempDirectory();
        var logs = new ListLoggerFactory();
        var s = ServiceSettings.Load(dir.Write("s.json", text), logs.CreateLogger("t"));
        Assert.True(s.Ads);
        Assert.Equal(1.5f, s.LoadSeconds);
        Assert.Contains(logs.Errors, e => e.Message.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_that_are_not_UTF8_are_one_error_naming_the_file_and_the_defaults_and_the_manager_starts()
    {
        // Not started yet, so the settings file can be written before the manager reads it.
        var w = new AdsWorld(start: false);
        using (w)
        {
            string file = w.Directory.File(ServiceSettings.FileName);
            // The bytes 0xFF and 0xFE cannot occur in UTF-8. The rest is a well-formed object with
            // ads set to false, so Ads being true below shows that the whole text was dropped, not
            // just the token.
            File.WriteAllBytes(file, [.. "{ \"ads\": false, \"appToken\": \""u8, 0xFF, 0xFE, .. "\" }"u8]);

            w.Start(); // the manager's Awake and Start read the settings
            w.Tick(5);

            var error = Assert.Single(w.Logs.Errors);
            Assert.Contains(file, error.Message);
            Assert.Contains("not UTF-8 text", error.Message);
            Assert.True(w.Ads.Settings.Ads);
            Assert.Equal(ServiceSettings.Defaults().AppToken, w.Ads.Settings.AppToken);
        }
    }

    [Fact]
    public void A_settings_file_beyond_its_size_limit_is_refused_by_its_size()
    {
        using var dir = new TempDirectory();
        var logs = new ListLoggerFactory();
        // The padding alone is 64 << 10 = 65536 characters, so the text around it takes the file
        // over the limit. It is valid JSON with ads off; Ads being true shows that it was not
        // applied.
        var s = ServiceSettings.Load(dir.Write("s.json", "{ \"ads\": false, \"pad\": \"" + new string('x', 64 << 10) + "\" }"), logs.CreateLogger("t"));
        Assert.True(s.Ads);
        Assert.Contains(logs.Errors, e => e.Message.Contains("larger than the 64 KiB a service settings file may be", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("appKeyAndroid", "\"ABCDEF12\"")]  // upper case
    [InlineData("appKeyAndroid", "\"abc\"")]
    [InlineData("appToken", "\"short\"")]
    [InlineData("appOpenAdUnitId", "\"xx-app-pub-123456789012345678901234567\"")] // 38 characters, no slash
    [InlineData("fillRate", "1.5")]
    [InlineData("loadSeconds", "-1")]
    [InlineData("ads", "\"yes\"")]
    [InlineData("platform", "\"windows\"")]
    public void A_bad_value_keeps_its_default_and_the_log_names_the_setting_but_never_the_value(string name, string json)
    {
        using var dir = new TempDirectory();
        var logs = new ListLoggerFactory();
        var defaults = ServiceSettings.Defaults();
        // One bad value sits beside one good one, so the test can tell a single rejected setting
        // from a rejected file.
        var s = ServiceSettings.Load(dir.Write("s.json", $"{{ \"{name}\": {json}, \"rewardedSeconds\": 2 }}"), logs.CreateLogger("t"));
        Assert.Equal(2f, s.RewardedSeconds); // the good value next to it still applies
        Assert.Equal(defaults.AppKeyAndroid, s.AppKeyAndroid);
        Assert.Equal(defaults.AppToken, s.AppToken);
        Assert.Equal(defaults.FillRate, s.FillRate);
        Assert.Equal(defaults.Ads, s.Ads);
        Assert.Equal(defaults.AppOpenAdUnitId, s.AppOpenAdUnitId);
        // Exactly one error: a bad value is reported once and causes no further complaints.
        var error = Assert.Single(logs.Errors);
        Assert.Contains(name, error.Message);
        // The file's own path may hold any characters ("...-tests-1f..."); only the rest of the message counts.
        Assert.DoesNotContain(json.Trim('"'), error.Message.Replace(dir.Path, string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void Good_values_replace_the_defaults()
    {
        using var dir = new TempDirectory();
        var logs = new ListLoggerFactory();
        // The values differ from what the other tests expect as defaults, such as ads being true,
        // so passing means that they were read.
        var s = ServiceSettings.Load(dir.Write("s.json", """
            { "ads": false, "appKeyAndroid": "0123abcd", "appToken": "abcdef123456", "platform": "IOS",
              "fillRate": 0.25, "seed": 3, "appOpenAdUnitId": "xx-app-pub-1234567890123456/1234567890" }
            """), logs.CreateLogger("t"));
        Assert.False(s.Ads);
        Assert.Equal("0123abcd", s.AppKeyAndroid);
        Assert.Equal("abcdef123456", s.AppToken);
        Assert.Equal(ServicePlatform.IOS, s.Platform);
        Assert.Equal(0.25f, s.FillRate);
        Assert.Equal(3, s.Seed);
        Assert.Equal("xx-app-pub-1234567890123456/1234567890", s.AppOpenAdUnitId);
        // Entries below warning level are allowed; good settings need not be silent.
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_update_check_answers_no_update_on_the_main_thread()
    {
        using var w = new AdsWorld(storedConsent: ConsentSdk.AcceptedString);
        var answers = new List<UpdateAvailability>();
        int available = 0;
        var update = InAppUpdate.ins!;
        // Both handlers are attached before the check starts, so the answer cannot slip past them.
        update.Checked += answers.Add;
        update.updateAvailable.AddListener(() => available++);
        update.CheckForUpdate();
        // The answer arrives while the world is being ticked, so it is awaited rather than read
        // straight after the call.
        w.RunUntil(() => answers.Count > 0);
        Assert.Equal([UpdateAvailability.UpdateNotAvailable], answers);
        // updateAvailable stays quiet when there is no update; Checked alone reports that result.
        Assert.Equal(0, available);
    }
}
