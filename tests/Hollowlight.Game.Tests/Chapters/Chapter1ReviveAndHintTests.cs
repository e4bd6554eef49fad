/*
 * Plays deaths, revives and hint rewards of the entrance wing against a simulated world that the
 * constructor builds and runs until control is back. The death tests pass a gate or enter a step,
 * let time run, kill the player or let the Porter catch them, then go through the death panel and
 * the rewarded video. After a death in the freight-lift hall they check that the hall is reset and
 * that passing its gate again replays the scene. The reward tests enter a fitting step, invoke a
 * hint callback and look at doors, locks, offers and the step it leads to. World state hangs on
 * static registries, so the class shares a test collection that keeps it from running beside
 * others.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>Deaths and revives around the freight-lift hall, and every hint reward of the wing.</summary>
[Collection(Registries.Name)]
public sealed class Chapter1ReviveAndHintTests : IDisposable
{
    private readonly Chapter1World _w = new();

    /// <summary>
    /// A later play returns control after five seconds, so 5.5 s puts the tests just past the
    /// opening.
    /// </summary>
    public Chapter1ReviveAndHintTests() => _w.Run(5.5);

    public void Dispose() => _w.Dispose();

    private void ReviveWithVideo()
    {
        // The player must already be dead here; the panel gets up to 4 s to come up, since the
        // button can't be used before that.
        Assert.True(_w.RunUntil(() => _w.Hud.DeadPanel.ActiveSelf, 4f), "the death panel shows");
        _w.Hud.ReviveButton.OnClick.Invoke();
        _w.Ads.FinishReward(true);
        // The tick lets the engine act on the finished reward before a caller checks the result.
        _w.Tick();
    }

    private void AssertHallPutBack()
    {
        // An undone gate is what allows a second pass to start the scene again.
        Assert.False(_w.Gate(Chapter1Index.GateHall).isdone);
        // Looks at the last call alone, because a played scene may have left earlier calls on the
        // same door.
        Assert.Equal("set closed", _w.Door(Chapter1Index.DoorFuse).Calls[^1]);
        Assert.True(Vector3.Distance(Chapter1World.GuidePoint(ReviveChapter1.GuideWaypoint), _w.Guide.Transform.Position) < 1e-3f);
        Assert.False(_w.Guide.isRun);
        var freight = _w.Registry.elevators[Chapter1Index.LiftFreight];
        // The lift must be both stopped and back at the bottom, or the replayed ride would not
        // start from where the first one did.
        Assert.False(freight.canmove);
        Assert.Equal(Chapter1World.FreightBottom, freight.groundTrans!.Position);
        Assert.True(Vector3.Distance(Chapter1World.PorterPoint, _w.Porter.Transform.Position) < 1e-3f);
        // During the ride the Porter is a child of the lift platform; left attached, he would be
        // carried along by later lift moves.
        Assert.Null(_w.Porter.Transform.Parent);
        Assert.True(Vector3.Distance(Chapter1World.Respawns[Chapter1Index.RespawnHall], _w.Player.Transform.Position) < 0.05f);
        Assert.True(_w.Player.canControl);
        Assert.False(_w.Player.isDie);
    }

    [Fact]
    public void A_death_during_an_automatic_advance_stops_the_chain_and_the_revive_puts_the_hall_back_until_its_gate_replays_it()
    {
        _w.Pass(Chapter1Index.GateHall);
        _w.Tick();
        Assert.Equal(29, _w.Chapter.step);
        Assert.Equal(Chapter1Index.RespawnHall, _w.Points.indexRespawnPoint);
        // Step 29 lasts 5 s and step 30 another 5 s, so 7 s lands about 2 s into step 30, with
        // some 3 s left before the advance to 31.
        _w.Run(7);
        Assert.Equal(30, _w.Chapter.step);

        _w.Player.IsDie();
        // Six seconds outlast the 3 s or so that were left, so a surviving advance would show as
        // step 31.
        _w.Run(6);
        Assert.Equal(30, _w.Chapter.step); // the advance to 31 was dropped
        ReviveWithVideo();
        AssertHallPutBack();
        Assert.Contains("chapter1_death_step30_respawn1", _w.Milestones.Logged);
        _w.Run(10);
        Assert.Equal(30, _w.Chapter.step); // nothing re-enters a step by itself

        _w.Pass(Chapter1Index.GateHall);
        _w.Tick();
        Assert.Equal(29, _w.Chapter.step);
        // Steps 29 to 33 take 5 + 5 + 5 + 1 + 2.2 = 18.2 s, which fits the 20 s limit.
        Assert.True(_w.RunUntil(() => _w.Chapter.step == 34, 20f), "the lift scene plays again up to the chase");
        Assert.Empty(_w.World.Logs.Errors);
    }

    [Fact]
    public void The_Porter_rides_up_catches_a_player_who_stays_and_after_the_revive_the_chase_replays_from_the_gate()
    {
        _w.Pass(Chapter1Index.GateHall);
        _w.Tick();
        Assert.True(_w.RunUntil(() => _w.Chapter.step == 31, 11f));
        // The step number changes first; one more tick lets the step's own effects, such as the
        // parenting, take hold.
        _w.Tick();
        Assert.Same(_w.Registry.elevators[Chapter1Index.LiftFreight].groundTrans, _w.Porter.Transform.Parent);
        // From step 31 the wait is 5 + 1 + 2.2 = 8.2 s, hence the 9 s limit.
        Assert.True(_w.RunUntil(() => _w.Chapter.step == 34, 9f));
        _w.Tick();
        Assert.Null(_w.Porter.Transform.Parent);
        Assert.True(Vector3.Distance(Chapter1World.FreightTop, _w.Porter.Transform.Position) < 0.2f, "the Porter came up with the lift");
        Assert.True(_w.Porter.isChase && _w.Porter.canAttack);
        Assert.True(_w.Guide.isRun);
        Assert.True(_w.Registry.sensor!.m_collider!.Enabled);
        Assert.Equal(Chapter1.ChaseTrack, _w.Audio.CurrentTrack);
        Assert.Contains(Constant.scream, _w.Audio.Sounds);

        // Puts the player 9 units from the top of the lift, near enough for the Porter to arrive
        // within the 4 s allowed below.
        _w.Player.PlayerTeleport(Chapter1World.FreightTop + new Vector3(0f, 0f, -9f));
        Assert.True(_w.RunUntil(() => _w.Player.isDie, 4f), "a player who stands still is caught");
        // Waits for the chase routine to end, so that the revive is checked against a Porter no
        // longer driven by it.
        Assert.True(_w.RunUntil(() => !_w.Porter.ChaseRunning, 1f));
        ReviveWithVideo();
        AssertHallPutBack();
        Assert.Equal(0, _w.Audio.CurrentTrack);

        _w.Pass(Chapter1Index.GateHall);
        _w.Tick();
        Assert.True(_w.RunUntil(() => _w.Chapter.step == 34, 20f));
        _w.Tick();
        var from = _w.Porter.Transform.Position;
        // More than 1 unit in half a second means he is really running, which the ChaseRunning
        // flag alone would not prove.
        _w.Run(0.5);
        Assert.True(_w.Porter.ChaseRunning);
        Assert.True(Vector3.Distance(from, _w.Porter.Transform.Position) > 1f, "the Porter runs again in the replay");
    }

    [Fact]
    public void Step_36_makes_the_chase_harmless_and_a_death_before_the_hall_revives_at_respawn_point_0_with_nothing_reset()
    {
        // This gate leads to step 26, ahead of the hall, so the respawn index is still the wing's.
        _w.Pass(Chapter1Index.GateMusicRoom);
        _w.Tick();
        _w.Player.IsDie();
        ReviveWithVideo();
        Assert.True(Vector3.Distance(Chapter1World.Respawns[Chapter1Index.RespawnWing], _w.Player.Transform.Position) < 0.05f);
        Assert.True(_w.Player.canControl);
        Assert.Equal(26, _w.Chapter.step);
        // A hall reset would have left a "set closed" call on this door; an empty list proves that
        // it did not run.
        Assert.Empty(_w.Door(Chapter1Index.DoorFuse).Calls);

        // Step 34 starts the chase, giving step 36 something to disarm: isChase stays true while
        // canAttack goes false.
        _w.Enter(34);
        _w.Enter(36);
        Assert.True(_w.Porter.isChase);
        Assert.False(_w.Porter.canAttack);
        Assert.False(_w.Guide.isRun);
        Assert.True(_w.Audio.IsResettingMusic);
    }

    [Fact]
    public void A_hint_watched_through_the_pop_up_grants_the_offer_of_the_moment()
    {
        // The shared world is built without asking for hint offers, so this test makes one that
        // does.
        using var w = new Chapter1World(hintOffers: true);
        w.Run(5.5);
        w.Enter(3);
        Assert.Equal("Callback1", w.Hints.callback);
        // The first offer comes 30 s after the first frame; 5.5 s are gone already, leaving about
        // 24.5 s of the 30 s limit.
        Assert.True(w.RunUntil(() => w.Engine.Time.TimeScale == 0f, 30f), "the offer holds the game");
        w.Hud.PopUp.WatchAds();
        w.Ads.FinishReward(false); // closed early: granted all the same
        w.Tick();
        Assert.Equal(["open"], w.Door(Chapter1Index.DoorWashroom).Calls);
        Assert.Equal(4, w.Chapter.step);
    }

    /// <summary>
    /// A name added here also needs a case in the second switch of the theory; without one, the
    /// error log is the sole check.
    /// </summary>
    public static TheoryData<string> Callbacks() => new() { "Callback0", "Callback1", "Callback3", "Callback4", "Callback5", "Callback6", "Callback8", "Callback9" };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void Each_hint_reward_does_what_its_offer_promises(string callback)
    {
        // Rewards that move the script need the step they belong to: Callback4 at 22 must end on
        // 23, Callback9 at 38 on 39. Callback0 and Callback5 act on the player and use step 8,
        // which does not advance by itself.
        int step = callback switch
        {
            "Callback1" => 3,
            "Callback3" => 18,
            "Callback4" => 22,
            "Callback6" => 28,
            "Callback8" => 36,
            "Callback9" => 38,
            _ => 8,
        };
        _w.Enter(step);
        _w.Run(6); // the step's own lines are over
        // Calls the reward directly, without the pop-up or the ad, so a failure points at the
        // reward itself.
        _w.Hints.CallBack(callback);
        _w.Tick();

        switch (callback)
        {
            case "Callback0":
                Assert.True(_w.World.Controls.isSprint);
                break;
            case "Callback1":
                Assert.Equal(["open"], _w.Door(Chapter1Index.DoorWashroom).Calls);
                Assert.Equal(4, _w.Chapter.step);
                break;
            case "Callback3":
                Assert.True(((RotationLock)_w.Registry.locks[Chapter1Index.LockBoard]).isDone);
                // Once the board is solved its own offer is spent, and the general Callback0 offer
                // takes its place.
                Assert.Equal((6, "H5", "CB0", "Callback0"), (_w.Hints.indexSprite, _w.Hints.title, _w.Hints.callbacktxt, _w.Hints.callback));
                // The step follows the solved board after a delay, so this waits for it with 0.1 s
                // to spare instead of checking at once.
                Assert.True(_w.RunUntil(() => _w.Chapter.step == 19, Chapter1Wiring.BoardToCardSeconds + 0.1f));
                Assert.Contains("CC131", _w.LineKeys);
                break;
            case "Callback4":
                Assert.True(_w.Switch(Chapter1Index.SwitchCorridor).isOpen);
                Assert.Equal(["open"], _w.Door(Chapter1Index.DoorCorridorShutter).Calls);
                Assert.Equal(23, _w.Chapter.step);
                break;
            case "Callback5":
                Assert.Equal(2f, _w.World.Rig.Controller.multiplier);
                // Runs just past the boost's duration to see the multiplier fall from 2 back to 1.
                _w.Run(Hollowlight.Game.Players.Player.JumpFurtherSeconds + 0.1);
                Assert.Equal(1f, _w.World.Rig.Controller.multiplier);
                break;
            case "Callback6":
                Assert.True(_w.Registry.electricLock!.IsSolved);
                Assert.Equal(["open"], _w.Door(Chapter1Index.DoorSecurity).Calls);
                Assert.Equal((3, "H11", "CB0", "Callback0"), (_w.Hints.indexSprite, _w.Hints.title, _w.Hints.callbacktxt, _w.Hints.callback));
                break;
            case "Callback8":
                Assert.Equal(["open"], _w.Door(Chapter1Index.DoorFuse).Calls);
                Assert.True(_w.Chapter.isOpenDoor_2);
                Assert.Equal(37, _w.Chapter.step);
                break;
            case "Callback9":
                Assert.True(_w.Registry.nineButtonLock!.IsSolved);
                Assert.Equal(39, _w.Chapter.step);
                break;
        }
        Assert.Empty(_w.World.Logs.Errors);
    }

    [Fact]
    public void The_wing_has_no_Callback7_and_asking_for_it_changes_nothing()
    {
        _w.Enter(8);
        _w.Hints.CallBack("Callback7");
        _w.Tick();
        Assert.Equal(8, _w.Chapter.step);
        // The unknown name must be reported once, and the step above must stay at 8.
        Assert.Single(_w.World.Logs.Errors);
    }
}
