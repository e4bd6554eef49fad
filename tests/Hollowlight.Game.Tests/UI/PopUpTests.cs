/*
 * Follows a hint offer from its notice to its outcome. OnPopUp sounds and shows the notice, the
 * panel opens after a second of game time with the game paused, and the player then continues or
 * watches a video. The constructor registers recording audio and fake ads, and makes HintSource
 * the chapter whose callback grants the hint. The fake ads answer a video when a test calls
 * FinishReward, so the state before the answer can be checked as well.
 */
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

/// <summary>
/// xunit does not run tests of one collection in parallel with each other, and the other HUD test
/// classes share this name.
/// </summary>
[Collection(Registries.Name)]
public sealed class PopUpTests : IDisposable
{
    /// <summary>
    /// The tests see the panel open only at a frame's end, so timings are compared with a tolerance
    /// of two and a half frames.
    /// </summary>
    private const double Slack = 2.5 * GameWorld.Frame;
    private readonly GameWorld _world = new(localized: true);
    private readonly RecordingHudAudio _audio = new();
    private readonly FakeAds _ads = new();
    private readonly HintSource _hints;
    private PopUp Panel => _world.Hud!.PopUp;
    private bool PanelOpen => Panel.popUpObj!.ActiveSelf;

    public PopUpTests()
    {
        _world.Engine.SetService<IHudAudio>(_audio);
        _world.Engine.SetService<Hollowlight.Game.UI.IAdvertising>(_ads);
        _hints = _world.Chapter.GameObject.AddComponent<HintSource>();
        Panel.popUpChapter = _hints;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Records the callbacks that reach the chapter. The method's name has to equal the string
    /// passed to OnPopUp, so renaming one means renaming the other.
    /// </summary>
    public sealed class HintSource : PopUpChapter
    {
        public readonly List<string> Granted = [];
        public void Callback3() => Granted.Add("Callback3");
    }

    /// <summary>
    /// Returns once the notice is over and the panel is up, which also means that game time is
    /// stopped until the test presses a button.
    /// </summary>
    private void OpenOffer()
    {
        Panel.OnPopUp("hints/desk", "H7", "CB0", "Callback3");
        _world.RunUntil(() => PanelOpen);
    }

    [Fact]
    public void An_offer_rings_shows_the_notice_for_one_second_then_opens_the_panel_with_the_game_paused()
    {
        // H7 and CB0 are looked up in the localized tables and give the two texts asserted below,
        // while the picture's name is passed on as it is.
        Panel.OnPopUp("hints/desk", "H7", "CB0", "Callback3");

        Assert.Equal(PopUp.NoticeSound, _world.Audio.LastSound);
        Assert.True(Panel.popupnotice!.ActiveSelf);
        Assert.False(PanelOpen);
        Assert.Equal("The light switch is behind the desk.", Panel.title!.Value);
        Assert.Equal("Show me", Panel.callbackTxt!.Value);
        Assert.Equal("hints/desk", Panel.image!.Sprite);

        double opened = _world.RunUntil(() => PanelOpen);
        Assert.Equal(1, opened, Slack);
        Assert.False(Panel.popupnotice.ActiveSelf);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.True(_audio.Paused);
    }

    [Fact]
    public void Pausing_during_the_notice_takes_it_off_the_pause_card_and_the_offer_still_opens_after_resume()
    {
        Panel.OnPopUp("hints/desk", "H7", "CB0", "Callback3");
        _world.Run(0.5);
        _world.Hud!.Manager.OnPause(true);
        Assert.False(Panel.popupnotice!.ActiveSelf);
        // Two seconds is longer than what is left of the notice after the first half second, so a
        // timer that ignored the pause would open the panel here.
        _world.Run(2);
        Assert.False(PanelOpen); // game time stands still under the pause card

        _world.Hud.Manager.OnPause(false);
        // One second of game time in all, the pause not counted.
        Assert.Equal(1, _world.RunUntil(() => PanelOpen, maxSeconds: 1.5), Slack);
    }

    [Theory]
    [InlineData("hints/desk", false)]
    [InlineData(null, true)]
    public void Without_a_picture_the_card_shows_its_heading_with_the_offer_right_under_it_and_stands_shorter(string? picture, bool heading)
    {
        Panel.OnPopUp(picture, "H7", "CB0", "Callback3");
        _world.RunUntil(() => PanelOpen);
        _world.Engine.Tick(GameWorld.Frame);

        var card = Panel.popUpObj!.Transform.Find("Card")!;
        var title = card.Find("Title")!.GameObject;
        Assert.Equal(heading, title.ActiveSelf);
        var cardRect = Hollowlight.Engine.UI.RectTransform.Of(card.GameObject).GetScreenRect();
        // Distance from the card's top edge down to the offer's text. It is compared with the
        // picture's height: greater when there is a picture above the text, smaller when only the
        // heading is.
        var textTop = Panel.title!.RectTransform.GetScreenRect().Y - cardRect.Y;
        float pictureHeight = Hollowlight.Engine.UI.RectTransform.Of(Panel.image!.GameObject).GetScreenRect().Height;
        if (heading)
        {
            // The offer starts under the heading, well above where the picture would end.
            Assert.True(textTop < pictureHeight, $"the offer's text starts {textTop} px into the card");
            Assert.True(cardRect.Height < Hollowlight.Engine.UI.RectTransform.Of(Panel.popUpObj!).GetScreenRect().Height * 0.55f);
        }
        else Assert.True(textTop > pictureHeight, "the offer's text overlaps the picture");
        Assert.Equal("plays a short video", _world.Hud!.WatchAdsButton.Transform.Find(HudNames.VideoNote)!.GameObject.GetComponent<Hollowlight.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Continue_closes_the_panel_shows_an_interstitial_and_resumes_time_and_audio()
    {
        OpenOffer();
        _world.Hud!.ContinueButton.OnClick.Invoke();

        Assert.False(PanelOpen);
        Assert.Equal(1, _ads.Interstitials);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.False(_audio.Paused);
        // The hint is granted on a later tick, so some time has to pass before an empty list shows
        // that Continue grants nothing.
        _world.Run(0.1);
        Assert.Empty(_hints.Granted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // closed before the reward: the hint is granted all the same
    public void A_watched_video_closes_the_panel_and_grants_the_hint_on_the_next_invoke_pass(bool rewarded)
    {
        OpenOffer();
        _world.Hud!.WatchAdsButton.OnClick.Invoke();
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.True(PanelOpen); // open, with the game running, until the ads manager answers

        // Gives the ads manager's answer. Both values of rewarded must lead to the same result:
        // panel closed, audio running, hint granted one tick later.
        _ads.FinishReward(rewarded);
        Assert.False(PanelOpen);
        Assert.False(_audio.Paused);
        Assert.Empty(_hints.Granted); // deferred

        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(["Callback3"], _hints.Granted);
    }

    [Fact]
    public void With_no_video_ready_the_panel_stays_open_and_continue_still_works()
    {
        _ads.RewardReady = false;
        OpenOffer();
        _world.Hud!.WatchAdsButton.OnClick.Invoke();
        // Leaves a second for a late close or grant to show up before checking that neither
        // happened.
        _world.Run(1);

        Assert.True(PanelOpen);
        Assert.Empty(_hints.Granted);

        _world.Hud.ContinueButton.OnClick.Invoke();
        Assert.False(PanelOpen);
    }

    [Fact]
    public void Without_configured_tables_the_panel_keeps_its_previous_texts()
    {
        // The first offer fills in the texts that the second, made without tables, must leave
        // alone. Only the callback changes, from Callback3 to Callback0.
        OpenOffer();
        _world.Hud!.ContinueButton.OnClick.Invoke();
        Panel.hintTable = default;
        Panel.callbackTable = default;

        Panel.OnPopUp(null, "H8", "CB1", "Callback0");

        Assert.Equal("The light switch is behind the desk.", Panel.title!.Value);
        Assert.Equal("Show me", Panel.callbackTxt!.Value);
        Assert.Equal("Callback0", Panel.callback);
    }
}
