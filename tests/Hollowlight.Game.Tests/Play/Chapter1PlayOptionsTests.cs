/*
 * Plays the real first chapter headless through Chapter1World and examines the Porter's chase
 * under different settings. Both tests set their options on a fresh world and share one helper
 * that brings the chapter to the chase. One then compares the Porter's speed with the preset's
 * factor, while the other lets the player be caught, waits out the story revive, inspects what was
 * put back and plays the chase again.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Chapters;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Play;

/// <summary>The entrance wing's chase with the play options: the threat's pace, and story mode's revive of the hall.</summary>
[Collection(Registries.Name)]
public sealed class Chapter1PlayOptionsTests
{
    /// <summary>
    /// Leaves the world one frame past the arrival at step 34. Callers set their options first, so
    /// that these are in force when the chase starts.
    /// </summary>
    private static void ToTheChase(Chapter1World w)
    {
        w.Run(5.5);
        w.Pass(Chapter1Index.GateHall);
        w.Tick();
        Assert.True(w.RunUntil(() => w.Chapter.step == 34, 25f), "the lift scene plays up to the chase");
        w.Tick();
    }

    [Theory]
    [InlineData(PlayDifficulty.Calm)]
    [InlineData(PlayDifficulty.Standard)]
    [InlineData(PlayDifficulty.Tense)]
    public void The_Porter_runs_the_chase_at_the_presets_pace(PlayDifficulty threat)
    {
        using var w = new Chapter1World();
        DesktopSettings.Of(w.Engine).Threat = threat;
        ToTheChase(w);
        w.Run(0.5);
        Assert.True(w.Porter.ChaseRunning);
        // The preset scales the agent's speed and leaves speedRun as the base value, so the
        // expected figure can be computed from it.
        Assert.Equal(w.Porter.speedRun * ThreatTuning.For(threat).SpeedFactor, w.Porter.agent!.Speed, 3);
    }

    [Fact]
    public void A_catch_in_the_chase_puts_the_hall_back_as_the_revive_does_with_no_death_panel_and_no_video_and_the_chase_replays()
    {
        using var w = new Chapter1World();
        DesktopSettings.Of(w.Engine).StoryMode = true;
        ToTheChase(w);
        w.Player.PlayerTeleport(Chapter1World.FreightTop + new Vector3(0f, 0f, -9f));
        Assert.True(w.RunUntil(() => w.Player.isDie, 4f), "a player who stands still is caught");
        bool panelSeen = false;
        // Waits for both the death and the story sequence to end, for at most 360 ticks. The panel
        // is sampled after each tick because one that opened and closed again would be missed by a
        // single check at the end.
        for (int i = 0; i < 60 * 6 && (w.Player.isDie || w.Hud.Play.Story.Running); i++)
        {
            w.Tick();
            panelSeen |= w.Hud.DeadPanel.ActiveSelf;
        }
        Assert.False(panelSeen);
        Assert.Empty(w.Ads.PendingRewards);
        // What the wing's revive 1 resets: the hall's gate re-armed, the fuse door shut, the guide, the lift and the Porter back.
        Assert.False(w.Gate(Chapter1Index.GateHall).isdone);
        // Looks at the last recorded call, since the door may have been operated earlier in the
        // run.
        Assert.Equal("set closed", w.Door(Chapter1Index.DoorFuse).Calls[^1]);
        Assert.True(Vector3.Distance(Chapter1World.GuidePoint(ReviveChapter1.GuideWaypoint), w.Guide.Transform.Position) < 1e-3f);
        Assert.Equal(Chapter1World.FreightBottom, w.Registry.elevators[Chapter1Index.LiftFreight].groundTrans!.Position);
        Assert.True(Vector3.Distance(Chapter1World.PorterPoint, w.Porter.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Chapter1World.Respawns[Chapter1Index.RespawnHall], w.Player.Transform.Position) < 0.05f);
        Assert.True(w.Player.canControl);
        // The logged name carries the step of the catch, 34, and the respawn used, 1.
        Assert.Contains("chapter1_death_step34_respawn1", w.Milestones.Logged);

        // Through the gate again: the lift scene and the chase play once more.
        w.Pass(Chapter1Index.GateHall);
        w.Tick();
        Assert.True(w.RunUntil(() => w.Chapter.step == 34, 25f));
        w.Run(0.5);
        Assert.True(w.Porter.ChaseRunning);
        Assert.Empty(w.World.Logs.Errors);
    }
}
