namespace Hollowlight.Engine.Audio.Synthesis;

/// <summary>
/// A small room reverb (four parallel damped combs into two all-passes per ear, the right ear's delays slightly
/// longer so mono sources gain width). Cheap enough to run over generated sounds at start-up.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombMs10 = [297, 371, 411, 437]; // tenths of a millisecond at 48 kHz scale
    private static readonly int[] AllPassMs10 = [50, 17];
    private readonly Channel _left, _right;

    /// <param name="roomSize">0..1: longer combs and more feedback.</param>
    /// <param name="damping">0..1: how fast the highs die in the tail.</param>
    /// <param name="sampleRate">Rate of the samples it will process.</param>
    public Reverb(float roomSize = 0.6f, float damping = 0.4f, int sampleRate = 48000)
    {
        float size = 0.6f + 0.8f * Math.Clamp(roomSize, 0f, 1f);
        float feedback = 0.7f + 0.27f * Math.Clamp(roomSize, 0f, 1f);
        _left = new Channel(size, feedback, damping, sampleRate, 0);
        _right = new Channel(size, feedback, damping, sampleRate, 23);
    }

    /// <summary>Feeds one input sample; returns the wet signal of each ear.</summary>
    public (float Left, float Right) Process(float x) => (_left.Process(x), _right.Process(x));

    /// <summary>Adds the reverb of <paramref name="mono"/> into a mono buffer in place (wet mix <paramref name="wet"/>).</summary>
    public void ApplyMono(Span<float> mono, float wet)
    {
        for (int i = 0; i < mono.Length; i++)
        {
            var (l, r) = Process(mono[i]);
            mono[i] += wet * 0.5f * (l + r);
        }
    }

    /// <summary>Adds the reverb of each frame's mid signal into an interleaved stereo buffer in place.</summary>
    public void ApplyStereo(Span<float> interleaved, float wet)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            var (l, r) = Process(0.5f * (interleaved[i] + interleaved[i + 1]));
            interleaved[i] += wet * l;
            interleaved[i + 1] += wet * r;
        }
    }

    private sealed class Channel
    {
        private readonly float[][] _comb;
        private readonly int[] _combPos;
        private readonly float[] _combLow;
        private readonly float[][] _allPass;
        private readonly int[] _allPassPos;
        private readonly float _feedback, _damp;

        public Channel(float size, float feedback, float damping, int sampleRate, int spreadSamples)
        {
            _feedback = feedback;
            _damp = Math.Clamp(damping, 0f, 1f) * 0.5f;
            _comb = new float[CombMs10.Length][];
            for (int i = 0; i < _comb.Length; i++)
                _comb[i] = new float[Math.Max(1, (int)(CombMs10[i] / 10000f * sampleRate * size) + spreadSamples)];
            _combPos = new int[_comb.Length];
            _combLow = new float[_comb.Length];
            _allPass = new float[AllPassMs10.Length][];
            for (int i = 0; i < _allPass.Length; i++)
                _allPass[i] = new float[Math.Max(1, (int)(AllPassMs10[i] / 10000f * sampleRate) + spreadSamples)];
            _allPassPos = new int[_allPass.Length];
        }

        public float Process(float x)
        {
            float sum = 0f;
            for (int i = 0; i < _comb.Length; i++)
            {
                var line = _comb[i];
                int p = _combPos[i];
                float y = line[p];
                _combLow[i] = y * (1f - _damp) + _combLow[i] * _damp;
                line[p] = x * 0.25f + _combLow[i] * _feedback;
                _combPos[i] = p + 1 == line.Length ? 0 : p + 1;
                sum += y;
            }
            for (int i = 0; i < _allPass.Length; i++)
            {
                var line = _allPass[i];
                int p = _allPassPos[i];
                float b = line[p];
                line[p] = sum + b * 0.5f;
                sum = b - sum * 0.5f;
                _allPassPos[i] = p + 1 == line.Length ? 0 : p + 1;
            }
            return sum;
        }
    }
}
