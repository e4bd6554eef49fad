/*
 * Replays recorded input scripts against a freshly built gallery and checks that each leaves its
 * mechanism working and the player alive. The names in Worked tie everything together: a key
 * selects the script file, becomes the test case and picks the condition to test on the scene's
 * Parts. The script replaces the engine's input source and is ticked to its end, then the
 * mechanism gets a short time to finish moving. On failure, the player's pose and the puzzle's
 * progress from Describe go into the message.
 */
using Hollowlight.Content.MechanismLab;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Environment;

/// <summary>
/// The gallery played headless through the same input scripts the window walkthroughs replay
/// (tests/Hollowlight.Window.Tests/Scripts/Gallery): the player walks to each bay from the entrance, and the
/// script's mechanism must have worked by the end.
/// </summary>
[Collection(Registries.Name)]
public sealed class MechanismLabWalkthroughTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameEngine _engine;
    private readonly MechanismLabScene.Parts _parts;

    public MechanismLabWalkthroughTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine();
        // There is no window to supply a size, so one is set before the scene and its interface
        // are built.
        UISystem.Of(_engine).ScreenSize = new System.Numerics.Vector2(1280, 720);
        MechanismLabScene.Parts? parts = null;
        _engine.Scenes.Register("Gallery", scene => parts = MechanismLabScene.Build(_engine, scene));
        _engine.Scenes.LoadSceneNow("Gallery");
        // No frame is run here, so the script's first input meets the scene's first frame.
        _parts = parts!;
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    /// <summary>
    /// A new script needs an entry here and a text file of the same name. The conditions only read
    /// state, so they can be polled after every frame.
    /// </summary>
    private static readonly Dictionary<string, Func<MechanismLabScene.Parts, bool>> Worked = new()
    {
        ["lights"] = p => p.Lights.Ambient == p.Lights.colorLight,
        ["books"] = p => p.Props.Shelf.currentBook == 3 && p.Props.Signals["ShelfSignal"].ActiveSelf,
        ["booksdrone"] = p => p.Props.FallingBook.HasFallen && p.Props.FallingBook.Pushes > 0,
        ["target"] = p => p.Rows.TargetDoor.doors[0].LocalPosition != System.Numerics.Vector3.Zero,
        ["card"] = p => p.Rows.CardReader.IsOpen,
        ["sockets"] = p => p.Rows.SocketDoor.doors[0].LocalPosition != System.Numerics.Vector3.Zero,
        ["fence"] = p => p.Rows.Signals["FenceSignal"].ActiveSelf,
        ["keypad"] = p => p.Rows.Signals["KeypadSignal"].ActiveSelf,
        ["panel"] = p => p.Rows.Signals["PanelSignal"].ActiveSelf,
        ["board"] = p => p.Rows.Board.currentLight >= 9,
        ["lamps"] = p => p.Props.Signals["LampsSignal"].ActiveSelf,
        ["dynamo"] = p => UIManager.ins!.controlPanel!.GameObject.ActiveSelf,
        ["lift"] = p => p.Rows.Elevator.groundTrans!.Position.Y > 2.9f && Player.ins!.Transform.Position.Y > 2.5f,
        ["machine"] = p => p.Rows.Machine.groundTrans!.Position.Y > 1f,
        ["glass"] = p => !p.Pane.GameObject.ActiveSelf,
        ["travel"] = p => p.Travelling.Transform.Position.Y > 0.5f,
        ["bridge"] = p => MathF.Abs(p.Bridge.rootTrans!.LocalEulerAngles.Y) > 80f,
        ["floor"] = p => p.Floor.rigidbodies.TrueForAll(b => !b.IsKinematic),
    };

    // What a failure shows beside the player's pose: the puzzle's own progress.
    private string Describe(string name) => name switch
    {
        "books" => $"books home {_parts.Props.Shelf.currentBook}",
        "panel" => $"turn {_parts.Rows.Panel.currentTurn}, still to press '{_parts.Rows.Panel.password}'",
        "board" => $"pieces placed {_parts.Rows.Board.currentLight}, picked {_parts.Rows.Pieces.Count(x => !x.GameObject.ActiveSelf)}",
        "lamps" => string.Join(",", _parts.Props.Lamps.Select(l => l.currentId)),
        _ => "",
    };

    /// <summary>
    /// Taking the cases from the keys means that no script can run without a condition to judge it.
    /// </summary>
    public static TheoryData<string> Scripts => new(Worked.Keys);

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Walking_there_from_the_entrance_and_operating_it_makes_the_mechanism_work(string name)
    {
        // Scripts are read from the Gallery folder beside the test binaries, so they must be
        // present in the build output.
        var path = Path.Combine(AppContext.BaseDirectory, "Gallery", name + ".txt");
        var script = ScriptedInputSource.FromFile(path);
        InputSystem.Of(_engine).Source = script;
        int frames = 0;
        // The limit is 5400 frames; a script that never ends fails the next assertion instead of
        // hanging the run.
        while (!script.IsFinished && frames < 60 * 90) { _engine.Tick(Frame); frames++; }
        Assert.True(script.IsFinished, $"{name}: the script did not finish in 90 s");
        var worked = Worked[name];
        // Doors and platforms may still be moving after the last input, so up to 3 s more are
        // allowed. The loop stops at the first success, and no frame passes before the condition
        // is asserted.
        for (int i = 0; i < 180 && !worked(_parts); i++) _engine.Tick(Frame);
        Assert.True(worked(_parts), $"{name}: the mechanism did not work; the player ended at {Player.ins!.Transform.Position}, facing {Player.ins.Transform.Forward}; {Describe(name)}");
        // Checked separately because a mechanism can work even though the player died on the way.
        Assert.False(Player.ins!.isDie, $"{name}: the player died on the way");
    }
}
