/*
 * Checks a timing game in which a press counts as a hit if the needle lies between minvalue and
 * maxvalue. Open gets the HUD's panel running with a zone of -12 to 12 degrees and three hits to
 * win, and Needle sets the angle by hand right before a press. After that the tests let time pass,
 * because the end of a miss and the closing after a win both come later than the press. The last
 * test enters through the dynamo instead of Open.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.MiniGames;

[Collection(Registries.Name)]
public sealed class ControlPanelTests
{
    private static ControlPanel Open(GameWorld w)
    {
        var panel = w.Hud!.ControlPanel;
        panel.GameObject.SetActive(true);
        panel.minvalue = -12f;
        panel.maxvalue = 12f;
        panel.totalTurn = 3f;
        panel.Select(); // the first press only starts the needle
        // Lets frames pass so that the panel is ready for a counted press when it is returned.
        w.Run(0.1);
        return panel;
    }

    /// <summary>
    /// Overrides the running needle, so the press must follow before another frame is run, or the
    /// animator may move it on.
    /// </summary>
    private static void Needle(ControlPanel p, float degrees) => p.needleTrans!.LocalRotation = Quaternions.Euler(0f, 0f, degrees);

    /// <summary>
    /// Angles above 180 are read as angle - 360: 350 becomes -10 and hits, 200 becomes -160 and
    /// misses. Both limits of the zone count as hits.
    /// </summary>
    [Theory]
    [InlineData(-12f, true, -12f)]  // exactly minvalue
    [InlineData(12f, true, 12f)]    // exactly maxvalue
    [InlineData(0f, true, 0f)]
    [InlineData(350f, true, -10f)]  // read as −10°
    [InlineData(12.5f, false, 12.5f)]
    [InlineData(-13f, false, -13f)]
    [InlineData(200f, false, -160f)]
    public void A_press_reads_the_needle_in_minus_180_to_180_and_counts_a_hit_inside_the_zone(float angle, bool hit, float read)
    {
        using var w = new GameWorld();
        var panel = Open(w);
        Assert.True(panel.isRun && panel.canSelect);
        Assert.True(panel.animator!.Enabled);
        Needle(panel, angle);
        var before = w.Audio.SoundCount;
        panel.Select();
        Assert.Equal(read, panel.value, 3);
        Assert.Equal(hit ? 1f : 0f, panel.currentTurn);
        Assert.Equal(hit ? Constant.pickup : Constant.error, w.Audio.LastSound);
        // A miss plays two sounds and ends with the error one, while a hit plays one.
        Assert.Equal(hit ? 1 : 2, w.Audio.SoundCount - before);
        Assert.Equal(hit ? panel.successColor : panel.errorColor, panel.rotationImg!.Color);
        Assert.Equal(hit, panel.canSelect);
        // A miss stops the needle by setting the animator's speed to 0 and leaves its count at 0.
        Assert.Equal(hit ? 1f : 0f, panel.animator.Speed);
    }

    [Fact]
    public void Presses_in_the_second_after_a_miss_do_nothing_and_the_needle_swings_again_after_it()
    {
        using var w = new GameWorld();
        var panel = Open(w);
        Needle(panel, 40f);
        panel.Select();
        // Read before any frame has run, so it is the resting position that the shake moves away
        // from.
        var home = panel.rotationImg!.RectTransform.AnchoredPosition;
        w.Run(0.1);
        Assert.NotEqual(home, panel.rotationImg.RectTransform.AnchoredPosition); // shaking
        double since = 0.1;
        // The times count from the miss, so each step runs the difference: 0.1, 0.3, then 0.4
        // seconds. The needle is set to 0, a sure hit, so it is the lock after the miss that keeps
        // the count at 0.
        foreach (var at in new[] { 0.2, 0.5, 0.9 })
        {
            w.Run(at - since);
            since = at;
            Needle(panel, 0f);
            panel.Select();
            Assert.Equal(0f, panel.currentTurn);
        }
        // Runs to 0.05 seconds past the end of the penalty, since 0.9 of it has already gone by.
        w.Run(ControlPanel.MissSeconds - since + 0.05);
        Assert.True(panel.canSelect);
        Assert.Equal(1f, panel.animator!.Speed);
        Assert.Equal(System.Numerics.Vector4.One, panel.rotationImg.Color);
        Needle(panel, 0f);
        panel.Select();
        Assert.Equal(1f, panel.currentTurn);
    }

    [Fact]
    public void The_last_hit_runs_done_plays_lightturnon_and_closes_the_panel_after_the_flash()
    {
        using var w = new GameWorld();
        var panel = Open(w);
        int dones = 0;
        panel.done.AddListener(() => dones++);
        // Each round lasts 0.25 seconds. After the third hit done has not run at 0.1 seconds but
        // has by 0.25, so the win waits for the flash.
        for (int i = 0; i < 3; i++)
        {
            Needle(panel, 5f);
            panel.Select();
            w.Run(0.1);
            Assert.Equal(0, dones);
            w.Run(0.15);
        }
        Assert.Equal(1, dones);
        Assert.Equal(Constant.lightturnon, w.Audio.LastSound);
        Assert.False(panel.GameObject.ActiveSelf);
        // Opened again it keeps its count and its running needle: one more press is a fourth hit and wins again.
        panel.GameObject.SetActive(true);
        Needle(panel, 0f);
        panel.Select();
        w.Run(0.3);
        Assert.Equal(4f, panel.currentTurn);
        Assert.Equal(2, dones);
    }

    [Fact]
    public void The_dynamo_opens_the_panel_and_its_win_becomes_the_dynamos_success()
    {
        using var w = new GameWorld();
        w.Engine.BeginBuild();
        var dynamo = new GameObject("Dynamo").AddComponent<Dynamo>();
        w.Engine.EndBuild();
        w.Run(0.05);
        int wins = 0;
        dynamo.success.AddListener(() => wins++);
        dynamo.Select(true);
        var panel = w.Hud!.ControlPanel;
        Assert.True(panel.GameObject.ActiveSelf);
        // Set after the dynamo has opened the panel, so one counted hit is enough to win.
        panel.totalTurn = 1f;
        panel.Select();
        w.Run(0.05);
        // The middle of whatever zone the panel has, so this hit does not depend on the limits
        // that Open would set.
        Needle(panel, (panel.minvalue + panel.maxvalue) * 0.5f);
        w.Hud.ControlPanelButton.OnClick.Invoke(); // the on-screen button is the same Select
        w.Run(0.3);
        Assert.Equal(1, wins);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
