using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Services;
using Qx.Utils;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// The ads manager in steady state: a frame with the banner up and the local network idle, and a frame with a
/// rewarded card counting down over a frozen game (input gated, draw list filled).
/// </summary>
[MemoryDiagnoser]
public class AdsFrameBenchmarks
{
    private GameEngine _idle = null!;
    private GameEngine _card = null!;
    private readonly UIDrawList _list = new();

    private static GameEngine Make(bool card)
    {
        var engine = new GameEngine();
        engine.SetService(new MemoryPreferences());
        engine.SetService(new ServiceSettings { LoadSeconds = 0f, Seed = 1, RewardedSeconds = 1e6f, Online = false, ConsentFormRequired = false });
        InputSystem.Of(engine).Source = new ManualInputSource();
        UISystem.Of(engine).ScreenSize = new Vector2(1280, 720);
        ManagerAds.ins = null;
        var ads = new GameObject("ManagerAds").AddComponent<ManagerAds>();
        for (int i = 0; i < 10; i++) engine.Tick(1f / 60f);
        ads.ShowBanner();
        if (card) ads.ShowRewarded(_ => { });
        for (int i = 0; i < 300; i++) engine.Tick(1f / 60f);
        return engine;
    }

    [GlobalSetup]
    public void Setup()
    {
        PlayerPrefsNative.ResetForTests();
        _idle = Make(card: false);
        _card = Make(card: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _idle.Dispose();
        _card.Dispose();
    }

    [Benchmark]
    public void Frame_BannerUpNetworkIdle()
    {
        _idle.Tick(1f / 60f);
        UISystem.Of(_idle).Collect(_list);
    }

    [Benchmark]
    public void Frame_RewardedCardCountingDown()
    {
        _card.Tick(1f / 60f);
        UISystem.Of(_card).Collect(_list);
    }
}
