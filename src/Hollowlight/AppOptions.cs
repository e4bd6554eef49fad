using Hollowlight.Engine.Raylib;

namespace Hollowlight;

/// <summary>What the command line asked for, validated.</summary>
internal sealed record AppOptions
{
    public string Scene { get; init; } = Hollowlight.Content.SceneCatalog.FirstScene;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The command line named the window's size or mode: it wins over the saved display settings.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>The command line named the quality: it wins over the saved setting.</summary>
    public bool QualityGiven { get; init; }
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }
    public bool Naive { get; init; }

    /// <summary>Bench the same frame replayed through a bare raylib loop instead of the engine (the overhead yardstick).</summary>
    public bool BenchRaw { get; init; }

    /// <summary>Bench the baked and the live path side by side: they take turns every few frames of one run.</summary>
    public bool BenchCompare { get; init; }

    /// <summary>Either bench: both measure frame times after a warm-up.</summary>
    public bool Benchmarking => Bench || BenchRaw || BenchCompare;
    public string? InputScript { get; init; }

    /// <summary>The catalogue's scenario to play (its scene is loaded unless --scene names the same one).</summary>
    public string? Autoplay { get; init; }

    /// <summary>The command line named the scene.</summary>
    public bool SceneGiven { get; init; }
    public RenderQuality Quality { get; init; } = RenderQuality.Auto;

    /// <summary>How static light is drawn (baked by default; live is the comparison path).</summary>
    public LightingMode Lighting { get; init; } = LightingMode.Baked;
    public int BenchWarmup { get; init; } = 120;

    /// <summary>Render this chapter's hint pictures from its level and quit (see docs/architecture.md).</summary>
    public int? RenderHints { get; init; }

    /// <summary>The folder the hint pictures are written under (one folder per chapter).</summary>
    public string HintsOut { get; init; } = DefaultHintsOut;

    /// <summary>The source tree's folder of the pictures, from the repository's root where the README's commands run.</summary>
    public const string DefaultHintsOut = "src/Hollowlight.Content/Art/Hints";

    /// <summary>Write the audio mix to this WAV file instead of the sound card.</summary>
    public string? AudioOut { get; init; }
}
