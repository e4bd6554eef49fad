/*
 * Exercises what the HUD does when the player dies and revives: the delay before the panel, the
 * later second button, the time scale and the audio calls. Each test gets its own GameWorld, and
 * the constructor swaps in a recording audio service so that calls can be compared in order as
 * strings. Tests start the flow with OnDead or Revive, then advance the world with Run or
 * RunUntil, since delays pass only while it is stepped. A fake revive handler decides whether the
 * player comes back to life.
 */
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because singletons such as
/// Player.ins are static.
/// </summary>
[Collection(Registries.Name)]
public sealed class DeathPanelTests : IDisposable
{
    /// <summary>
    /// Time moves in whole frames, so an event is seen up to a few frames late; two and a half
    /// frames are allowed.
    /// </summary>
    private const double Slack = 2.5 * GameWorld.Frame;
    private readonly GameWorld _world = new();
    private readonly RecordingHudAudio _audio = new();
    private Hud Hud => _world.Hud!;
    private UIManager Ui => _world.Ui!;

    public DeathPanelTests() => _world.Engine.SetService<IHudAudio>(_audio);

    public void Dispose() => _world.Dispose();

    private sealed class RecordingRevive : ReviveManager
    {
        public int Requests;
        public bool VideoReady = true;

        public override void RespawmManager()
        {
            // Counted before the video check, so a request that revives nobody still shows up.
            Requests++;
            if (VideoReady && Hollowlight.Game.Players.Player.ins is { } p) p.isDie = false;
        }
    }

    [Fact]
    public void A_death_with_delay_1_5_shows_the_panel_after_1_5_s_and_its_second_button_2_s_later()
    {
        Ui.OnDead(true, 1.5f);
        Assert.Equal(["Music 2 1"], _audio.Calls); // the death music starts at once
        Assert.False(Hud.NoThankButton.GameObject.ActiveSelf);

        double shown = _world.RunUntil(() => Hud.DeadPanel.ActiveSelf);
        Assert.Equal(1.5, shown, Slack);
        Assert.False(Hud.NoThankButton.GameObject.ActiveSelf);
        Assert.Equal(["Music 2 1", "PauseSound"], _audio.Calls); // cues and voice stop, the music plays on

        // RunUntil reports time since the world started, not since this call, hence 1.5 + 2 = 3.5
        // below.
        double second = _world.RunUntil(() => Hud.NoThankButton.GameObject.ActiveSelf);
        Assert.Equal(3.5, second, Slack);
    }

    [Fact]
    public void Behind_the_death_panel_the_game_runs_at_time_scale_1()
    {
        // Starts at half speed so that the 1 checked below has to come from the death flow.
        _world.Engine.Time.TimeScale = 0.5f;
        Ui.OnDead(true, 0.5f);
        _world.RunUntil(() => Hud.DeadPanel.ActiveSelf);

        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.False(_audio.Paused);
    }

    [Fact]
    public void The_second_button_stays_hidden_when_the_panel_was_closed_before_its_time()
    {
        Ui.OnDead(true, 0f);
        _world.RunUntil(() => Hud.DeadPanel.ActiveSelf);
        Hud.DeadPanel.SetActive(false); // a revive closed it
        // Runs past the two seconds after which the button would have appeared.
        _world.Run(2.5);

        Assert.False(Hud.NoThankButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Revive_starts_the_chapters_revive_then_lets_time_and_audio_run()
    {
        var revive = _world.Chapter.GameObject.AddComponent<RecordingRevive>();
        _world.Chapter.reviveManager = revive;
        Ui.OnDead(true, 0f);
        _world.RunUntil(() => Hud.DeadPanel.ActiveSelf);
        // Stopped by hand, so only the click can bring the scale back to 1.
        _world.Engine.Time.TimeScale = 0f;

        Hud.ReviveButton.OnClick.Invoke();

        Assert.Equal(1, revive.Requests);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal("Resume", _audio.Calls[^1]);
        Assert.Equal(Constant.click, _world.Audio.LastSound);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_death_panel_closes_once_the_player_is_alive_again_and_stays_while_no_video_came(bool videoReady)
    {
        var revive = _world.Chapter.GameObject.AddComponent<RecordingRevive>();
        revive.VideoReady = videoReady;
        _world.Chapter.reviveManager = revive;
        // The fake handler clears this flag only when VideoReady is true, which is what separates
        // the two cases.
        _world.Player.isDie = true;
        Ui.OnDead(true, 0.5f);
        _world.RunUntil(() => Hud.DeadPanel.ActiveSelf);
        _world.Run(0.5);

        Hud.ReviveButton.OnClick.Invoke();
        _world.Run(0.1);

        Assert.Equal(!videoReady, Hud.DeadPanel.ActiveSelf);
    }

    [Fact]
    public void Revive_without_a_revive_handler_is_logged_and_time_still_runs()
    {
        _world.Engine.Time.TimeScale = 0f;
        Ui.Revive();

        Assert.Single(_world.Logs.Errors);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
    }
}
