/*
 * Works the settings screen as a player would, inside a GameWorld with a hand-fed input source,
 * and checks that changes reach the settings, the mixer, the input map and the stored preferences.
 * Press and Click turn one action into two engine frames, and Click needs a control that has
 * already been laid out, so tests tick once after opening or switching a page. Controls are looked
 * up by setting name in screen.Controls. The last two tests leave the screen closed and check how
 * losing window focus pauses the game.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Settings;

using Key = Hollowlight.Engine.Key;

[Collection(Registries.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the world, the input source and
    /// the preferences are not shared between tests.
    /// </summary>
    private readonly GameWorld _world = new();
    private readonly ManualInputSource _keys = new();
    private readonly MemoryPreferences _prefs;

    public SettingsScreenTests()
    {
        // From here on the engine sees only the input that a test queues in _keys.
        InputSystem.Of(_world.Engine).Source = _keys;
        _prefs = _world.Engine.GetService<MemoryPreferences>()!;
        // A fixed screen size gives the layout known bounds, and Click takes its pointer positions
        // from that layout.
        UISystem.Of(_world.Engine).ScreenSize = new Vector2(1280, 720);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Down and up go into separate frames. The key is left released, so pressing it again counts
    /// as a new press, which the repeated Tab presses rely on.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Next(s => s.SetKey(key, true));
        _world.Engine.Tick(GameWorld.Frame);
        _keys.Next(s => s.SetKey(key, false));
        _world.Engine.Tick(GameWorld.Frame);
    }

    /// <summary>
    /// Aims at the centre of the control's screen rectangle and sends a real pointer down and up,
    /// so the click takes the normal UI path and a control that is hidden or covered would not get
    /// it.
    /// </summary>
    private void Click(Component c)
    {
        var at = RectTransform.Of(c.GameObject).GetScreenRect().Center;
        _keys.Next(s => s.PointerDown(0, at));
        _world.Engine.Tick(GameWorld.Frame);
        _keys.Next(s => s.PointerUp(0));
        _world.Engine.Tick(GameWorld.Frame);
    }

    [Fact]
    public void The_pause_cards_settings_button_opens_the_screen_over_it_and_Esc_closes_it_back_to_the_pause_card_and_saves()
    {
        _world.Ui!.OnPause(true);
        // One frame with the pause card open, so that its settings button has a place on screen
        // before the click is aimed at it.
        _world.Engine.Tick(GameWorld.Frame);
        Click(_world.Hud!.PauseSettingsButton);
        Assert.True(SettingsScreen.IsOpen);

        var screen = SettingsScreen.Current!;
        var fov = (Slider)screen.Controls["FieldOfView"];
        fov.Value = 88f;
        Assert.Equal(88f, screen.Settings.FieldOfView); // at once, not on close

        Press(Key.Escape);
        Assert.False(SettingsScreen.IsOpen);
        // The Esc that closed the screen did not also resume the game behind it.
        Assert.True(_world.Hud.PausePanel.GameObject.ActiveSelf);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        // The preference is read after the close, which is the step that saves.
        Assert.Equal(88f, _prefs.GetFloat(DesktopSettings.FieldOfViewKey));
    }

    [Fact]
    public void Open_fits_an_action_and_a_second_open_keeps_the_one_screen()
    {
        // The assignment is a check in itself: it only compiles while Open takes no arguments and
        // returns nothing.
        Action open = SettingsScreen.Open;
        open();
        open();
        _world.Engine.Tick(GameWorld.Frame);
        Assert.Single(_world.Engine.Scenes.ActiveScene.RootObjects, o => o.Name == SettingsScreen.RootName);
    }

    [Fact]
    public void Tab_walks_the_five_pages_and_only_the_shown_page_is_active()
    {
        var screen = SettingsScreen.OpenScreen();
        _world.Engine.Tick(GameWorld.Frame);
        var seen = new List<SettingsSection>();
        for (int i = 0; i < 5; i++)
        {
            // The section is recorded before Tab is pressed, so the list holds the starting page
            // and the four after it. The fifth Tab wraps round to Display, which is checked after
            // the loop.
            seen.Add(screen.Section);
            Assert.True(screen.Controls.Values.Count(c => c.GameObject.ActiveInHierarchy) > 0);
            Press(Key.Tab);
        }
        Assert.Equal([SettingsSection.Display, SettingsSection.Audio, SettingsSection.Controls, SettingsSection.Accessibility, SettingsSection.Gameplay], seen);
        Assert.Equal(SettingsSection.Display, screen.Section);
        Assert.False(screen.Controls["InvertY"].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_volume_sliders_set_the_mixer_groups_at_once()
    {
        var audio = AudioSystem.Install(_world.Engine);
        var screen = SettingsScreen.OpenScreen(SettingsSection.Audio);
        ((Slider)screen.Controls["MusicVolume"]).Value = 0.5f;
        ((Slider)screen.Controls["SoundVolume"]).Value = 0f;
        ((Slider)screen.Controls["MasterVolume"]).Value = 0.8f;
        _world.Engine.Tick(GameWorld.Frame);
        var mixer = audio.Mixer;
        // The sliders scale the mix's own levels (their squares: the middle sounds about half as loud).
        Assert.Equal(0.25f * GameMix.Gain(GameMix.MusicDb), mixer.FindGroup("Music")!.Volume, 4);
        // The one sound slider drives two groups, so at 0 both the effects and the ambience fall
        // silent.
        Assert.Equal(0f, mixer.FindGroup("SFX")!.Volume);
        Assert.Equal(0f, mixer.FindGroup("Ambience")!.Volume);
        // The voice slider was not touched, so the group stays at the mix's own level. The
        // master's 0.8 does not show up in it, because it is applied to the master group alone.
        Assert.Equal(GameMix.Gain(GameMix.VoiceDb), mixer.FindGroup("Voice")!.Volume, 4);
        // 0.8 squared is 0.64, with no mix gain on top.
        Assert.Equal(0.64f, mixer.Master.Volume, 4);
    }

    [Fact]
    public void A_click_on_a_choice_cycles_it_and_a_toggle_switches_its_setting()
    {
        var screen = SettingsScreen.OpenScreen(SettingsSection.Display);
        _world.Engine.Tick(GameWorld.Frame);
        Click(screen.Controls["WindowMode"]);
        Assert.Equal(Hollowlight.Engine.Rendering.WindowMode.Borderless, screen.Settings.WindowMode);
        // One step on from the default 1280 x 720 in the list of resolutions.
        Click(screen.Controls["Resolution"]);
        Assert.Equal((1366, 768), (screen.Settings.Width, screen.Settings.Height));
        // HeadBob sits on another page, which has to be shown and given a frame before its toggle
        // can be clicked.
        screen.Show(SettingsSection.Accessibility);
        _world.Engine.Tick(GameWorld.Frame);
        Click(screen.Controls["HeadBob"]);
        Assert.False(screen.Settings.HeadBob);
        Assert.False(((Toggle)screen.Controls["HeadBob"]).IsOn);
    }

    [Fact]
    public void Reset_all_brings_back_every_default_and_the_default_keys()
    {
        var screen = SettingsScreen.OpenScreen();
        screen.Settings.FieldOfView = 99f;
        screen.Settings.InvertY = true;
        // The key is changed on the map directly, behind the screen's back, so the reset has to
        // restore the live map and not just the screen's own values.
        DesktopSettingsKeys.Rebind(InputSystem.Of(_world.Engine).Map, InputActions.Jump, Key.J);
        screen.ResetAll();
        Assert.Equal((70f, false), (screen.Settings.FieldOfView, screen.Settings.InvertY));
        // The open slider must follow the reset too, or it would go on showing 99.
        Assert.Equal(70f, ((Slider)screen.Controls["FieldOfView"]).Value);
        Assert.Equal("Space", InputSystem.Of(_world.Engine).Map.GetLabel(InputActions.Jump));
    }

    [Fact]
    public void Losing_focus_pauses_a_running_game_behind_the_pause_card_and_it_stays_paused()
    {
        // True means that this call paused the game; a later call on a paused game returns false.
        Assert.True(DesktopSettingsFocus.OnFocusLost(_world.Engine));
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.True(_world.Hud!.PausePanel.GameObject.ActiveSelf);
        // 120 frames give anything that resumes by itself the chance to do so. Only the
        // OnPause(false) below sets time running again.
        _world.Engine.Run(120);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        // Already paused: nothing more to do.
        Assert.False(DesktopSettingsFocus.OnFocusLost(_world.Engine));
        _world.Ui!.OnPause(false);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_leaves_the_death_panel_alone()
    {
        // A dead player already has the death panel up, so the loss of focus must not stop time or
        // lay the pause card over it.
        _world.Player.isDie = true;
        Assert.False(DesktopSettingsFocus.OnFocusLost(_world.Engine));
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.False(_world.Hud!.PausePanel.GameObject.ActiveSelf);
    }
}
