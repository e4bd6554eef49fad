using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Checks;

/// <summary>
/// The shell the revive and tutorial checks share: a service corridor on the gameplay start-up, with tiled floor,
/// concrete walls, pipes, a poster and a tube every 6 m (every other one failing), and the player's start anchor at
/// its back. The checks add their own pieces to the corridor, then complete the scene.
/// </summary>
internal static class CheckHall
{
    /// <summary>
    /// Inner faces of the corridor: x runs from -3 to 3, y from 0 to 3.2, and z from -4 to the
    /// front given to Build. Floor, walls and ceiling grow outward from these planes, leaving the
    /// space between them free.
    /// </summary>
    public const float HalfWidth = 3f, Height = 3.2f, Back = -4f;

    public static readonly Atmosphere Air = Atmosphere.Lab with { Ambient = new Rgba(0.05f, 0.055f, 0.075f) };

    /// <summary>The start-up and the corridor from <see cref="Back"/> to <paramref name="front"/> (world z), its frame the world's turned nowhere.</summary>
    public static (GameplayScene Game, KitRoom Hall) Begin(GameEngine engine, string name, float front, Vector3 playerStart)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = name, Atmosphere = Air });
        float depth = front - Back, middle = (front + Back) * 0.5f;
        var hall = game.Level.AddRoom("Corridor", new Frame(new Vector3(0f, 0f, middle)), new Vector3(HalfWidth * 2f, Height, depth));
        var p = game.Palette;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (HalfWidth - 0.09f);
            hall.Box(p.Metal, new Vector3(x - 0.07f, Height - 0.45f, -depth * 0.5f), new Vector3(x + 0.07f, Height - 0.33f, depth * 0.5f));
        }
        hall.WallQuad("Poster", Side.West, 1f - middle, 1.7f, new Vector2(0.7f, 1f), p.Poster);
        // Staff lockers and a stack of crates by the walls, clear of the middle where the checks are walked.
        hall.Lockers(new Vector3(HalfWidth - 0.26f, 0f, 0.5f - middle), -90f, 3);
        hall.Crate(new Vector3(-HalfWidth + 0.5f, 0f, 8f - middle), 8f, new Vector3(0.8f, 0.7f, 0.8f));
        hall.Crate(new Vector3(-HalfWidth + 0.45f, 0.7f, 8.05f - middle), -6f, new Vector3(0.6f, 0.5f, 0.6f));
        hall.Poster(Side.East, 3.5f - middle, 1.7f, 0.6f, design: 1, tilt: -2f);
        hall.Stain(-1.4f, 2f - middle, 1.4f, 30f);
        hall.Stain(1.1f, 9.5f - middle, 1f, 110f);
        hall.ExitSign(Side.South, 0f);
        for (float z = 0f; z < front; z += 6f)
            hall.Tube("Tube " + z, 0f, z - middle, Palette.TubeWhite, 1.1f, 8f, flicker: ((int)z / 6) % 2 == 1, seed: (uint)z, burstInterval: 3f);
        game.Level.AddAnchor(GameplayScene.PlayerStart, playerStart);
        return (game, hall);
    }
}
