using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.MiniGames;

using Key = Hollowlight.Engine.Key;

/// <summary>The mini-games room played through the keys a desktop player uses: a station key, then the pick-up key.</summary>
[Collection(Registries.Name)]
public sealed class MiniGamesRoomTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly ManualInputSource _input = new();
    private readonly ListLoggerFactory _logs = new();
    private readonly MiniGamesSection.Parts _room;

    public MiniGamesRoomTests()
    {
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        _engine = new GameEngine(_logs);
        SceneCatalog.RegisterAll(_engine);
        InputSystem.Of(_engine).Source = _input;
        _engine.Scenes.LoadSceneNow(MiniGamesCheckScene.Name);
        Run(0.5);
        var stations = EngineObject.FindObjectOfType<MiniGamesCheckScene.Stations>()!;
        _room = stations.section!;
    }

    private void Run(double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) _engine.Tick(1f / 60f);
    }

    private void Tap(Key key)
    {
        _input.Next(s => s.SetKey(key, true));
        _engine.Tick(1f / 60f);
        _input.Next(s => s.SetKey(key, false));
        Run(0.1);
    }

    /// <summary>Faces station <paramref name="station"/> (1-based) and presses the pick-up key on it.</summary>
    private void Use(int station)
    {
        Tap(Key.Digit0 + station);
        Run(0.1);
        Tap(Key.F);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
    }

    [Fact]
    public void The_colour_test_is_solved_with_the_yes_and_no_controls()
    {
        var g = _room.Guess;
        Use(1);
        Assert.Same(g.materials[0], g.sceneLeft!.Material);
        // The asked name, from the colour table in the selected locale (the seeded shuffle keeps red first).
        Assert.Equal("CLR_RED", g.keyColorMix[0]);
        Assert.Equal("RED", g.sceneRightTxt!.Text);
        // One wrong answer first: the same turn comes back.
        bool truth = g.keyColorMix[0] == g.keyColor[0];
        Use(truth ? 3 : 2);
        Run(0.5);
        Assert.Equal(0, g.currentTurn);
        for (int turn = 0; turn < g.totalTurn; turn++)
        {
            truth = g.keyColorMix[g.currentTurn] == g.keyColor[g.currentTurn];
            Use(truth ? 2 : 3);
            Run(0.5); // the button's cool-down
        }
        Assert.True(g.IsSolved, $"turn {g.currentTurn}");
        Assert.Equal(1.8f, _room.SolvedLamps[0].Intensity);
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void The_cups_go_on_the_tray_one_by_one_and_the_fifth_solves_it()
    {
        Use(4);
        Assert.Equal(1f, _room.Tray.currentKey); // no cup yet: refused
        foreach (var cup in _room.Cups)
        {
            cup.Select(true);
            Use(4);
            Run(CupTray.PlaceSeconds + 0.1);
        }
        Run(CupTray.PlaceSeconds * 2);
        Assert.Equal(6f, _room.Tray.currentKey);
        Assert.Equal(1.8f, _room.SolvedLamps[1].Intensity);
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void A_wrong_dish_stays_on_its_table_and_the_right_dishes_serve_all_three()
    {
        int served = 0;
        _room.Orders.success.AddListener(() => served++);
        Use(6);  // SOUP
        Assert.Same(_room.Dishes[0], _room.Orders.currentfood);
        Use(7);  // the first table wants FISH
        Assert.Same(_room.Spots[0].foodTrans, _room.Dishes[0].food!.Transform.Parent);
        Assert.Equal(0, _room.Orders.currentOrder);
        // F6 faces FISH, F7 and F8 the other two tables (SOUP, CAKE); F5 faces CAKE.
        foreach (var (dish, table) in new[] { (Key.F6, Key.Digit7), (Key.Digit6, Key.F7), (Key.F5, Key.F8) })
        {
            Tap(dish); Run(0.1); Tap(Key.F);
            Tap(table); Run(0.1); Tap(Key.F);
        }
        Assert.Equal(3, _room.Orders.currentOrder);
        Assert.Equal(1, served);
        Assert.Equal(1.8f, _room.SolvedLamps[2].Intensity);
        Assert.All(_room.Spots, s => Assert.False(s.m_collider!.Enabled));
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void The_dynamo_opens_the_needle_panel_and_three_hits_power_the_room()
    {
        Use(8);
        var panel = UIManager.ins!.controlPanel!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Tap(Key.Enter); // starts the needle
        int presses = 0;
        while (panel.GameObject.ActiveSelf && presses < 200)
        {
            // Wait for the needle to swing into the zone, then stop it there with the panel's key.
            var a = panel.needleTrans!.EulerAngles.Z;
            if (a > 180f) a -= 360f;
            if (panel.canSelect && a > panel.minvalue + 2f && a < panel.maxvalue - 2f) { Tap(Key.Enter); presses++; Run(0.3); }
            else _engine.Tick(1f / 60f);
        }
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(3f, panel.currentTurn);
        Assert.Equal(1.8f, _room.SolvedLamps[3].Intensity);
        Assert.Empty(_logs.Errors);
    }
}
