using BenchmarkDotNet.Attributes;
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// Frames of the revive and tutorial checks with the real player, HUD and audio: the tutorial holding the game on
/// its joystick hint; the tutorial with the remote aimed at every frame (the player turned to it, the pick-up hint
/// up); the player dead behind the death panel while the hint loop waits. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class ReviveFrameBenchmarks
{
    private GameEngine _engine = null!;

    [Params("JoystickHint", "RemoteAimed", "DeathPanel")]
    public string Case = "JoystickHint";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        SceneCatalog.RegisterAll(_engine);
        _engine.SetService(new Hollowlight.Game.Core.MemoryPreferences());
        if (Case == "DeathPanel")
        {
            _engine.Scenes.LoadSceneNow(ReviveCheckScene.Name);
            Run(1f);
            Player.ins!.IsDie();
            Run(4f);
            return;
        }
        _engine.Scenes.LoadSceneNow(TutorialCheckScene.Name);
        Run(TutorialCheckChapter.RegainControlSeconds + 1f);
        if (Case == "RemoteAimed")
        {
            var source = new ScriptedInputSource(new InputScript()
                .At(0.1).KeyDown(Key.W).Wait(0.2).KeyUp(Key.W)
                .At(2.5).KeyTap(Key.Space)
                .At(6.0).KeyTap(Key.LeftShift)
                .At(6.5).KeyDown(Key.W).Wait(2.0).KeyUp(Key.W));
            InputSystem.Of(_engine).Source = source;
            Run(12f);
        }
        var tutorial = UIManager.ins!.GetComponentInChildren<Tutorial>(includeInactive: false);
        bool ready = Case == "RemoteAimed" ? tutorial is { index: 6 or 7, pickUp.ActiveSelf: true } : tutorial is { index: 1 };
        if (!ready)
            throw new InvalidOperationException($"the tutorial is not where the case needs it (stage {tutorial?.index})");
        Run(1f);
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++) _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
