using Hollowlight.Content.MechanismLab;
using Hollowlight.Engine;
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
        _engine.Scenes.Register("Gallery", scene => parts = MechanismLabScene.Build(_engine, scene));
        _engine.Scenes.LoadSceneNow("Gallery");
        _engine.Tick(Frame);
        _parts = parts!;
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    public static TheoryData<Type> Kinds => new()
    {
        typeof(SingleDoor), typeof(DoubleDoor), typeof(SlidingDoor), typeof(Elevator), typeof(LiftingMachine),
        typeof(TrapDoor), typeof(TrapDoorSystem), typeof(CardLock), typeof(ClickLock), typeof(WoodenFence),
        typeof(WoodenBar), typeof(SocketSystem), typeof(Socket), typeof(Flug), typeof(Sensor), typeof(ElectricLock),
        typeof(KeyBoard), typeof(NineButtonLock), typeof(RotationLock), typeof(LightRotate),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_mechanism_kind_stands_in_the_gallery(Type kind)
    {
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

        reader.Select(false);
        _engine.Tick(Frame);
        Assert.False(reader.IsOpen);

        rows.KeyCard.Select(false);
        Assert.False(rows.KeyCard.GameObject.ActiveSelf);
        reader.Select(false);
        Assert.True(reader.IsOpen);
        for (int i = 0; i < 120; i++) _engine.Tick(Frame);
        Assert.Equal(rows.CardDoor.OpenRotation, hinge.LocalRotation, (a, b) => System.Numerics.Quaternion.Dot(a, b) > 0.999f);
    }

    [Fact]
    public void Every_lock_in_the_gallery_has_something_to_open()
    {
        var rows = _parts.Rows;
        Assert.True(rows.CardReader.success.Count > 0);
        Assert.True(rows.DroneTarget.success.Count > 0);
        Assert.True(rows.Sockets.success.Count > 0);
        Assert.True(rows.Sensor.success.Count > 0);
        Assert.True(rows.Keypad.success.Count > 0);
        Assert.True(rows.Panel.success.Count > 0);
        Assert.NotNull(rows.Board.doneObj);
        Assert.All(rows.Plugs, p => Assert.Same(rows.Sockets, p.socketSystem));
        Assert.Equal(9, rows.Pieces.Count);
    }

    [Fact]
    public void The_drone_target_opens_the_double_door_and_the_last_fence_bar_lights_its_lamp()
    {
        var rows = _parts.Rows;
        rows.DroneTarget.OnConllisonDrone(System.Numerics.Vector3.UnitX);
        rows.FenceTool.Select(false);
        foreach (var bar in rows.Fence.GetComponentsInChildren<WoodenBar>()) bar.Select(false);
        for (int i = 0; i < 150; i++) _engine.Tick(Frame);
        Assert.NotEqual(System.Numerics.Vector3.Zero, rows.TargetDoor.doors[0].LocalPosition);
        Assert.True(rows.Signals["FenceSignal"].ActiveSelf);
    }
}
