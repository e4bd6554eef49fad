/*
 * Plays rewarded and interstitial ads through an AdsWorld and checks what the player and the game
 * behind the card get from them. A test starts from Ready, where both formats have loaded, asks
 * w.Ads to show a card, moves time on with Run or Tick, and closes the card with a key, a click or
 * a direct call. Results are read from callback lists, the overlay's state and the engine's clock,
 * input and sound. The countdown lengths come from settings passed to Ready, so the run times in a
 * test only make sense next to them.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the tests reach
/// static state such as ManagerAds.ins, Advertising.Current and Time.TimeScale.
/// </summary>
[Collection(Registries.Name)]
public sealed class RewardedAndInterstitialTests
{
    /// <summary>
    /// The extra text is a bare JSON fragment without braces, such as "rewardedSeconds": 2. Both
    /// formats are asserted ready here, so an ad that fails to load stops the test at its setup and
    /// not at a later, less clear assertion.
    /// </summary>
    private static AdsWorld Ready(string extra = "")
    {
        var w = new AdsWorld(AdsWorld.DefaultSettings(extra), ConsentSdk.AcceptedString);
        w.Tick(3);
        Assert.True(w.Ads.Network.IsReady(AdFormat.RewardedVideo));
        Assert.True(w.Ads.Network.IsReady(AdFormat.Interstitial));
        return w;
    }

    [Fact]
    public void Watching_to_the_end_grants_true_once_when_the_countdown_ends_and_the_close_calls_nothing_more()
    {
        using var w = Ready("\"rewardedSeconds\": 2");
        var results = new List<bool>();
        w.Ads.ShowRewarded(results.Add);
        Assert.True(w.Ads.Overlay.IsShowingAd);

        // 1.5 s of a 2 s countdown leaves half a second to go, so the callback must still be
        // silent and the close button dead.
        w.Run(1.5);
        Assert.Empty(results);
        Assert.False(w.Ads.Overlay.CloseButton.Interactable);
        w.TapKey(Key.Enter); // too early: the card stays
        Assert.True(w.Ads.Overlay.IsShowingAd);

        // 1.5 + 0.6 = 2.1 s, just past the countdown. The reward is granted now, while the card is
        // still up, and does not wait for the close.
        w.Run(0.6);
        Assert.Equal([true], results);
        Assert.True(w.Ads.receivedRewardComplete);
        Assert.True(w.Ads.Overlay.IsShowingAd);

        w.TapKey(Key.Enter);
        Assert.False(w.Ads.Overlay.IsShowingAd);
        // The extra second gives a late second callback time to show up in the list.
        w.Run(1);
        Assert.Equal([true], results);
        Assert.True(w.Ads.Network.IsReady(AdFormat.RewardedVideo)); // the next video loaded after the close
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skipping_before_the_countdown_ends_gives_false_once(bool withEscape)
    {
        using var w = Ready("\"rewardedSeconds\": 3");
        var results = new List<bool>();
        w.Ads.ShowRewarded(results.Add);
        w.Run(1);
        // Esc goes back, as on every card: here that is the skip.
        if (withEscape) w.TapKey(Key.Escape);
        else w.Click(w.Ads.Overlay.SkipButton.RectTransform);

        Assert.False(w.Ads.Overlay.IsShowingAd);
        Assert.Equal([false], results);
        // The 3 s countdown would have ended inside these 4 s, so one that kept running after the
        // skip would add a true to the list.
        w.Run(4);
        Assert.Equal([false], results);
    }

    [Fact]
    public void A_rewarded_card_after_a_card_closed_with_Escape_is_not_skipped_by_that_old_press()
    {
        using var w = Ready("\"interstitialSeconds\": 1, \"rewardedSeconds\": 2");
        w.Ads.ShowInterstitial(null);
        // The interstitial's countdown is 1 s, so after 1.2 s Escape can close the card.
        w.Run(1.2);
        w.TapKey(Key.Escape); // the interstitial (or the launch's app-open card) closed the way most players do
        Assert.False(w.Ads.Overlay.IsShowingAd);
        w.Run(2); // the next rewarded video loads meanwhile

        var results = new List<bool>();
        w.Ads.ShowRewarded(results.Add);
        Assert.True(w.Ads.Overlay.IsShowingAd);
        // If the old Escape press still counted, the list would already hold a false here.
        Assert.Empty(results);
        w.Run(2.2);
        Assert.Equal([true], results);
    }

    [Fact]
    public void The_rewarded_cards_main_button_is_the_one_that_waits_for_the_reward()
    {
        using var w = Ready("\"rewardedSeconds\": 2");
        w.Ads.ShowRewarded(_ => { });
        var close = w.Ads.Overlay.CloseButton;
        var skip = w.Ads.Overlay.SkipButton;
        // The main button: wider, centred, in the primary colour (fainter while it waits); the skip is plain, aside.
        var closeRect = close.RectTransform.GetScreenRect();
        var skipRect = skip.RectTransform.GetScreenRect();
        Assert.True(closeRect.Width > skipRect.Width);
        Assert.True(MathF.Abs(closeRect.Center.X - 640f) < 2f && skipRect.Center.X < closeRect.X);
        var waiting = ((Hollowlight.Engine.UI.Image)close.TargetGraphic!).Color;
        var plain = ((Hollowlight.Engine.UI.Image)skip.TargetGraphic!).Color;
        // Only the red channel is compared, because the waiting button differs from the full
        // colour by being fainter. The whole colour is compared once the countdown is over.
        Assert.Equal(Hollowlight.Game.UI.HudStyle.PrimaryButtonFill.X, waiting.X);
        Assert.True(plain.W < waiting.W, $"the skip ({plain}) must be quieter than the main button ({waiting})");
        Assert.NotNull(close.Transform.Find("Ring")); // framed as the highlighted choice
        w.Run(2.1);
        Assert.Equal(Hollowlight.Game.UI.HudStyle.PrimaryButtonFill, ((Hollowlight.Engine.UI.Image)close.TargetGraphic!).Color);
    }

    [Fact]
    public void A_new_request_replaces_a_held_callback_that_was_never_called()
    {
        using var w = Ready();
        var first = new List<bool>();
        var second = new List<bool>();
        w.Ads.ShowRewarded(first.Add); // shows the ready video
        // The skip answers the first callback with false. No frame runs before the next request,
        // so the following video has had no time to load and the second callback is held.
        w.Ads.Overlay.Skip();
        w.Ads.ShowRewarded(second.Add); // the next video is still loading: held, not called
        Assert.Empty(second);
        // The completion goes to the callback held now. The first list stays at its single false,
        // which shows that the answered callback was let go.
        w.Ads.CompleteRewardedVideo(true);
        Assert.Equal([false], first);
        Assert.Equal([true], second);
    }

    [Fact]
    public void While_an_ad_shows_game_time_stands_still_and_the_game_gets_no_input()
    {
        using var w = Ready("\"interstitialSeconds\": 1");
        var held = new List<bool>();
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        // W goes down before the card opens and is never released by the test, so the probe can
        // only lose it because the card takes input away.
        w.Input.Next(s => s.SetKey(Key.W, true));
        w.Tick();
        Assert.True(probe.WHeld);
        double before = w.Engine.Time.TimeAsDouble;

        w.Ads.ShowInterstitial(() => held.Add(true));
        w.Tick(2);
        Assert.False(probe.WHeld); // let go when the card came up
        w.Input.Next(s => s.SetKey(Key.Space, true));
        w.Tick();
        Assert.Equal(0, probe.SpacePresses);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        // The card's 1 s countdown runs out during these 1.2 s although the time scale is 0, so it
        // does not depend on game time. Game time itself must match the earlier reading to six
        // decimals.
        w.Run(1.2);
        Assert.Equal(before, w.Engine.Time.TimeAsDouble, 6);

        w.Click(w.Ads.Overlay.CloseButton.RectTransform);
        Assert.Equal([true], held);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        // Space is still down from the press made under the card. It has to go up first, or the
        // next press would not be a new key-down for GetKeyDown.
        w.Input.Next(s => s.SetKey(Key.Space, false));
        w.Tick();
        w.Input.Next(s => s.SetKey(Key.Space, true));
        w.Tick();
        Assert.Equal(1, probe.SpacePresses); // input reaches the game again
        Assert.True(w.Engine.Time.TimeAsDouble > before);
    }

    [Fact]
    public void A_callback_that_sets_the_time_scale_under_the_card_wins_when_the_card_closes()
    {
        using var w = Ready("\"rewardedSeconds\": 1");
        w.Engine.Time.TimeScale = 0f; // a pop-up paused the game and offers a reward
        // The callback runs when the 1 s countdown ends, with the card still open. Its 1 must be
        // kept aside until the close and then win over the 0 that was in force before the card.
        w.Ads.ShowRewarded(_ => Time.TimeScale = 1f);
        w.Run(1.2);
        Assert.Equal(0f, w.Engine.Time.TimeScale); // still frozen while the card is up
        w.TapKey(Key.Enter);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void Interstitial_shows_logs_its_event_calls_back_once_on_close_and_loads_the_next()
    {
        using var w = Ready();
        int closed = 0;
        w.Ads.ShowInterstitial(() => closed++);
        Assert.True(w.Ads.Overlay.IsShowingAd);
        Assert.Contains(w.Lines(AnalyticsService.FileName), l => l.Contains("\"name\":\"SHOW_INTER\"", StringComparison.Ordinal));
        w.Run(1.1);
        // The countdown alone does not call back; only the close does.
        Assert.Equal(0, closed);
        w.TapKey(Key.Escape);
        Assert.Equal(1, closed);
        // A completion that arrives after the close finds no callback left to call, so the count
        // stays at 1.
        w.Ads.CompleteInterstitial();
        Assert.Equal(1, closed);
        w.Tick(2);
        Assert.True(w.Ads.Network.IsReady(AdFormat.Interstitial));
    }

    [Fact]
    public void The_HUD_reaches_the_manager_through_the_advertising_service_and_it_survives_a_scene_load()
    {
        using var w = Ready();
        Assert.Same(w.Ads, Advertising.Current);
        // The next scene builds its own ManagerAds, as a reloaded scene would. The first one has
        // to outlive the load and stay the single instance.
        w.Engine.Scenes.Register("Next", _ => new GameObject("ManagerAds").AddComponent<ManagerAds>());
        w.Engine.Scenes.LoadSceneNow("Next");
        w.Tick(2);
        Assert.Same(w.Ads, ManagerAds.ins);
        Assert.True(EngineObject.Alive(w.Ads));
        Assert.Single(EngineObject.FindObjectsOfType<ManagerAds>());

        // A copy made in the same frame goes quietly too, without starting a second consent flow or network.
        var copy = new GameObject("ManagerAds").AddComponent<ManagerAds>();
        w.Tick(3);
        Assert.False(EngineObject.Alive(copy));
        Assert.Same(w.Ads, ManagerAds.ins);
        Assert.Empty(w.Logs.Errors);
    }

    /// <summary>
    /// Stands in for a game script by reading input in Update. WHeld follows the key frame by
    /// frame, while SpacePresses counts key-down edges, so a held Space adds one.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public bool WHeld;
        public int SpacePresses;

        protected override void Update()
        {
            WHeld = Input.GetKey(Key.W);
            if (Input.GetKeyDown(Key.Space)) SpacePresses++;
        }
    }

    [Theory]
    // paused by the game before the card (the pause menu), paused after the card closes
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_card_holds_the_game_s_sound_and_gives_it_back_as_it_was(bool pausedBefore, bool pausedAfter)
    {
        using var w = Ready("\"interstitialSeconds\": 1");
        var audio = Hollowlight.Engine.Audio.AudioSystem.For(w.Engine);
        // With true here the close must leave the sound paused, so it cannot simply switch the
        // pause off; it has to return to the state found before the card.
        audio.Paused = pausedBefore;
        w.Ads.ShowInterstitial(null);
        Assert.True(w.Ads.Overlay.IsShowingAd);
        Assert.True(audio.Paused);

        w.Run(1.2);
        w.TapKey(Key.Enter);
        Assert.False(w.Ads.Overlay.IsShowingAd);
        Assert.Equal(pausedAfter, audio.Paused);
    }
}
