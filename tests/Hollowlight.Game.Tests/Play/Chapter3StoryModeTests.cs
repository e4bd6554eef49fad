using System.Numerics;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Chapters;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Play;

/// <summary>Story mode in the deep wing: the red light still catches, and the dock's own revive brings the boat back.</summary>
[Collection(Registries.Name)]
public sealed class Chapter3StoryModeTests
{
    [Fact]
    public void The_red_light_still_catches_and_the_docks_revive_runs_behind_a_fade_with_no_panel_and_no_video()
    {
        using var f = new Chapter3Fixture();
        DesktopSettings.Of(f.Engine).StoryMode = true;
        f.Settle();
        f.Chapter.PassCheckpoint(2);
        f.Chapter.DriverBoat();
        var light = f.Boat.lightSystem!;
        light.OnActive(true);
        f.Boat.Move();
        Assert.True(f.RunUntil(() => light.isRedLight, 10f));
        Assert.True(f.RunUntil(() => f.Player.isDie, 1f));
        Assert.NotEqual(Chapter3Fixture.Dock, f.Boat.Transform.Position);

        bool panelSeen = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            f.Tick(1);
            panelSeen |= f.World.Hud.DeadPanel.ActiveSelf;
        }
        Assert.False(panelSeen);
        Assert.Empty(f.Ads.PendingRewards);
        Assert.False(f.Player.isDie);
        Assert.True(Vector3.Distance(Chapter3Fixture.Dock, f.Boat.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(Chapter3Fixture.RespawnAt(2), f.Player.Transform.Position) < 0.05f);
        Assert.True(f.Player.canControl);
        Assert.Equal(0f, f.World.Hud.Play.Fade.Alpha);
        // The ride starts again from the dock, as after a paid revive.
        light.OnActive(false);
        f.Boat.Move();
        f.Run(1f);
        Assert.True(f.Boat.IsMoving);
    }
}
