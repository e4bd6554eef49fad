using System.Text.Json;
using Bemla;
using Hollowlight.Content;
using Hollowlight.Content.TestChapter;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Content;

using Hollowlight.Game.Players;

/// <summary>
/// The content's TestChapter scene, loaded the way the app loads it, on the deterministic 1/60 s clock, with a
/// recorder that notes every objective and conversation line as it appears, every voice that reaches the voice
/// source and every named sound that reaches a cue.
/// </summary>
public sealed class ChapterScene : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="host">What the host sets up before the scene loads (an audio sink, say); the scene keeps it.</param>
    public ChapterScene(Action<GameEngine>? host = null)
    {
        GameWorld.ClearRegistries();
        Engine = new GameEngine(Logs);
        host?.Invoke(Engine);
        SceneCatalog.RegisterAll(Engine);
        Engine.Scenes.LoadSceneNow(TestChapterScene.Name);
        Localization = Engine.GetService<Localization>()!;
        Assets = Engine.GetService<AssetLoader>()!;
        Ui = UIManager.ins!;
        Audio = AudioManager.ins!;
        Voice = Audio.conversationAudio!;
        Player = Player.ins!;
        Chapter = EngineObject.FindObjectOfType<TestChapterScript>()!;
    }

    public ListLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public Localization Localization { get; }
    public AssetLoader Assets { get; }
    public UIManager Ui { get; }
    public AudioManager Audio { get; }
    public ConversationAudio Voice { get; }
    public Player Player { get; }
    public TestChapterScript Chapter { get; }
    public Objective Objective => Ui.objective!;
    public Conversation Conversation => Ui.conversation!;

    /// <summary>Objective lines in the order they appeared, with the text shown.</summary>
    public List<(string Key, string Text)> Objectives { get; } = [];
    public List<(string Key, string Text)> Lines { get; } = [];

    /// <summary>Voice keys in the order their clips reached the voice source.</summary>
    public List<string> VoicesPlayed { get; } = [];

    /// <summary>Named sounds that were playing on a cue at the end of some frame.</summary>
    public HashSet<string> CueSounds { get; } = [];

    /// <summary>Steps in the order they ran.</summary>
    public List<int> Steps { get; } = [];

    public double Seconds => Engine.Time.TimeAsDouble;

    /// <summary>Runs frames up to the game-time mark <paramref name="seconds"/>, recording what the chapter shows and plays.</summary>
    public void RunTo(double seconds) => Frames((int)Math.Ceiling((seconds - Seconds) / Frame - 1e-3));

    /// <summary>Runs <paramref name="frames"/> frames whatever the time scale.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(Frame);
            Record();
        }
    }

    private string? _lastObjective, _lastLine, _lastVoiceAsked;
    private int _lastStep;

    private void Record()
    {
        if (Objective.isDisplay && Objective.key.Length > 0 && Objective.key != _lastObjective)
        {
            _lastObjective = Objective.key;
            Objectives.Add((Objective.key, Objective.DisplayedText));
        }
        if (Conversation.key.Length > 0 && Conversation.key != _lastLine)
        {
            _lastLine = Conversation.key;
            Lines.Add((Conversation.key, Conversation.DisplayedText));
        }
        if (Chapter.step != _lastStep)
        {
            _lastStep = Chapter.step;
            Steps.Add(Chapter.step);
        }
        foreach (var cue in Audio.soundController!.Cues!.Cues)
            if (cue.IsPlaying && cue.AudioObject is { } obj) CueSounds.Add(obj.ID);
        if (Voice.LastVoice is { } asked && asked != _lastVoiceAsked)
        {
            _lastVoiceAsked = asked;
            WaitForVoice(asked);
        }
    }

    // Clips load on a worker and complete on the main thread; hand them over without moving game time on.
    private void WaitForVoice(string key)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Voice.PlayingVoice != key && DateTime.UtcNow < deadline)
        {
            Engine.Dispatcher.RunPending();
            if (Voice.PlayingVoice != key) Thread.Sleep(1);
        }
        if (Voice.PlayingVoice == key) VoicesPlayed.Add(key);
    }

    public IReadOnlyList<LogEntry> Problems => [.. Logs.Entries.Where(e => e.Level >= LogLevel.Warning)];

    /// <summary>One table of a shipped locale file.</summary>
    /// <summary>A shipped table as the game loads it: the locale's file and its folder's files, merged key by key.</summary>
    public static Dictionary<string, string> Table(string locale, string table)
    {
        var merged = new Dictionary<string, string>();
        string folder = Path.Combine(ContentPaths.Localization, locale);
        var files = new List<string> { Path.Combine(ContentPaths.Localization, locale + ".json") };
        if (Directory.Exists(folder)) files.AddRange(Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal));
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (!doc.RootElement.TryGetProperty(table, out var entries)) continue;
            foreach (var p in entries.EnumerateObject()) Assert.True(merged.TryAdd(p.Name, p.Value.GetString()!), $"{table}.{p.Name} is written twice");
        }
        return merged;
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameWorld.ClearRegistries();
    }
}
