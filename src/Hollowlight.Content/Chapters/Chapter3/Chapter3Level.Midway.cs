/*
 * Builds the midway room off the end of the bulb corridor and wires its shooting gallery into the
 * chapter's steps. Walking in through the doorway sets step 11, and taking the rifle starts the
 * shooting through the chapter script. Winning the range sets step 12 and opens the prize door to
 * the laser maze, while a defeat starts RetryWave, which may set the targets up again. The
 * callbacks look up parts.Script and parts.Watch when they fire, not during the build, and do
 * nothing while those are null.
 */
using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.MiniGames;

namespace Hollowlight.Content.Chapters;

// The midway: a fairground hall with a dead carousel and stalls, and the shooting gallery whose prize door leads on.
public static partial class Chapter3Level
{
    /// <summary>
    /// Room coordinates are centred on the floor, so x runs from -12 to 12, z from -15 to 15 and y
    /// from 0 up to 8.
    /// </summary>
    public const float MidwayWidth = 24f, MidwayDepth = 30f, MidwayHeight = 8f;

    /// <summary>The gallery in the midway's frame: the shooter's spot behind the counter, the counter, the stands' row.</summary>
    public static readonly Vector3 GallerySpot = new(0f, 0f, 0.8f);
    /// <summary>
    /// Both are z values in the room. The shooter at z 0.8 stands 1.2 m before the counter's front
    /// and 10.7 m from the stands.
    /// </summary>
    public const float CounterZ = 2f, StandsZ = 11.5f;

    /// <summary>The waves: seconds, people, monsters.</summary>
    public static readonly Wave[] Waves = [new(20, 1, 2), new(18, 2, 3), new(16, 2, 4)];

    private static void BuildMidway(Chapter3Parts parts)
    {
        var level = parts.Level;
        var p = level.Palette;
        // The room is placed from this corridor's far end, so BulbCorridor has to be built first.
        var corridor = parts.Room("BulbCorridor");
        var end = corridor.Frame.ToWorld(0f, 0f, corridor.Depth * 0.5f);
        float hw = MidwayWidth * 0.5f, hd = MidwayDepth * 0.5f;
        // The east wall lands 0.2 m west of the corridor's end, and the 8 m shift puts that end at
        // z = -8 in the room. The entrance trigger (z -10 to -6) and lamp are centred on that -8,
        // so they must move with it.
        var frame = new Frame(new Vector3(end.X - 0.2f - hw, end.Y, end.Z + 8f), 0f);
        var boards = p.Variant(p.Wood, "Midway boards", Rgba.FromHex("#3e3028"), 0.85f);
        var midway = level.AddRoom("Midway", frame, new Vector3(MidwayWidth, MidwayHeight, MidwayDepth), new RoomStyle { Floor = boards, Dado = true });
        level.Doorway(corridor, Side.North, 0f, midway, 2.2f, 2.6f);
        parts.Pieces["MidwayTrigger"] = Trigger(midway, "MidwayTrigger", new Vector3(hw - 3f, 0f, -10f), new Vector3(hw, 2.5f, -6f), () => parts.Script?.SetStep(11));

        // The dead carousel in the south-west: platform, poles, horses, canopy.
        var paint = p.Variant(p.Wood, "Carousel paint", Rgba.FromHex("#7a2a34"), 0.6f);
        var gold = p.Variant(p.Metal, "Carousel brass", Rgba.FromHex("#8a7640"), 0.35f);
        var carousel = new Vector3(-5f, 0f, -7f);
        midway.Prop("Carousel deck", Cylinder, paint, carousel + new Vector3(0f, 0.15f, 0f), 0f, new Vector3(7f, 0.3f, 7f));
        // The solid is a square standing in for the round deck: a half side of 2.5 puts its
        // corners about 3.54 m out, close to the deck's 3.5 m radius.
        midway.Solid(carousel + new Vector3(-2.5f, 0f, -2.5f), carousel + new Vector3(2.5f, 0.3f, 2.5f));
        midway.Prop("Carousel canopy", Cylinder, paint, carousel + new Vector3(0f, 4.4f, 0f), 0f, new Vector3(7.4f, 0.4f, 7.4f));
        midway.Prop("Carousel post", Cylinder, gold, carousel + new Vector3(0f, 2.3f, 0f), 0f, new Vector3(0.5f, 4.2f, 0.5f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var at = carousel + new Vector3(MathF.Cos(a) * 2.6f, 0f, MathF.Sin(a) * 2.6f);
            midway.Prop("Carousel pole", Cylinder, gold, at + new Vector3(0f, 2.3f, 0f), 0f, new Vector3(0.08f, 4f, 0.08f));
            // Turning by -a keeps each horse's long side along the ring. For i = 2, a is 90
            // degrees, the horse sits at +z, and the -90 turn lays its 1.1 m length along x.
            midway.BoxTurned(i % 2 == 0 ? p.Paper : paint, at + new Vector3(0f, 1.25f, 0f), new Vector3(0.3f, 0.5f, 1.1f), -a * Quaternions.Rad2Deg);
        }
        midway.Lamp("Carousel green", carousel + new Vector3(0f, 3.6f, 0f), Palette.SickGreen, 2.0f, 12f);
        midway.Lamp("Midway entrance", new Vector3(hw - 3f, 5f, -8f), Palette.Sodium, 1.2f, 12f);
        // Stalls along the south wall, shuttered.
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at 3, 6.2 and 9.4, leaving 0.4 m between the 2.8 m counters and keeping
            // the last roof, ending at 10.9, inside the east wall at 12.
            float x = 3f + i * 3.2f;
            midway.Box(p.Wood, new Vector3(x - 1.4f, 0f, -hd), new Vector3(x + 1.4f, 1f, -hd + 1.6f), solid: true);
            midway.Box(i % 2 == 0 ? paint : p.Locker, new Vector3(x - 1.4f, 1f, -hd + 1.5f), new Vector3(x + 1.4f, 2.6f, -hd + 1.6f), solid: true);
            midway.Box(p.Fabric, new Vector3(x - 1.5f, 2.6f, -hd), new Vector3(x + 1.5f, 2.75f, -hd + 1.9f));
        }
        midway.WallQuad("Midway poster", Side.West, 2f, 2f, new Vector2(1.2f, 1.6f), p.Poster);
        midway.Lamp("Stall lamp", new Vector3(6f, 3.5f, -12f), Palette.Sodium, 1.2f, 8f);
        midway.Lamp("Midway high", new Vector3(-6f, MidwayHeight - 1f, 6f), Rgba.FromHex("#ff5ac8"), 1.4f, 14f);

        // ----- the shooting gallery -----
        var booth = p.Variant(p.Wood, "Gallery red", Rgba.FromHex("#8c2a22"), 0.6f);
        midway.Box(p.Wood, new Vector3(-5f, 0f, CounterZ), new Vector3(5f, 1.05f, CounterZ + 0.6f), solid: true);
        midway.Box(booth, new Vector3(-5.1f, 1.05f, CounterZ - 0.05f), new Vector3(5.1f, 1.12f, CounterZ + 0.65f));
        for (int side = -1; side <= 1; side += 2)
        {
            // The inner faces sit at x = -5 and 5, flush with the counter's ends, and run to the
            // back wall, so counter and sides close off the range.
            midway.Box(booth, new Vector3(side * 5.2f - 0.2f, 0f, CounterZ), new Vector3(side * 5.2f + 0.2f, 5f, hd), solid: true);
            for (int i = 0; i < 8; i++)
                midway.Prop("Marquee bulb", Sphere, p.SodiumGlow, new Vector3(side * 5f, 4.7f, CounterZ + 0.5f + i * 1.6f), 0f, new Vector3(0.14f));
        }
        midway.Box(booth, new Vector3(-5.4f, 5f, CounterZ), new Vector3(5.4f, 5.6f, CounterZ + 0.3f));
        // Set 2 cm in front of the beam's face so the lettering isn't buried in it.
        Sign(midway, "Gallery sign", "SHOOTING GALLERY", new Vector3(0f, 5.3f, CounterZ - 0.02f), 180f, 0.42f, Palette.SodiumWarm);
        Sign(midway, "Gallery rule", "MONSTERS ONLY", new Vector3(0f, 3.9f, hd - 0.12f), 180f, 0.3f, Palette.Danger);
        midway.Box(p.Fabric, new Vector3(-5f, 0f, StandsZ + 0.8f), new Vector3(5f, 0.6f, StandsZ + 1.2f), solid: true);
        midway.Lamp("Gallery marquee", new Vector3(0f, 4.4f, CounterZ + 1.5f), Palette.SodiumWarm, 1.5f, 12f);
        midway.Lamp("Gallery stands", new Vector3(0f, 3.8f, StandsZ - 1.5f), Palette.TubeWhite, 1.4f, 11f);
        midway.Lamp("Gallery front", new Vector3(0f, 3f, -1.5f), Palette.SodiumWarm, 0.9f, 8f);

        // The range hangs under the level root, not the room, so its stands and texts need room
        // positions converted with midway.Frame.ToWorld.
        var rangeGo = new GameObject("ShootingRange", level.Root.Transform);
        var range = rangeGo.AddComponent<ShootingRange>();
        // Six stands from x = -3.75 to 3.75, evenly about the centre. The largest wave counts 2 +
        // 4 = 6 targets, so adding to a wave means checking this number too.
        for (int i = 0; i < 6; i++)
        {
            var stand = new GameObject("Stand" + i, rangeGo.Transform);
            stand.Transform.SetPositionAndRotation(midway.Frame.ToWorld(-3.75f + i * 1.5f, 0f, StandsZ), midway.Frame.Rotation);
            range.targetShootings.Add(stand.Transform);
        }
        range.waves.AddRange(Waves);
        range.humanTarget = ShootingVisuals.Target(range, isMonster: false);
        range.mosterTarget = ShootingVisuals.Target(range, isMonster: true);
        range.waveTxt = ShootingVisuals.Sign("WaveText", rangeGo.Transform, midway.Frame.ToWorld(-2.2f, 3.2f, hd - 0.15f), 0.4f, Palette.SignInk);
        range.timeTxt = ShootingVisuals.Sign("TimeText", rangeGo.Transform, midway.Frame.ToWorld(2.2f, 3.2f, hd - 0.15f), 0.4f, Palette.SignInk);
        range.success.AddListener(() => parts.Script?.SetStep(12));
        // RetryWave finds the range through this registry entry.
        parts.Registry.shootingRange = range;
        midway.Anchor(PlayerTarget(2), GallerySpot, 0f);

        // The roll of 85 degrees lays the rifle nearly flat on its side before the 70 degree turn,
        // and y 1.16 rests it just over the counter top at 1.12.
        var gun = ShootingVisuals.BuildRifle("Rifle", midway.Frame.ToWorld(0.35f, 1.16f, CounterZ + 0.3f), midway.Frame.Facing(70f) * Quaternions.Euler(0f, 0f, 85f), level.Root.Transform);
        gun.success.AddListener(() => parts.Script?.StartShooting());
        parts.Registry.gun = gun;
        // A lost wave stands up again after a pause while the rifle is still held.
        range.defeat.AddListener(() => parts.Watch?.StartCoroutine(RetryWave(parts)));

        // The prize door to backstage, in the west wall's north part; the gallery's win opens it.
        var maze = level.AddCorridor("LaserMaze", midway.Beyond(Side.West, 10f, 18f), 18f, 4f, 4f, new RoomStyle { Floor = p.Concrete, Wall = p.Concrete });
        // The 10 matches the offset given to Beyond for the maze and the prize sign's z; change
        // them together or the door misses the corridor.
        var prize = level.Doorway(midway, Side.West, 10f, maze);
        var prizeDoor = level.SingleDoor(prize, "PrizeDoor");
        range.success.AddListener(prizeDoor.OpenDoor);
        parts.Doors.Add(prizeDoor);
        parts.Pieces["PrizeDoor"] = prizeDoor;
        Sign(midway, "Prize sign", "PRIZES - STAFF ONLY", new Vector3(-hw + 0.05f, 2.7f, 10f), 90f, 0.2f, Palette.HintInk);
    }

    /// <summary>
    /// Runs as a coroutine on parts.Watch, once for each defeat.
    /// </summary>
    private static System.Collections.IEnumerator RetryWave(Chapter3Parts parts)
    {
        yield return new WaitForSeconds(2.5f);
        var range = parts.Registry.shootingRange;
        // Checked after the wait because things can change in those 2.5 seconds: the player may
        // have left the rifle, or the range may be running or won. A null script or range fails
        // the patterns too, and then the coroutine just ends without another try.
        if (parts.Script is { Station: Chapter3.GunStation.AtRifle } && range is { IsRunning: false, isSuccess: false }) range.PrepareTarget();
    }
}
