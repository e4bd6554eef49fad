/*
 * Checks how pausing, the drone tutorial and leaving for the main menu change the time scale, the
 * audio and the open panels. The constructor installs a recording audio service and a manual key
 * source; single tests replace or add services before acting. Actions go through UIManager, button
 * clicks or key presses, and the results are read from the clock, the panels and the recorded
 * calls.
 */
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class HudPauseTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly RecordingHudAudio _audio = new();
    private readonly ManualInputSource _keys = new();
    private Hud Hud => _world.Hud!;
    private UIManager Ui => _world.Ui!;
    private GameTime Clock => _world.Engine.Time;

    public HudPauseTests()
    {
        _world.Engine.SetService<IHudAudio>(_audio);
        InputSystem.Of(_world.Engine).Source = _keys;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that the same key can be
    /// pressed again. It also works while paused, because the engine is still ticked.
    /// </summary>
    private void Press(Key key)
    {
        _keys.Next(s => s.SetKey(key, true));
        _world.Engine.Tick(GameWorld.Frame);
        _keys.Next(s => s.SetKey(key, false));
        _world.Engine.Tick(GameWorld.Frame);
    }

    [Fact]
    public void Pausing_stops_time_and_audio_and_resuming_restores_both()
    {
        Ui.OnPause(true);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(Hud.PausePanel.GameObject.ActiveSelf);
        Assert.True(_audio.Paused);

        double before = Clock.TimeAsDouble;
        _world.Engine.Run(30);
        // Compared without slack, since at scale 0 not even one frame may be added.
        Assert.Equal(before, Clock.TimeAsDouble); // game time stands still

        Ui.OnPause(false);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(Hud.PausePanel.GameObject.ActiveSelf);
        Assert.False(_audio.Paused);
        Assert.Equal(["Pause", "Resume"], _audio.Calls);
    }

    [Fact]
    public void Without_a_facade_that_can_pause_the_engines_listener_pause_is_used()
    {
        // Replaces the recorder, which would otherwise take the pause and leave the listener
        // untouched.
        _world.Engine.SetService<IHudAudio>(new ListenerHudAudio());
        Ui.SetScaleTime(0);
        Assert.True(AudioListener.Pause);
        // Also clears the static pause flag, which would otherwise stay set for later tests.
        Ui.SetScaleTime(1);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_through_its_button_and_closes_it_through_resume()
    {
        Press(Key.Escape);
        Assert.True(Hud.PausePanel.GameObject.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(Constant.click, _world.Audio.LastSound);

        // The pause button is under the menu's backdrop now, so the same key reaches only the menu's resume button.
        Press(Key.Escape);
        Assert.False(Hud.PausePanel.GameObject.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
        // A single Pause shows that the second key press did not reach the pause button as well.
        Assert.Equal(["Pause", "Resume"], _audio.Calls);
    }

    [Fact]
    public void The_drone_tutorial_overlay_stops_time_but_leaves_the_audio_alone()
    {
        Ui.OnTutorialDroneControl(true);
        Assert.True(Hud.TutorialDroneControl.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);

        Press(Key.Enter); // its "Got it" button
        Assert.False(Hud.TutorialDroneControl.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.DoesNotContain(_audio.Calls, c => c is "Pause" or "Resume" or "PauseSound");
    }

    [Fact]
    public void Leaving_for_the_main_menu_lets_time_run_shows_an_interstitial_and_opens_the_menu_scene()
    {
        var ads = new FakeAds();
        _world.Engine.SetService<IAdvertising>(ads);
        bool menuBuilt = false;
        // Registered before the click so that the menu scene can be found; the builder only notes
        // that it ran.
        _world.Engine.Scenes.Register(Constant.MainScene, _ => menuBuilt = true);
        // Pausing first puts the scale at 0, so the 1 below shows that leaving undid it.
        Ui.OnPause(true);

        Hud.PauseMainMenuButton.OnClick.Invoke();
        _world.Engine.Tick(GameWorld.Frame);

        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1, ads.Interstitials);
        Assert.True(menuBuilt);
        Assert.Equal(Constant.MainScene, _world.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Leaving_without_an_ads_manager_or_a_menu_scene_logs_and_keeps_the_chapter()
    {
        Ui.LoadMainScene();
        _world.Engine.Tick(GameWorld.Frame);

        // Both the ads service and the scene are missing, yet exactly one error is expected.
        Assert.Single(_world.Logs.Errors);
        // A live instance shows that the chapter's objects were not torn down.
        Assert.True(EngineObject.Alive(UIManager.ins));
    }
}
