/*
 * Kills the player or asks for a hint, grants the reward through the fake ads, and checks what
 * chapter 3 puts back or gives. Each test builds its own Chapter3Fixture and most let it settle
 * before acting. Revives go through the death panel and a finished ad, while hint rewards are
 * mostly called by callback name, with one test that takes the whole way from the timed notice to
 * the watched ad.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>Chapter 3's revive routines and hint rewards, through the death panel's revive and the pop-up's reward.</summary>
[Collection(Registries.Name)]
public sealed class Chapter3ReviveAndHintTests
{
    /// <summary>
    /// The order matters: the panel asks for the ad first, and only then is there a reward to
    /// finish. The two ticks let what the reward sets off take effect.
    /// </summary>
    private static void Revive(Chapter3Fixture f)
    {
        f.Ui.Revive();
        f.Ads.FinishReward(true);
        f.Tick(2);
    }

    [Fact]
    public void The_red_light_kills_on_the_boat_and_the_dock_revive_brings_the_boat_back_to_its_point_0()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.Chapter.PassCheckpoint(2);
        f.Chapter.DriverBoat();
        var light = f.Boat.lightSystem!;
        light.OnActive(true);
        f.Boat.Move();
        Assert.True(f.RunUntil(() => light.isRedLight, 10f));
        Assert.True(f.RunUntil(() => f.Player.isDie, 1f));
        // The boat must have left the dock by now, or finding it there after the revive would
        // prove nothing.
        Assert.NotEqual(Chapter3Fixture.Dock, f.Boat.Transform.Position);
        f.Run(2f);

        Revive(f);
        Assert.False(f.Player.isDie);
        Assert.True(Vector3.Distance(Chapter3Fixture.Dock, f.Boat.Transform.Position) < 0.01f);
        Assert.False(f.Boat.IsMoving);
        Assert.True(Vector3.Distance(Chapter3Fixture.RespawnAt(2), f.Player.Transform.Position) < 0.05f);
        Assert.True(f.Player.canControl);
        // The ride can start again from the dock.
        light.OnActive(false);
        f.Boat.Move();
        f.Run(1f);
        Assert.True(f.Boat.IsMoving);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_other_revives_only_put_the_player_back_at_their_point(int index)
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        // The boat rides for a second before the death, so that being left alone can be told from
        // being brought back to the dock.
        f.Boat.Move();
        f.Run(1f);
        f.Chapter.PassCheckpoint(index);
        f.Player.IsDie();
        f.Run(1f);
        Revive(f);
        Assert.True(Vector3.Distance(Chapter3Fixture.RespawnAt(index), f.Player.Transform.Position) < 0.05f);
        // Point i is turned by 90 degrees times i. For index 3 that is 270, which a wrapped -90
        // matches once 360 is added; for index 4 it comes round to 0.
        Assert.Equal(90f * index % 360f, EngineMath.WrapAngle(f.Player.Transform.EulerAngles.Y) is var y && y < 0f ? y + 360f : y, 1);
        Assert.True(f.Player.canControl);
        // The boat is left where the ride had taken it.
        Assert.True(Vector3.Distance(Chapter3Fixture.Dock, f.Boat.Transform.Position) > 4f);
        Assert.Equal(1, f.Chapter.step);
    }

    [Fact]
    public void A_death_while_an_advance_waits_drops_it_and_the_revive_does_not_replay_it()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.EnterStep(15);
        // The death falls while step 15's advance is still waiting. The 5 s dead and 10 s alive
        // that follow give a surviving advance time to show itself as a changed step.
        f.Run(2f);
        f.Player.IsDie();
        f.Run(5f);
        Revive(f);
        f.Run(10f);
        Assert.Equal(15, f.Chapter.step);
    }

    public static TheoryData<bool, bool, int, int> ItemHints => new()
    {
        { true, true, 1, 1 },
        { false, true, 0, 1 },
        { true, false, 1, 0 },
        { false, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ItemHints))]
    public void The_item_hint_picks_up_each_group_whose_first_item_is_still_there(bool group1Waiting, bool group2Waiting, int group1Picks, int group2Picks)
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        // Only the first item is hidden, yet no item of the group may then be picked: the first
        // one decides for them all.
        if (!group1Waiting) f.Groups[1][0].GameObject.SetActive(false);
        if (!group2Waiting) f.Groups[2][0].GameObject.SetActive(false);
        // Counted beforehand, so that only the clicks of this hint are compared.
        int clicks = f.World.Audio.Count(Constant.click);
        f.Hints.CallBack("Callback1");
        f.Tick();
        Assert.All(f.Groups[1], i => Assert.Equal(group1Picks, i.Selections));
        Assert.All(f.Groups[2], i => Assert.Equal(group2Picks, i.Selections));
        // Group 1 adds two clicks and group 2 one: three when both wait, one when only group 2
        // does.
        Assert.Equal(clicks + 2 * group1Picks + group2Picks, f.World.Audio.Count(Constant.click));
    }

    [Fact]
    public void The_sprint_the_long_jumps_and_the_gallery_outline_are_granted_and_the_outline_hint_turns_into_a_sprint()
    {
        using var f = new Chapter3Fixture();
        f.Settle();
        f.Hints.CallBack("Callback0");
        f.Tick();
        Assert.True(f.Controls.isSprint);
        f.Hints.CallBack("Callback2");
        f.Tick();
        Assert.Equal(2f, f.Player.playerController!.multiplier);

        f.EnterStep(11);
        Assert.Equal("Callback3", f.Hints.callback);
        f.Range.PrepareTarget();
        f.Tick();
        f.Hints.CallBack("Callback3");
        f.Tick();
        Assert.All(f.Range.monsterTargetPool, t => Assert.True(t.highlightEffect!.Enabled));
        Assert.All(f.Range.humanTargetPool, t => Assert.False(t.highlightEffect is { Enabled: true }));
        // Once used, the outline is not offered again; the pop-up now holds the sprint, whose
        // callback is Callback0.
        Assert.Equal((5, "H37", "CB0", "Callback0"), (f.Hints.indexSprite, f.Hints.title, f.Hints.callbacktxt, f.Hints.callback));
    }

    [Fact]
    public void The_first_offer_comes_after_30_s_and_its_reward_picks_up_the_first_stretch_items()
    {
        using var f = new Chapter3Fixture(hints: true);
        var panel = f.World.Hud.PopUp;
        // 29.8 s and then 30.1 s bracket the 30 s mark, so an offer that comes early fails as well
        // as one that is late.
        f.Run(29.8f);
        Assert.False(panel.popupnotice!.ActiveSelf);
        f.Run(0.3f);
        Assert.True(panel.popupnotice.ActiveSelf);
        // The notice chimes for a second, then the panel holds the game.
        f.Run(1.1f);
        Assert.True(panel.popUpObj!.ActiveSelf);
        Assert.Equal("Callback1", panel.callback);
        panel.WatchAds();
        f.Ads.FinishReward(true);
        f.Tick(2);
        Assert.All(f.Groups[1], i => Assert.Equal(1, i.Selections));
        Assert.Equal(1, f.Groups[2][0].Selections);
    }
}
