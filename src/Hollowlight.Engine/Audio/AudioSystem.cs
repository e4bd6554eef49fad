using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Audio;

/// <summary>
/// The engine's audio service. Once per frame, after LateUpdate, it turns every playing source into mixer voice
/// states (gains from volume, mute, mixer groups, master volume, distance and pan; rate from pitch and the clip's
/// sample rate; pause), publishes them to the <see cref="SoftwareMixer"/>, and pumps the sink. When more sounds
/// play than the mixer has voices, the quietest become virtual: they keep their place in time and come back when
/// they are loud enough again.
/// </summary>
/// <remarks>
/// Everything here runs on the main thread. Only <see cref="Renderer"/>'s <c>Render</c> may be called from the
/// audio thread. Install once per engine (<see cref="Install"/>); sources find it themselves, installing a silent
/// one when the host did not.
/// </remarks>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    /// <summary>Runs after other AfterLateUpdate systems so cameras and listeners have settled.</summary>
    public const int SystemOrder = 1000;

    /// <summary>How far to one side a 3D source can pull the image: the far ear still hears it.</summary>
    public const float MaxSpatialPan = 0.8f;

    private readonly GameEngine _engine;
    private readonly ILogger _log;
    private readonly List<PlaybackVoice> _voices = new(128);
    private readonly Stack<PlaybackVoice> _pool = new(128);
    private readonly List<PlaybackVoice> _ended = new(16);
    private readonly PlaybackVoice?[] _slots;
    private readonly List<AudioListener> _listeners = new(2);
    private float[] _rank = new float[128];
    private int[] _order = new int[128];
    private IAudioSink _sink;
    private int _nextSerial;
    private float _masterVolume = 1f;
    private bool _warnedNoListener;
    private bool _disposed;

    private AudioSystem(GameEngine engine, IAudioSink sink, AudioMixer mixer, int maxVoices)
    {
        _engine = engine;
        _log = engine.CreateLogger("Audio");
        Renderer = new SoftwareMixer(maxVoices);
        _slots = new PlaybackVoice?[maxVoices];
        Mixer = mixer;
        _sink = sink;
        AttachSink(sink);
    }

    /// <summary>
    /// Creates the audio system, registers it as the engine's service and system, and attaches the sink (a
    /// <see cref="NullAudioSink"/> when null). A second install replaces the sink of the first.
    /// </summary>
    public static AudioSystem Install(GameEngine engine, IAudioSink? sink = null, AudioMixer? mixer = null, int maxVoices = 64)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetService<AudioSystem>();
        if (existing is { _disposed: false })
        {
            if (sink is not null) existing.SetSink(sink);
            if (mixer is not null && !ReferenceEquals(mixer, existing.Mixer))
                existing._log.LogWarning("The audio system is already installed; it keeps its mixer '{Mixer}'.", existing.Mixer.Name);
            return existing;
        }
        var system = new AudioSystem(engine, sink ?? new NullAudioSink(), mixer ?? AudioMixer.CreateDefault(), maxVoices);
        engine.SetService(system);
        engine.AddSystem(system, SystemPhase.AfterLateUpdate, SystemOrder);
        return system;
    }

    /// <summary>The engine's audio system, installing a silent one if the host has not.</summary>
    public static AudioSystem For(GameEngine engine)
    {
        var s = engine.GetService<AudioSystem>();
        return s is { _disposed: false } ? s : Install(engine);
    }

    /// <summary>The mixer whose <c>Render</c> the device pulls from.</summary>
    public SoftwareMixer Renderer { get; }

    /// <summary>The default group tree; sources with no <see cref="AudioSource.Output"/> play through its master.</summary>
    public AudioMixer Mixer { get; }

    public IAudioSink Sink => _sink;

    /// <summary>Global pause: every source not marked <see cref="AudioSource.IgnoreListenerPause"/> holds its place.</summary>
    public bool Paused { get; set; }

    /// <summary>Master volume 0..1 over everything not marked <see cref="AudioSource.IgnoreListenerVolume"/>.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set { if (float.IsFinite(value)) _masterVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>The listener 3D sounds are heard from: the most recently enabled one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Sounds playing now (real and virtual).</summary>
    public int PlayingVoices => _voices.Count;

    /// <summary>
    /// Voices routed to <paramref name="group"/> or a group under it that are playing now (not ended, not paused),
    /// heard or counted virtually. A mix reads it to duck one group under another; nothing is allocated.
    /// </summary>
    public int CountPlaying(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        int n = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var owner = v.Owner;
            if (v.Ended || owner is null || owner.IsDestroyed || owner.IsPaused || owner.Mute) continue;
            for (var g = owner.Output ?? Mixer.Master; g is not null; g = g.Parent)
                if (ReferenceEquals(g, group)) { n++; break; }
        }
        return n;
    }

    /// <summary>Sounds holding a mixer voice now.</summary>
    public int RealVoices
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (s is not null) n++;
            return n;
        }
    }

    /// <summary>Mixes the next frames into <paramref name="interleavedStereo"/>; see <see cref="SoftwareMixer.Render"/>.</summary>
    public void Render(Span<float> interleavedStereo) => Renderer.Render(interleavedStereo);

    /// <summary>Replaces the sink; the old one is disposed.</summary>
    public void SetSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (ReferenceEquals(sink, _sink)) return;
        var old = _sink;
        _sink = sink;
        try { old.Dispose(); }
        catch (Exception ex) { _log.LogError(ex, "Closing audio sink {Sink} failed.", old.GetType().Name); }
        AttachSink(sink);
    }

    private void AttachSink(IAudioSink sink)
    {
        try
        {
            sink.Attach(Renderer);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Audio sink {Sink} failed to start; audio continues silently.", sink.GetType().Name);
            _sink = new NullAudioSink();
            _sink.Attach(Renderer);
        }
    }

    // ----- listener registry -----

    internal void AddListener(AudioListener l)
    {
        if (_listeners.Contains(l)) return;
        if (_listeners.Count > 0)
            _log.LogWarning("More than one audio listener is enabled; 3D sound follows the one on '{Object}'.", l.GameObject.Name);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ----- voices (called by sources) -----

    internal PlaybackVoice StartVoice(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new PlaybackVoice();
        v.Owner = owner;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = v.StartFrame = Math.Clamp(startFrame, 0, clip.SampleFrames);
        _voices.Add(v);
        return v;
    }

    internal void ReleaseVoice(PlaybackVoice v)
    {
        int i = _voices.IndexOf(v);
        if (i < 0) return;
        _voices.RemoveAt(i);
        FreeSlot(v);
        v.Reset();
        _pool.Push(v);
    }

    internal static void Seek(PlaybackVoice v, double frame)
    {
        v.Position = v.StartFrame = frame;
        v.Ended = false;
        v.SeekSerial++;
    }

    private void FreeSlot(PlaybackVoice v)
    {
        if (v.Slot >= 0 && ReferenceEquals(_slots[v.Slot], v)) _slots[v.Slot] = null;
        v.Slot = -1;
    }

    // ----- the frame -----

    void IEngineSystem.Run(SystemPhase phase, GameTime time)
    {
        if (_disposed) return;
        ApplyFeedback();
        AdvanceVirtual(time.UnscaledDeltaTime);
        ReapEnded();
        ComputeVoiceParameters();
        AssignSlots();
        PublishCommands();
        try
        {
            _sink.Pump(time.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Audio sink {Sink} failed; switching to silent output.", _sink.GetType().Name);
            SetSink(new NullAudioSink());
        }
        // A push sink has just rendered: take its news now so IsPlaying is right for the next Update.
        ApplyFeedback();
        ReapEnded();

        int faults = Renderer.TakeFaults(out var fault);
        if (faults > 0) _log.LogError(fault, "The audio mixer failed {Count} time(s); those buffers were silent.", faults);
    }

    private void ApplyFeedback()
    {
        var fb = Renderer.ReadFeedback(out bool fresh);
        if (!fresh) return;
        for (int s = 0; s < _slots.Length; s++)
        {
            var v = _slots[s];
            if (v is null) continue;
            ref readonly var f = ref fb.Slots[s];
            if (f.Serial != v.Serial || f.SeekSerial != v.SeekSerial) continue; // the mixer has not seen this voice yet
            v.Position = f.Position;
            if (f.Ended) v.Ended = true;
        }
    }

    private void AdvanceVirtual(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Slot >= 0 || v.Ended || v.Paused || v.Clip is null) continue;
            int frames = v.Clip.SampleFrames;
            v.Position += v.Rate * Renderer.SampleRate * (double)dt;
            if (v.Position >= frames)
            {
                if (v.Loop) v.Position %= frames;
                else { v.Position = frames; v.Ended = true; }
            }
            v.StartFrame = v.Position;
        }
    }

    private void ReapEnded()
    {
        // Take every finished voice out first, then tell the owners: their callbacks may start or stop sounds.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Ended && v.Owner is { IsDestroyed: false }) continue;
            _voices.RemoveAt(i);
            FreeSlot(v);
            _ended.Add(v);
        }
        for (int i = 0; i < _ended.Count; i++)
        {
            var v = _ended[i];
            var owner = v.Owner;
            v.Owner = null;
            if (owner is not null)
            {
                try { owner.OnVoiceEnded(v); }
                catch (Exception ex) { _log.LogError(ex, "A playback-ended handler on '{Object}' threw.", owner.GameObject.Name); }
            }
            v.Reset();
            _pool.Push(v);
        }
        _ended.Clear();
    }

    private void ComputeVoiceParameters()
    {
        var listener = Listener;
        Vector3 lp = Vector3.Zero;
        Quaternion lrInv = Quaternion.Identity;
        if (listener is not null)
        {
            lp = listener.Transform.Position;
            lrInv = Quaternion.Conjugate(listener.Transform.Rotation);
        }
        float outRate = Renderer.SampleRate;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var src = v.Owner!;
            var clip = v.Clip!;
            float gain = src.Mute ? 0f : src.Volume * v.VolumeScale;
            gain *= (src.Output ?? Mixer.Master).EffectiveGain;
            if (!src.IgnoreListenerVolume) gain *= _masterVolume;

            float pan = src.Pan;
            float blend = src.SpatialBlend;
            if (blend > 0f)
            {
                if (listener is null && !_warnedNoListener)
                {
                    _warnedNoListener = true;
                    _log.LogWarning("A 3D sound plays with no audio listener enabled; it is heard from the world origin.");
                }
                var rel = src.Transform.Position - lp;
                float dist = rel.Length();
                float att = src.Attenuation(dist);
                float pan3 = 0f;
                if (dist > 1e-4f)
                {
                    var local = Vector3.Transform(rel, lrInv);
                    pan3 = Math.Clamp(local.X / dist, -1f, 1f) * MaxSpatialPan;
                }
                gain *= 1f + (att - 1f) * blend;
                pan = pan * (1f - blend) + pan3 * blend;
            }
            if (!float.IsFinite(gain) || gain < 0f) gain = 0f;
            if (!float.IsFinite(pan)) pan = 0f;
            pan = Math.Clamp(pan, -1f, 1f);

            float gl, gr;
            if (clip.Channels == 1)
            {
                // Constant-power law scaled so the centre plays at the clip's own level in both ears.
                float theta = (pan + 1f) * (MathF.PI / 4f);
                gl = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(theta));
                gr = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(theta));
            }
            else
            {
                // Stereo clips keep their image; pan is a balance.
                gl = pan > 0f ? 1f - pan : 1f;
                gr = pan < 0f ? 1f + pan : 1f;
            }
            v.GainLeft = MathF.Max(0f, gl) * gain;
            v.GainRight = MathF.Max(0f, gr) * gain;
            v.Audibility = MathF.Max(v.GainLeft, v.GainRight);
            v.Rate = src.Pitch * clip.Frequency / outRate;
            v.Loop = !v.OneShot && src.Loop;
            v.Paused = src.PausedByUser || (Paused && !src.IgnoreListenerPause);
        }
    }

    private void AssignSlots()
    {
        int n = _voices.Count;
        if (n > _slots.Length)
        {
            // Steal from the quietest: rank every sound, keep the loudest MaxVoices, demote the rest to virtual.
            if (_rank.Length < n)
            {
                _rank = new float[Math.Max(n, _rank.Length * 2)];
                _order = new int[_rank.Length];
            }
            for (int i = 0; i < n; i++)
            {
                _rank[i] = -RankOf(_voices[i]);
                _order[i] = i;
            }
            Array.Sort(_rank, _order, 0, n);
            for (int i = 0; i < n; i++) _voices[_order[i]].Keep = i < _slots.Length;
            for (int i = 0; i < n; i++)
            {
                var v = _voices[i];
                if (v.Slot >= 0 && !v.Keep)
                {
                    v.StartFrame = v.Position;
                    FreeSlot(v);
                }
            }
        }
        else
        {
            for (int i = 0; i < n; i++) _voices[i].Keep = true;
        }
        int free = 0;
        for (int i = 0; i < n; i++)
        {
            var v = _voices[i];
            if (v.Slot >= 0 || !v.Keep) continue;
            while (free < _slots.Length && _slots[free] is not null) free++;
            if (free == _slots.Length) break;
            v.Slot = free;
            v.Serial = ++_nextSerial == 0 ? ++_nextSerial : _nextSerial;
            v.StartFrame = v.Position;
            _slots[free] = v;
        }
    }

    // Voices already heard get a little credit, so two sounds of equal loudness do not swap slots every frame.
    private static float RankOf(PlaybackVoice v) => v.Slot >= 0 ? v.Audibility * 1.25f + 1e-4f : v.Audibility;

    private void PublishCommands()
    {
        var cmds = Renderer.CommandSlots;
        for (int s = 0; s < _slots.Length; s++)
        {
            var v = _slots[s];
            if (v is null)
            {
                cmds[s] = default;
                continue;
            }
            cmds[s] = new VoiceCommand
            {
                Serial = v.Serial,
                Clip = v.Clip,
                StartFrame = v.StartFrame,
                SeekSerial = v.SeekSerial,
                GainLeft = v.GainLeft,
                GainRight = v.GainRight,
                Rate = v.Rate,
                Loop = v.Loop,
                Paused = v.Paused,
            };
        }
        Renderer.PublishCommands();
    }

    /// <summary>Stops using the sink (finishing a WAV file, closing a device) and leaves the engine's frame.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.RemoveSystem(this);
        try { _sink.Dispose(); }
        catch (Exception ex) { _log.LogError(ex, "Closing audio sink {Sink} failed.", _sink.GetType().Name); }
    }
}
