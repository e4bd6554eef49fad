namespace Hollowlight.Game.Services;

/// <summary>The four kinds of advertisement.</summary>
public enum AdFormat { Banner, Interstitial, RewardedVideo, AppOpen }

/// <summary>What one impression earned, as the mediation layer reports it.</summary>
public sealed record ImpressionData(string AdNetwork, string AdUnit, string InstanceName, string Placement, double? Revenue)
{
    public override string ToString() =>
        $"adNetwork: {AdNetwork}, adUnit: {AdUnit}, instanceName: {InstanceName}, placement: {Placement}, revenue: {(Revenue is { } r ? r.ToString(System.Globalization.CultureInfo.InvariantCulture) : "null")}";

    /// <summary>The raw form, as the network sends it.</summary>
    public string AllData =>
        $"{{\"adNetwork\":\"{AdNetwork}\",\"adUnit\":\"{AdUnit}\",\"instanceName\":\"{InstanceName}\",\"placement\":\"{Placement}\",\"revenue\":{(Revenue is { } r ? r.ToString(System.Globalization.CultureInfo.InvariantCulture) : "null")}}}";
}

/// <summary>
/// A local ad network: a load request completes after <see cref="LoadSeconds"/> of wall time (advanced by the
/// ads manager every frame), with an ad or with an error, by dice that are deterministic for a given seed. At most
/// one load per format is in flight; asking again while one is in flight does nothing, as the real SDKs do.
/// </summary>
public sealed class SimulatedAdNetwork
{
    public const string NetworkName = "hollowlight_local";

    private readonly Random _dice;
    private readonly float[] _remaining = new float[4];
    private readonly bool[] _inFlight = new bool[4];
    private readonly bool[] _ready = new bool[4];

    public SimulatedAdNetwork(int seed) => _dice = new Random(seed);

    /// <summary>Seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Share of requests that find an ad (0..1).</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Share of requests that fail with a network error (0..1), rolled before the fill.</summary>
    public float FailureRate { get; set; }

    /// <summary>Called when a load finishes: the format, and null on success or the error text.</summary>
    public Action<AdFormat, string?>? LoadFinished { get; set; }

    /// <summary>How many load requests were started, per format (tests and the check scene read these).</summary>
    public int[] Requests { get; } = new int[4];

    public bool IsReady(AdFormat format) => _ready[(int)format];

    public bool IsLoading(AdFormat format) => _inFlight[(int)format];

    /// <summary>Starts a load of <paramref name="format"/> unless one is in flight or an ad is ready.</summary>
    public void Load(AdFormat format)
    {
        int i = (int)format;
        if (_inFlight[i] || _ready[i]) return;
        _inFlight[i] = true;
        _remaining[i] = LoadSeconds;
        Requests[i]++;
    }

    /// <summary>The ready ad is used up (shown or destroyed).</summary>
    public void Consume(AdFormat format) => _ready[(int)format] = false;

    /// <summary>Advances the loads in flight by <paramref name="seconds"/>; finished ones report through <see cref="LoadFinished"/>.</summary>
    public void Advance(float seconds)
    {
        for (int i = 0; i < 4; i++)
        {
            if (!_inFlight[i]) continue;
            _remaining[i] -= seconds;
            if (_remaining[i] > 0f) continue;
            _inFlight[i] = false;
            string? error = null;
            if (_dice.NextSingle() < FailureRate) error = "Network error (code 510)";
            else if (_dice.NextSingle() >= FillRate) error = "No fill (code 509)";
            else _ready[i] = true;
            LoadFinished?.Invoke((AdFormat)i, error);
        }
    }
}
