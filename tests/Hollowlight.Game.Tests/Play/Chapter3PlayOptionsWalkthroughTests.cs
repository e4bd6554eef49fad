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
/// The deep wing with the play options on, headless: every option at once still takes the walkthrough to the end of
/// the game (and the journal has read the cage's stations on the way); the cage pairs each emitter with its clamp by a
/// numeral and a colour, and the journal writes a pair's clue only once the player has read it; in story mode the
/// boat's red-light catch puts the player back on the dock with the boat, behind a fade, with no death panel and no
/// video.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter3PlayOptionsWalkthroughTests
{
    private const float Frame = 1f / 30f;

    private sealed class Run : IDisposable
    {
        public Run(string? scenario)
        {
            GameWorld.ClearRegistries();
            Crosshair.ins = null;
            Engine = new GameEngine(Logs);
            var s = DesktopSettings.Of(Engine);
            s.Threat = PlayDifficulty.Calm;
            s.Puzzles = PlayDifficulty.Calm;
            s.FreeHints = true;
            s.StoryMode = true;
            s.FewerScares = true;
            s.FlashLimit = true;
            s.HorizonLock = true;
            SceneCatalog.RegisterAll(Engine);
            UISystem.Of(Engine).ScreenSize = new System.Numerics.Vector2(1280, 720);
            Engine.Scenes.LoadSceneNow(Chapter3Level.Name);
            if (scenario is not null)
            {
                Runner = new ScenarioRunner(ScenarioCatalog.Create(scenario), Engine);
                InputSystem.Of(Engine).Source = Runner;
            }
            DeadPanel = UIManager.ins!.deadUI!;
        }

        public ListLoggerFactory Logs { get; } = new();
        public GameEngine Engine { get; }
        public ScenarioRunner Runner { get; private set; } = null!;
        public GameObject DeadPanel { get; }
        public bool PanelSeen { get; private set; }
        public bool AdSeen { get; private set; }

        public bool Until(Func<bool> done, float seconds)
        {
            for (int i = 0; i < (int)(seconds / Frame) && !done(); i++)
            {
                Engine.Tick(Frame);
                PanelSeen |= DeadPanel.ActiveInHierarchy;
                _ad ??= GameObject.Find(LabScenarios.AdCard);
                AdSeen |= _ad is { ActiveInHierarchy: true };
            }
            return done();
        }

        private GameObject? _ad;

        /// <summary>Stands the player at <paramref name="standAt"/> and turns the view onto the sign, as a player reading it.</summary>
        public void Read(System.Numerics.Vector3 standAt, string sign)
        {
            Player.ins!.PlayerTeleport(standAt);
            Runner = new ScenarioRunner(Scenario.In("read " + sign, Chapter3Level.Name)
                .LookAt(TargetRef.Computed(sign, _ => GameObject.Find(sign)!.Transform.Position), tolerance: 1f)
                .Wait(0.5f), Engine);
            InputSystem.Of(Engine).Source = Runner;
            Until(() => Runner.IsFinished, 30f);
            Assert.True(Runner.Result is { Passed: true }, Runner.Result?.Message);
        }

        public void Dispose()
        {
            Engine.Dispose();
            GameWorld.ClearRegistries();
        }
    }

    [Fact]
    public void With_every_option_on_the_deep_wing_still_plays_to_its_end_and_the_journal_reads_the_cages_stations()
    {
        using var run = new Run(Chapter3Scenarios.Walkthrough);
        run.Until(() => run.Runner.IsFinished, 1200f);
        Assert.True(run.Runner.Result is { Passed: true }, run.Runner.Result?.Message ?? "the walkthrough did not end");
        var noticed = new List<string>();
        Journal.Current!.NoticedLines(noticed);
        // The walkthrough looks at each housing, not up at its numeral: it reads the numerals the housing's view takes in
        // (three of the four), each once, in the stations' order.
        string[] stations = ["Emitter I glows RED", "Emitter II glows GREEN", "Emitter III glows BLUE", "Emitter IV glows YELLOW"];
        var read = noticed.Where(l => l.StartsWith("Emitter", StringComparison.Ordinal)).ToList();
        Assert.True(read.Count >= 3 && read.SequenceEqual(stations.Where(read.Contains)), string.Join(" | ", noticed));
        Assert.False(run.PanelSeen);
    }

    [Fact]
    public void The_cages_numerals_are_clues_written_only_once_read_from_the_emitters_spot()
    {
        using var run = new Run(null);
        run.Until(() => false, 10 * Frame);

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
        run.Until(() => Player.ins is { canControl: true }, 20f);
        var spot = GameObject.Find("Emitter1")!.Transform.Find("PlayerSpot")!;
        run.Read(spot.Position, "Emitter numeral 1");
        var centre = GameObject.Find("Clamp platform")!.Transform.Position;
        var clamp = GameObject.Find("Clamp1")!.Transform.Position;
        var outward = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(clamp.X - centre.X, 0f, clamp.Z - centre.Z));
        run.Read(new System.Numerics.Vector3(centre.X, spot.Position.Y, centre.Z) + outward * 5f, "Clamp numeral 1");
        Journal.Current.NoticedLines(noticed);
        Assert.Contains("Emitter II glows GREEN", noticed);
        Assert.Contains("Clamp II glows GREEN: emitter II's beam goes here", noticed);
        Assert.DoesNotContain(noticed, l => l.StartsWith("Emitter I ", StringComparison.Ordinal) || l.StartsWith("Emitter IV", StringComparison.Ordinal));
    }

    [Fact]
    public void In_story_mode_the_boats_catch_puts_the_player_back_on_the_dock_with_the_boat_and_no_panel()
    {
        using var run = new Run(Chapter3Scenarios.Hesitate);
        var player = () => Player.ins;
        Assert.True(run.Until(() => player() is { isDie: true }, 600f), "the Giggler did not take the hesitating player");
        var boat = ((Chapter3)GameManager.ins!.chapterManager!).objectChapter!.boatControl!;
        // From here on the player does nothing: the catch is story mode's to undo.
        InputSystem.Of(run.Engine).Source = new ManualInputSource();
        Assert.True(run.Until(() => player() is { isDie: false, canControl: true } && EngineObject.FindObjectOfType<ScreenFade>() is { Alpha: 0f }, 15f), "the player was not put back");
        run.Until(() => false, 2f);
        Assert.False(run.PanelSeen);
        Assert.False(run.AdSeen);
        Assert.True(GameObject.Find(Chapter3Level.Respawn(2)) is { } dock && System.Numerics.Vector3.Distance(dock.Transform.Position, player()!.Transform.Position) < 0.8f,
            $"the player stands at {player()!.Transform.Position}");
        Assert.True(System.Numerics.Vector3.Distance(boat.Transform.Position, player()!.Transform.Position) < 6f, "the boat is not back at the dock");
    }
}
