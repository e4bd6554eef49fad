using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Audio;

/// <summary>
/// A sound held in memory as 32-bit float PCM, mono or stereo, at its own sample rate. The mixer converts the
/// rate while it plays (linear interpolation, folded into the pitch step), so clips are never copied to match
/// the output. The samples are immutable once the clip exists, which is what lets the audio thread read them
/// without locks.
/// </summary>
public sealed class AudioClip
{
    internal readonly float[] _data; // interleaved frames

    private AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        Name = name;
        _data = interleaved;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = interleaved.Length / channels;
    }

    /// <summary>The clip's name (the file name without extension for loaded clips).</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _data;

    /// <summary>
    /// A clip from generated samples (copied). Non-finite samples become silence; an invalid channel count or rate
    /// is a programming error and throws.
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels = 1, int frequency = 48000)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate out of range.");
        int frames = interleaved.Length / channels;
        var data = new float[frames * channels];
        interleaved[..data.Length].CopyTo(data);
        Sanitize(data);
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>Takes ownership of decoded samples; loaders have validated the format already.</summary>
    internal static AudioClip FromDecoded(string name, float[] interleaved, int channels, int frequency)
    {
        Sanitize(interleaved);
        return new AudioClip(name, interleaved, channels, frequency);
    }

    private static void Sanitize(float[] data)
    {
        for (int i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
    }

    /// <summary>
    /// Loads a WAV or OGG Vorbis file (told apart by content, not by extension). A missing, unreadable or broken
    /// file logs one error and gives null.
    /// </summary>
    public static AudioClip? Load(string path, ILogger? log = null)
    {
        log ??= DefaultLog();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.LogError("Audio clip '{Path}' could not be read: {Reason}", path, ex.Message);
            return null;
        }
        return Decode(bytes, Path.GetFileNameWithoutExtension(path), log, path);
    }

    /// <summary>Decodes WAV or OGG Vorbis bytes; null (with one logged error) when they are not a playable sound.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> bytes, string name, ILogger? log = null, string? origin = null)
    {
        log ??= DefaultLog();
        origin ??= name;
        string? error;
        AudioClip? clip;
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            clip = WavCodec.TryDecode(bytes, name, log, origin, out error);
        else if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            clip = OggDecoder.TryDecode(bytes, name, log, origin, out error);
        else
        {
            clip = null;
            error = bytes.Length == 0 ? "the file is empty" : "not a WAV (RIFF/WAVE) or OGG file";
        }
        if (clip is null) log.LogError("Audio clip '{Origin}' could not be loaded: {Reason}", origin, error);
        return clip;
    }

    internal static ILogger DefaultLog() => GameEngine.CurrentOrNull?.CreateLogger("Audio") ?? NullLogger.Instance;

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
