using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Content.Scenarios;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Play;

using Player = Hollowlight.Game.Players.Player;

/// <summary>
/// The deep wing's cage pairs each emitter with its clamp by a numeral and a colour: the journal has a clue on each
/// numeral sign, in the player's language, and writes one only once the player has read it from where the player
/// stands to work the emitter.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter3JournalClueTests
{
    [Fact]
    public void The_cages_numerals_are_clues_written_only_once_read_from_the_emitters_spot()
    {
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        DesktopSettings.Of(engine);
        SceneCatalog.RegisterAll(engine);
        UISystem.Of(engine).ScreenSize = new System.Numerics.Vector2(1280, 720);
        engine.Scenes.LoadSceneNow(Chapter3Level.Name);
        for (int i = 0; i < 10; i++) engine.Tick(1f / 30f);

        var clues = Journal.Current!.PlacedClues.Where(c => c.key is "Emitter" or "Clamp").ToList();
        Assert.Equal(8, clues.Count);
        Assert.Equal(
            ["Clamp I glows RED: emitter I's beam goes here", "Clamp II glows GREEN: emitter II's beam goes here", "Clamp III glows BLUE: emitter III's beam goes here",
             "Clamp IV glows YELLOW: emitter IV's beam goes here", "Emitter I glows RED", "Emitter II glows GREEN", "Emitter III glows BLUE", "Emitter IV glows YELLOW"],
            clues.Select(Journal.ClueText).Order(StringComparer.Ordinal));
        var noticed = new List<string>();
        Journal.Current.NoticedLines(noticed);
        Assert.DoesNotContain(noticed, l => l.StartsWith("Emitter", StringComparison.Ordinal) || l.StartsWith("Clamp", StringComparison.Ordinal));

        // From emitter II's operator spot the player reads its numeral over the housing; clamp II's from outside the
        // ring of clamps on its side (across the room the figure on its platform stands in the way).
        for (int i = 0; i < 30 * 20 && !(Player.ins is { canControl: true }); i++) engine.Tick(1f / 30f);
        var spot = GameObject.Find("Emitter1")!.Transform.Find("PlayerSpot")!;
        Read(engine, spot.Position, "Emitter numeral 1");
        var centre = GameObject.Find("Clamp platform")!.Transform.Position;
        var clamp = GameObject.Find("Clamp1")!.Transform.Position;
        var outward = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(clamp.X - centre.X, 0f, clamp.Z - centre.Z));
        Read(engine, new System.Numerics.Vector3(centre.X, spot.Position.Y, centre.Z) + outward * 5f, "Clamp numeral 1");
        Journal.Current.NoticedLines(noticed);
        Assert.Contains("Emitter II glows GREEN", noticed);
        Assert.Contains("Clamp II glows GREEN: emitter II's beam goes here", noticed);
        Assert.DoesNotContain(noticed, l => l.StartsWith("Emitter I ", StringComparison.Ordinal) || l.StartsWith("Emitter IV", StringComparison.Ordinal));
        GameWorld.ClearRegistries();
    }

    private static void Read(GameEngine engine, System.Numerics.Vector3 standAt, string sign)
    {
        Player.ins!.PlayerTeleport(standAt);
        var look = Scenario.In("read " + sign, Chapter3Level.Name)
            .LookAt(TargetRef.Computed(sign, _ => GameObject.Find(sign)!.Transform.Position), tolerance: 1f)
            .Wait(0.5f);
        var runner = new ScenarioRunner(look, engine);
        InputSystem.Of(engine).Source = runner;
        for (int i = 0; i < 30 * 30 && !runner.IsFinished; i++) engine.Tick(1f / 30f);
        Assert.True(runner.Result is { Passed: true }, runner.Result?.Message);
    }
}
