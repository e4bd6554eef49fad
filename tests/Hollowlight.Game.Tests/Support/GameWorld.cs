using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Support;

using Hollowlight.Game.Players;

/// <summary>
/// A fresh engine with the pieces a chapter script talks to: game registry, player, HUD with its two panels and
/// voice player (the real HUD tree of <see cref="HudBuilder"/>), audio facade, point manager and a <see cref="TestChapter"/>. Frames are 1/60 s of game time.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string ConversationTable = "Conversation1";
    public const string ObjectiveTable = "Objectives";

    private readonly TempDirectory? _texts;

    public GameWorld(bool hud = true, bool localized = false)
    {
        ClearRegistries();
        Engine = new GameEngine(Logs);
        // The audio facade reads the sound switches when it starts; a real scene always has a preference store.
        Engine.SetService(new MemoryPreferences());
        if (localized)
        {
            _texts = new TempDirectory();
            _texts.Write("locales.json", """{ "locales": ["en", "fr"] }""");
            _texts.Write("en.json", """
                {
                  "Conversation1": { "CC10": "Where am I?", "CC11": "Someone is here.", "CC12": "Run." },
                  "Objectives": { "OC1": "Find the key", "OC2": "Open the door" },
                  "Hints": { "H7": "The light switch is behind the desk." },
                  "HintButtons": { "CB0": "Show me" }
                }
                """);
            _texts.Write("fr.json", """
                {
                  "Conversation1": { "CC10": "Où suis-je ?", "CC11": "Quelqu'un est là." },
                  "Objectives": { "OC1": "Trouvez la clé" }
                }
                """);
            Localization = new Localization(_texts.Path, Engine.Dispatcher);
            Localization.InitializeAsync();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!Localization.IsInitialized)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("localization did not load");
                Engine.Dispatcher.RunPending();
                Thread.Sleep(1);
            }
            Engine.SetService(Localization);
        }

        Engine.BeginBuild();
        var root = new GameObject("GameManager");
        Game = root.AddComponent<GameManager>();
        Lights = new GameObject("Lights").AddComponent<LightManager>();
        Game.lightManager = Lights;
        Player = new GameObject("Player").AddComponent<Player>();
        Audio = new GameObject("Audio").AddComponent<AudioManager>();
        if (hud)
        {
            Hud = HudBuilder.Build(options: new HudOptions
            {
                ObjectiveTable = new TableReference(ObjectiveTable),
                ConversationTable = new TableReference(ConversationTable),
            });
            Ui = Hud.Manager;
            Objective = Hud.Objective;
            Conversation = Hud.Conversation;
            Voice = Conversation.conversationAudio;
        }
        var chapterObject = new GameObject("Chapter");
        Points = chapterObject.AddComponent<PointManager>();
        Chapter = chapterObject.AddComponent<TestChapter>();
        Chapter.pointManager = Points;
        Chapter.tableReference = new TableReference(ConversationTable);
        Engine.EndBuild();

        // The chapter's first frame: it registers itself and fetches the scene services.
        Engine.Tick(Frame);
        Start = Engine.Time.TimeAsDouble;
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public Localization? Localization { get; }
    public GameManager Game { get; }
    public LightManager Lights { get; }
    public Player Player { get; }
    public AudioManager Audio { get; }
    public Hud? Hud { get; }
    public UIManager? Ui { get; }
    public Objective? Objective { get; }
    public Conversation? Conversation { get; }
    public ConversationAudio? Voice { get; }
    public PointManager Points { get; }
    public TestChapter Chapter { get; }

    /// <summary>Game time when the world was ready.</summary>
    public double Start { get; }

    /// <summary>Game seconds since the world was ready.</summary>
    public double Elapsed => Engine.Time.TimeAsDouble - Start;

    /// <summary>Runs whole frames until <paramref name="seconds"/> more of game time have passed.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>Runs frames until the game-time mark <paramref name="elapsed"/> (seconds since ready) is reached.</summary>
    public void RunTo(double elapsed) => Run(elapsed - Elapsed);

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the elapsed game time then.</summary>
    public double RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int frames = (int)Math.Round(maxSeconds / Frame);
        for (int i = 0; i < frames && !condition(); i++) Engine.Tick(Frame);
        Assert.True(condition(), $"condition not met within {maxSeconds} s");
        return Elapsed;
    }

    public static void ClearRegistries()
    {
        GameManager.ins = null;
        Player.ins = null;
        UIManager.ins = null;
        AudioManager.ins = null;
        PointManager.ins = null;
        Hollowlight.Game.Scenes.LoadChapter.ins = null;
    }

    public void Dispose()
    {
        Engine.Dispose();
        _texts?.Dispose();
        ClearRegistries();
    }
}
