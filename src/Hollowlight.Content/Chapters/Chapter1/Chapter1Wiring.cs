using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Microsoft.Extensions.Logging;
using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;

namespace Hollowlight.Content.Chapters;

/// <summary>Where the entrance wing keeps each object in its registry and point lists (docs/levels/chapter1.md).</summary>
public static class Chapter1Index
{
    // Item groups.
    public const int GroupRemote = 0, GroupBatteries = 1, GroupWashroom = 2, GroupLightPieces = 3, GroupFuses = 4;

    // Locks.
    public const int LockBoard = 0, LockGuideCard = 1, LockCabinetGlass = 2, LockFusePanel = 3;

    // Doors.
    public const int DoorWashroom = 0, DoorStaff = 1, DoorFuse = 2, DoorAtriumShutter = 3, DoorAtriumGate = 4,
        DoorCorridorShutter = 5, DoorGrate = 6, DoorPlateGate = 7, DoorStage = 8, DoorSecurity = 9, DoorChaseShutter = 10;

    // Drone targets ("buttons" 1 to 4, and the corridor switch).
    public const int SwitchShutter = 0, SwitchCorridor = 1, SwitchGate = 2, SwitchPlate = 3, SwitchStage = 4;

    // Elevators.
    public const int LiftExit = 0, LiftFreight = 1;

    // Checkpoints: each enters the step of its name, or says what else it does.
    public const int GateWashroomLobby = 0, GateAtrium = 1, GateBoardNiche = 2, GateStaffCorridor = 3, GateGap = 4,
        GateMusicRoom = 5, GateStageDoor = 6, GateOffice = 7, GateHall = 8, GateShutter = 9, GateControlRoom = 10,
        GateLiftCabin = 11, GateStart = 12;

    /// <summary>How many checkpoints the wing has.</summary>
    public const int CheckpointCount = 13;

    // Respawn points: 0 before the collapsed corridor (the only fall), 1 outside the freight-lift hall.
    public const int RespawnWing = 0, RespawnHall = 1;

    // The drone's pads (teleport points), in the order the player reaches them.
    public const int PadReception = 0, PadAtrium = 1, PadStaffCorridor = 2, PadPlateRoom = 3, PadMusicRoom = 4, PadNorthCorridor = 5;
}

/// <summary>The wing's objects that the registry does not list: what the event lists of <see cref="Chapter1Wiring"/> join.</summary>
public sealed class Chapter1Parts
{
    public required Chapter1 Chapter { get; init; }
    public required ObjectChapter1 Registry { get; init; }
    public required PointManager Points { get; init; }

    /// <summary>The drone's remote on the reception desk (named "Remote" for the tutorial).</summary>
    public required Item Remote { get; init; }

    /// <summary>The staff key card that the card in the guide's hand puts into the inventory.</summary>
    public required Key KeyCard { get; init; }

    /// <summary>The atrium's glass panel (glass 2) and the guards' office window (glass 3), both for the drone.</summary>
    public required Glass AtriumPanel { get; init; }
    public required Glass OfficeWindow { get; init; }

    public required PressurePlate Plate { get; init; }

    /// <summary>Logs the chapter's milestones; optional.</summary>
    public ChapterMilestones? Milestones { get; init; }
}

/// <summary>
/// The entrance wing's event lists: which object enters which step and calls which handler. The level builds
/// the objects and hands them over here, so the wiring tested on the test fixture is the wiring the level plays.
/// </summary>
public static class Chapter1Wiring
{
    public static void Bind(Chapter1Parts parts)
    {
        var c = parts.Chapter;
        var r = parts.Registry;
        var log = GameLog.For(nameof(Chapter1Wiring));

        Door? DoorAt(int i) => At(r.doors, i, "door", log);
        ClickLock? Switch(int i) => At(r.clickLocks, i, "drone target", log);
        Lock? LockAt(int i) => At(r.locks, i, "lock", log);
        CheckPoint? Gate(int i) => parts.Points.GetCheckPoint(i);
        void OnGate(int i, Action done) { if (Gate(i) is { } g) g.done.AddListener(() => done()); }
        void Opens(SceneEvent e, int door) => e.AddListener(() => DoorAt(door)?.OpenDoor());

        // First, so a checkpoint's milestone is logged before what the checkpoint sets going.
        if (parts.Milestones is { } milestones)
        {
            milestones.chapterManager = c;
            milestones.BindCheckpoints(parts.Points);
        }

        // Reception: the start gate (when no tutorial runs) and the remote.
        OnGate(Chapter1Index.GateStart, () => c.SetStep(1));
        parts.Remote.success.AddListener(() => c.SetStep(2));

        // The batteries, the washroom door and the first-aid cabinet.
        foreach (var battery in Group(r, Chapter1Index.GroupBatteries, log)) battery.success.AddListener(c.FindBaterry);
        OnGate(Chapter1Index.GateWashroomLobby, () => c.SetStep(3));
        if (Group(r, Chapter1Index.GroupWashroom, log) is [var handle, ..])
        {
            handle.success.AddListener(c.OpendoorWc);
            Opens(handle.success, Chapter1Index.DoorWashroom);
            handle.success.AddListener(() => c.SetStep(4));
        }
        if (LockAt(Chapter1Index.LockCabinetGlass) is { } cabinet) cabinet.success.AddListener(c.BreakGlass1);

        // The atrium: the shutter switch, the meeting, the glass panel and the gate switch.
        if (Switch(Chapter1Index.SwitchShutter) is { } shutter)
        {
            shutter.success.AddListener(c.ClickButton1);
            Opens(shutter.success, Chapter1Index.DoorAtriumShutter);
        }
        OnGate(Chapter1Index.GateAtrium, () => c.SetStep(6));
        OnGate(Chapter1Index.GateAtrium, () => parts.Points.SetTeleportPoint(Chapter1Index.PadAtrium));
        parts.AtriumPanel.success.AddListener(c.BreakGlass2);
        parts.AtriumPanel.success.AddListener(() => c.SetStep(9));
        if (Switch(Chapter1Index.SwitchGate) is { } gate)
        {
            gate.success.AddListener(c.ClickButton2);
            Opens(gate.success, Chapter1Index.DoorAtriumGate);
            gate.success.AddListener(() => c.SetStep(10));
        }
        OnGate(Chapter1Index.GateBoardNiche, () => c.SetStep(14));

        // The light board: five pieces, then the rotors; the guide's card.
        foreach (var piece in Group(r, Chapter1Index.GroupLightPieces, log)) piece.success.AddListener(() => c.FindTheLight(false));
        if (LockAt(Chapter1Index.LockBoard) is { } board)
        {
            board.success.AddListener(() => c.SetStep(18));
            if (board is RotationLock rotation)
            {
                rotation.done.AddListener(c.OpenRotationLock);
                // The board's own line has the floor for its three seconds before the guide speaks.
                rotation.done.AddListener(() => c.CheckStep(BoardToCardSeconds));
            }
        }
        if (LockAt(Chapter1Index.LockGuideCard) is { } card)
        {
            card.success.AddListener(() => parts.KeyCard.Select(true));
            card.success.AddListener(() => card.GameObject.SetActive(false));
            card.success.AddListener(() => c.SetStep(20));
        }

        // The staff corridor: the card reader, the corridor switch, the plate and its button.
        if (r.cardLocks is [var reader, ..])
        {
            Opens(reader.success, Chapter1Index.DoorStaff);
            reader.success.AddListener(c.OpenDoor1);
        }
        else log.LogError("The wing has no card lock 0.");
        OnGate(Chapter1Index.GateStaffCorridor, () => c.SetStep(22));
        OnGate(Chapter1Index.GateStaffCorridor, () => parts.Points.SetTeleportPoint(Chapter1Index.PadStaffCorridor));
        if (Switch(Chapter1Index.SwitchCorridor) is { } corridor)
        {
            Opens(corridor.success, Chapter1Index.DoorCorridorShutter);
            corridor.success.AddListener(() => c.SetStep(23));
            corridor.success.AddListener(() => parts.Points.SetTeleportPoint(Chapter1Index.PadPlateRoom));
        }
        parts.Plate.success.AddListener(c.OpenPressurePlate);
        Opens(parts.Plate.success, Chapter1Index.DoorGrate);
        parts.Plate.defeat.AddListener(() => DoorAt(Chapter1Index.DoorGrate)?.CloseDoor());
        if (Switch(Chapter1Index.SwitchPlate) is { } plateButton)
        {
            plateButton.success.AddListener(c.ClickButton3);
            Opens(plateButton.success, Chapter1Index.DoorPlateGate);
            plateButton.success.AddListener(() => c.SetStep(24));
        }

        // The collapsed corridor, the music room and the Doctor.
        OnGate(Chapter1Index.GateGap, () => c.SetStep(25));
        if (Gate(Chapter1Index.GateMusicRoom) is { } music)
        {
            music.enter.AddListener(c.GoToRoom1);
            music.done.AddListener(() => c.SetStep(26));
            music.done.AddListener(() => parts.Points.SetTeleportPoint(Chapter1Index.PadMusicRoom));
        }
        if (Switch(Chapter1Index.SwitchStage) is { } stage)
        {
            stage.success.AddListener(c.ClickButton4);
            Opens(stage.success, Chapter1Index.DoorStage);
        }
        OnGate(Chapter1Index.GateStageDoor, () => c.SetStep(27));

        // The guards' office and the security door's keypad.
        OnGate(Chapter1Index.GateOffice, () => c.SetStep(28));
        OnGate(Chapter1Index.GateOffice, () => parts.Points.SetTeleportPoint(Chapter1Index.PadNorthCorridor));
        parts.OfficeWindow.success.AddListener(c.BreakGlass3);
        if (r.electricLock is { } keypad)
        {
            keypad.success.AddListener(c.OpenElectricLock);
            Opens(keypad.success, Chapter1Index.DoorSecurity);
        }
        else log.LogError("The wing has no keypad.");

        // The freight-lift hall: the revive point and the chase.
        OnGate(Chapter1Index.GateHall, () =>
        {
            c.SaveData(Chapter1Index.RespawnHall);
            c.SetStep(29);
        });
        // The refuge at the chase's end stands open from the hall on; its own checkpoint shuts it behind the player.
        OnGate(Chapter1Index.GateHall, () => DoorAt(Chapter1Index.DoorChaseShutter)?.OpenDoor());
        if (r.sensor is { } sensor) sensor.success.AddListener(() => c.SetStep(35));
        else log.LogError("The wing has no chase sensor.");
        OnGate(Chapter1Index.GateShutter, () =>
        {
            DoorAt(Chapter1Index.DoorChaseShutter)?.CloseDoor();
            c.SetStep(36);
        });

        // The fuse door, the control room and its panel, and the exit lift.
        if (LockAt(Chapter1Index.LockFusePanel) is { } fuses)
        {
            Opens(fuses.success, Chapter1Index.DoorFuse);
            fuses.success.AddListener(c.OpenDoor2);
            fuses.success.AddListener(() => c.SetStep(37));
        }
        if (Gate(Chapter1Index.GateControlRoom) is { } control)
        {
            control.enter.AddListener(c.GoToRoom2);
            control.exit.AddListener(c.OutRoom2);
            control.done.AddListener(() => c.SetStep(38));
            control.done.AddListener(() => r.nineButtonLock?.InitPuzzle());
        }
        if (r.nineButtonLock is { } panel)
        {
            panel.success.AddListener(() => At(r.elevators, Chapter1Index.LiftExit, "elevator", log)?.MoveToTarget(ExitLiftTop));
            panel.success.AddListener(() => c.SetStep(39));
        }
        else log.LogError("The wing has no lift panel.");
        OnGate(Chapter1Index.GateLiftCabin, () =>
        {
            c.SetStep(42);
            parts.Milestones?.Completed();
        });

    }

    /// <summary>Seconds from the lit board to the guide's card: the board's own line, and a breath.</summary>
    public const float BoardToCardSeconds = 3.2f;

    /// <summary>The exit lift's upper stop; its stop 0 is the lower floor, where it goes when the chapter starts.</summary>
    public const int ExitLiftTop = 1;

    private static List<Item> Group(ObjectManager r, int id, ILogger log)
    {
        if ((uint)id < (uint)r.items.Count && r.items[id].items is { } list) return list;
        log.LogError("The wing has no item group {Id}.", id);
        return [];
    }

    private static T? At<T>(List<T> list, int index, string what, ILogger log) where T : EngineObject
    {
        if ((uint)index < (uint)list.Count && EngineObject.Alive(list[index])) return list[index];
        log.LogError("The wing's registry has no {What} {Index}.", what, index);
        return null;
    }
}
