using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;

namespace Hollowlight.Benchmarks.Game;

using Player = Hollowlight.Game.Players.Player;

/// <summary>
/// The gameplay HUD in steady state: both lines sliding, a line waiting for the subtitles, the death sequence
/// waiting, key labels shown, and the draw list filled at 1280x720 as the renderer does every frame.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private GameEngine _engine = null!;
    private UISystem _ui = null!;
    private UIManager _hud = null!;
    private readonly UIDrawList _list = new();

    public sealed class BenchChapter : ChapterManager;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.SetService(new MemoryPreferences());
        _engine.BeginBuild();
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("Player").AddComponent<Player>();
        new GameObject("Audio").AddComponent<AudioManager>();
        var built = HudBuilder.Build();
        _hud = built.Manager;
        var chapter = new GameObject("Chapter").AddComponent<BenchChapter>();
        _engine.EndBuild();
        _ui = UISystem.Of(_engine);
        _ui.ScreenSize = new Vector2(1280, 720);
        var input = new ManualInputSource();
        InputSystem.Of(_engine).Source = input;
        _engine.Tick(1f / 60f);

        built.Objective.durationDisplay = 1e9f;
        built.Conversation.durationDisplay = 1e9f;
        chapter.UpdateConversation("CC10", 1e9f);
        chapter.UpdateConversation("CC11");
        chapter.UpdateObjective("OC1");
        _hud.OnDead(true, 1e9f);
        input.Next(s => s.SetKey(Key.W, true));
        for (int i = 0; i < 300; i++) Frame_HudBusyAndDrawListCollected();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame_HudBusyAndDrawListCollected()
    {
        _engine.Tick(1f / 60f);
        _ui.Collect(_list);
    }

    /// <summary>Opening and closing the pause menu, then a frame: time scale, audio pause and the panel switch.</summary>
    [Benchmark]
    public void PauseThenResume_ThenFrame()
    {
        _hud.OnPause(true);
        _hud.OnPause(false);
        _engine.Tick(1f / 60f);
    }
}
