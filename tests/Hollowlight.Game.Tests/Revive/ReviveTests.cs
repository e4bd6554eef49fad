/*
 * Follows the path from death to revive in a whole game world. A test kills the player, asks for a
 * rewarded video through the panel button or RespawmManager, lets ScriptedAds answer, then runs
 * frames and checks the routine that ran, the player's place and its control flag. ScriptedAds
 * keeps the callbacks until Answer, so the state can be read before and after the answer as well
 * as a frame later. The constructor places three respawn points to match the three routines of
 * RecordingRevive.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Revive;

[Collection(Registries.Name)]
public sealed class ReviveTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly RecordingHudAudio _audio = new();
    private readonly ScriptedAds _ads;
    private readonly RecordingRevive _revive;
    /// <summary>
    /// The position in this array is the respawn index. The constructor turns point i by 90 * i
    /// degrees, so the headings are 0, 90 and 180 and no two points share a place or a heading.
    /// </summary>
    private static readonly Vector3[] s_respawns = [new(1f, 0f, 2f), new(5f, 0f, 9f), new(-4f, 1f, 20f)];

    public ReviveTests()
    {
        // ManagerAds.ins is static and outlives a test, so it is cleared before ScriptedAds is
        // created and again in Dispose.
        ManagerAds.ins = null;
        _world.Engine.SetService<IHudAudio>(_audio);
        _ads = new GameObject("Ads").AddComponent<ScriptedAds>();
        _revive = _world.Chapter.GameObject.AddComponent<RecordingRevive>();
        _revive.pointManager = _world.Points;
        _world.Chapter.reviveManager = _revive;
        for (int i = 0; i < s_respawns.Length; i++)
        {
            var point = new GameObject("Respawn" + i, _world.Points.Transform);
            point.Transform.SetPositionAndRotation(s_respawns[i], Quaternions.Euler(0f, 90f * i, 0f));
            _world.Points.respawnPoint.Add(point.Transform);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        ManagerAds.ins = null;
    }

    /// <summary>
    /// The panel opens some frames after IsDie, so this waits for it; the tests press its button
    /// straight afterwards.
    /// </summary>
    private void Die()
    {
        _world.Player.IsDie();
        _world.RunUntil(() => _world.Hud!.DeadPanel.ActiveSelf, 1);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)] // closed before the reward: the player is revived all the same
    public void The_answer_revives_at_the_current_respawn_point_through_its_own_routine_on_the_next_invoke_pass(int respawn, bool granted)
    {
        _world.Points.SetReSpawnPoint(respawn);
        Die();
        _world.Hud!.ReviveButton.OnClick.Invoke();
        Assert.Equal(1, _ads.RewardRequests);
        Assert.Contains("Music 0 1", _audio.Calls);
        Assert.True(_world.Player.isDie); // nothing happens before the ads manager answers

        // The flag is up only while Answer runs. A routine called straight from the ads callback
        // would be recorded with the suffix "(inside the answer)"; the empty list below and the
        // plain name one frame later show that it is deferred.
        _revive.InsideAnswer = true;
        _ads.Answer(granted);
        _revive.InsideAnswer = false;
        Assert.False(_world.Player.isDie);
        Assert.Equal(respawn, _revive.index);
        Assert.Empty(_revive.Calls);

        _world.Run(GameWorld.Frame);
        Assert.Equal(["Revive" + respawn], _revive.Calls);
        Assert.Equal(s_respawns[respawn], _world.Player.Transform.Position);
        Assert.Equal(90f * respawn % 360f, _world.Player.Transform.EulerAngles.Y, 0.01f);
        Assert.True(_world.Player.canControl);
        _world.Run(0.1);
        Assert.False(_world.Hud.DeadPanel.ActiveSelf); // the panel closes once the player lives
    }

    [Fact]
    public void With_no_video_ready_the_player_stays_dead_behind_the_panel_and_may_press_again()
    {
        _ads.RewardReady = false;
        Die();
        var deathSpot = _world.Player.Transform.Position;
        _world.Hud!.ReviveButton.OnClick.Invoke();
        _world.Run(3);

        Assert.True(_world.Player.isDie);
        Assert.True(_world.Hud.DeadPanel.ActiveSelf);
        Assert.Empty(_revive.Calls);
        Assert.Equal(deathSpot, _world.Player.Transform.Position);

        _ads.RewardReady = true;
        _world.Hud.ReviveButton.OnClick.Invoke();
        _ads.Answer(true);
        _world.Run(0.1);
        // Two requests but one revive: ScriptedAds counted the first press without keeping its
        // callback, so Answer reaches only the second.
        Assert.Equal(2, _ads.RewardRequests);
        Assert.Equal(["Revive0"], _revive.Calls);
        Assert.False(_world.Hud.DeadPanel.ActiveSelf);
    }

    [Fact]
    public void A_respawn_index_without_a_routine_clears_the_death_only_and_says_so()
    {
        // RecordingRevive has no Revive7. The answer itself clears isDie, while place and control
        // come back only through a routine that calls RespawnPlayer, so both stay as death left
        // them.
        _world.Points.SetReSpawnPoint(7);
        Die();
        var deathSpot = _world.Player.Transform.Position;
        _revive.RespawmManager();
        _ads.Answer(true);
        _world.Run(0.1);

        Assert.False(_world.Player.isDie);
        Assert.False(_world.Player.canControl);
        Assert.Equal(deathSpot, _world.Player.Transform.Position);
        Assert.Contains(_world.Logs.Errors, e => e.Message.Contains("Revive7"));
    }

    [Fact]
    public void A_step_advance_dropped_at_death_is_not_replayed_by_the_revive()
    {
        _world.Chapter.SetStep(1);
        _world.Run(0.1);
        // The advance is pending when the player dies. Running 1.5 seconds dead passes its due
        // time, and the 2 seconds after the revive give a wrong replay time to show up as Step2.
        _world.Chapter.CheckStep(1f);
        Die();
        _world.Run(1.5); // the advance comes due while the player is dead
        _world.Hud!.ReviveButton.OnClick.Invoke();
        _ads.Answer(true);
        _world.Run(2);

        Assert.Equal(1, _world.Chapter.step);
        Assert.DoesNotContain("Step2", _world.Chapter.Calls);
        Assert.Equal(["Revive0"], _revive.Calls);
    }

    [Fact]
    public void A_respawn_point_that_is_missing_is_logged_and_the_player_keeps_its_place_but_gets_control()
    {
        // With the list empty, index 0 still has its routine, so control returns although there is
        // no point to move to. That differs from an index without a routine, where control stays
        // off.
        _world.Points.respawnPoint.Clear();
        Die();
        var deathSpot = _world.Player.Transform.Position;
        _revive.RespawmManager();
        _ads.Answer(true);
        _world.Run(0.1);

        Assert.Equal(["Revive0"], _revive.Calls);
        Assert.Equal(deathSpot, _world.Player.Transform.Position);
        Assert.True(_world.Player.canControl);
        Assert.Contains(_world.Logs.Errors, e => e.Message.Contains("Respawn point 0"));
    }
}
