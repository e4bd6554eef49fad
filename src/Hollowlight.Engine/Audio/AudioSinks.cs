using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Audio;

/// <summary>
/// Where the mix goes. The audio system owns its sink: it calls <see cref="Attach"/> once, <see cref="Pump"/> every
/// frame and <see cref="IDisposable.Dispose"/> when replacing it or shutting down, all on the main thread.
/// </summary>
/// <remarks>
/// A device backend may pull: call <see cref="SoftwareMixer.Render"/> from its own audio callback and do nothing in
/// <see cref="Pump"/>. Or it may push: in <see cref="Pump"/>, render as many frames as the device has room for.
/// Either way only one thread renders.
/// </remarks>
public interface IAudioSink : IDisposable
{
    /// <summary>Starts using <paramref name="mixer"/> (open the device or file here). Throwing makes the system fall back to silence.</summary>
    void Attach(SoftwareMixer mixer);

    /// <summary>Once per frame, after the frame's voices were published; <paramref name="elapsedSeconds"/> is the frame's unscaled time.</summary>
    void Pump(float elapsedSeconds);
}

/// <summary>A sink that renders in step with the game clock: each frame it mixes exactly the frame's duration.</summary>
public abstract class ClockedAudioSink : IAudioSink
{
    private const int ChunkFrames = 1024;
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private double _owedFrames;

    protected SoftwareMixer? Mixer { get; private set; }

    /// <summary>Frames rendered through this sink.</summary>
    public long FramesRendered { get; private set; }

    public virtual void Attach(SoftwareMixer mixer) => Mixer = mixer;

    public void Pump(float elapsedSeconds)
    {
        if (Mixer is null || !(elapsedSeconds > 0f)) return;
        _owedFrames += elapsedSeconds * (double)Mixer.SampleRate;
        long frames = (long)_owedFrames;
        _owedFrames -= frames;
        RenderFrames(frames);
    }

    /// <summary>Renders and consumes exactly <paramref name="frames"/> frames now (tests and tools drive time with it).</summary>
    public void RenderFrames(long frames)
    {
        if (Mixer is null) return;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, ChunkFrames);
            var span = _chunk.AsSpan(0, n * 2);
            Mixer.Render(span);
            Consume(span);
            frames -= n;
            FramesRendered += n;
        }
    }

    /// <summary>Takes one rendered chunk of interleaved stereo.</summary>
    protected abstract void Consume(ReadOnlySpan<float> interleavedStereo);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>No device: mixes in step with the game clock and discards the result, so playback positions and "ended" still advance.</summary>
public sealed class NullAudioSink : ClockedAudioSink
{
    protected override void Consume(ReadOnlySpan<float> interleavedStereo) { }
}

/// <summary>Keeps the mix in memory, up to a capacity (for tests and tools).</summary>
public sealed class MemoryAudioSink : ClockedAudioSink
{
    private readonly float[] _samples;
    private int _count;

    public MemoryAudioSink(float capacitySeconds = 30f)
    {
        _samples = new float[(int)(Math.Clamp(capacitySeconds, 0.01f, 600f) * SoftwareMixer.DefaultSampleRate) * 2];
    }

    /// <summary>Everything recorded so far, interleaved stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>How many samples (not frames) it can hold.</summary>
    public int Capacity => _samples.Length;

    /// <summary>True once the capacity is used up; later output is discarded.</summary>
    public bool Full => _count == _samples.Length;

    public void Clear() => _count = 0;

    protected override void Consume(ReadOnlySpan<float> interleavedStereo)
    {
        int n = Math.Min(interleavedStereo.Length, _samples.Length - _count);
        interleavedStereo[..n].CopyTo(_samples.AsSpan(_count));
        _count += n;
    }
}

/// <summary>
/// Writes everything mixed to a WAV file, in step with the game clock. The header is brought up to date every
/// second, so a killed process still leaves a playable file; <see cref="Dispose"/> finishes it.
/// </summary>
public sealed class WavFileSink : ClockedAudioSink
{
    private readonly string _path;
    private readonly WavSampleFormat _format;
    private readonly byte[] _bytes = new byte[1024 * 2 * 4];
    private readonly byte[] _header = new byte[WavCodec.HeaderSize];
    private FileStream? _stream;
    private long _dataBytes;
    private long _lastHeaderFrames;

    public WavFileSink(string path, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _format = format;
    }

    public string Path => _path;

    public override void Attach(SoftwareMixer mixer)
    {
        base.Attach(mixer);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _stream.Write(_header); // placeholder until the first header update
        WriteHeader();
    }

    protected override void Consume(ReadOnlySpan<float> interleavedStereo)
    {
        if (_stream is null) return;
        int n = WavCodec.EncodeSamples(interleavedStereo, _bytes, _format);
        _stream.Write(_bytes, 0, n);
        _dataBytes += n;
        if (FramesRendered - _lastHeaderFrames >= SoftwareMixer.DefaultSampleRate)
        {
            _lastHeaderFrames = FramesRendered;
            WriteHeader();
        }
    }

    private void WriteHeader()
    {
        if (_stream is null || Mixer is null) return;
        WavCodec.WriteHeader(_header, 2, Mixer.SampleRate, _format, _dataBytes);
        long at = _stream.Position;
        _stream.Position = 0;
        _stream.Write(_header);
        _stream.Position = at;
        _stream.Flush();
    }

    public override void Dispose()
    {
        if (_stream is not null)
        {
            WriteHeader();
            _stream.Flush(true);
            _stream.Dispose();
            _stream = null;
        }
        base.Dispose();
    }
}

/// <summary>Ways for the host to pick a sink in one line.</summary>
public static class AudioSinks
{
    /// <summary>
    /// A sink writing the mix to <paramref name="path"/>; when the file cannot be created, logs one error and gives a
    /// silent sink. Host use: <c>AudioSystem.Install(engine, AudioSinks.WavFile(audioOut, log));</c>
    /// </summary>
    public static IAudioSink WavFile(string path, ILogger? log = null, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        try
        {
            // Fail now, not at Attach, so the caller's log shows the flag's problem in place.
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(full, FileMode.Create, FileAccess.Write)) { }
            return new WavFileSink(full, format);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            (log ?? AudioClip.DefaultLog()).LogError("Cannot write audio to '{Path}': {Reason}; audio output is discarded.", path, ex.Message);
            return new NullAudioSink();
        }
    }

    /// <summary>
    /// Opens a device sink through <paramref name="open"/>; when it throws or gives null (no sound card), logs one
    /// warning and gives a silent sink that still keeps time.
    /// </summary>
    public static IAudioSink DeviceOrNull(Func<IAudioSink?> open, ILogger? log = null)
    {
        string reason;
        try
        {
            var sink = open();
            if (sink is not null) return sink;
            reason = "no audio device";
        }
        catch (Exception ex)
        {
            reason = ex.Message;
        }
        (log ?? AudioClip.DefaultLog()).LogWarning("No audio output ({Reason}); continuing silently.", reason);
        return new NullAudioSink();
    }
}
