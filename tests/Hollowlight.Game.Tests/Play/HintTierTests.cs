/*
 * Checks the free hint tiers, which open in the order None, Nudge, Approach, Full, and which the
 * pause card and the hint pop-up share. HintTierTests drives both cards through their buttons in a
 * world with fake ads, and HintKeyTests drives the pause card through the H key. A new SetPopUp
 * puts the tiers back to None, while closing a card keeps them. The rewarded offer has to go on
 * working whatever tier has been reached.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Play;

using Key = Hollowlight.Engine.Key;

/// <summary>
/// xUnit creates a new instance for each test, so the world, the ads and the tiers start fresh and
/// Dispose ends them.
/// </summary>
[Collection(Registries.Name)]
public sealed class HintTierTests : IDisposable
{
    private readonly GameWorld _world = new(localized: true);
    private readonly FakeAds _ads = new();
    private readonly HintSource _hints;

    public HintTierTests()
    {
        // The services are registered before the hint source is added, and the source is handed to
        // the pop-up last, once it has an offer to show.
        _world.Engine.SetService<IHudAudio>(new RecordingHudAudio());
        _world.Engine.SetService<IAdvertising>(_ads);
        _hints = _world.Chapter.GameObject.AddComponent<HintSource>();
        _hints.SetPopUp(0, "H7", "CB0", "Callback3");
        _world.Hud!.PopUp.popUpChapter = _hints;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Public because the key tests and the steady-state tests use it too.
    /// </summary>
    public sealed class HintSource : PopUpChapter
    {
        public readonly List<string> Granted = [];
        /// <summary>
        /// The offer names its callback by the string "Callback3", so the method name and the
        /// strings given to SetPopUp must change together.
        /// </summary>
        public void Callback3() => Granted.Add("Callback3");
    }

    private PlayHudParts Play => _world.Hud!.Play;
    private HintTiers Tiers => Play.Tiers;
    private Text CardText => _world.Hud!.PopUp.title!;
    private Text PauseText => Play.PauseTiers.body!;

    /// <summary>
    /// Raises the current offer from the values SetPopUp stored, waits until the card is on screen,
    /// then runs one more frame so its text and tier button are up to date before a test reads
    /// them.
    /// </summary>
    private void Offer()
    {
        _world.Hud!.PopUp.OnPopUp(null, _hints.title, _hints.callbacktxt, _hints.callback);
        _world.RunUntil(() => _world.Hud.PopUp.popUpObj!.ActiveSelf);
        _world.Engine.Tick(GameWorld.Frame);
    }

    [Fact]
    public void Off_the_cards_are_as_they_were_and_no_tier_can_be_asked()
    {
        // FreeHints is left at its default, off, so the card must show the whole hint at once and
        // the pause card no text.
        Offer();
        Assert.Equal("The light switch is behind the desk.", CardText.Value);
        Assert.False(Play.HintCardTierButton.GameObject.ActiveSelf);
        _world.Hud!.PopUp.Coutinue();
        _world.Ui!.OnPause(true);
        _world.Engine.Tick(GameWorld.Frame);
        Assert.False(Play.PauseHintButton.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, PauseText.Value);
        Assert.False(Tiers.Reveal());
        Assert.Equal(HintTiers.None, Tiers.Level);
    }

    [Fact]
    public void The_tiers_unlock_in_order_on_either_card_and_the_rewarded_offer_still_works_after_them()
    {
        DesktopSettings.Of(_world.Engine).FreeHints = true;

        // The pause card: the prompt, then the nudge, then the approach under it.
        _world.Ui!.OnPause(true);
        _world.Engine.Tick(GameWorld.Frame);
        Assert.True(Play.PauseHintButton.GameObject.ActiveSelf);
        Assert.Equal(Tiers.Text(HintTiers.None), PauseText.Value);
        Play.PauseHintButton.OnClick.Invoke();
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(HintTiers.Nudge, Tiers.Level);
        Assert.Contains(Tiers.Text(HintTiers.Nudge), PauseText.Value);
        // One press opens one tier only; the next tier's text must not show early.
        Assert.DoesNotContain(Tiers.Text(HintTiers.Approach), PauseText.Value);
        Play.PauseHintButton.OnClick.Invoke();
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(HintTiers.Approach, Tiers.Level);
        // The pause card adds each tier below the last, whereas the hint card further down shows
        // the newest one alone, with a prefix. Hence Contains here and Equal there.
        Assert.Contains(Tiers.Text(HintTiers.Nudge), PauseText.Value);
        Assert.Contains(Tiers.Text(HintTiers.Approach), PauseText.Value);
        _world.Ui.OnPause(false);

        // The hint card picks up where the pause card left: the approach, a button for the whole hint, then the
        // offer's own text and no tier button.
        Offer();
        Assert.Equal("Approach: " + Tiers.Text(HintTiers.Approach), CardText.Value);
        Assert.True(Play.HintCardTierButton.GameObject.ActiveSelf);
        Assert.Equal(Tiers.NextButtonText(), Play.HintCardTiers.buttonLabel!.Value);
        Play.HintCardTierButton.OnClick.Invoke();
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(HintTiers.Full, Tiers.Level);
        Assert.Equal("The light switch is behind the desk.", CardText.Value);
        Assert.False(Play.HintCardTierButton.GameObject.ActiveSelf);
        // After Full there is nothing left to open, so Reveal returns false and leaves the level
        // alone.
        Assert.False(Tiers.Reveal());

        _world.Hud!.WatchAdsButton.OnClick.Invoke();
        _ads.FinishReward(true);
        _world.Engine.Tick(GameWorld.Frame);
        // Exactly one entry: the reward ran the callback once, and opening tiers did not run it.
        Assert.Equal(["Callback3"], _hints.Granted);
        Assert.False(_world.Hud.PopUp.popUpObj!.ActiveSelf);
        // Two asks on the pause card and one on the hint card; the refused Reveal is not counted.
        Assert.Equal(3, Tiers.Asked);
    }

    [Fact]
    public void A_new_offer_starts_its_tiers_again_and_the_reward_works_before_any_tier()
    {
        DesktopSettings.Of(_world.Engine).FreeHints = true;
        Offer();
        Assert.Equal(Tiers.Text(HintTiers.None), CardText.Value);
        Play.HintCardTierButton.OnClick.Invoke();
        Assert.Equal(HintTiers.Nudge, Tiers.Level);
        _world.Hud!.PopUp.Coutinue();

        // The tiers go back to None as soon as the offer is replaced, before its card has been
        // shown.
        _hints.SetPopUp(1, "H8", "CB0", "Callback3");
        Assert.Equal(HintTiers.None, Tiers.Level);
        Offer();
        Assert.Equal(Tiers.Text(HintTiers.None), CardText.Value);
        _world.Hud.WatchAdsButton.OnClick.Invoke();
        // The callback runs for false here just as it does for true in the test above.
        _ads.FinishReward(false);
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Equal(["Callback3"], _hints.Granted);
    }
}

[Collection(Registries.Name)]
public sealed class HintKeyTests
{
    /// <summary>
    /// H must do nothing while playing, or a stray key would use up a tier unseen. Only with the
    /// pause card open does each press move one tier on.
    /// </summary>
    [Fact]
    public void H_asks_for_the_next_tier_on_the_pause_card_and_nothing_in_play()
    {
        using var w = new PlayerWorld(p => PlayerWorld.Box("Floor", new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 10f)));
        DesktopSettings.Of(w.Engine).FreeHints = true;
        var source = new GameObject("Hints").AddComponent<HintTierTests.HintSource>();
        source.SetPopUp(0, "H3", "CB0", "Callback3");
        w.Tick();
        var tiers = w.Hud.Play.Tiers;

        // Each press is a key down followed by its release, so that the next one counts as a new
        // press.
        w.Key(Key.H, true);
        w.Key(Key.H, false);
        Assert.Equal(HintTiers.None, tiers.Level);

        w.Hud.Manager.OnPause(true);
        w.Tick();
        w.Key(Key.H, true);
        w.Key(Key.H, false);
        Assert.Equal(HintTiers.Nudge, tiers.Level);
        w.Key(Key.H, true);
        w.Key(Key.H, false);
        Assert.Equal(HintTiers.Approach, tiers.Level);
    }
}
