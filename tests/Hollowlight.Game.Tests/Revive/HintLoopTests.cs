/*
 * Tests the loop that offers hints at intervals of running game time, and the callbacks that
 * offers name. StartHints adds the recording component and starts its clock; a ScriptedAds made by
 * AddAds beforehand sets the interval and answers the video. NextOffer waits for an offer, leaves
 * the panel open for a while, declines and returns the time at which the offer came. Callbacks run
 * on a later invoke pass, so tests run the world before they expect a name in Granted.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Revive;

[Collection(Registries.Name)]
public sealed class HintLoopTests : IDisposable
{
    /// <summary>
    /// Offers fall on whole frames, so measured times can miss the exact interval by a frame or
    /// two.
    /// </summary>
    private const double Slack = 2.5 * GameWorld.Frame;
    private readonly GameWorld _world = new(localized: true);
    private RecordingHints _hints = null!;
    private PopUp Panel => _world.Hud!.PopUp;
    private bool PanelOpen => Panel.popUpObj!.ActiveSelf;

    public HintLoopTests()
    {
        // The manager is static, so one left by another test would break the case that needs none.
        ManagerAds.ins = null;
        _world.Engine.SetService<IHudAudio>(new RecordingHudAudio());
    }

    public void Dispose()
    {
        _world.Dispose();
        ManagerAds.ins = null;
    }

    private ScriptedAds AddAds(float timeShowAds)
    {
        var ads = new GameObject("Ads").AddComponent<ScriptedAds>();
        ads.timeShowAds = timeShowAds;
        return ads;
    }

    // Content builds the pop-up disabled; enabling it is its first frame and starts the clock.
    private void StartHints()
    {
        _world.Engine.BeginBuild();
        _hints = _world.Chapter.GameObject.AddComponent<RecordingHints>();
        // Disabled before EndBuild, so the clock cannot start until the offer has been set.
        _hints.Enabled = false;
        _world.Engine.EndBuild();
        _hints.SetPopUp(0, "H7", "CB0", "Callback3");
        _hints.Enabled = true;
    }

    // Runs until the panel opens, answers "no thanks" and returns the game time of the notice.
    private double NextOffer()
    {
        // Compares with the count on entry, so the same method serves the first offer and later
        // ones.
        int before = _hints.OffersShown;
        double rang = _world.RunUntil(() => _hints.OffersShown > before, 120);
        _world.RunUntil(() => PanelOpen, 5);
        for (int i = 0; i < 60; i++) _world.Engine.Tick(GameWorld.Frame); // the player reads the hint, time stands still
        _world.Hud!.ContinueButton.OnClick.Invoke();
        return rang;
    }

    [Theory]
    [InlineData(-1f, 30.0)] // no ads manager
    [InlineData(0f, 30.0)]
    [InlineData(12f, 12.0)]
    [InlineData(45f, 45.0)]
    public void Offers_come_every_timeShowAds_seconds_of_running_game_time_or_30_without_one(float timeShowAds, double interval)
    {
        // Only a negative value leaves the manager out. With 0 there is a manager without an
        // interval, and both cases fall back to 30 s.
        if (timeShowAds >= 0f) AddAds(timeShowAds);
        // Half a second passes first, so an interval counted from the start of the world instead
        // of from enabling would fail.
        _world.Run(0.5);
        double enabledAt = _world.Elapsed;
        StartHints();

        double first = NextOffer();
        Assert.Equal((float)interval, _hints.timedelay);
        Assert.Equal(enabledAt + interval, first, Slack);
        // The panel held the game for a while (the test ran 1 s of frames at time scale 0): those do not count.
        double second = NextOffer();
        // With 12 s and a start at about 0.5, the offers come near 12.5 and 24.5; counting the
        // held second would give 25.5, far outside Slack.
        Assert.Equal(first + interval, second, Slack);
        Assert.Same(_hints, Panel.popUpChapter);
        // The offer was given only the key H7, so this text shows that the panel looked it up.
        Assert.Equal("The light switch is behind the desk.", Panel.title!.Value);
    }

    [Fact]
    public void A_new_offer_set_between_two_offers_is_the_one_shown_next()
    {
        AddAds(5f);
        StartHints();
        NextOffer();
        _hints.sprites.AddRange(["hint/a", "hint/b"]);
        // The first argument picks the sprite by index: 1 gives "hint/b".
        _hints.SetPopUp(1, "H7", "CB0", "Callback0");
        NextOffer();

        Assert.Equal("hint/b", Panel.image!.Sprite);
        Assert.Equal("Callback0", Panel.callback);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_runs_the_offer_callback_by_name_after_the_answer(bool granted)
    {
        // Both answers expect the same result: the callback runs once the video is answered,
        // granted or not.
        var ads = AddAds(5f);
        StartHints();
        _world.RunUntil(() => PanelOpen, 10);
        _world.Hud!.WatchAdsButton.OnClick.Invoke();
        Assert.Empty(_hints.Granted);
        ads.Answer(granted);
        Assert.Empty(_hints.Granted); // deferred to the invoke pass
        _world.Run(GameWorld.Frame);

        Assert.Equal(["Callback3"], _hints.Granted);
        Assert.False(PanelOpen);
    }

    [Theory]
    [InlineData("Callback7")]
    [InlineData("")]
    [InlineData("callback0")] // names are exact
    public void An_unknown_callback_name_does_nothing_and_is_logged(string name)
    {
        StartHints();
        _hints.CallBack(name);
        _world.Run(0.1);

        Assert.Empty(_hints.Granted);
        Assert.Contains(_world.Logs.Errors, e => e.Message.Contains("no hint callback") && e.Message.Contains("'" + name + "'"));
    }

    [Fact]
    public void A_known_callback_runs_once_on_the_next_invoke_pass_not_inside_the_call()
    {
        StartHints();
        _hints.CallBack("Callback0");
        Assert.Empty(_hints.Granted);
        // Several frames pass, so a callback that repeated would appear twice in Granted.
        _world.Run(0.2);
        Assert.Equal(["Callback0"], _hints.Granted);
    }
}
