using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>
/// Fetches the remote configuration two seconds after its first frame and applies its one value, the hint
/// interval "Time_Show_Ads", to <see cref="ManagerAds.timeShowAds"/>. The fetch runs on a worker thread; the
/// continuation runs on the main thread. Every failure is logged and the current interval stays.
/// </summary>
public class ConfigFireBaseRemote : Behaviour
{
    public const string TimeShowAdsKey = "Time_Show_Ads";

    /// <summary>The shortest and longest hint interval accepted from remote configuration, in seconds.</summary>
    public const long MinTimeShowAds = 1, MaxTimeShowAds = 3600;

    /// <summary>The analytics service's dependency status (not read).</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private RemoteConfigService? _service;
    private ServiceSettings? _settings;

    /// <summary>The latest fetch's task (tests wait on it).</summary>
    public Task? LastFetch { get; private set; }

    protected override void Awake() => _log = GameLog.For<ConfigFireBaseRemote>();

    protected override void Start()
    {
        var engine = GameEngine.Current;
        _settings = ServiceSettings.ForEngine(engine, _log);
        _service = RemoteConfigService.For(engine, _settings);
        if (_settings.Online) Invoke(nameof(DelayGetData), 2f);
        else _log.LogInformation("Error. Check internet connection!");
    }

    private void DelayGetData() => _ = FetchDataAsync();

    public Task FetchDataAsync()
    {
        _log.LogInformation("Fetching data...");
        var service = _service ??= RemoteConfigService.For(GameEngine.Current, _settings ??= ServiceSettings.ForEngine(GameEngine.Current, _log));
        var dispatcher = GameEngine.Current.Dispatcher;
        var fetch = service.FetchAsync(TimeSpan.Zero);
        var done = new TaskCompletionSource();
        fetch.ContinueWith(t => dispatcher.Post(() =>
        {
            try { FetchComplete(t); }
            finally { done.TrySetResult(); }
        }), TaskScheduler.Default);
        LastFetch = done.Task;
        return done.Task;
    }

    private void FetchComplete(Task fetchTask)
    {
        if (!EngineObject.Alive(this)) return;
        var service = _service!;
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                var dispatcher = GameEngine.Current.Dispatcher;
                service.ActivateAsync().ContinueWith(_ => dispatcher.Post(() =>
                    _log.LogInformation("Remote data loaded and ready (last fetch time {0}).", info.FetchTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture))),
                    TaskScheduler.Default);
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Error:
                        _log.LogInformation("Fetch failed for unknown reason");
                        break;
                    case FetchFailureReason.Throttled:
                        _log.LogInformation("Fetch throttled until {0}", info.ThrottledEndTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                _log.LogInformation("Latest Fetch call still pending.");
                break;
        }

        if (fetchTask.IsCanceled) _log.LogInformation("Fetch canceled.");
        else if (fetchTask.IsFaulted) _log.LogInformation("Fetch encountered an error.");
        else if (fetchTask.IsCompleted)
        {
            _log.LogInformation("Fetch completed successfully!");
            ShowData();
        }
    }

    /// <summary>
    /// Applies "Time_Show_Ads" to the ads manager. It runs right after activation is requested and does not wait for
    /// its completion; the local service swaps the values in when asked, so the fetched value is the one read.
    /// </summary>
    public void ShowData()
    {
        var value = (_service ?? RemoteConfigService.For(GameEngine.Current, ServiceSettings.ForEngine(GameEngine.Current, _log))).GetValue(TimeShowAdsKey);
        var ads = ManagerAds.ins;
        float current = ads?.timeShowAds ?? ManagerAds.DefaultTimeShowAds;
        if (value.Source == ValueSource.StaticValue)
        {
            _log.LogInformation("Remote value {Key} is not published; the hint interval stays {Seconds} s.", TimeShowAdsKey, current);
            return;
        }
        if (!value.TryGetLong(out long seconds))
        {
            _log.LogError("Remote value {Key} is not an integer ('{Value}'); the hint interval stays {Seconds} s.", TimeShowAdsKey, Hollowlight.Engine.Services.LogText.Cut(value.Text), current);
            return;
        }
        if (seconds < MinTimeShowAds || seconds > MaxTimeShowAds)
        {
            _log.LogError("Remote value {Key} = {Value} is outside {Min}..{Max} s; the hint interval stays {Seconds} s.", TimeShowAdsKey, seconds, MinTimeShowAds, MaxTimeShowAds, current);
            return;
        }
        if (ads is null)
        {
            _log.LogInformation("Remote value {Key} = {Value} dropped: there is no ads manager.", TimeShowAdsKey, seconds);
            return;
        }
        ads.timeShowAds = seconds;
        _log.LogInformation("Hint interval set to {Seconds} s by the remote value {Key}.", seconds, TimeShowAdsKey);
    }
}
