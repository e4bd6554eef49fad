/*
 * Gives the tween tests an engine they can step by hand and a log they can read back. TweenRig
 * builds the engine on a recording logger factory, and Play or Frames then drives it in equal
 * ticks. Whatever the engine logs lands in one shared list, from which Errors picks the serious
 * entries, and disposing the rig disposes the engine.
 */
using System.Numerics;
using Hollowlight.Engine.Tweening;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Tweening;

/// <summary>A fresh engine with a log that tests can inspect, stepped in frames of 0.1 s.</summary>
internal sealed class TweenRig : IDisposable
{
    public const float Frame = 0.1f;

    public TweenRig()
    {
        // Logs has its initialiser run before this body, so the engine gets a live factory.
        Engine = new GameEngine(Logs);
        Tweens = TweenManager.Of(Engine);
    }

    public RecordingLoggerFactory Logs { get; } = new();
    public GameEngine Engine { get; }
    public TweenManager Tweens { get; }

    public Transform NewTransform(string name = "Thing") => new GameObject(name).Transform;

    /// <summary>Runs frames covering <paramref name="seconds"/> (rounded up to whole frames).</summary>
    public void Play(float seconds)
    {
        // Taking off 1e-3 stops float noise just above a whole number from adding a frame: 0.35 s
        // gives 3.499 and so 4 frames, while 0.3 s stays at 3.
        int frames = (int)Math.Ceiling(seconds / Frame - 1e-3);
        for (int i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Tick(Frame);
    }

    public IReadOnlyList<string> Errors => Logs.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    public void Dispose() => Engine.Dispose();
}

internal sealed class RecordingLoggerFactory : ILoggerFactory
{
    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(RecordingLoggerFactory owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner.Entries) owner.Entries.Add((logLevel, formatter(state, exception)));
        }
    }
}

internal static class RotationAssert
{
    /// <summary>
    /// The tolerance is an angle in degrees, so components need not match bit for bit.
    /// </summary>
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Quaternions.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees: expected {expected}, got {actual}");
    }
}
