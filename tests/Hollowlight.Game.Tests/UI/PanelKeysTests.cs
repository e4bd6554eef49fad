/*
 * Drives the HUD's cards with simulated key presses and checks which button holds the highlight,
 * what a press closes and where the key chips are drawn. The constructor puts a manual input
 * source, a 1280 by 720 screen and a fake ad service into a fresh GameWorld. Open then brings up
 * one card and returns its panel and buttons, and Press sends a key through the engine. The tests
 * let a tick pass between opening a card and reading its highlight.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

using Key = Hollowlight.Engine.Key;

/// <summary>
/// The same keys on every card of the HUD: Enter presses the highlighted button (the card's main one when it
/// opens), the arrows move the highlight, Esc goes back or resumes (and does nothing where there is nothing to go
/// back to). Key chips never sit on a button's label.
/// </summary>
[Collection(Registries.Name)]
public sealed class PanelKeysTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly ManualInputSource _keys = new();
    private Hud Hud => _world.Hud!;
    private UIManager Ui => _world.Ui!;

    private readonly FakeAds _ads = new();

    public PanelKeysTests()
    {
        InputSystem.Of(_world.Engine).Source = _keys;
        UISystem.Of(_world.Engine).ScreenSize = new Vector2(1280, 720);
        _world.Engine.SetService<IAdvertising>(_ads);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes two ticks: the key is down for one frame and up in the next, so a later Press of the
    /// same key counts as a new press and not as a held key.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Next(s => s.SetKey(key, true));
        _world.Engine.Tick(GameWorld.Frame);
        _keys.Next(s => s.SetKey(key, false));
        _world.Engine.Tick(GameWorld.Frame);
    }

    public enum Card { Pause, Death, HintOffer, DroneOverlay }

    /// <summary>
    /// Pause and DroneOverlay open through the UIManager, because the test later checks the time
    /// scale and control state that go with them. The other two cards are only switched on. Main is
    /// the button expected to hold the highlight first, Other the one the right arrow should reach.
    /// </summary>
    private (GameObject Panel, Button Main, Button? Other) Open(Card card)
    {
        switch (card)
        {
            case Card.Pause:
                Ui.OnPause(true);
                return (Hud.PausePanel.GameObject, Hud.ResumeButton, Hud.PauseMainMenuButton);
            case Card.Death:
                Hud.DeadPanel.SetActive(true);
                // Switched on along with the panel so that the right arrow has a second button to
                // land on.
                Hud.NoThankButton.GameObject.SetActive(true);
                return (Hud.DeadPanel, Hud.ReviveButton, Hud.NoThankButton);
            case Card.HintOffer:
                Hud.PopUp.popUpObj!.SetActive(true);
                return (Hud.PopUp.popUpObj!, Hud.WatchAdsButton, Hud.ContinueButton);
            default:
                Ui.OnTutorialDroneControl(true);
                return (Hud.TutorialDroneControl, Hud.TutorialOkButton, Hud.TutorialTeleportButton);
        }
    }

    [Theory]
    [InlineData(Card.Pause, true)]        // resumes
    [InlineData(Card.Death, false)]       // nothing to go back to
    [InlineData(Card.HintOffer, true)]    // "No thanks"
    [InlineData(Card.DroneOverlay, true)] // closes the overlay, back to the walk
    public void Esc_goes_back_where_there_is_somewhere_to_go_and_Enter_presses_the_highlighted_main_button(Card card, bool escCloses)
    {
        var (panel, main, other) = Open(card);
        _world.Engine.Tick(GameWorld.Frame);
        // Fetched once and used again after the card is reopened, which works because Open returns
        // the same panel object each time.
        var nav = panel.GetComponent<FocusNavigator>()!;
        Assert.Same(main, nav.Current);

        Press(Key.Escape);
        // Death passes escCloses as false, so its panel must still be active here and is not
        // opened a second time below.
        Assert.Equal(!escCloses, panel.ActiveSelf);
        // A time scale of 1 shows that Escape resumed the game and did not merely hide the card.
        if (card == Card.Pause) Assert.Equal(1f, _world.Engine.Time.TimeScale);
        if (card == Card.DroneOverlay) Assert.Equal(ControlState.PlayerControl, Hud.Controls.controlState);

        // Opened again, the highlight starts on the main button; the arrows move it to the other one.
        if (!panel.ActiveSelf) (panel, main, other) = Open(card);
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Same(main, nav.Current);
        int clicks = 0;
        // Added after the Escape step, so only the Enter below can count. Right then left brings
        // the highlight back to the main button; had it stayed on the other one, clicks would be
        // 0.
        main.OnClick.AddListener(() => clicks++);
        Press(Key.RightArrow);
        Assert.Same(other, nav.Current);
        Press(Key.LeftArrow);
        Press(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_no_longer_leaves_for_the_main_menu_from_the_pause_card()
    {
        Ui.OnPause(true);
        _world.Engine.Tick(GameWorld.Frame);
        Press(Key.Enter);
        Assert.False(Hud.PausePanel.GameObject.ActiveSelf);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(0, _ads.Interstitials); // leaving for the menu would show one
    }

    [Fact]
    public void No_key_chip_covers_a_buttons_label_on_the_cards_or_the_thumbs()
    {
        _world.Ui!.OnDroneControl(true);
        Hud.Controls.OnPickUp(true);
        var tutorial = TutorialBuilder.Build(Hud.Root.Transform);
        _keys.Next(s => s.SetKey(Key.W, true)); // keyboard play: the chips show
        _world.Engine.Tick(GameWorld.Frame);
        // Shows one panel at a time and hides it again at the end of the pass, so that one card's
        // chips are not compared with another card's labels.
        foreach (var panel in new[] { Hud.PausePanel.GameObject, Hud.DeadPanel, Hud.PopUp.popUpObj!, Hud.TutorialDroneControl, Hud.EndPanel, tutorial.PickUpHint, tutorial.SprintHint })
        {
            panel.SetActive(true);
            Hud.NoThankButton.GameObject.SetActive(true);
            _world.Engine.Tick(GameWorld.Frame);
            var drawn = UiAudit.Drawn(_world.Engine);
            // A chip is known by a KeyLabel segment inside its path, a button's label by being
            // text whose path ends in /Label.
            var chips = drawn.Where(d => d.Path.Contains("/" + HudNames.KeyLabel + "/")).ToList();
            // With no chips drawn the loops below would compare nothing and pass, so at least this
            // panel must show some.
            if (panel == tutorial.PickUpHint) Assert.NotEmpty(chips);
            var labels = drawn.Where(d => d.Kind == UIDrawKind.Text && d.Path.EndsWith("/Label", StringComparison.Ordinal)).ToList();
            foreach (var chip in chips)
                foreach (var label in labels)
                    Assert.False(UiAudit.Overlap(chip.Rect, label.Rect), $"{chip.Path} {chip.Rect} covers {label.Path} {label.Rect}");
            panel.SetActive(false);
        }
    }
}
