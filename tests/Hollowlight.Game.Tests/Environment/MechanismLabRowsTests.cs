/*
 * Builds the whole gallery scene for each test case and checks its wiring: that the mechanisms
 * exist, that locks lead to doors or signal lamps, and that bays are laid out legibly. Tests reach
 * objects through the Parts that the scene builder returns, then operate them by calling Select,
 * OnActive or the drone collision method directly instead of playing input. They tick the engine
 * where a door, shelf or lamp needs time to move. The static registries and the crosshair outlive
 * an engine, so they are reset around each case.
 */
using Hollowlight.Content.MechanismLab;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

/// <summary>The gallery's rows of doors, locks and puzzles, built as the game builds them.</summary>
[Collection(Registries.Name)]
public sealed class MechanismLabRowsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameEngine _engine;
    private readonly MechanismLabScene.Parts _parts;

    public MechanismLabRowsTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine();
        MechanismLabScene.Parts? parts = null;
        // Registering stores the builder; parts is filled when LoadSceneNow runs it. The tick
        // afterwards gives the new objects their first frame before a test touches them.
        _engine.Scenes.Register("Gallery", scene => parts = MechanismLabScene.Build(_engine, scene));
        _engine.Scenes.LoadSceneNow("Gallery");
        _engine.Tick(Frame);
        _parts = parts!;
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        // The crosshair is held in a static field that disposing the engine here is not relied on
        // to clear, so the next test does not start with this one's.
        Crosshair.ins = null;
    }

    /// <summary>
    /// One test case per type. A type added here makes the test demand at least one instance in the
    /// gallery.
    /// </summary>
    public static TheoryData<Type> Kinds => new()
    {
        typeof(SingleDoor), typeof(DoubleDoor), typeof(SlidingDoor), typeof(Elevator), typeof(LiftingMachine),
        typeof(TrapDoor), typeof(TrapDoorSystem), typeof(CardLock), typeof(ClickLock), typeof(WoodenFence),
        typeof(WoodenBar), typeof(SocketSystem), typeof(Socket), typeof(Flug), typeof(Sensor), typeof(ElectricLock),
        typeof(KeyBoard), typeof(NineButtonLock), typeof(RotationLock), typeof(LightRotate),
        typeof(ColorLight), typeof(ColorLightLock), typeof(Dynamo), typeof(BookFall), typeof(BookWithdrawn), typeof(BookShelf),
        typeof(MovePlatform), typeof(PlatformMovement), typeof(PlatformRotation), typeof(SwingBridge), typeof(LaserMove),
        typeof(LaserBeam), typeof(BrokenFloor), typeof(PressurePlate), typeof(TemperedGlass), typeof(LightManager),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_mechanism_kind_stands_in_the_gallery(Type kind)
    {
        // The type is known only at run time, so the generic search is closed over it by
        // reflection. A null or empty result fails the pattern below with the kind's name in the
        // message.
        var found = typeof(EngineObject).GetMethod(nameof(EngineObject.FindObjectsOfType))!.MakeGenericMethod(kind)
            .Invoke(null, [true]) as System.Collections.ICollection;
        Assert.True(found is { Count: > 0 }, $"no {kind.Name} in the gallery");
    }

    [Fact]
    public void The_key_card_opens_the_reader_and_the_reader_swings_its_door_open()
    {
        var rows = _parts.Rows;
        var reader = rows.CardReader;
        var hinge = rows.CardDoor.doors[0];
        reader.OnActive(true);

        // Trying the reader without the card first proves that the later success comes from the
        // card.
        reader.Select(false);
        _engine.Tick(Frame);
        Assert.False(reader.IsOpen);

        rows.KeyCard.Select(false);
        // Picking the card up hides it in the scene.
        Assert.False(rows.KeyCard.GameObject.ActiveSelf);
        reader.Select(false);
        Assert.True(reader.IsOpen);
        for (int i = 0; i < 120; i++) _engine.Tick(Frame);
        // The dot product of two unit quaternions nears 1 as the rotations agree; 0.999 leaves
        // about 5 degrees of difference.
        Assert.Equal(rows.CardDoor.OpenRotation, hinge.LocalRotation, (a, b) => System.Numerics.Quaternion.Dot(a, b) > 0.999f);
    }

    [Fact]
    public void Every_lock_in_the_gallery_has_something_to_open()
    {
        var rows = _parts.Rows;
        // These checks count listeners only; what a listener does is exercised by the tests that
        // operate the locks.
        Assert.True(rows.CardReader.success.Count > 0);
        Assert.True(rows.DroneTarget.success.Count > 0);
        Assert.True(rows.Sockets.success.Count > 0);
        Assert.True(rows.Sensor.success.Count > 0);
        Assert.True(rows.Keypad.success.Count > 0);
        Assert.True(rows.Panel.success.Count > 0);
        Assert.NotNull(rows.Board.doneObj);
        // A plug must point at this very socket system, not merely at some instance of the type.
        Assert.All(rows.Plugs, p => Assert.Same(rows.Sockets, p.socketSystem));
        Assert.Equal(9, rows.Pieces.Count);
    }

    [Fact]
    public void The_drone_target_opens_the_double_door_and_the_last_fence_bar_lights_its_lamp()
    {
        var rows = _parts.Rows;
        rows.DroneTarget.OnConllisonDrone(System.Numerics.Vector3.UnitX);
        // The tool is picked up before the bars, which are then removed one after another; the
        // lamp is expected after the last.
        rows.FenceTool.Select(false);
        foreach (var bar in rows.Fence.GetComponentsInChildren<WoodenBar>()) bar.Select(false);
        for (int i = 0; i < 150; i++) _engine.Tick(Frame);
        // Any shift from the closed position counts, so this shows that the door moved, not that
        // it opened fully.
        Assert.NotEqual(System.Numerics.Vector3.Zero, rows.TargetDoor.doors[0].LocalPosition);
        Assert.True(rows.Signals["FenceSignal"].ActiveSelf);
    }

    [Fact]
    public void Every_bay_has_its_own_slot_a_two_line_sign_facing_the_aisle_and_a_lamp_that_reaches_its_floor()
    {
        var bays = _parts.Hall.Bays.Values.ToList();
        Assert.Equal(2 * GalleryHall.Slots, bays.Count);
        // With two sides of Slots places each, the right count and no repeated slot and side pair
        // mean that no two bays share a place.
        Assert.Equal(bays.Count, bays.Select(b => (b.Slot, b.Side)).Distinct().Count());
        foreach (var bay in bays)
        {
            Assert.False(string.IsNullOrWhiteSpace(bay.Title.Text), bay.Name);
            Assert.Contains('\n', bay.Hint.Text);
            // Text reads from the side its forward points away from: the sign's forward must point into the bay.
            var intoBay = bay.Centre - bay.Origin;
            Assert.True(System.Numerics.Vector3.Dot(bay.Title.Transform.Forward, intoBay) > 0f, $"{bay.Name}'s sign faces away from the aisle");
            float reach = System.Numerics.Vector3.Distance(bay.Lamp.Transform.Position, bay.Centre);
            // The lamp must reach more than 1 m beyond the bay's centre: at 4 m away its range has
            // to exceed 5 m.
            Assert.True(bay.Lamp.Range > reach + 1f, $"{bay.Name}'s lamp ({bay.Lamp.Range} m) does not reach its floor {reach:0.0} m away");
            // The bay's sign stands inside its own slot of the aisle.
            Assert.InRange(bay.Title.Transform.Position.Z, bay.Origin.Z - GalleryBay.HalfWidth, bay.Origin.Z + GalleryBay.HalfWidth);
        }
    }

    /// <summary>
    /// The numbers are presses per lamp from the starting state. The solution is two, two and none,
    /// so the third lamp already shows its colour, and one press too many or too few on the first
    /// leaves the puzzle unsolved.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 0 }, true)]
    [InlineData(new[] { 3, 2, 0 }, false)] // the first lamp passes its colour and leaves it again
    [InlineData(new[] { 1, 2, 0 }, false)]
    public void Colour_lamps_are_done_only_when_every_lamp_shows_its_plaque_colour(int[] presses, bool done)
    {
        var props = _parts.Props;
        for (int i = 0; i < presses.Length; i++)
            for (int n = 0; n < presses[i]; n++) props.Lamps[i].Select(false);
        _engine.Tick(Frame);
        Assert.Equal(done, props.Signals["LampsSignal"].ActiveSelf);
        // The symbol has to follow the lamp's current colour in the unsolved cases too.
        for (int i = 0; i < props.Lamps.Count; i++)
            Assert.Equal(ColorLight.SymbolFor(props.Lamps[i].currentId), props.Lamps[i].symbol!.Text);
        // Solving the puzzle also turns off the lamps' colliders.
        if (done) Assert.All(props.Lamps, l => Assert.False(l.m_collider!.Enabled));
    }

    [Fact]
    public void The_dynamo_opens_the_hud_panel_and_its_win_lights_the_dynamo_lamp()
    {
        var dynamo = _parts.Props.Dynamo;
        var panel = Hollowlight.Game.UI.UIManager.ins!.controlPanel!;
        Assert.False(panel.GameObject.ActiveSelf);
        dynamo.Select(false);
        Assert.True(panel.GameObject.ActiveSelf);
        // Raising the panel's done event skips playing the puzzle and tests just the link from its
        // win to the lamp.
        panel.done.Invoke();
        Assert.True(_parts.Props.Signals["DynamoSignal"].ActiveSelf);
    }

    [Fact]
    public void Three_books_pushed_home_open_the_shelf_and_the_knocked_tall_book_brings_the_lamp_down()
    {
        var props = _parts.Props;
        foreach (var book in props.Books) book.Select(false);
        var lamp = props.HangingLamp.Transform;
        // The lamp's height and the shelf's position are read before the 2.5 s of simulation, as
        // the baselines for the movement checks below.
        float top = lamp.Position.Y;
        var shelf = props.Shelf.Transform.Position;
        // The drone flies into the bay: along the book's forward.
        props.FallingBook.OnConllisonDrone(props.FallingBook.Transform.Forward);
        for (int i = 0; i < 150; i++) _engine.Tick(Frame);
        Assert.True(props.Signals["ShelfSignal"].ActiveSelf);
        // The signal alone would not show that the shelf moved, so its travel is measured as well.
        Assert.True(System.Numerics.Vector3.Distance(shelf, props.Shelf.Transform.Position) > 1f, "the shelf did not slide aside");
        Assert.True(props.FallingBook.HasFallen);
        Assert.True(lamp.Position.Y < top - 1f, $"the lamp stayed up at {lamp.Position.Y} (from {top})");
    }
}
