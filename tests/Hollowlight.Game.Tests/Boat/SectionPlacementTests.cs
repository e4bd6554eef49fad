/*
 * Checks that sections built under moved parents put their parts, and the boat's route, at the
 * parent's place and not at the origin. Both parents are positioned before their section is built,
 * because the builders take the transform as it is then.
 */
using System.Numerics;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Boat;

/// <summary>Both sections built side by side away from the origin, as a lab scene places them.</summary>
[Collection(Registries.Name)]
public sealed class SectionPlacementTests
{
    [Fact]
    public void Sections_built_away_from_the_origin_keep_their_parts_there_and_the_boat_sails_its_own_canal()
    {
        using var w = new GameWorld();
        w.Engine.BeginBuild();
        var boatParent = new GameObject("BoatLab");
        boatParent.Transform.Position = new Vector3(60f, 0f, 0f);
        var gamesParent = new GameObject("GamesLab");
        gamesParent.Transform.Position = new Vector3(0f, 0f, 60f);
        w.Engine.EndBuild();
        var boat = BoatSection.Build(boatParent.Transform);
        var games = MiniGamesSection.Build(gamesParent.Transform);
        w.Run(0.1);

        // The parent's offset is added to the section's own start: 0 - 17.5 along z here, and 60 -
        // 3 = 57 for the games.
        Assert.Equal(new Vector3(60f, 0f, -17.5f), boat.PlayerStartWorld);
        Assert.Equal(new Vector3(0f, 0f, 57f), games.PlayerStartWorld);
        Assert.All(games.Cups, c => Assert.InRange(c.Transform.Position.Z, 60f - 20f, 60f + 20f));
        int landed = 0;
        boat.Boat.success.AddListener(() => landed++);
        boat.Boat.Move();
        w.RunUntil(() => landed > 0, 30);
        var p = boat.Boat.Transform.Position;
        // A boat that sailed a canal left at the origin would end near x = 0, far outside this
        // range.
        Assert.InRange(p.X, 59.5f, 60.5f);
        Assert.InRange(p.Z, 11.9f, 12.9f);
        Assert.Empty(w.Logs.Errors);
    }
}
