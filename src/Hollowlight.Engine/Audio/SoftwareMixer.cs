using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowlight.Engine.Audio;

/// <summary>What the main thread wants one voice slot to do (written once per frame by the audio system).</summary>
internal struct VoiceCommand
{
    /// <summary>Identifies one playback; 0 is an empty slot. A new serial restarts the slot at <see cref="StartFrame"/>.</summary>
    public int Serial;
    public AudioClip? Clip;
    /// <summary>Clip frame to start at (new serial) or jump to (new <see cref="SeekSerial"/>).</summary>
    public double StartFrame;
    public int SeekSerial;
    public float GainLeft, GainRight;
    /// <summary>Clip frames per output frame: pitch times clip rate over output rate.</summary>
    public float Rate;
    public bool Loop, Paused;
}

/// <summary>What the audio thread reports back about one slot.</summary>
internal struct VoiceFeedback
{
    public int Serial, SeekSerial;
    public double Position; // clip frames
    public bool Ended;
}

internal sealed class MixSnapshot
{
    public readonly VoiceCommand[] Slots;
    public MixSnapshot(int n) => Slots = new VoiceCommand[n];
}

internal sealed class MixFeedback
{
    public readonly VoiceFeedback[] Slots;
    public long RenderedFrames;
    public MixFeedback(int n) => Slots = new VoiceFeedback[n];
}

/// <summary>
/// The software mixer: sums up to <see cref="MaxVoices"/> voices into 48 kHz interleaved stereo float, then a
/// peak limiter keeps the sum inside full scale.
/// </summary>
/// <remarks>
/// <para>Threading. <see cref="Render"/> may run on any one thread at a time: the device's audio thread (pull) or the
/// main thread through a sink's pump (push), never both at once. It takes no locks and allocates nothing. The main
/// thread never touches the voices: once per frame the <see cref="AudioSystem"/> writes the desired state of every
/// slot (clip, gains, rate, pause, start or seek position) into a triple buffer and publishes it with one atomic
/// exchange; <see cref="Render"/> picks up the newest state at its start. Positions and "ended" flags travel back
/// the same way after each render. A stalled audio thread therefore never blocks the game, and a stalled game
/// leaves the audio playing its last state.</para>
/// <para>Clicks. Gain changes, pauses and stops are ramped over <see cref="RampFrames"/> frames; a voice replaced
/// in its slot fades out on a spare tail voice while the new one starts.</para>
/// </remarks>
public sealed class SoftwareMixer
{
    /// <summary>The output rate of the engine's audio.</summary>
    public const int DefaultSampleRate = 48000;
    /// <summary>Length of gain ramps in output frames (about 2.7 ms at 48 kHz).</summary>
    public const int RampFrames = 128;
    /// <summary>The limiter keeps every output sample within this magnitude (about −0.45 dBFS).</summary>
    public const float LimiterCeiling = 0.95f;

    private const int TailCount = 16;

    private struct Voice
    {
        public int Serial, SeekSerial;
        public AudioClip? Clip;
        public long Pos; // clip frames in 32.32 fixed point: exact steps, no float-to-int conversions per sample
        public float Rate;
        public float GainL, GainR, TargetL, TargetR, StepL, StepR;
        public int Ramp;
        public bool Active, Ended, Loop, Paused;
    }

    private readonly Voice[] _voices;
    private readonly Voice[] _tails = new Voice[TailCount];
    private readonly TripleBuffer<MixSnapshot> _commands;
    private readonly TripleBuffer<MixFeedback> _feedback;
    private readonly float _releaseCoef;
    private float _limiterGain = 1f;
    private long _renderedFrames;
    private int _faults;
    private Exception? _lastFault;

    public SoftwareMixer(int maxVoices = 64, int sampleRate = DefaultSampleRate)
    {
        if (maxVoices is < 1 or > 1024) throw new ArgumentOutOfRangeException(nameof(maxVoices));
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        MaxVoices = maxVoices;
        SampleRate = sampleRate;
        _voices = new Voice[maxVoices];
        _commands = new TripleBuffer<MixSnapshot>(() => new MixSnapshot(maxVoices));
        _feedback = new TripleBuffer<MixFeedback>(() => new MixFeedback(maxVoices));
        _releaseCoef = 1f - MathF.Exp(-1f / (0.08f * sampleRate)); // 80 ms release
    }

    public int MaxVoices { get; }
    public int SampleRate { get; }
    public int Channels => 2;

    /// <summary>Frames rendered since creation (written by the rendering thread).</summary>
    public long RenderedFrames => Interlocked.Read(ref _renderedFrames);

    /// <summary>The limiter's current gain (1 = not limiting).</summary>
    public float LimiterGain => Volatile.Read(ref _limiterGain);

    /// <summary>
    /// Mixes the next <c>interleavedStereo.Length / 2</c> frames into the buffer (overwriting it). Never throws:
    /// an internal fault yields silence and is reported to the main thread.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        try
        {
            RenderCore(interleavedStereo);
        }
        catch (Exception ex)
        {
            interleavedStereo.Clear();
            _lastFault = ex;
            Interlocked.Increment(ref _faults);
        }
    }

    private void RenderCore(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (_commands.TryAcquire()) Sync(_commands.Front.Slots);
        if (frames == 0) return;

        var outFrames = output[..(frames * 2)];
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Active && !v.Ended) MixVoice(ref v, outFrames);
        }
        for (int i = 0; i < _tails.Length; i++)
        {
            ref var t = ref _tails[i];
            if (!t.Active) continue;
            MixVoice(ref t, outFrames);
            if (t.Ramp == 0 || t.Ended) t = default;
        }
        Limit(outFrames);

        _renderedFrames += frames;
        var fb = _feedback.Back;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            fb.Slots[i] = new VoiceFeedback { Serial = v.Serial, SeekSerial = v.SeekSerial, Position = v.Pos * FixedToFrames, Ended = v.Ended };
        }
        fb.RenderedFrames = _renderedFrames;
        _feedback.Publish();
    }

    private void Sync(VoiceCommand[] slots)
    {
        for (int s = 0; s < _voices.Length; s++)
        {
            ref readonly var c = ref slots[s];
            ref var v = ref _voices[s];
            bool fresh = false, immediate = false;
            if (c.Serial != v.Serial)
            {
                if (v.Active && !v.Ended) ToTail(ref v);
                v = default;
                v.Serial = c.Serial;
                if (c.Serial == 0 || c.Clip is null || c.Clip.SampleFrames == 0) continue;
                v.Active = true;
                v.Clip = c.Clip;
                v.SeekSerial = c.SeekSerial;
                v.Pos = ToFixed(c.StartFrame, c.Clip.SampleFrames);
                fresh = true;
                // Starting at the top of a clip keeps its attack; resuming mid-sound fades in to avoid a click.
                immediate = v.Pos == 0 && !c.Paused;
            }
            else if (!v.Active)
            {
                continue;
            }
            else if (c.SeekSerial != v.SeekSerial)
            {
                ToTail(ref v);
                v.SeekSerial = c.SeekSerial;
                v.Pos = ToFixed(c.StartFrame, v.Clip!.SampleFrames);
                v.Ended = false;
                v.GainL = v.GainR = v.TargetL = v.TargetR = 0f;
                v.Ramp = 0;
                fresh = true;
            }

            v.Rate = c.Rate >= 0f && c.Rate <= 64f ? c.Rate : 0f;
            v.Loop = c.Loop;
            v.Paused = c.Paused;
            float tl = c.Paused ? 0f : Finite(c.GainLeft), tr = c.Paused ? 0f : Finite(c.GainRight);
            if (immediate)
            {
                v.GainL = v.TargetL = tl;
                v.GainR = v.TargetR = tr;
                v.Ramp = 0;
            }
            else if (fresh || tl != v.TargetL || tr != v.TargetR)
            {
                SetTarget(ref v, tl, tr);
            }
        }
    }

    private const double FixedToFrames = 1.0 / 4294967296.0;

    // NaN and negatives start at 0; the end is the clip's length.
    private static long ToFixed(double frame, int frames) => frame > 0 ? (long)(Math.Min(frame, frames) * 4294967296.0) : 0;

    // The audio system never sends a gain above 16 (+24 dB), so anything else is corruption: silence it.
    private static float Finite(float g) => g >= 0f && g <= 16f ? g : 0f;

    private static void SetTarget(ref Voice v, float tl, float tr)
    {
        v.TargetL = tl;
        v.TargetR = tr;
        if (tl == v.GainL && tr == v.GainR)
        {
            v.Ramp = 0; // already there: a voice started paused must not creep forward through an empty ramp
            return;
        }
        v.StepL = (tl - v.GainL) / RampFrames;
        v.StepR = (tr - v.GainR) / RampFrames;
        v.Ramp = RampFrames;
    }

    private void ToTail(ref Voice v)
    {
        if (v.GainL == 0f && v.GainR == 0f && v.Ramp == 0) return; // silent already
        for (int i = 0; i < _tails.Length; i++)
        {
            ref var t = ref _tails[i];
            if (t.Active) continue;
            t = v;
            t.Paused = false;
            SetTarget(ref t, 0f, 0f);
            return;
        }
        // No spare tail: the old voice is cut. Rare (more than 16 replacements within one ramp).
    }

    private static void MixVoice(ref Voice v, Span<float> output)
    {
        // A paused voice whose fade-out has finished holds its place and costs nothing.
        if (v.Paused && v.Ramp == 0 && v.GainL == 0f && v.GainR == 0f) return;

        var clip = v.Clip!;
        float[] d = clip._data;
        int frames = clip.SampleFrames;
        bool stereo = clip.Channels == 2, loop = v.Loop;
        int n = output.Length / 2;
        long pos = v.Pos, rate = (long)(v.Rate * 4294967296.0);
        float gl = v.GainL, gr = v.GainR;
        int i = 0;

        // While a ramp runs, gains move per sample; afterwards they are constant (and a paused voice stops here).
        int ramp = v.Ramp;
        if (ramp > 0)
        {
            float stepL = v.StepL, stepR = v.StepR;
            int end = Math.Min(n, ramp);
            i = MixSpan(d, frames, stereo, loop, output, 0, end, ref pos, rate, ref gl, ref gr, stepL, stepR, out bool ended);
            ramp -= i;
            if (ramp == 0) { gl = v.TargetL; gr = v.TargetR; }
            if (ended) v.Ended = true;
        }
        if (!v.Ended && ramp == 0 && i < n && !v.Paused)
        {
            MixSpan(d, frames, stereo, loop, output, i, n, ref pos, rate, ref gl, ref gr, 0f, 0f, out bool ended);
            if (ended) v.Ended = true;
        }
        v.Pos = pos;
        v.GainL = gl;
        v.GainR = gr;
        v.Ramp = ramp;
    }

    /// <summary>Mixes output frames [from, to); returns the frame it stopped at (earlier when a one-shot clip ran out).</summary>
    private static int MixSpan(float[] data, int frames, bool stereo, bool loop, Span<float> output, int from, int to,
        ref long pos, long rate, ref float gl, ref float gr, float stepL, float stepR, out bool ended)
    {
        // Indices below are in range by construction (0 <= pos < frames, data holds frames * channels samples,
        // output holds to * 2), so the loop reads through refs without bounds checks.
        ended = false;
        long p = pos, end = (long)frames << 32;
        float l0 = gl, r0 = gr;
        ref float d = ref MemoryMarshal.GetArrayDataReference(data);
        ref float o = ref MemoryMarshal.GetReference(output);
        int i = from;
        for (; i < to; i++)
        {
            if (p >= end)
            {
                if (!loop) { ended = true; break; }
                p %= end;
            }
            int i0 = (int)(p >> 32);
            float frac = (uint)p * (1f / 4294967296f);
            int i1 = i0 + 1 < frames ? i0 + 1 : loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                float a = Unsafe.Add(ref d, 2 * i0), b = Unsafe.Add(ref d, 2 * i1);
                l = a + (b - a) * frac;
                a = Unsafe.Add(ref d, 2 * i0 + 1);
                b = Unsafe.Add(ref d, 2 * i1 + 1);
                r = a + (b - a) * frac;
            }
            else
            {
                float a = Unsafe.Add(ref d, i0);
                l = r = a + (Unsafe.Add(ref d, i1) - a) * frac;
            }
            Unsafe.Add(ref o, 2 * i) += l * l0;
            Unsafe.Add(ref o, 2 * i + 1) += r * r0;
            l0 += stepL;
            r0 += stepR;
            p += rate;
        }
        pos = p;
        gl = l0;
        gr = r0;
        return i;
    }

    private void Limit(Span<float> output)
    {
        float g = _limiterGain, release = _releaseCoef;
        for (int i = 0; i < output.Length; i += 2)
        {
            float l = output[i], r = output[i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            g += (1f - g) * release;
            if (peak * g > LimiterCeiling) g = LimiterCeiling / peak; // instant attack: the ceiling always holds
            output[i] = l * g;
            output[i + 1] = r * g;
        }
        _limiterGain = g;
    }

    // ----- main-thread side (the audio system) -----

    /// <summary>The slot states to fill this frame; every slot must be written.</summary>
    internal VoiceCommand[] CommandSlots => _commands.Back.Slots;

    internal void PublishCommands() => _commands.Publish();

    /// <summary>The newest feedback; <paramref name="fresh"/> is false when nothing was rendered since the last call.</summary>
    internal MixFeedback ReadFeedback(out bool fresh)
    {
        fresh = _feedback.TryAcquire();
        return _feedback.Front;
    }

    /// <summary>Faults of the rendering thread since the last call, with the latest exception.</summary>
    internal int TakeFaults(out Exception? last)
    {
        last = _lastFault;
        return Interlocked.Exchange(ref _faults, 0);
    }
}
