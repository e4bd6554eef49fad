using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Chapters;

// The scaffold shaft over its flooded pit, and the corridor of coloured bulbs from its top to the midway.
public static partial class Chapter3Level
{
    /// <summary>The planks of the climb (shaft frame): centre x and z, top height; 1.6 m square, the first and last wider.</summary>
    public static readonly (float X, float Top, float Z)[] Planks =
    [
        (3.4f, 4.6f, -5.6f), (5.6f, 5.2f, -3.2f), (5.6f, 5.8f, -0.2f), (5.6f, 6.4f, 2.8f), (3.6f, 7.0f, 5.6f),
        (0.6f, 7.6f, 5.6f), (-2.4f, 8.2f, 5.6f), (-5.4f, 8.8f, 3.6f), (-5.4f, 9.4f, 0.6f),
    ];

    public const float PlankSize = 1.6f, ShaftEntry = 4f, ShaftExit = 10f;

    /// <summary>Anchors on the top middle of plank <paramref name="i"/> and of the exit ledge (the climb's landings).</summary>
    public static string Plank(int i) => "C3.Plank" + i;
    public const string ShaftTop = "C3.ShaftTop", BulbCorridor = "C3.BulbCorridor";

    private static void BuildClimb(Chapter3Parts parts)
    {
        var level = parts.Level;
        var p = level.Palette;
        var canal = parts.Room("Canal");
        var frame = canal.Beyond(Side.North, 0f, 14f);
        frame = frame with { Origin = frame.Origin - new Vector3(0f, ShaftEntry, 0f) };
        var shaft = level.AddRoom("Scaffold", frame, new Vector3(14f, 14f, 14f), new RoomStyle { Floor = p.Concrete, Wall = p.Concrete, Skirting = false });
        level.Doorway(canal, Side.North, 0f, shaft, 2f, 2.5f);

        // The pit: black water a metre deep, deadly to fall into.
        var water = new Material("Pit water") { BaseColor = Rgba.FromHex("#0a1518"), Emission = Rgba.FromHex("#020608"), Roughness = 0.05f };
        shaft.Box(water, new Vector3(-7f, 0.75f, -7f), new Vector3(7f, 0.8f, 7f));
        DeadZone(shaft, "PitDeath", new Vector3(-7f, 0f, -7f), new Vector3(7f, 1.6f, 7f));

        var plank = p.Variant(p.Wood, "Scaffold plank", Rgba.FromHex("#5a4430"), 0.8f);
        var pole = p.Variant(p.Metal, "Scaffold pole", Rgba.FromHex("#6a6e6a"), 0.5f);
        // The entry ledge under the door, the planks round the walls, the exit ledge under the west door.
        Deck(shaft, plank, pole, new Vector3(-1.5f, ShaftEntry, -7f), new Vector3(1.5f, ShaftEntry, -4.8f));
        for (int i = 0; i < Planks.Length; i++)
        {
            var (x, top, z) = Planks[i];
            float h = PlankSize * 0.5f;
            Deck(shaft, plank, pole, new Vector3(x - h, top, z - h), new Vector3(x + h, top, z + h));
            shaft.Anchor(Plank(i), x, top, z);
            if (i % 2 == 1)
            {
                shaft.Lamp("Work lamp " + i, new Vector3(x, top + 1.6f, z), Palette.Sodium, 1.5f, 8f);
                shaft.Prop("Work lamp glass", Sphere, p.SodiumGlow, new Vector3(x, top + 1.75f, z), 0f, new Vector3(0.18f));
            }
        }
        // The widest gap (planks 6 to 7) is taped on both lips.
        shaft.Box(p.Hazard, new Vector3(-0.2f, 7.6f, 4.8f), new Vector3(-0.05f, 7.61f, 6.4f));
        shaft.Box(p.Hazard, new Vector3(-1.75f, 8.2f, 4.8f), new Vector3(-1.6f, 8.21f, 6.4f));
        Deck(shaft, plank, pole, new Vector3(-7f, ShaftExit, -3.8f), new Vector3(-4f, ShaftExit, -1.2f));
        shaft.Anchor(ShaftTop, -5.2f, ShaftExit, -2.5f);
        // Broken boards hanging off the walls, for the look of a scaffold that was once whole.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.05f;
            shaft.BoxRotated(plank, new Vector3(MathF.Cos(a) * 6.4f, 3f + i * 1.6f, MathF.Sin(a) * 6.4f), new Vector3(0.25f, 1.8f, 0.05f), Quaternions.Euler(0f, a * Quaternions.Rad2Deg, 25f));
        }
        shaft.Tube("Shaft top tube", -5f, -2.5f, Palette.TubeWhite, 1.1f, 8f, flicker: true, seed: 11);
        shaft.Lamp("Shaft entry lamp", new Vector3(0f, ShaftEntry + 2.4f, -6.3f), Palette.SodiumWarm, 1.2f, 7f);
        shaft.Lamp("Shaft exit lamp", new Vector3(-5.5f, ShaftExit + 2.4f, -2.5f), Palette.SodiumWarm, 1.2f, 7f);
        // The pit's water catches a cold light from below the planks, so the drop reads.
        shaft.Lamp("Pit glint", new Vector3(0f, 1.6f, 0f), Rgba.FromHex("#5a7d90"), 1.2f, 10f);
        Sign(shaft, "Shaft sign", "SHAFT 3", new Vector3(0f, ShaftEntry + 3.2f, -6.95f), 0f, 0.3f, Palette.HintInk);

        Gate(parts, shaft, 3, -6.2f, 3f, ShaftEntry);
        shaft.Anchor(Respawn(3), 0f, ShaftEntry, -5.5f, 0f);
        parts.Pieces["ClimbStart"] = Trigger(shaft, "ClimbStart", new Vector3(-1.5f, ShaftEntry, -5.6f), new Vector3(1.5f, ShaftEntry + 2.2f, -4.8f), () =>
        {
            parts.Script?.StartParkour();
            parts.Script?.SetStep(10);
        });
        parts.Pieces["ClimbEnd"] = Trigger(shaft, "ClimbEnd", new Vector3(-7f, ShaftExit, -3.8f), new Vector3(-4f, ShaftExit + 2.2f, -1.2f), () => parts.Script?.FinishParkour());

        // ----- the bulb corridor -----
        var corridorFrame = shaft.Beyond(Side.West, -2.5f, 20f);
        corridorFrame = corridorFrame with { Origin = corridorFrame.Origin + new Vector3(0f, ShaftExit, 0f) };
        var corridor = level.AddCorridor("BulbCorridor", corridorFrame, 20f, 3f, 3.2f, new RoomStyle { Floor = p.Floor, Dado = true });
        level.Doorway(shaft, Side.West, -2.5f, corridor, 1.6f, 2.4f, ShaftExit);
        Rgba[] bulbs = [Rgba.FromHex("#ff5a5a"), Rgba.FromHex("#ffd04a"), Rgba.FromHex("#5aff8a"), Rgba.FromHex("#5ac8ff"), Rgba.FromHex("#ff5ac8")];
        var glows = bulbs.Select((c, i) => p.Glow(c, "Bulb " + i)).ToArray();
        corridor.Box(p.Trim, new Vector3(-0.02f, 3.05f, -10f), new Vector3(0.02f, 3.08f, 10f));
        for (int i = 0; i < 20; i++)
            corridor.Prop("Bulb", Sphere, glows[i % glows.Length], new Vector3(0f, 2.92f, -9.5f + i), 0f, new Vector3(0.12f, 0.16f, 0.12f));
        corridor.Lamp("Bulbs warm", new Vector3(0f, 2.6f, -6f), Rgba.FromHex("#ffc080"), 0.7f, 7f);
        corridor.Lamp("Bulbs cold", new Vector3(0f, 2.6f, 2f), Rgba.FromHex("#a0c8ff"), 0.6f, 7f);
        corridor.Lamp("Bulbs end", new Vector3(0f, 2.6f, 8.5f), Rgba.FromHex("#ff80c0"), 0.7f, 7f);
        corridor.Anchor(BulbCorridor, 0f, 0f, 0f, 0f);
        corridor.WallQuad("Midway poster", Side.East, 2f, 1.6f, new Vector2(0.9f, 1.2f), p.Poster);
        corridor.WallQuad("Midway poster 2", Side.West, -4f, 1.6f, new Vector2(0.9f, 1.2f), p.Poster);
    }

    // A plank deck between two corners at the given top, solid, on two poles down to the pit.
    private static void Deck(KitRoom room, Material plank, Material pole, Vector3 a, Vector3 b)
    {
        float top = a.Y;
        room.Box(plank, new Vector3(a.X, top - 0.12f, a.Z), new Vector3(b.X, top, b.Z), solid: true);
        foreach (var x in new[] { a.X + 0.12f, b.X - 0.12f })
            room.Box(pole, new Vector3(x - 0.04f, 0f, (a.Z + b.Z) * 0.5f - 0.04f), new Vector3(x + 0.04f, top - 0.12f, (a.Z + b.Z) * 0.5f + 0.04f));
    }
}
