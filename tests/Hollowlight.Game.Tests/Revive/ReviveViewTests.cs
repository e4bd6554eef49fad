/*
 * Kills a player whose view is pitched at the floor, revives it without a video, then checks that
 * it lives, that Revive0 alone ran, and that the view is level.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Revive;

[Collection(Registries.Name)]
public sealed class ReviveViewTests
{
    [Fact]
    public void A_revive_brings_the_player_back_at_the_point_with_the_view_level_not_where_it_looked_when_it_died()
    {
        using var w = new NpcWorld(new Vector3(3f, 0f, 0f));
        var points = w.Chapter.pointManager!;
        var point = new GameObject("Respawn0", points.Transform);
        point.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 5f), Quaternions.Euler(0f, 90f, 0f));
        points.respawnPoint.Add(point.Transform);
        // Its Revive0 logs the name before calling RespawnPlayer, so one entry means one respawn.
        var revive = w.Chapter.GameObject.AddComponent<RecordingRevive>();
        revive.pointManager = points;
        w.Chapter.reviveManager = revive;

        var view = w.Player.playerController!.cameracontrol!;
        // Without this tilt the level checks below could pass even if reviving left the view
        // alone.
        w.Player.SetVerticalValue(-400f); // down at the floor, as a laser or a pit leaves it
        w.Player.IsDie();
        w.Run(0.5f);
        revive.ReviveWithoutVideo();
        w.Run(0.2f);

        Assert.False(w.Player.isDie);
        Assert.Equal(["Revive0"], revive.Calls);
        Assert.Equal(0f, view.MouseVerticalValue);
        // The angle may be off by 0.01; the mouse value must be exactly zero.
        Assert.Equal(0f, view.verticalAngle, 0.01f);
    }
}
