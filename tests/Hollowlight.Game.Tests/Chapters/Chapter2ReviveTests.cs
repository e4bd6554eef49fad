/*
 * Drives chapter 2 through deaths and revives and checks what comes back. Each test enters a step
 * directly on its fixture, kills the player with IsDie or lets the chase catch them, then watches
 * the reward video and reads the state just after the respawn. The index given to SaveData before
 * the death decides which respawn point AssertAtRespawn must find; a test that never calls it
 * expects point 0. The order panel, revive button, reward, tick matters, since the respawn only
 * happens on the tick after the reward.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// Deaths in chapter 2 and the revives through the rewarded card: the three respawn points, the carried dish, the
/// chase replayed from step 41, an advance dropped at death, and the analytics milestones the scene logs.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter2ReviveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no death, saved point or log line
    /// carries over from one test to the next.
    /// </summary>
    private readonly Chapter2Fixture _f = new();

    public void Dispose() => _f.Dispose();

    // The death panel's revive button, the video watched, and the routine on the next invoke pass.
    private void Revive()
    {
        // The panel does not have to be up on the frame of the death, so the button is pressed
        // only once it shows, within 3 s.
        _f.RunUntil(() => _f.World.Hud.DeadPanel.ActiveSelf, 3f);
        _f.Ui.Revive();
        // Exactly one reward may be waiting: none would mean the button asked for no video, two
        // that it asked twice.
        Assert.Single(_f.Ads.PendingRewards);
        _f.Ads.FinishReward(true);
        _f.Tick();
    }

    private void AssertAtRespawn(int i)
    {
        var at = _f.Player.Transform.Position;
        // Only X and Z are compared, so the player's height above the respawn point does not
        // matter.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(Chapter2Fixture.Respawns[i].X, Chapter2Fixture.Respawns[i].Z)) < 1e-3f, $"player at {at}");
        Assert.False(_f.Player.isDie);
        Assert.True(_f.Player.canControl);
    }

    [Fact]
    public void Backstage_a_revive_only_puts_the_player_back_and_the_step_stays()
    {
        // Step 6 has no timed advance, so a change of step here could only come from the death or
        // the revive.
        _f.Enter(6);
        _f.Player.IsDie();
        Revive();
        AssertAtRespawn(0);
        Assert.Equal(6, _f.Chapter.step);
    }

    [Fact]
    public void A_death_during_an_automatic_advance_stops_the_chain_and_the_revive_does_not_replay_it()
    {
        _f.Enter(1);
        // Step 1 advances 16 s after it is entered. The death comes at 8 s and the next run ends
        // at 18 s, so an advance still alive would have reached step 2.
        _f.Run(8f);
        _f.Player.IsDie();
        _f.Run(10f);
        Assert.Equal(1, _f.Chapter.step);
        Revive();
        // Another 10 s is more than the 8 s the advance had left at the death, so a wait resumed
        // by the revive would show as step 2.
        _f.Run(10f);
        Assert.Equal(1, _f.Chapter.step);
        AssertAtRespawn(0);
    }

    /// <summary>The dish carried, or left on the wrong table, goes back to its own place and the player comes back empty-handed.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_bar_a_revive_puts_the_carried_dish_back_on_the_counter(bool leftOnWrongTable)
    {
        _f.Enter(19);
        _f.Chapter.SaveData(1);
        var dish = _f.Dishes[1];
        // Taking the dish hides it on the counter and shows its tray; the two checks below make
        // sure it really is carried before the player dies.
        dish.Select(true);
        Assert.False(dish.GameObject.ActiveSelf);
        Assert.True(dish.tray!.ActiveSelf);
        if (leftOnWrongTable)
        {
            // Table 0 did not ask for dish 1. The food now hangs under that table's foodTrans, so
            // hiding the tray would not be enough: the revive has to bring the food back to the
            // dish.
            _f.Requests[0].Select(true);
            Assert.Same(_f.Requests[0].foodTrans, dish.food!.Transform.Parent);
        }
        _f.Player.IsDie();
        Revive();

        Assert.True(dish.GameObject.ActiveSelf);
        Assert.Same(dish.Transform, dish.food!.Transform.Parent);
        // The scale is checked apart from the parent, as food that is back in its place could
        // still have kept another size.
        Assert.Equal(Vector3.One, dish.food.Transform.LocalScale);
        Assert.False(dish.tray.ActiveSelf);
        Assert.Null(_f.Registry.orderRequestManager!.currentfood);
        AssertAtRespawn(1);
        Assert.Equal(19, _f.Chapter.step);
    }

    [Fact]
    public void In_the_bar_a_revive_with_nothing_carried_only_puts_the_player_back()
    {
        _f.Enter(19);
        _f.Chapter.SaveData(1);
        _f.Player.IsDie();
        Revive();
        AssertAtRespawn(1);
        Assert.All(_f.Dishes, d => Assert.True(d.GameObject.ActiveSelf));
        // With no dish in hand the revive has nothing to put back, and it must get through that
        // without logging an error.
        Assert.Empty(_f.World.Logs.Errors);
    }

    [Fact]
    public void Caught_in_the_chase_the_revive_resets_the_stretch_and_replays_step_41()
    {
        var targets = _f.Registry.clickLocks;
        // The stretch is disturbed before the chase: two targets hit, two doors opened, the
        // teleport point set. The checks after the revive then see a real reset and not a state
        // that was never touched.
        targets[0].OnConllisonDrone(Vector3.Zero);
        targets[1].OnConllisonDrone(Vector3.Zero);
        _f.Registry.doors[2].SetDoor(true);
        _f.Registry.doors[3].SetDoor(true);
        _f.Points.SetTeleportPoint(3);
        _f.Chapter.SaveData(2);
        _f.Player.Transform.Position = new Vector3(0f, 0f, 12f);
        _f.Enter(41);
        float chaseStarted = _f.Now;
        Assert.True(_f.RunUntil(() => _f.Player.isDie, 10f), "the monster should catch a player who stands still");
        _f.RunUntil(() => !_f.Banbig.ChaseRunning, 1f);
        _f.Enter(42); // the step moved on before the death; the revive must bring it back to 41
        // Step 41 asks for OC28 as soon as it is entered, so the count before the revive is kept
        // to show below that the replay asks for it exactly once more.
        int objectivesBefore = _f.Objective.Lines.Count(l => l.Key == "OC28");

        _f.RunUntil(() => _f.World.Hud.DeadPanel.ActiveSelf, 3f);
        _f.Ui.Revive();
        _f.Ads.FinishReward(true);
        _f.Tick();

        // The routine has run; step 41 is entered on the invoke pass after it.
        AssertAtRespawn(2);
        Assert.Equal(41, _f.Chapter.step);
        var point0 = _f.Banbig.targetTransforms[0].Position;
        Assert.True(Vector3.Distance(point0, _f.Banbig.Transform.Position) < 0.5f, $"monster at {_f.Banbig.Transform.Position}");
        Assert.Equal(ReviveChapter2.ChaseTeleportPoint, _f.Points.indexTeleport);
        Assert.True(Vector3.Distance(Chapter2Fixture.ChaseDronePoint, _f.Player.droneController!.Transform.Position) < 1e-3f);
        for (int i = 0; i <= 1; i++)
        {
            Assert.False(targets[i].isOpen);
            Assert.True(targets[i].m_collider!.Enabled);
        }
        Assert.False(targets[2].isOpen); // never opened, left alone
        Assert.Equal(Vector3.Zero, _f.Registry.doors[2].doors[0].LocalPosition);
        Assert.Equal(Vector3.Zero, _f.Registry.doors[3].doors[0].LocalPosition);

        // This tick is the pass that enters step 41, so the chase, its track, the objective and
        // the jester can only be checked after it.
        _f.Tick();
        Assert.True(_f.Banbig.isChase);
        Assert.Equal(Chapter2.ChaseTrack, _f.Track);
        Assert.Equal(objectivesBefore + 1, _f.Objective.Lines.Count(l => l.Key == "OC28"));
        Assert.True(_f.Jester.isRun);
        Assert.Equal(_f.Jester.targetTransforms[10].Position, _f.Jester.TargetPoint);
        var jesterAt9 = _f.Jester.targetTransforms[9].Position;
        // The replay sends the jester from point 9 towards point 10. The 1 unit of slack is
        // measured on the ground plane only.
        Assert.True(Vector2.Distance(new(jesterAt9.X, jesterAt9.Z), new(_f.Jester.Transform.Position.X, _f.Jester.Transform.Position.Z)) < 1f);
        Assert.True(_f.Player.canControl);
        Assert.True(_f.Ui.ControlsShown);
        // CC254 is asked for 2 s into step 41, so 2.1 s is just enough to see it.
        _f.Run(2.1f);
        Assert.Contains(_f.LinesSince(chaseStarted), l => l.Key == "CC254");
    }

    [Fact]
    public void The_milestones_log_the_start_and_each_death_once_with_its_step_and_respawn_point()
    {
        _f.Milestones.Checkpoint(7);
        _f.Enter(6);
        _f.Player.IsDie();
        // The player lies dead for a second of frames, so a death logged per frame would show up
        // as repeated events.
        _f.Run(1f);
        Revive();
        // The saved point moves from 0 to 2, which is why the second death event ends in respawn2.
        _f.Chapter.SaveData(2);
        _f.Enter(41); // a standing player is caught by the chase
        Assert.True(_f.RunUntil(() => _f.Player.isDie, 10f));
        _f.Run(1f);
        _f.Milestones.Completed();
        _f.Milestones.Completed();
        // The list is compared whole, in order: the second Completed call must add nothing, and
        // chapter2_start comes without the test asking for it.
        Assert.Equal(["chapter2_start", "chapter2_checkpoint_7", "chapter2_death_step6_respawn0", "chapter2_death_step41_respawn2", "chapter2_complete"], _f.AnalyticsEvents());
    }
}
