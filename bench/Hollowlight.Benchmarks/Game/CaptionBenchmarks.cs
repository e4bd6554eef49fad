using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.UI;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// A HUD frame while a monster walks nearby: its footsteps captioned every frame from a moving place, breathing
/// now and then, the caption rows, their arrows and the restyled subtitles drawn. Nothing should be allocated.
/// </summary>
[MemoryDiagnoser]
public class CaptionBenchmarks
{
    private GameEngine _engine = null!;
    private Captions _captions = null!;
    private UISystem _ui = null!;
    private readonly UIDrawList _list = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.SetService(new MemoryPreferences());
        AudioSystem.Install(_engine);
        DesktopSettings.Of(_engine).SubtitleBackground = SubtitleBackground.Opaque;
        _ui = UISystem.Of(_engine);
        _ui.ScreenSize = new Vector2(1280, 720);
        _engine.BeginBuild();
        new GameObject("Ear").AddComponent<AudioListener>();
        HudBuilder.Build();
        _engine.EndBuild();
        _captions = Captions.Of(_engine);
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void CaptionedHudFrame() => Frame();

    /// <summary>Posting alone: a refresh of a line already shown.</summary>
    [Benchmark]
    public void PostRepeat() => _captions.Post(Captions.HeavyFootsteps, new Vector3(3f, 0f, 1f), 0.5f);

    private void Frame()
    {
        _captions.Post(Captions.HeavyFootsteps, new Vector3(MathF.Sin(_frame * 0.05f) * 6f, 0f, 2f), 0.5f);
        if (_frame % 90 == 0) _captions.Post(Captions.Breathing, new Vector3(0f, 1.5f, -4f), 1f);
        _frame++;
        _engine.Tick(1f / 60f);
        _ui.Collect(_list);
    }
}
