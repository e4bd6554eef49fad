/*
 * Furnishes the chapter's rooms: the Dress methods place boxes, lamps and mechanisms room by room,
 * and Characters adds the guide, the two pursuers and their waypoints. Block, V and L take
 * level-wide coordinates, with L turning them into the room's own frame for calls made on a room,
 * while Tube and WallQuad take offsets measured inside the room. Mechanisms that later play needs
 * are kept in fields and lists such as _batteries, _pieces, _fuses and _platforms, and several
 * start inactive until other code shows them. The light board ties several members together:
 * BoardArrangement mixes it, ShowFixedLights lights part of it, and s_pieceCells says which cells
 * the player must fill. Some numbers are repeated between methods, such as the stage's box, so
 * moving furniture can mean moving an item, a waypoint or a walkable area too.
 */
using System.Numerics;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using static Hollowlight.Content.Chapters.Chapter1Layout;
using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;

namespace Hollowlight.Content.Chapters;

// Each room: its dressing, its lights and the mechanisms that stand in it.
internal sealed partial class Wing
{
    private static readonly Rgba Moon = Rgba.FromHex("#8fa8d8");
    /// <summary>
    /// Colours both lamps and the glowing lantern material in DressMusicRoom, so a change here
    /// shifts the light and the visible surface together.
    /// </summary>
    private static readonly Rgba Warm = Rgba.FromHex("#ffc27a");
    private static readonly Rgba KioskPink = Rgba.FromHex("#ff5fa0");

    /// <summary>
    /// Builds the desk first, because the remote, the drone's anchor and the indicator are placed
    /// by hand at heights that fit its top. Remote and Indicator are left in members for other code
    /// to use.
    /// </summary>
    private void DressReception()
    {
        const string r = "Reception";
        var room = R(r);
        room.Anchor(GameplayScene.PlayerStart, 0f, 0f, -4f);
        // The desk, long and curved at the ends, the remote and the parked drone on it.
        Block(r, _p.Wood, V(-2.4f, 0f, 1f), V(2.4f, 1.02f, 1.8f));
        // The top overhangs the desk by 0.1 all round and is not solid, so collision ends at the
        // wood, y 1.02, while the visible surface is at 1.08. Things on the desk are placed above
        // 1.08.
        Block(r, _p.Trim, V(-2.5f, 1.02f, 0.9f), V(2.5f, 1.08f, 1.9f), solid: false);
        Block(r, _p.Wood, V(-3.2f, 0f, 1f), V(-2.4f, 1.02f, 3f));
        Block(r, _p.Trim, V(-3.3f, 1.02f, 0.9f), V(-2.3f, 1.08f, 3.1f), solid: false);
        Block(r, _p.Metal, V(1.4f, 1.08f, 1.5f), V(1.9f, 1.5f, 1.7f), solid: false); // a dead monitor
        room.Anchor(GameplayScene.DroneStart, L(r, -1.1f, 1.2f, 1.35f), 0f);
        Remote = ItemVisuals.Create<Remote>(Constant.Remote, ItemLook.Remote, V(0.3f, 1.12f, 1.3f));
        // Shares the remote's x and z and floats 0.63 above it (1.75 against 1.12). Move the
        // remote and this has to move with it.
        Indicator = new GameObject("Indicator");
        Indicator.Transform.Position = V(0.3f, 1.75f, 1.3f);
        var beacon = new GameObject("Beacon", Indicator.Transform).AddComponent<MeshRenderer>();
        beacon.Mesh = s_cube;
        beacon.Material = _p.GlowFor(Palette.Note);
        // Tilting the cube about two axes makes it stand on a corner like a gem instead of lying
        // flat.
        beacon.Transform.LocalRotation = Quaternions.Euler(45f, 0f, 45f);
        beacon.Transform.LocalScale = new Vector3(0.14f);
        beacon.CastShadows = false;
        level.Kit.PointLight("Beacon light", Indicator.Transform.Position, Palette.Note, 0.6f, 3f, Indicator.Transform);
        // The cube and its light are both children of Indicator, so this one flag hides or shows
        // the two together.
        Indicator.SetActive(false);

        // Waiting benches, brochure racks, posters of the resort's good years, a rope barrier at the chained way in.
        for (int i = 0; i < 2; i++)
        {
            // Bench centres fall at x -5.6 and -3.4. A seat is 1.8 wide, which leaves a gap of 0.4
            // between the two.
            float x = -5.6f + i * 2.2f;
            Block(r, _p.Fabric, V(x - 0.9f, 0.4f, -3.4f), V(x + 0.9f, 0.5f, -2.8f));
            Block(r, _p.Metal, V(x - 0.85f, 0f, -3.3f), V(x + 0.85f, 0.4f, -2.9f));
            Block(r, _p.Fabric, V(x - 0.9f, 0.5f, -3.45f), V(x + 0.9f, 1f, -3.35f), solid: false);
        }
        Block(r, _p.Metal, V(5.6f, 0f, -3.8f), V(6.6f, 1.7f, -3.4f));
        // Stacks at y 0.5, 0.9 and 1.3, 0.3 tall each, on the front face of the rack (z -3.8). The
        // last ends at 1.6, just under the rack's top of 1.7.
        for (int i = 0; i < 3; i++) Block(r, _p.Paper, V(5.7f, 0.5f + i * 0.4f, -3.85f), V(6.5f, 0.8f + i * 0.4f, -3.8f), solid: false);
        room.WallQuad("Poster west", Side.West, -3.5f, 2.2f, new Vector2(1.1f, 1.5f), _p.Poster);
        room.WallQuad("Poster east", Side.East, 3.2f, 2.2f, new Vector2(1.1f, 1.5f), _p.Poster);
        room.WallQuad("Poster desk", Side.North, -4.5f, 2.4f, new Vector2(1.6f, 1.1f), _p.Poster);
        // A step of 4 from -2 gives only i = -2 and i = 2: the two posts that the rope on the next
        // line runs between.
        for (int i = -2; i <= 2; i += 4) Block(r, _p.Metal, V(i - 0.05f, 0f, -4.4f), V(i + 0.05f, 0.95f, -4.3f), solid: false);
        Block(r, _p.Fabric, V(-2f, 0.85f, -4.37f), V(2f, 0.9f, -4.33f), solid: false);
        // The shutter's motor box and the switch high over it, out of reach: the drone's first job.
        Block(r, _p.Metal, V(-1.9f, 3.35f, 4.6f), V(1.9f, 3.7f, 5f), solid: false);
        // The vector is the way the switch faces, here back into the room from the north wall. At
        // y 3.95 it sits clear of the motor box, whose top is at 3.7.
        Target(Chapter1Index.SwitchShutter, "ShutterSwitch", V(0f, 3.95f, 4.9f), -Vector3.UnitZ);
        room.Box(_p.Hazard, L(r, -1.6f, 0f, 4.4f), L(r, 1.6f, 0.01f, 4.9f));

        // The flickering tubes dressed in these rooms are given different seeds (7, 3, 11, 19 and
        // 23); give a new one its own number as well.
        room.Tube("Desk tube", 0f, 0.8f, Palette.TubeWhite, 1.5f, 8f, flicker: true, seed: 7, burstInterval: 3.5f);
        room.Tube("Bench tube", -4.5f, -3f, Palette.TubeWhite, 0.6f, 5f);
        room.Box(_p.EmergencyGlow, L(r, 2.2f, 3.2f, 4.9f), L(r, 2.5f, 3.4f, 4.95f));
        room.Lamp("Shutter emergency", L(r, 2.3f, 3f, 4.4f), Palette.EmergencyRed, 0.9f, 5f);
        room.Lamp("Moonlight", L(r, 0f, 2.5f, -4.2f), Moon, 0.45f, 8f);
        room.Lamp("Desk pool", L(r, 0f, 2.2f, 1.4f), Warm, 0.35f, 4f);
    }

    /// <summary>
    /// Covers two rooms, the lobby and the washroom west of it. It stores the door handle in
    /// _handle and adds one battery to _batteries.
    /// </summary>
    private void DressWashrooms()
    {
        const string lobby = "WashroomLobby", wc = "Washroom";
        var l = R(lobby);
        for (int i = 0; i < 3; i++)
        {
            // Basin centres are x -12.2, -10.6 and -9. The basin is solid and the mirror above it
            // is not.
            float x = -12.2f + i * 1.6f;
            Block(lobby, _p.Paper, V(x - 0.45f, 0.8f, 1.5f), V(x + 0.45f, 0.95f, 2f));
            Block(lobby, _p.Metal, V(x - 0.3f, 1.4f, 1.95f), V(x + 0.3f, 2.1f, 2f), solid: false); // a clouded mirror
        }
        _handle = ItemVisuals.Create<Item>("WashroomHandle", ItemLook.Switch, V(-13.05f, 1.05f, -0.25f));
        // Turned to face +X, from the lobby's west end back into the lobby.
        _handle.Transform.Rotation = Facing(90f);
        l.Tube("Lobby tube", 0f, 0f, Palette.SickGreen, 0.9f, 6f, flicker: true, seed: 3);
        l.WallQuad("Sign", Side.West, 1.5f, 2.5f, new Vector2(0.6f, 0.3f), _p.Board);

        // Stalls along the north wall; the last cistern holds a battery.
        for (int i = 0; i < 3; i++)
        {
            // Stall centres run x -17.9, -16.4, -14.9, with the partition 0.7 to the right of
            // each. The battery below is placed by hand for i = 0: same x, and 0.08 above that
            // cistern's top of 1.2. Changing the start or the spacing does not move it.
            float x = -17.9f + i * 1.5f;
            Block(wc, _p.Locker, V(x + 0.7f, 0f, 0.2f), V(x + 0.76f, 2.1f, 2f));
            Block(wc, _p.Paper, V(x - 0.25f, 0f, 1.3f), V(x + 0.25f, 0.45f, 1.9f));
            Block(wc, _p.Paper, V(x - 0.3f, 0.8f, 1.85f), V(x + 0.3f, 1.2f, 2f), solid: false);
        }
        var battery = ItemVisuals.Create<Battery>("BatteryWashroom", ItemLook.Battery, V(-17.9f, 1.28f, 1.9f));
        // The battery exists from the start but stays hidden. _batteries is the handle by which
        // other code can find it and switch it on, and its order is the order in which the Dress
        // methods ran.
        battery.GameObject.SetActive(false);
        _batteries.Add(battery);
        R(wc).Tube("Stall tube", -0.5f, 0.5f, Palette.SickGreen, 0.5f, 5f, flicker: true, seed: 11, burstInterval: 2f);
    }

    /// <summary>
    /// Everything on the cabinet is fitted by hand to one box: its opening runs z -1.5 to -0.5 and
    /// y 1.25 to 1.95, facing -X. The pane, the shelf and the battery depend on those numbers.
    /// </summary>
    private void DressFirstAid()
    {
        const string r = "FirstAid";
        Block(r, _p.Metal, V(8f, 0f, 1f), V(10f, 0.7f, 2.2f));
        Block(r, _p.Paper, V(8f, 0.7f, 1f), V(10f, 0.8f, 2.2f), solid: false);
        Block(r, _p.Fabric, V(10.8f, 0f, 1.6f), V(12.6f, 1.8f, 1.7f));
        // The wall cabinet with its red cross; its glass front is the first glass, behind it the second battery.
        // An open box behind the pane: back, top, bottom and sides, the battery on its floor.
        Block(r, _p.Paper, V(13.1f, 1.15f, -1.6f), V(13.2f, 2.05f, -0.4f));
        Block(r, _p.Paper, V(12.75f, 1.95f, -1.6f), V(13.1f, 2.05f, -0.4f));
        Block(r, _p.Paper, V(12.75f, 1.15f, -1.6f), V(13.1f, 1.25f, -0.4f));
        Block(r, _p.Paper, V(12.75f, 1.25f, -1.6f), V(13.1f, 1.95f, -1.5f));
        Block(r, _p.Paper, V(12.75f, 1.25f, -0.5f), V(13.1f, 1.95f, -0.4f));
        // Sits above the battery, which is centred at y 1.34, and uses a tinted variant of the
        // paper material so the shelf stands out from the box around it.
        Block(r, _p.Variant(_p.Paper, "Cabinet shelf", Rgba.FromHex("#c8c2b4")), V(12.8f, 1.58f, -1.5f), V(13.1f, 1.61f, -0.5f), solid: false);
        // The cross is two overlapping bars centred on y 2.35, z -1: this upright one, 0.3 high,
        // and a crossbar 0.6 wide on the next line.
        Block(r, _p.EmergencyGlow, V(12.9f, 2.2f, -1.15f), V(13.2f, 2.5f, -0.85f), solid: false);
        Block(r, _p.EmergencyGlow, V(12.9f, 2.3f, -1.3f), V(13.2f, 2.4f, -0.7f), solid: false);
        // The rotation on the next line lays the pane's width along z, so it covers z -1.5 to -0.5
        // and y 1.2 to 2. That closes the whole opening, 0.03 in front of the box's front edge at
        // x 12.75.
        _cabinet = MechanismKit.TemperedPane(V(12.72f, 1.6f, -1f), new Vector2(1f, 0.8f));
        _cabinet.Transform.Rotation = Facing(90f);
        // Stands between the pane (x 12.72) and the back (x 13.1), just above the cabinet floor at
        // y 1.25.
        var battery = ItemVisuals.Create<Battery>("BatteryCabinet", ItemLook.Battery, V(12.92f, 1.34f, -1f));
        battery.GameObject.SetActive(false);
        _batteries.Add(battery);
        R(r).Tube("Ward tube", 0f, 0f, Palette.TubeWhite, 0.9f, 6f);
        R(r).Lamp("Cross glow", L(r, 12.4f, 2.3f, -1f), Palette.EmergencyRed, 0.5f, 3f);
    }

    /// <summary>
    /// Order matters in the court. The board must exist before its fixed lights and loose pieces
    /// are added, and the stair must be built before the balcony, the railing and the piece lying
    /// up there, because they take their height from the point Stairs returns.
    /// </summary>
    private void DressAtrium()
    {
        const string hall = "AtriumHall", court = "AtriumCourt";
        var glassRoof = _p.Glass;
        Block(hall, glassRoof, V(-10f, 7.9f, 5.2f), V(10f, 8f, 12.2f), solid: false);
        Block(court, glassRoof, V(-10f, 7.9f, 12.4f), V(10f, 8f, 21.2f), solid: false);
        // The kiosk: a booth whose glass front (glass 2) the drone breaks to reach the gate switch inside.
        Block(hall, _p.Wood, V(-9.9f, 0f, 5.4f), V(-6.9f, 2.6f, 5.6f));
        Block(hall, _p.Wood, V(-9.9f, 0f, 9.2f), V(-6.9f, 2.6f, 9.4f));
        Block(hall, _p.Wood, V(-9.9f, 2.6f, 5.4f), V(-6.7f, 2.8f, 9.4f));
        Block(hall, _p.Wood, V(-7.1f, 0f, 5.6f), V(-6.9f, 0.9f, 9.2f));
        // Fills the booth's front exactly: centred on y 1.75 and z 7.4, it spans y 0.9 to 2.6 and
        // z 5.6 to 9.2, from the counter to the roof and from one side wall to the other. Resize
        // the booth and the pane has to follow, or a gap opens beside it.
        AtriumPanel = Pane("KioskGlass", V(-7f, 1.75f, 7.4f), 90f, new Vector2(3.6f, 1.7f));
        // On the booth's back wall, facing out through the glass, so a line from the hall to the
        // switch passes through the pane.
        Target(Chapter1Index.SwitchGate, "GateSwitch", V(-9.85f, 1.6f, 7.4f), Vector3.UnitX);
        R(hall).Box(_p.GlowFor(KioskPink), L(hall, -9.5f, 2.82f, 5.5f), L(hall, -7.2f, 2.95f, 5.6f));
        R(hall).Lamp("Kiosk neon", L(hall, -8.4f, 2.3f, 6.2f), KioskPink, 0.7f, 5f);
        // Benches, planters with dead trees, a pillar of posters; the guide waits in the middle.
        for (int i = 0; i < 2; i++) Block(hall, _p.Wood, V(2f + i * 3.5f, 0f, 10.6f), V(4f + i * 3.5f, 0.45f, 11.2f));
        Planter(hall, V(-3.5f, 0f, 10.8f));
        Planter(hall, V(8.6f, 0f, 6.5f));
        R(hall).Lamp("Moon over the hall", L(hall, 0f, 7f, 8.7f), Moon, 0.7f, 13f);
        R(hall).Lamp("Guide's pool", L(hall, 0f, 3.2f, 9.2f), Warm, 0.5f, 6f);
        R(hall).Lamp("Hall sodium", L(hall, 5f, 3f, 6f), Palette.Sodium, 0.6f, 7f);

        // The court: the fountain, the light board in its niche, the stair to a balcony, the staff door.
        Block(court, _p.Concrete, V(0.6f, 0f, 15.1f), V(3.4f, 0.5f, 17.9f));
        Block(court, _p.Pit, V(0.8f, 0.5f, 15.3f), V(3.2f, 0.52f, 17.7f), solid: false);
        Block(court, _p.Concrete, V(1.8f, 0.5f, 16.3f), V(2.2f, 1.6f, 16.7f));
        R(court).Lamp("Fountain glow", L(court, 2f, 0.7f, 16.5f), Palette.SickGreen, 0.45f, 4f);
        Block(court, _p.Metal, V(9.75f, 0.9f, 15.9f), V(10f, 2.1f, 17.1f), solid: false);
        _board = PuzzleVisuals.BuildRotationBoard("LightBoard", V(9.8f, 1.5f, 16.5f), Quaternion.Identity, BoardArrangement(), totalLight: Chapter1.LightCount);
        // Big enough to read from the niche, and each row's own colour and shape shown at its left end, so the
        // rows say what they want before a piece is placed (and without the colours).
        _board.Transform.LocalScale = new Vector3(1.5f);
        for (int row = 0; row < 3; row++)
        {
            // The row number picks the model, and BoardArrangement gives a solved row that same
            // number, so the key at row 0 shows what the whole of row 0 must become.
            var key = PuzzleVisuals.LightModel(row);
            key.Name = "RowKey" + row.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Passing false keeps the key's own local values, so the position and scale set below
            // are read in the board's space and grow with its scale of 1.5. The 0.22 sideways
            // offset becomes 0.33 in the level.
            key.Transform.SetParent(_board.Transform, false);
            key.Transform.LocalPosition = PuzzleVisuals.CellPosition(row, 0) + new Vector3(-0.01f, 0f, 0.22f);
            key.Transform.LocalScale = new Vector3(0.09f);
        }
        // A thin strip at z 16.96 to 16.98 divides the cells from the row keys. The plate on the
        // next line, z 16.98 to 17.3, is the keys' backing.
        Block(court, _p.Trim, V(9.74f, 1.5f - 0.33f, 16.96f), V(9.76f, 1.5f + 0.33f, 16.98f), solid: false);
        Block(court, _p.Board, V(9.86f, 1.5f - 0.33f, 16.98f), V(9.9f, 1.5f + 0.33f, 17.3f), solid: false);
        // The light below is parented to this object, so activating doneObj is enough to light it.
        // It starts inactive, as the board starts unsolved.
        _board.doneObj = new GameObject("BoardLit");
        _board.doneObj.Transform.Position = V(9.3f, 1.5f, 16.5f);
        level.Kit.PointLight("Board light", V(9.3f, 1.5f, 16.5f), Warm, 1f, 6f, _board.doneObj.Transform);
        _board.doneObj.SetActive(false);
        ShowFixedLights(_board);
        R(court).Lamp("Niche lamp", L(court, 8.8f, 2.8f, 16.5f), Warm, 0.5f, 4f);
        var top = R(court).Stairs(L(court, -8.6f, 0f, 13f), 0f, 1.6f, 18);
        // Records the stair's 18 steps as boxes, since Stairs hands back only the top. A step is
        // 0.3 deep and 0.2 high: i = 0 covers z 13 to 13.3 up to y 0.2, and i = 17 ends at z 18.4
        // and y 3.6, where the balcony begins. Start, width or step count must be changed here and
        // in the Stairs call together.
        for (int i = 0; i < 18; i++) _platforms.Add((V(-9.4f, 0f, 13f + i * 0.3f), V(-7.8f, (i + 1) * 0.2f, 13.3f + i * 0.3f)));
        Block(court, _p.Concrete, V(-9.9f, top.Y - 0.2f, 18.4f), V(-7.4f, top.Y, 21.1f));
        // The same corners as the balcony block above; keep the two alike so the recorded platform
        // matches what is seen.
        _platforms.Add((V(-9.9f, top.Y - 0.2f, 18.4f), V(-7.4f, top.Y, 21.1f)));
        Block(court, _p.Metal, V(-7.45f, top.Y, 18.4f), V(-7.35f, top.Y + 1f, 21.1f), solid: false);
        for (int i = 0; i < 2; i++) Block(court, _p.Wood, V(4.6f + i * 2.6f, 0f, 12.9f), V(6.4f + i * 2.6f, 0.45f, 13.5f));
        Planter(court, V(-4f, 0f, 20.2f));
        // Paired by index with s_pieceCells: in the fountain, by the hall's planter, beside the
        // stair, on the balcony and on a bench. Place 3, on the balcony, is the piece for cell (2,
        // 0). A place added without a matching cell would run past the end of that array.
        var pieceAt = new[] { V(3.1f, 0.62f, 16.2f), V(-4.2f, 0.55f, 10.9f), V(-7.6f, 0.25f, 14.4f), V(-8.6f, top.Y + 0.12f, 20.4f), V(5.5f, 0.55f, 13.2f) };
        for (int i = 0; i < pieceAt.Length; i++)
        {
            var cell = s_pieceCells[i];
            var piece = PuzzleVisuals.AddLightPiece(_board, cell.Row, cell.Column, pieceAt[i]);
            // Hidden at first. _pieces keeps them in the order of the cells, so other code can
            // show them as a group.
            piece.GameObject.SetActive(false);
            _pieces.Add(piece);
        }
        _reader = LockVisuals.CardReader("StaffReader", V(8.1f, 1.25f, 21.1f), Chapter1Scene.KeyCardKind);
        _reader.Transform.Rotation = Facing(180f);
        KeyCard = ItemVisuals.Create<Key>("StaffKeyCard", ItemLook.KeyCard, V(5f, 1f, 20f));
        // The card and the reader above carry the same kind, which is what pairs them. The card in
        // the guide's hand is a separate object, built in Characters.
        KeyCard.id = Chapter1Scene.KeyCardKind;
        KeyCard.GameObject.SetActive(false);
        R(court).Lamp("Moon over the court", L(court, 0f, 7f, 17f), Moon, 0.8f, 14f);
        foreach (var post in new[] { V(-3f, 0f, 14.2f), V(6f, 0f, 19f), V(-6.5f, 0f, 19.5f) })
        {
            Block(court, _p.Metal, post - V(0.06f, 0f, 0.06f), post + V(0.06f, 3f, 0.06f), solid: false);
            Block(court, _p.SodiumGlow, post + V(-0.15f, 3f, -0.15f), post + V(0.15f, 3.25f, 0.15f), solid: false);
            R(court).Lamp("Lamp post", L(court, post.X, 2.9f, post.Z), Palette.Sodium, 0.9f, 7f);
        }
        R(court).Lamp("Staff door bulkhead", L(court, 7f, 2.7f, 20.8f), Palette.Sodium, 0.7f, 5f);
        R(court).WallQuad("Staff sign", Side.North, 7f, 2.55f, new Vector2(0.8f, 0.2f), _p.Board);
    }

    /// <summary>
    /// Takes the centre of the planter's foot on the floor. Only the concrete tub, 1 by 1 and 0.6
    /// high, is solid; the trunk and its single branch toward +X can be passed through.
    /// </summary>
    private void Planter(string room, Vector3 at)
    {
        Block(room, _p.Concrete, at - V(0.5f, 0f, 0.5f), at + V(0.5f, 0.6f, 0.5f));
        Block(room, _p.Wood, at + V(-0.05f, 0.6f, -0.05f), at + V(0.05f, 2.4f, 0.05f), solid: false);
        Block(room, _p.Wood, at + V(-0.05f, 1.6f, -0.02f), at + V(0.6f, 1.66f, 0.02f), solid: false);
    }

    // The five pieces the player brings; the other four cells of the board are lit from the start.
    private static readonly (int Row, int Column)[] s_pieceCells = [(0, 0), (0, 2), (1, 1), (2, 0), (2, 2)];

    /// <summary>
    /// Lights the cells missing from s_pieceCells: (0, 1), (1, 0), (1, 2) and (2, 1). The tuples
    /// compare by value, so IndexOf finds a match by row and column, and an empty light slot is
    /// skipped. Editing s_pieceCells therefore also changes what is lit at the start.
    /// </summary>
    private static void ShowFixedLights(RotationLock board)
    {
        for (int r = 0; r < board.Lines.Count; r++)
            for (int c = 0; c < board.Lines[r].lights.Count; c++)
                if (Array.IndexOf(s_pieceCells, (r, c)) < 0 && board.Lines[r].lights[c] is { } light) light.SetActive(true);
    }

    /// <summary>The board out of order: each row its own colour and shape, then rotors 0 and 3 turned once each.</summary>
    public static int[,] BoardArrangement()
    {
        // A cell holds the number of the row it belongs to, so the solved board reads 000 / 111 /
        // 222. Rotor 0 makes it 010 / 011 / 222, and rotor 3 then gives 010 / 012 / 212, which is
        // what is returned.
        var cells = new int[3, 3];
        for (int r = 0; r < 3; r++) for (int c = 0; c < 3; c++) cells[r, c] = r;
        foreach (int rotor in new[] { 0, 3 })
        {
            // The rotor's high bit is the row and its low bit the column of the top-left cell of
            // its 2 by 2 block: 0 is (0, 0), 1 is (0, 1), 2 is (1, 0), 3 is (1, 1). Rotors 0 and 3
            // share the centre cell.
            int r0 = rotor >> 1, c0 = rotor & 1;
            // The four values are read before any is written, since the writes would otherwise
            // overwrite a value still needed. With row 0 at the top and column 0 at the left, the
            // turn is a quarter counterclockwise: top right goes to top left, top left to bottom
            // left.
            int a = cells[r0, c0], b = cells[r0, c0 + 1], d = cells[r0 + 1, c0], e = cells[r0 + 1, c0 + 1];
            cells[r0, c0] = b; cells[r0, c0 + 1] = e; cells[r0 + 1, c0] = a; cells[r0 + 1, c0 + 1] = d;
        }
        return cells;
    }

    /// <summary>
    /// Dresses the corridor's two halves and the landing. The grille closes off the high end of the
    /// south half, with the switch just behind it.
    /// </summary>
    private void DressStaffWing()
    {
        const string s1 = "StaffCorridor", s2 = "StaffCorridorNorth";
        Pipes(s1, 21.6f, 29.2f);
        Pipes(s2, 29.8f, 39.2f);
        R(s1).Lamp("Bulkhead south", L(s1, 7.9f, 2.5f, 22.6f), Palette.Sodium, 0.7f, 6f);
        R(s1).Lamp("Bulkhead north", L(s1, 7.9f, 2.5f, 28f), Palette.Sodium, 0.6f, 6f);
        // The grille's frame, open between its bars so the switch behind shows.
        Block(s1, _p.Metal, V(5.85f, 2.92f, 28.9f), V(8.15f, 3f, 29.3f), solid: false);
        Block(s1, _p.Metal, V(5.85f, 2.3f, 28.9f), V(8.15f, 2.38f, 29.3f), solid: false);
        Block(s1, _p.Metal, V(5.85f, 2.38f, 28.9f), V(5.93f, 2.92f, 29.3f), solid: false);
        Block(s1, _p.Metal, V(8.07f, 2.38f, 28.9f), V(8.15f, 2.92f, 29.3f), solid: false);
        // Bars stand 0.4 apart and 0.04 thick, leaving gaps of 0.36. The switch's centre at x 7
        // falls in the gap between the bars at 6.9 and 7.3. The bars are not solid, so they block
        // the eye but not a collider.
        for (int i = 0; i < 6; i++) Block(s1, _p.Metal, V(6.1f + i * 0.4f, 2.3f, 29.1f), V(6.14f + i * 0.4f, 3f, 29.14f), solid: false);
        Target(Chapter1Index.SwitchCorridor, "CorridorSwitch", V(7f, 2.7f, 29.35f), -Vector3.UnitZ);
        for (int i = 0; i < 3; i++) Block(s2, _p.Crate, V(5.9f, 0f, 31f + i * 2.6f), V(6.8f, 0.9f + 0.3f * (i % 2), 31.9f + i * 2.6f));
        R(s2).Lamp("Crate lamp", L(s2, 7.9f, 2.5f, 34f), Palette.Sodium, 0.55f, 6f);
        R("Landing").Tube("Landing tube", 0f, 0f, Palette.TubeWhite, 0.6f, 5f, flicker: true, seed: 19);
    }

    /// <summary>
    /// Runs two pipes along the +X wall just under the ceiling, a thick one and a thin one 0.3
    /// further in. from and to are level z values, not offsets in the room, so this suits only
    /// rooms that run along z. The height is counted from a floor at y 0.
    /// </summary>
    private void Pipes(string room, float from, float to)
    {
        var o = R(room).Frame.Origin;
        float x = o.X + R(room).Width * 0.5f - 0.2f, y = R(room).Height - 0.25f;
        Block(room, _p.Pipe, V(x - 0.08f, y - 0.08f, from), V(x + 0.08f, y + 0.08f, to), solid: false);
        Block(room, _p.Pipe, V(x - 0.35f, y - 0.05f, from), V(x - 0.25f, y + 0.05f, to), solid: false);
    }

    private void DressPlateRoomAndGap()
    {
        const string plate = "PlateRoom", duct = "Duct", gap = "CollapsedCorridor";
        Plate = MechanismKit.Plate(V(7f, 0f, 44.2f), 1.4f);
        // The stripe starts at z 44.9, the plate's far edge (44.2 plus half of 1.4), and leads
        // north toward the button in the duct.
        R(plate).Box(_p.Hazard, L(plate, 6.9f, 0f, 44.9f), L(plate, 7.1f, 0.01f, 47.6f));
        for (int i = 0; i < 4; i++) Block(plate, _p.Crate, V(3.2f, 0f, 40f + i * 1.2f), V(4.2f, 1f, 41f + i * 1.2f));
        Block(plate, _p.Metal, V(9.6f, 0f, 40f), V(10.8f, 2.2f, 41.2f)); // a dead generator
        R(plate).Tube("Plate tube", 0f, 0f, Palette.Sodium, 0.9f, 7f);
        R(plate).Lamp("Grate warning", L(plate, 8.2f, 2.4f, 47.3f), Palette.EmergencyRed, 0.5f, 3.5f);
        Target(Chapter1Index.SwitchPlate, "PlateButton", V(7f, 1.2f, 50.75f), -Vector3.UnitZ);
        R(duct).Lamp("Duct lamp", L(duct, 7f, 2.2f, 50.2f), Palette.Interactable, 0.35f, 3f);

        // The collapsed corridor: torn floor edges, the bent beam the guide crosses, the drop and its red light.
        float cx = CollapsedCorridor.Centre.X, cz = CollapsedCorridor.Centre.Z;
        // GapFrom and GapTo are offsets along x from the corridor's centre. Six strips, 0.45 wide
        // and 0.05 apart, give the edges their ragged line: the near side juts out by 0.1, 0.22 or
        // 0.34, the far side by 0.2, 0.3 or 0.1. They are not solid, so the jutting parts carry
        // nobody.
        for (int i = 0; i < 6; i++)
        {
            float z = cz - 1.4f + i * 0.5f;
            Block(gap, _p.Concrete, V(cx + GapFrom - 0.05f, -0.25f, z), V(cx + GapFrom + 0.1f + 0.12f * (i % 3), 0f, z + 0.45f), solid: false);
            Block(gap, _p.Concrete, V(cx + GapTo - 0.1f - 0.1f * ((i + 1) % 3), -0.25f, z), V(cx + GapTo + 0.05f, 0f, z + 0.45f), solid: false);
        }
        // Rests 0.3 on the floor at either end and lies off the centre line, toward +Z. It too is
        // only for the eye and has no collision.
        Block(gap, _p.Metal, V(cx + GapFrom - 0.3f, -0.2f, cz + 1.05f), V(cx + GapTo + 0.3f, -0.05f, cz + 1.25f), solid: false);
        var pit = new GameObject("Pit");
        var floorBelow = level.Kit;
        // The pit's floor is solid, with its top at -GapDepth, and reaches 1 past both edges of
        // the gap so no opening shows below.
        floorBelow.Box(_p.Pit, V(cx + GapFrom - 1f, -GapDepth - 0.2f, cz - 2f), V(cx + GapTo + 1f, -GapDepth, cz + 2f), solid: true);
        level.Kit.PointLight("Pit emergency", V(cx + (GapFrom + GapTo) * 0.5f, -GapDepth + 1f, cz), Palette.EmergencyRed, 1.2f, 6f, pit.Transform, baked: true);
        var dead = new GameObject("DeadZone") { Tag = PlayerCollision.DeadZoneTag };
        dead.Transform.Position = V(cx + (GapFrom + GapTo) * 0.5f, -2.6f, cz);
        var deadBox = dead.AddComponent<BoxCollider>();
        // Centred on y -2.6 and 1 high, it catches a fall between y -2.1 and -3.1, well below the
        // floor. The extra 1.6 lets it reach 0.8 past either edge. Being a trigger, it reports the
        // faller without holding them up.
        deadBox.Size = new Vector3(GapTo - GapFrom + 1.6f, 1f, 3.6f);
        deadBox.IsTrigger = true;
        R(gap).Tube("Near tube", -5f, 0f, Palette.Sodium, 0.9f, 6f, flicker: true, seed: 23);
        R(gap).Tube("Far tube", 4.5f, 0f, Palette.TubeWhite, 0.8f, 6f);
    }

    /// <summary>
    /// The stage block covers x 33.9 to 37.4 and z 38.8 to 45.6 with its top at y 0.5. Characters
    /// repeats those numbers for the Doctor's walkable area, so change both together.
    /// </summary>
    private void DressMusicRoom()
    {
        const string m = "MusicRoom";
        var room = R(m);
        // The little stage with its curtains, the switch over the proscenium, the aisle to the door beside it.
        Block(m, _p.Wood, V(33.9f, 0f, 38.8f), V(37.4f, 0.5f, 45.6f));
        Block(m, _p.Fabric, V(33.7f, 0.5f, 38.8f), V(33.9f, 4.6f, 39.6f), solid: false);
        Block(m, _p.Fabric, V(33.7f, 0.5f, 44.8f), V(33.9f, 4.6f, 45.6f), solid: false);
        Block(m, _p.Wood, V(33.6f, 4f, 38.8f), V(34f, 4.6f, 45.6f), solid: false);
        // Just in front of the proscenium beam, whose face is at x 33.6, and facing the seats.
        Target(Chapter1Index.SwitchStage, "StageSwitch", V(33.55f, 4.35f, 42.2f), -Vector3.UnitX);
        for (int row = 0; row < 3; row++)
            for (int seat = 0; seat < 5; seat++)
            {
                // Rows stand at x 28, 29.5 and 31, with five seats from z 40 to 44.8. The backs
                // are on the low-x side, so the seats face the stage.
                float x = 28f + row * 1.5f, z = 40f + seat * 1.2f;
                Block(m, _p.Wood, V(x - 0.25f, 0f, z - 0.25f), V(x + 0.25f, 0.35f, z + 0.25f));
                Block(m, _p.Wood, V(x - 0.3f, 0.35f, z - 0.25f), V(x - 0.25f, 0.75f, z + 0.25f), solid: false);
            }
        Block(m, _p.Wood, V(31.6f, 0f, 46.8f), V(32.2f, 0.7f, 47.4f));
        Block(m, _p.Variant(_p.Metal, "Brass", Rgba.FromHex("#b08a3a"), 0.3f), V(31.75f, 0.7f, 46.95f), V(32.05f, 0.9f, 47.25f), solid: false); // the music box
        for (int i = 0; i < 6; i++)
        {
            // Two lines of three: i % 3 picks x 27, 30 or 33, and the integer division i / 3 picks
            // z 40.5 or 45.5. For i = 4 that is x 30, y 3.6, z 45.5.
            var at = V(27f + (i % 3) * 3f, 3.6f + 0.3f * (i % 2), 40.5f + (i / 3) * 5f);
            // Prop wants a position relative to the room, hence the subtraction. The lanterns only
            // glow; the two lamps below give the light for all six.
            room.Prop("Lantern " + i, s_sphere, _p.GlowFor(Warm), at - room.Frame.Origin, 0f, new Vector3(0.45f), isStatic: true).CastShadows = false;
        }
        room.Lamp("Lanterns west", L(m, 28f, 3.4f, 43f), Warm, 0.8f, 8f);
        room.Lamp("Lanterns east", L(m, 32f, 3.4f, 43f), Warm, 0.6f, 7f);
        room.Spot("Stage spot", L(m, 30f, 4.6f, 42f), L(m, 35.5f, 0.5f, 42f), Palette.SignInk, 1.2f, 12f, 28f);
        room.WallQuad("Show poster", Side.South, 0f, 2.4f, new Vector2(1.4f, 1.8f), _p.Poster);
    }

    private void DressSecurityAndOffice()
    {
        const string n = "NorthCorridor", o = "GuardOffice";
        Pipes(n, 22.2f, 48.2f);
        R(n).Lamp("Corridor lamp north", L(n, 38.8f, 2.6f, 44f), Palette.TubeWhite, 0.5f, 6f);
        R(n).Lamp("Corridor lamp mid", L(n, 38.8f, 2.6f, 34f), Palette.TubeWhite, 0.45f, 6f);
        R(n).Lamp("Security lamp", L(n, 38.8f, 2.6f, 23.5f), Palette.EmergencyRed, 0.6f, 5f);
        // The places in the office that the keypad's notes are given to use. The first lies on the
        // desk, whose top is at 0.78, so it must move if the desk does.
        var notePlaces = new List<Transform>
        {
            Point("Note1", V(33.6f, 0.79f, 27.3f), 180f),
            Point("Note2", V(32.45f, 1.5f, 25f), 90f),
            Point("Note3", V(35.2f, 1.35f, 27.88f), 180f),
            Point("Note4", V(36.2f, 1.7f, 24.1f), 0f),
        };
        _keypad = PuzzleVisuals.BuildKeypad("SecurityKeypad", V(37.65f, 1.35f, 22.9f), Facing(-90f), notePlaces);
        // Turned by 90 degrees, so its width runs along z: it covers z 25.1 to 26.9 and y 1 to
        // 2.1, between the corridor and the office.
        OfficeWindow = Pane("OfficeWindow", V(37.5f, 1.55f, 26f), 90f, new Vector2(1.8f, 1.1f));
        Block(o, _p.Wood, V(33f, 0f, 26.9f), V(35.6f, 0.78f, 27.9f));
        Block(o, _p.Metal, V(34.4f, 0.78f, 27.5f), V(35.4f, 1.4f, 27.85f), solid: false);
        // A thin glowing sheet on the monitor's front face at z 27.5. The lamp at the end of the
        // method repeats its colour, so change both.
        R(o).Box(_p.Glow(Rgba.FromHex("#4a7aff"), "Monitor"), L(o, 34.5f, 0.9f, 27.48f), L(o, 35.3f, 1.3f, 27.5f));
        for (int i = 0; i < 3; i++) Block(o, _p.Locker, V(32.4f, 0f, 24.3f + i * 0.7f), V(32.9f, 2f, 24.95f + i * 0.7f));
        R(o).WallQuad("Pin board", Side.South, -1.3f, 1.7f, new Vector2(1f, 0.7f), _p.Board);
        R(o).Lamp("Monitor glow", L(o, 34.9f, 1.3f, 27f), Rgba.FromHex("#4a7aff"), 0.9f, 5f);
    }

    /// <summary>
    /// Dresses the hall and the loading corridors of the chase in one go, and stores the sensor
    /// that stands on the way.
    /// </summary>
    private void DressFreightHallAndChase()
    {
        const string h = "FreightHall", w = "LoadingWest", nth = "LoadingNorth";
        for (int i = 0; i < 4; i++) Block(h, _p.Crate, V(33f + i * 1.4f, 0f, 7f), V(34.2f + i * 1.4f, 1.2f + 0.4f * (i % 2), 8.4f));
        Block(h, _p.Metal, V(40f, 0f, 7f), V(44.5f, 2.4f, 8.2f));
        for (int i = 0; i < 2; i++) Block(h, _p.Crate, V(43.6f, 0f, 17.5f + i * 1.6f), V(45.6f, 1.4f, 18.9f + i * 1.6f));
        R(h).Lamp("Lift beacon north", L(h, 45.4f, 3.2f, 15.8f), Palette.EmergencyRed, 1f, 7f);
        R(h).Lamp("Lift beacon south", L(h, 45.4f, 3.2f, 11.8f), Palette.EmergencyRed, 1f, 7f);
        R(h).Lamp("Hall sodium", L(h, 38f, 5.2f, 12f), Palette.Sodium, 1.6f, 14f);
        // The hall's west half, where the chase's route leaves it, under a lamp of its own.
        R(h).Lamp("Hall sodium west", L(h, 34.2f, 5.2f, 17f), Palette.Sodium, 1.1f, 11f);
        R(h).Lamp("Security door lamp", L(h, 38.8f, 2.8f, 20.6f), Palette.Sodium, 0.8f, 7f);
        R(h).Box(_p.ExitGlow, L(h, 31.85f, 2.8f, 17.5f), L(h, 31.9f, 3.1f, 18.5f));
        R(h).Lamp("Exit lamp", L(h, 32.4f, 2.8f, 18f), Palette.SickGreen, 1f, 5f);
        // The loading corridors: cages on one side, a lamp at each turn, the way on always the lit one.
        for (int i = 0; i < 4; i++) Block(w, _p.Metal, V(23f + i * 2.2f, 0f, 16.6f), V(24.6f + i * 2.2f, 2.2f, 17.2f));
        R(w).Lamp("Turn lamp", L(w, 21.5f, 2.6f, 18f), Palette.Sodium, 0.9f, 6f);
        R(w).Lamp("Dock lamp", L(w, 28f, 2.6f, 18f), Palette.Sodium, 0.8f, 6f);
        for (int i = 0; i < 3; i++) Block(nth, _p.Crate, V(22.1f, 0f, 22f + i * 3f), V(22.9f, 1f + 0.4f * (i % 2), 23f + i * 3f));
        // Spans x 20 to 23, y 0 to 2 and z 21.6 to 22.4, a thin curtain across the way north.
        _sensor = LockVisuals.SensorVolume("ChaseSensor", V(21.5f, 1f, 22f), new Vector3(3f, 2f, 0.8f), ids: 0);
        // Off from the start, so walking through does nothing until other code enables the
        // collider. The sensor must come with a collider, or this line throws.
        _sensor.m_collider!.Enabled = false;
        R(nth).Lamp("Sensor lamp", L(nth, 21.5f, 2.7f, 22f), Palette.EmergencyRed, 0.7f, 5f);
        R(nth).Lamp("Shutter lamp", L(nth, 21.5f, 2.7f, 29.6f), Palette.SickGreen, 0.8f, 6f);
    }

    private void DressMaintenanceAndControl()
    {
        const string m = "Maintenance", c = "ControlRoom";
        // Open steel shelving along the north wall: a back, uprights and three shelves the fuses lie on.
        Block(m, _p.Metal, V(12f, 0f, 32.35f), V(18.8f, 2.2f, 32.5f));
        foreach (float x in new[] { 12f, 14.2f, 16.5f, 18.7f }) Block(m, _p.Metal, V(x, 0f, 31.8f), V(x + 0.1f, 2.2f, 32.35f));
        // Shelf tops come out at y 0.65, 1.25 and 1.85. The fuses lie 0.07 above the second and
        // the first of them, so a change of spacing must be carried over to their positions.
        for (int i = 0; i < 3; i++) Block(m, _p.Metal, V(12f, 0.6f + i * 0.6f, 31.8f), V(18.8f, 0.65f + i * 0.6f, 32.35f));
        Block(m, _p.Wood, V(12f, 0f, 28.5f), V(13.2f, 0.9f, 30.8f));
        var fuse1 = ItemVisuals.Create<Key>("Fuse1", ItemLook.Plug, V(13.2f, 1.32f, 32.05f));
        var fuse2 = ItemVisuals.Create<Key>("Fuse2", ItemLook.Plug, V(17.6f, 0.72f, 32.05f));
        foreach (var f in new[] { fuse1, fuse2 })
        {
            // The same kind as the fuse panel's id, which is what makes these keys fit that lock.
            f.id = Chapter1Scene.FuseKind;
            f.GameObject.AddComponent<ItemLabel>().label = "Fuse";
            // Big enough to read on the dim shelf, each under a small lamp of its own.
            f.Transform.LocalScale *= 2f;
            // Taken from the fuse itself, so the lamp and the tray follow it along the shelf. The
            // tray also follows its height: for Fuse1 it spans y 1.245 to 1.255, right at the
            // shelf's top of 1.25.
            var at = f.Transform.Position;
            R(m).Lamp("Fuse lamp", L(m, at.X, 2.05f, 31.9f), Warm, 0.35f, 2.2f);
            // The fuse's yellow-edged tray, as the panel's empty sockets are edged.
            Block(m, _p.GlowFor(Palette.HintInk), V(at.X - 0.14f, at.Y - 0.075f, at.Z - 0.1f), V(at.X + 0.14f, at.Y - 0.065f, at.Z + 0.1f), solid: false);
            _fuses.Add(f);
        }
        _fusePanel = ItemVisuals.Create<Lock>("FusePanel", ItemLook.Switch, V(16.1f, 1.4f, 26.75f));
        _fusePanel.id = Chapter1Scene.FuseKind;
        // Must agree with the number of fuses made above, or the panel would ask for more or fewer
        // than there are.
        _fusePanel.totalKey = 2;
        Block(m, _p.Metal, V(15.8f, 1.1f, 26.6f), V(16.4f, 1.8f, 26.7f), solid: false);
        R(m).Lamp("Work lamp", L(m, 15f, 2.6f, 30f), Warm, 0.8f, 7f);
        R(m).Lamp("Panel lamp", L(m, 16.1f, 2.2f, 27.2f), Palette.EmergencyRed, 0.4f, 3f);

        _liftPanel = PuzzleVisuals.BuildNineButtonPanel("LiftPanel", V(14.6f, 1.35f, 21.55f), Facing(180f));
        Block(c, _p.Metal, V(12f, 0f, 21.6f), V(13.6f, 0.9f, 22.4f));
        Block(c, _p.Metal, V(15.6f, 0f, 21.6f), V(17.2f, 0.9f, 22.4f));
        R(c).Box(_p.Glow(Rgba.FromHex("#1d5a66"), "Console"), L(c, 12.2f, 0.9f, 21.8f), L(c, 13.4f, 0.92f, 22.2f));
        R(c).Tube("Control tube", 0f, 0.5f, Palette.TubeWhite, 0.8f, 6f);
    }

    /// <summary>
    /// Waypoints are added in the order they are written, and their place in the list is their
    /// number. Needs the layout's FreightShaft, and the stage from DressMusicRoom to put the Doctor
    /// on.
    /// </summary>
    private void Characters()
    {
        // Fifteen stops, each a position and a yaw in degrees, numbered 0 to 14 in
        // targetTransforms. Add new ones at the end: one put in the middle renumbers those after
        // it.
        var guidePoints = new[]
        {
            (V(-6f, 0f, 8.6f), 90f), (V(0f, 0f, 9.4f), 180f), (V(1.5f, 0f, 14.2f), 0f), (V(8.5f, 0f, 18f), -90f),
            (V(5.6f, 0f, 20.4f), -90f), (V(7f, 0f, 28.4f), 0f), (V(10.2f, 0f, 45f), 90f), (V(38.8f, 0f, 23.1f), 180f),
            (V(38.8f, 0f, 15f), 90f), (V(33.2f, 0f, 18f), 90f), (V(21.5f, 0f, 25.5f), 0f), (V(16.5f, 0f, 30f), 90f),
            (V(14.6f, 0f, 27.6f), 180f), (V(7f, 0f, 20.2f), 0f), (V(4.8f, 0f, 17.6f), 45f),
        };
        Guide = CreatureKit.Guide("Lamplighter", V(0f, 0f, 9.6f), 180f);
        Guide.speed = Chapter1Scene.GuideWalk;
        Guide.speedRun = Chapter1Scene.GuideRun;
        for (int i = 0; i < guidePoints.Length; i++) Guide.targetTransforms.Add(Point("Guide." + i, guidePoints[i].Item1, guidePoints[i].Item2));
        // A child of the guide, so it moves along with the hand side of the body. It is a Lock,
        // not a Key like KeyCard, and stays hidden until the guide is to show it.
        _guideCard = ItemVisuals.Create<Lock>("GuideCard", ItemLook.KeyCard, new Vector3(0.38f, 1.32f, 0.42f), Guide.Transform);
        _guideCard.GameObject.SetActive(false);

        var cabin = FreightShaft + V(0f, 0.02f, 0f);
        Porter = CreatureKit.Monster("Porter", cabin, -90f);
        Porter.speedRun = Chapter1Scene.PorterRun;
        Porter.targetTransforms.Add(Point("Porter.0", cabin, -90f));
        // The Porter starts in the freight shaft, and its only waypoint is that same spot. With
        // the agent off, navigation does not steer it there until other code turns the agent on. A
        // Porter without an agent is left as it is.
        if (Porter.agent is not null) Porter.agent.Enabled = false;

        Doctor = CreatureKit.Alien("Doctor", V(35.4f, 0.5f, 39.8f), 0f);
        Doctor.targetTransforms.Add(Point("Doctor.0", V(36.6f, 0.5f, 45f), 0f));
        // The top of the music room's stage, flat at y 0.5. The Doctor's start and waypoint both
        // lie inside this rectangle.
        _walkable.Add((V(33.9f, 0.5f, 38.8f), V(37.4f, 0.5f, 45.6f)));
    }
}
