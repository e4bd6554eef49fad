using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

public enum AttributionEnvironment { Sandbox, Production }

/// <summary>What the attribution service reports about the install (all values may be absent).</summary>
public sealed record AttributionInfo(string? TrackerName, string? TrackerToken, string? Network, string? Campaign,
    string? Adgroup, string? Creative, string? ClickLabel, string? Adid);

/// <summary>What a tracked session or event reports back.</summary>
public sealed record TrackingResult(string? Message, string? Timestamp, string? Adid, string? EventToken,
    string? CallbackId, string? JsonResponse, bool WillRetry);

/// <summary>The attribution service's configuration: app token, environment and the callbacks the game registers.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;
    public AttributionEnvironment Environment { get; } = environment;
    public LogLevel LogLevel { get; set; } = LogLevel.Information;
    public Action<string>? LogDelegate { get; set; }
    public Action<TrackingResult>? EventSuccess { get; set; }
    public Action<TrackingResult>? EventFailure { get; set; }
    public Action<TrackingResult>? SessionSuccess { get; set; }
    public Action<TrackingResult>? SessionFailure { get; set; }
    public Action<string?>? DeferredDeeplink { get; set; }
    public Action<AttributionInfo>? AttributionChanged { get; set; }

    /// <summary>The object name the callbacks are delivered under.</summary>
    public string CallbackObjectName { get; set; } = "AdjustManager";
}

/// <summary>
/// The local install-attribution service: the session start and every ad-revenue record go, one JSON line each, to
/// <c>attribution.jsonl</c> in the state directory; its callbacks arrive on the main thread on the next frame.
/// Nothing leaves the machine, so the install is always "organic".
/// </summary>
public sealed class AttributionService
{
    public const string FileName = "attribution.jsonl";

    private readonly GameEngine _engine;
    private AttributionConfig? _config;

    public AttributionService(GameEngine engine, string? filePath, ILogger log)
    {
        _engine = engine;
        Journal = new EventJournal(filePath, log);
    }

    public EventJournal Journal { get; }

    public bool Started => _config is not null;

    public static AttributionService For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = engine.GetService<AttributionService>();
        if (s is not null) return s;
        var paths = engine.GetService<DataPaths>();
        s = new AttributionService(engine, paths is null ? null : Path.Combine(paths.StateDirectory, FileName), engine.CreateLogger("Attribution"));
        engine.SetService(s);
        return s;
    }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_config is not null) return;
        _config = config;
        Journal.Append("session_start", [EventParameter.Of("environment", config.Environment.ToString().ToLowerInvariant())]);
        config.LogDelegate?.Invoke("Attribution SDK started in the " + config.Environment + " environment.");
        string stamp = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        _engine.Dispatcher.Post(() =>
        {
            config.SessionSuccess?.Invoke(new TrackingResult("Session recorded locally", stamp, LocalAdid, null, null, null, false));
            config.AttributionChanged?.Invoke(new AttributionInfo("Organic", "local", "Organic", null, null, null, null, LocalAdid));
        });
    }

    /// <summary>An ad-revenue record (source, amount and currency, and where the impression came from).</summary>
    public void TrackAdRevenue(string source, double amount, string currency, string? network = null, string? adUnit = null, string? placement = null)
    {
        Journal.Append("ad_revenue", [
            EventParameter.Of("source", source),
            EventParameter.Of("revenue", amount),
            EventParameter.Of("currency", currency),
            EventParameter.Of("ad_revenue_network", network ?? string.Empty),
            EventParameter.Of("ad_revenue_unit", adUnit ?? string.Empty),
            EventParameter.Of("ad_revenue_placement", placement ?? string.Empty),
        ]);
    }

    private const string LocalAdid = "00000000-local";
}
