using Hollowlight.Engine.Audio;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Hollowlight.Engine.Raylib;

/// <summary>
/// The engine's mix on the sound card through a raylib audio stream (48 kHz, stereo, 32-bit float). It pushes:
/// each frame's <see cref="Pump"/> refills every half of the stream's double buffer that the device has played,
/// on the main thread, so the mixer is only ever run by one thread. Open it with <see cref="TryOpen"/>.
/// </summary>
public sealed unsafe class RaylibAudioSink : IAudioSink
{
    /// <summary>Frames per half-buffer: 2048 frames is about 43 ms, enough to ride out a slow frame.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly ILogger _log;
    private AudioStream _stream;
    private SoftwareMixer? _mixer;
    private bool _disposed;

    private RaylibAudioSink(ILogger log) => _log = log;

    /// <summary>Blocks the device has played that were refilled (tests and diagnostics).</summary>
    public long BlocksWritten { get; private set; }

    /// <summary>Opens the default audio device; throws when there is none (the caller falls back to silence).</summary>
    public static RaylibAudioSink TryOpen(ILogger log)
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            throw new InvalidOperationException("No audio device could be opened");
        return new RaylibAudioSink(log);
    }

    public void Attach(SoftwareMixer mixer)
    {
        if (mixer.SampleRate != SoftwareMixer.DefaultSampleRate)
            throw new InvalidOperationException($"The audio stream runs at {SoftwareMixer.DefaultSampleRate} Hz; the mixer runs at {mixer.SampleRate} Hz.");
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib_cs.Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
            throw new InvalidOperationException("The audio device refused a 48 kHz stereo float stream");
        _mixer = mixer;
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        _log.LogInformation("Audio device ready: 48 kHz stereo, {Ms:0} ms blocks.", BufferFrames * 1000.0 / mixer.SampleRate);
    }

    public void Pump(float elapsedSeconds)
    {
        var mixer = _mixer;
        if (mixer is null || _disposed) return;
        // At most both halves: more would mean the device asks faster than it plays.
        for (int guard = 0; guard < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            mixer.Render(_buffer);
            fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            BlocksWritten++;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_mixer is not null) Raylib_cs.Raylib.UnloadAudioStream(_stream);
        _mixer = null;
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
