/*
 * Measures the tween manager under a steady load of 1,000 tweens and in a create-and-kill cycle.
 * BenchmarkDotNet picks the setup by target: SetupMoves and SetupMixed start endless tweens
 * through SetupRunning, while SetupCreate only fills the pool. All of them go through Build, which
 * makes the engine, the manager and 1,000 transforms that the benchmarks then share.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;

namespace Hollowlight.Benchmarks;

/// <summary>Advancing 1,000 running tweens per frame (must allocate nothing), and creating pooled ones.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenBenchmarks
{
    private GameEngine _engine = null!;
    private TweenManager _tweens = null!;
    private Transform[] _transforms = null!;
    private float[] _values = null!;

    [GlobalSetup(Target = nameof(AdvanceMoves))]
    public void SetupMoves() => SetupRunning(mixed: false);

    [GlobalSetup(Targets = [nameof(AdvanceMixed), nameof(FrameWithTweens)])]
    public void SetupMixed() => SetupRunning(mixed: true);

    private void SetupRunning(bool mixed)
    {
        Build();
        // In the mixed case even indices move and odd ones cycle through five kinds: i = 1, 3, 5,
        // 7, 9 give k = 0 to 4 and i = 11 starts again at 0. That makes 500 moves and 100 of each
        // other kind.
        for (int i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            if (!mixed || i % 2 == 0)
            {
                // Durations run from 1.0 to 1.6 s in steps of 0.1, so the loops do not all turn on
                // the same frame.
                t.DoLocalMove(new Vector3(i, 2f, 0f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                continue;
            }
            int k = i / 2 % 5;
            // The lambdas below need their own copy: they would otherwise share i, which is 1,000
            // after the loop and outside the array.
            int index = i;
            switch (k)
            {
                case 0: t.DoLocalRotate(new Vector3(0f, 90f, 0f), 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: t.DoScale(1.5f, 0.8f).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBack); break;
                case 2: Tween.To(() => _values[index], v => _values[index] = v, 1f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetTarget(t); break;
                case 3: t.DoShakePosition(2f, 0.2f).SetLoops(-1); break;
                default:
                    Tween.Sequence()
                        .Append(t.DoLocalMoveY(1f, 0.4f))
                        .Join(t.DoScale(1.2f, 0.4f))
                        .AppendInterval(0.2f)
                        .Append(t.DoLocalMoveY(0f, 0.4f))
                        .SetLoops(-1);
                    break;
            }
        }
        // Two seconds of frames get every tween started, and even the longest move through its
        // first turn, before timing begins.
        for (int i = 0; i < 120; i++) _engine.Tick(1f / 60f);
    }

    [GlobalSetup(Target = nameof(CreateAndRecycle))]
    public void SetupCreate()
    {
        Build();
        // Matches the number of tweens one invocation creates.
        _tweens.Prewarm(1_000);
    }

    private void Build()
    {
        _engine = new GameEngine();
        _tweens = TweenManager.Of(_engine);
        _transforms = new Transform[1_000];
        _values = new float[1_000];
        for (int i = 0; i < _transforms.Length; i++) _transforms[i] = new GameObject("Tweened").Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Half moves, half a mix of rotations, scales, getter/setter floats, shakes and sequences.</summary>
    [Benchmark(Description = "Advance 1,000 tweens (mixed kinds)")]
    public void AdvanceMixed() => _tweens.Update(1f / 60f, 1f / 60f);

    [Benchmark(Description = "Advance 1,000 tweens (mixed) via engine frame")]
    public void FrameWithTweens() => _engine.Tick(1f / 60f);

    /// <summary>1,000 endless yoyo local moves.</summary>
    [Benchmark(Description = "Advance 1,000 tweens (local moves)")]
    public void AdvanceMoves() => _tweens.Update(1f / 60f, 1f / 60f);

    /// <summary>1,000 transform tweens created, killed and returned to the pool.</summary>
    [Benchmark(Description = "Create + kill + recycle 1,000 transform tweens", OperationsPerInvoke = 1_000)]
    public void CreateAndRecycle()
    {
        var ts = _transforms;
        for (int i = 0; i < ts.Length; i++) ts[i].DoLocalMoveX(3f, 1f).SetEase(Ease.OutCubic).SetDelay(0.1f);
        _tweens.KillAll();
        // A zero-time update after KillAll lets the manager clear out the killed tweens, so the
        // next invocation finds them back in the pool.
        _tweens.Update(0f, 0f);
    }
}
