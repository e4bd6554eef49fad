/*
 * Sets up an engine with captured logs and its TweenManager, and moves time on in equal ticks of
 * 0.1 s so that tweens advance by known amounts. Rotations are compared by the angle between them,
 * not component by component.
 */
using System.Numerics;
using Hollowlight.Engine.Tweening;

namespace Hollowlight.Engine.Tests.Tweening;

/// <summary>A fresh engine with a log that tests can inspect, stepped in frames of 0.1 s.</summary>
internal sealed class TweenRig : IDisposable
{
    public const float Frame = 0.1f;

    public TweenRig()
    {
        Engine = new GameEngine(Logs);
        Tweens = TweenManager.Of(Engine);
    }

    public CapturingLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public TweenManager Tweens { get; }

    public Transform NewTransform(string name = "Thing") => new GameObject(name).Transform;

    /// <summary>Runs frames covering <paramref name="seconds"/> (rounded up to whole frames).</summary>
    public void Play(float seconds)
    {
        // Taking off 1e-3 absorbs float error: a quotient a hair above 3 would otherwise round up
        // to 4 frames. For 0.25 s, 2.5 - 0.001 still rounds up to 3.
        int frames = (int)Math.Ceiling(seconds / Frame - 1e-3);
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Tick(Frame);
    }

    public IReadOnlyList<string> Errors => [.. Logs.Errors];

    public void Dispose() => Engine.Dispose();
}

internal static class RotationAssert
{
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Quaternions.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees: expected {expected}, got {actual}");
    }
}
