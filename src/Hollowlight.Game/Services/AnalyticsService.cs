using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>The analytics service's answer to its dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>
/// The local analytics service: events go, one JSON line each, to <c>analytics.jsonl</c> in the state directory.
/// One per engine (<see cref="For"/>). Events logged before collection is enabled are still written, as the real
/// service queues them.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly ILogger _log;
    private volatile bool _collectionEnabled;

    public AnalyticsService(string? filePath, ILogger log, TimeProvider? time = null)
    {
        _log = log;
        Journal = new EventJournal(filePath, log, time);
    }

    public EventJournal Journal { get; }

    public bool CollectionEnabled => _collectionEnabled;

    /// <summary>The running engine's service, created on first use (file in the state directory when the engine has <see cref="DataPaths"/>).</summary>
    public static AnalyticsService For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = engine.GetService<AnalyticsService>();
        if (s is not null) return s;
        var paths = engine.GetService<DataPaths>();
        s = new AnalyticsService(paths is null ? null : Path.Combine(paths.StateDirectory, FileName), engine.CreateLogger("Analytics"));
        engine.SetService(s);
        return s;
    }

    /// <summary>Checks (and would fix) the service's dependencies on a worker thread; here they are always present.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collectionEnabled = enabled;
        _log.LogInformation("Analytics collection {State}.", enabled ? "enabled" : "disabled");
    }

    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<EventParameter>.Empty);

    public void LogEvent(string name, params ReadOnlySpan<EventParameter> parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log.LogError("An analytics event without a name was dropped.");
            return;
        }
        Journal.Append(name, parameters);
    }

    /// <summary>
    /// The start-up both the ads manager and <see cref="InitFirebase"/> run: check the dependencies; when that
    /// completes (worker thread), enable collection and log an error unless the status is available.
    /// </summary>
    public Task CheckAndEnableAsync(ILogger log) =>
        CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            SetAnalyticsCollectionEnabled(true);
            if (status != DependencyStatus.Available)
                log.LogError("Could not resolve all analytics dependencies: {Status}", status);
        }, TaskScheduler.Default);
}

/// <summary>
/// The social-platform SDK: the game only initialises it and activates the app, so this stand-in only logs.
/// Its hide/show callback is honoured (time scale 1 shown, 0 hidden) should a host ever raise it.
/// </summary>
public static class SocialSdk
{
    private static Action<bool>? s_onVisibilityChanged;

    public static bool IsInitialized { get; private set; }

    public static void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        IsInitialized = true;
        s_onVisibilityChanged = onVisibilityChanged;
        GameLog.For(nameof(SocialSdk)).LogInformation("Social SDK initialised (local stand-in).");
        onInitComplete();
    }

    public static void ActivateApp() => GameLog.For(nameof(SocialSdk)).LogInformation("Social SDK: app activated (nothing is sent).");

    /// <summary>The host telling the SDK the game was shown (true) or hidden.</summary>
    public static void RaiseGameShown(bool isGameShown) => s_onVisibilityChanged?.Invoke(isGameShown);

    /// <summary>The start both the ads manager and <see cref="InitFirebase"/> run.</summary>
    public static void Start(ILogger log)
    {
        if (IsInitialized)
        {
            ActivateApp();
            return;
        }
        Init(() =>
        {
            if (IsInitialized) ActivateApp();
            else log.LogInformation("The social SDK failed to initialise.");
        }, isGameShown => Time.TimeScale = isGameShown ? 1f : 0f);
    }

    internal static void ResetForTests()
    {
        IsInitialized = false;
        s_onVisibilityChanged = null;
    }
}
