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
/// The deep wing's own walkthroughs, played headless with the play options on: every option at once still takes the
/// player to the end of the game (and the journal has read the cage's stations on the way), and in story mode the
/// boat's red-light catch puts the player back on the dock with the boat, behind a fade, with no death panel and no
/// video.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter3PlayOptionsWalkthroughTests
{
    private const float Frame = 1f / 30f;

    private sealed class Run : IDisposable
    {
        public Run(string scenario)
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
            Runner = new ScenarioRunner(ScenarioCatalog.Create(scenario), Engine);
            InputSystem.Of(Engine).Source = Runner;
            DeadPanel = UIManager.ins!.deadUI!;
        }

        public ListLoggerFactory Logs { get; } = new();
        public GameEngine Engine { get; }
        public ScenarioRunner Runner { get; }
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
