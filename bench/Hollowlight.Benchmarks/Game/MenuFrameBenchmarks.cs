using BenchmarkDotNet.Attributes;
using Hollowlight.Content;
using Hollowlight.Content.Menu;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// One frame of the real main menu (the hallway behind it, its canvas, the focus navigator) while the arrow keys
/// walk the column up and down, and one frame of the loading screen while its bar fills.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    /// <summary>Down, Down, Up, Up, one change a frame: the focus keeps moving, nothing is activated.</summary>
    private sealed class Walker : IInputSource
    {
        private static readonly Key[] s_keys = [Key.DownArrow, Key.DownArrow, Key.UpArrow, Key.UpArrow];
        private int _frame;

        public void Sample(InputState s, GameTime time)
        {
            s.SetKey(s_keys[_frame / 2 % s_keys.Length], _frame % 2 == 0);
            _frame++;
        }
    }

    private GameEngine _menu = null!;
    private GameEngine _loading = null!;

    [GlobalSetup]
    public void Setup()
    {
        _menu = Boot(MainMenuScene.Name, new Walker());
        _loading = Boot(LoadingScreenScene.Name, null);
        _loading.Time.TimeScale = 1e-5f;
    }

    private static GameEngine Boot(string scene, IInputSource? input)
    {
        var engine = new GameEngine();
        engine.SetService(new MemoryPreferences());
        SceneCatalog.RegisterAll(engine);
        InputSystem.Of(engine).Source = input;
        engine.Scenes.LoadSceneNow(scene);
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
        return engine;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _menu.Dispose();
        _loading.Dispose();
    }

    [Benchmark]
    public void MenuFrameWithKeys() => _menu.Tick(1f / 60f);

    // The bar's tween and the held menu load. Game time crawls so the 9 s after which the menu opens never come:
    // every measured frame is a loading-screen frame.
    [Benchmark]
    public void LoadingFrame() => _loading.Tick(1f / 60f);
}
