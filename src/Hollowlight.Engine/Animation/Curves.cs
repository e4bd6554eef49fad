using System.Numerics;

namespace Hollowlight.Engine.Animation;

/// <summary>How a curve moves from a key to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Cubic Hermite with automatic tangents: the slope at a key follows its neighbours, flat at the ends.</summary>
    Smooth,
    /// <summary>Straight line (slerp for rotations).</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}

/// <summary>One key of a curve: a time in seconds, a value and how the segment after it interpolates.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, KeyInterpolation Interpolation) where T : struct;

/// <summary>The arithmetic a curve needs from its value type.</summary>
internal interface ICurveMath<T> where T : struct
{
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Scale(T a, float s);
    /// <summary>Linear segments: a straight mix, or the arc for rotations.</summary>
    static abstract T Linear(T a, T b, float s);
    /// <summary>Brings a key next to its predecessor (quaternion sign) so segments take the short way.</summary>
    static abstract T Align(T previous, T value);
    static abstract T Finish(T value);
}

internal struct FloatMath : ICurveMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, float s) => a * s;
    public static float Linear(float a, float b, float s) => a + (b - a) * s;
    public static float Align(float previous, float value) => value;
    public static float Finish(float value) => value;
}

internal struct Vector3Math : ICurveMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float s) => a * s;
    public static Vector3 Linear(Vector3 a, Vector3 b, float s) => Vector3.Lerp(a, b, s);
    public static Vector3 Align(Vector3 previous, Vector3 value) => value;
    public static Vector3 Finish(Vector3 value) => value;
}

internal struct QuaternionMath : ICurveMath<Quaternion>
{
    public static Quaternion Add(Quaternion a, Quaternion b) => a + b;
    public static Quaternion Sub(Quaternion a, Quaternion b) => a - b;
    public static Quaternion Scale(Quaternion a, float s) => a * s;
    public static Quaternion Linear(Quaternion a, Quaternion b, float s) => Quaternion.Slerp(a, b, s);
    public static Quaternion Align(Quaternion previous, Quaternion value) => Quaternion.Dot(previous, value) < 0f ? -value : value;
    public static Quaternion Finish(Quaternion value) => Quaternions.Normalize(value);
}

/// <summary>
/// Keys sorted by time plus the slopes that smooth segments use. Slopes are rebuilt lazily after an edit,
/// so building a curve key by key stays linear and evaluation never allocates.
/// </summary>
internal sealed class KeyTrack<T, TMath> where T : struct where TMath : struct, ICurveMath<T>
{
    private readonly List<Keyframe<T>> _keys = new(4);
    private T[] _values = [];
    private T[] _slopes = [];
    private bool _dirty;
    private bool _periodic;

    public int Count => _keys.Count;

    /// <summary>The last key closes a cycle that the first key opens, so the end slopes come from the keys across the seam instead of being flat.</summary>
    public bool Periodic
    {
        get => _periodic;
        set { _periodic = value; _dirty = true; }
    }
    public IReadOnlyList<Keyframe<T>> Keys => _keys;
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    public bool Add(float time, T value, KeyInterpolation interpolation)
    {
        if (!float.IsFinite(time)) return false;
        var key = new Keyframe<T>(time, value, interpolation);
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        if (i > 0 && _keys[i - 1].Time == time) _keys[i - 1] = key; // a second key at the same time replaces the first
        else _keys.Insert(i, key);
        _dirty = true;
        return true;
    }

    public void Clear()
    {
        _keys.Clear();
        _dirty = true;
    }

    private void Prepare()
    {
        int n = _keys.Count;
        if (_values.Length != n) { _values = new T[n]; _slopes = new T[n]; }
        for (int i = 0; i < n; i++)
            _values[i] = i == 0 ? _keys[0].Value : TMath.Align(_values[i - 1], _keys[i].Value);
        for (int i = 0; i < n; i++)
        {
            if (i == 0 || i == n - 1)
            {
                _slopes[i] = default;
                if (_periodic && n > 2)
                {
                    float seam = (_keys[1].Time - _keys[0].Time) + (_keys[n - 1].Time - _keys[n - 2].Time);
                    if (seam > 0f) _slopes[i] = TMath.Scale(TMath.Sub(_values[1], TMath.Align(_values[1], _values[n - 2])), 1f / seam);
                }
                continue;
            }
            float span = _keys[i + 1].Time - _keys[i - 1].Time;
            _slopes[i] = span > 0f ? TMath.Scale(TMath.Sub(_values[i + 1], _values[i - 1]), 1f / span) : default;
        }
        _dirty = false;
    }

    public T Evaluate(float time, T fallback)
    {
        int n = _keys.Count;
        if (n == 0) return fallback;
        if (_dirty) Prepare();
        if (n == 1 || time <= _keys[0].Time) return TMath.Finish(_values[0]);
        if (time >= _keys[n - 1].Time) return TMath.Finish(_values[n - 1]);

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var k0 = _keys[lo];
        float dt = _keys[hi].Time - k0.Time;
        float s = dt > 0f ? (time - k0.Time) / dt : 1f;
        T a = _values[lo], b = _values[hi];
        switch (k0.Interpolation)
        {
            case KeyInterpolation.Constant:
                return TMath.Finish(a);
            case KeyInterpolation.Linear:
                return TMath.Finish(TMath.Linear(a, b, s));
            default:
                float s2 = s * s, s3 = s2 * s;
                float h00 = 2f * s3 - 3f * s2 + 1f;
                float h10 = s3 - 2f * s2 + s;
                float h01 = -2f * s3 + 3f * s2;
                float h11 = s3 - s2;
                var v = TMath.Add(
                    TMath.Add(TMath.Scale(a, h00), TMath.Scale(_slopes[lo], h10 * dt)),
                    TMath.Add(TMath.Scale(b, h01), TMath.Scale(_slopes[hi], h11 * dt)));
                return TMath.Finish(v);
        }
    }
}

/// <summary>A keyed float over time.</summary>
public sealed class FloatCurve
{
    private readonly KeyTrack<float, FloatMath> _track = new();

    public int KeyCount => _track.Count;

    /// <summary>Set on curves of looping clips whose last key repeats the first: the loop seam is then smooth too.</summary>
    public bool Periodic { get => _track.Periodic; set => _track.Periodic = value; }
    public IReadOnlyList<Keyframe<float>> Keys => _track.Keys;
    public float EndTime => _track.EndTime;

    /// <summary>Adds a key (a key at an existing time replaces it). Non-finite times or values are refused.</summary>
    public FloatCurve Add(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        if (float.IsFinite(value)) _track.Add(time, value, interpolation);
        else AnimationLog.Error("A float key with value {Value} at {Time} s was refused.", value, time);
        return this;
    }

    public float Evaluate(float time) => _track.Evaluate(time, 0f);
}

/// <summary>A keyed 3-vector over time (positions, scales).</summary>
public sealed class Vector3Curve
{
    private readonly KeyTrack<Vector3, Vector3Math> _track = new();

    public int KeyCount => _track.Count;

    /// <summary>Set on curves of looping clips whose last key repeats the first: the loop seam is then smooth too.</summary>
    public bool Periodic { get => _track.Periodic; set => _track.Periodic = value; }
    public IReadOnlyList<Keyframe<Vector3>> Keys => _track.Keys;
    public float EndTime => _track.EndTime;

    /// <summary>Adds a key (a key at an existing time replaces it). Non-finite times or values are refused.</summary>
    public Vector3Curve Add(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) _track.Add(time, value, interpolation);
        else AnimationLog.Error("A vector key {Value} at {Time} s was refused.", value, time);
        return this;
    }

    public Vector3 Evaluate(float time) => _track.Evaluate(time, Vector3.Zero);
}

/// <summary>
/// A keyed rotation over time. Keys are stored as quaternions (Euler keys are converted), each one turned to the
/// short side of its predecessor; linear segments slerp, smooth ones follow a normalised Hermite through the keys.
/// A turn of 180 degrees or more between two keys needs a key in between.
/// </summary>
public sealed class RotationCurve
{
    private readonly KeyTrack<Quaternion, QuaternionMath> _track = new();

    public int KeyCount => _track.Count;

    /// <summary>Set on curves of looping clips whose last key repeats the first: the loop seam is then smooth too.</summary>
    public bool Periodic { get => _track.Periodic; set => _track.Periodic = value; }
    public IReadOnlyList<Keyframe<Quaternion>> Keys => _track.Keys;
    public float EndTime => _track.EndTime;

    public RotationCurve Add(float time, Quaternion value, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        float len = value.Length();
        if (float.IsFinite(len) && len > 1e-6f) _track.Add(time, Quaternion.Normalize(value), interpolation);
        else AnimationLog.Error("A rotation key {Value} at {Time} s was refused.", value, time);
        return this;
    }

    /// <summary>Adds a key from Euler angles in degrees (Z, then X, then Y, like <see cref="Quaternions.Euler(Vector3)"/>).</summary>
    public RotationCurve AddEuler(float time, Vector3 degrees, KeyInterpolation interpolation = KeyInterpolation.Smooth)
        => Add(time, Quaternions.Euler(degrees), interpolation);

    public Quaternion Evaluate(float time) => _track.Evaluate(time, Quaternion.Identity);
}
