/*
 * Checks how the ads manager reacts when loads fail, come back empty or succeed, using a simulated
 * network whose rates come from the settings. Each test builds an AdsWorld, ticks until the
 * startup loads and their retries are over, then compares request counts, retry counters and
 * callbacks. Requests are counted per format, using the AdFormat value as index.
 */
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Services;

[Collection(Registries.Name)]
public sealed class AdLoadTests
{
    /// <summary>
    /// Stored before the engine starts, so the manager finds an answer to the consent question.
    /// </summary>
    private const string Consented = ConsentSdk.AcceptedString;

    /// <summary>
    /// Every format other than banner and interstitial falls to the rewarded counter, so app-open
    /// must not be passed here.
    /// </summary>
    private static int Counter(ManagerAds ads, AdFormat format) => format switch
    {
        AdFormat.Banner => ads.countLoadBanner,
        AdFormat.Interstitial => ads.countLoadInterside,
        _ => ads.countLoadRewardVideo,
    };

    /// <summary>What asks this format for a load again after its retries are spent.</summary>
    private static void AskAgain(ManagerAds ads, AdFormat format, List<string> calls)
    {
        // Only the banner is asked for directly; for the others, a show request with nothing ready
        // triggers the load. The callbacks write to calls, so an unexpected one is noticed.
        switch (format)
        {
            case AdFormat.Banner: ads.LoadBanner(); break;
            case AdFormat.Interstitial: ads.ShowInterstitial(() => calls.Add("closed")); break;
            default: ads.ShowRewarded(r => calls.Add("reward " + r)); break;
        }
    }

    [Theory]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.RewardedVideo)]
    public void Every_failed_load_is_retried_at_once_eleven_times_then_never_again_even_after_a_new_request(AdFormat format)
    {
        // A failure rate of 1 makes every load fail. Loads finish on the next frame, so 40 frames
        // are enough for all 12 attempts.
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"failureRate\": 1"), Consented);
        w.Tick(40);

        Assert.Equal(12, w.Ads.Network.Requests[(int)format]); // the first load and 11 retries
        Assert.Equal(11, Counter(w.Ads, format));
        Assert.False(w.Ads.Network.IsLoading(format));

        // A later request loads once more; its failure is not retried, because the counter is never reset.
        var calls = new List<string>();
        AskAgain(w.Ads, format, calls);
        w.Tick(40);
        // 12 requests from startup plus this one; a retry would make it 14.
        Assert.Equal(13, w.Ads.Network.Requests[(int)format]);
        Assert.Equal(11, Counter(w.Ads, format));
        Assert.Empty(calls);
    }

    [Fact]
    public void Retries_of_one_format_do_not_spend_another_formats_budget()
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"failureRate\": 1"), Consented);
        w.Tick(40);
        // Loads succeed from here on, so the rate has to change before LoadBanner is called.
        w.Ads.Network.FailureRate = 0f;
        w.Ads.DestroyBanner();
        w.Ads.LoadBanner();
        w.Tick(2);
        Assert.True(w.Ads.Network.IsReady(AdFormat.Banner));
        // Still 11 after a successful load: success does not give retries back.
        Assert.Equal(11, w.Ads.countLoadBanner);
        Assert.Equal(11, w.Ads.countLoadInterside);
    }

    [Fact]
    public void A_failed_app_open_load_is_logged_and_not_retried_but_a_failed_open_is_retried_within_its_cap()
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"failureRate\": 1"), Consented);
        w.Tick(40);
        Assert.Equal(1, w.Ads.Network.Requests[(int)AdFormat.AppOpen]);
        Assert.Contains(w.Logs.Errors, e => e.Message.StartsWith("app open ad failed to load an ad with error : ", StringComparison.Ordinal));

        w.Ads.Network.FailureRate = 0f;
        w.Ads.LoadAppOpenAd();
        w.Tick(2);
        var ad = w.Ads.appOpenAd;
        Assert.NotNull(ad);
        // Destroying the ad first makes Show fail, which raises the app-open counter to 1 and
        // starts a new load. Two frames later that load has made an ad available again.
        ad.Destroy(); // it can no longer open
        ad.Show();
        Assert.Equal(1, w.Ads.countLoadOpenAds);
        Assert.Contains(w.Logs.Errors, e => e.Message.StartsWith("App open ad failed to open full screen content with error : ", StringComparison.Ordinal));
        w.Tick(2);
        Assert.True(w.Ads.IsAdAvailable());
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.RewardedVideo)]
    public void With_nothing_ready_a_show_request_never_calls_back_and_asks_for_a_load(AdFormat format)
    {
        using var w = new AdsWorld(AdsWorld.DefaultSettings("\"fillRate\": 0"), Consented);
        w.Tick(40); // every load comes back empty and the retries are spent
        // Taken after the retries are spent, so the show request accounts for exactly one more.
        int before = w.Ads.Network.Requests[(int)format];
        var calls = new List<string>();

        if (format == AdFormat.Interstitial) w.Ads.ShowInterstitial(() => calls.Add("closed"));
        else w.Ads.ShowRewarded(r => calls.Add("reward " + r));
        w.Run(5);

        Assert.Equal(before + 1, w.Ads.Network.Requests[(int)format]);
        Assert.Empty(calls);
        Assert.False(w.Ads.Overlay.IsShowingAd);
        // A full-screen card would hold the game; with none showing, time runs at normal speed.
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_of_fills_and_failures()
    {
        string settings = AdsWorld.DefaultSettings("\"fillRate\": 0.5, \"failureRate\": 0.2, \"seed\": 42");
        // Each call builds its own world and disposes of it before returning, so the second run
        // starts from reset statics. The four numbers are compared in order.
        int[] Run()
        {
            using var w = new AdsWorld(settings, Consented);
            w.Tick(40);
            return [w.Ads.countLoadBanner, w.Ads.countLoadInterside, w.Ads.countLoadRewardVideo, w.Ads.Network.Requests[(int)AdFormat.AppOpen]];
        }
        Assert.Equal(Run(), Run());
    }
}
