using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;

namespace Hollowlight.Benchmarks.Game;

using Player = Hollowlight.Game.Players.Player;

/// <summary>
/// A frame of a chapter in steady state with every per-frame path of the step machine busy: a step advance
/// waiting, a conversation line on screen, another line waiting for the panel, and the objective sliding.
/// The frames must not allocate.
/// </summary>
[MemoryDiagnoser]
public class ChapterFrameBenchmarks
{
    private GameEngine _engine = null!;
    private BenchChapter _chapter = null!;

    public sealed class BenchChapter : ChapterManager
    {
        public int entered;
        public void Step1() => entered++;
        public void Step2() => entered++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.SetService(new MemoryPreferences());
        _engine.BeginBuild();
        var game = new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("Player").AddComponent<Player>();
        new GameObject("Audio").AddComponent<AudioManager>();
        var ui = HudBuilder.Build().Manager;
        var chapterObject = new GameObject("Chapter");
        var points = chapterObject.AddComponent<PointManager>();
        _chapter = chapterObject.AddComponent<BenchChapter>();
        _chapter.pointManager = points;
        _engine.EndBuild();
        _engine.Tick(1f / 60f);

        ui.objective!.durationDisplay = 1e9f;
        ui.conversation!.durationDisplay = 1e9f;
        _chapter.CheckStep(1e9f);
        _chapter.UpdateConversation("CC10", 1e9f);
        _chapter.UpdateConversation("CC11");
        _chapter.UpdateObjective("OC1");
        for (int i = 0; i < 120; i++) _engine.Tick(1f / 60f);
        GC.KeepAlive(game);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame_WithLineShowingLineWaitingStepWaitingObjectiveSliding() => _engine.Tick(1f / 60f);

    /// <summary>Entering a step: the name lookup and the deferred call, run on the next invoke pass.</summary>
    [Benchmark]
    public void SetStep_ThenFrame()
    {
        _chapter.SetStep(1);
        _engine.Tick(1f / 60f);
    }
}
