/*
 * Hands the attribution service one configuration whose delegates point back at this component,
 * then turns each reply into log lines. Awake sets up the logger, and Start resolves the token,
 * builds the configuration and starts the engine's shared service. The service posts its session
 * result and then the attribution to the engine's dispatcher, so both arrive after Start has made
 * its call. The four session and event callbacks share Result, which, like the attribution
 * callback, prints through Present.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>
/// Starts the install-attribution service with the product's app token in the production environment and logs
/// what it calls back. It holds no game state.
/// </summary>
public class AdjustManager : Behaviour
{
    /// <summary>The product's app token (12 lowercase letters and digits); from the service settings when left empty.</summary>
    public string appToken = string.Empty;

    /// <summary>
    /// The null logger keeps logging calls harmless until Awake installs the real one.
    /// </summary>
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake() => _log = GameLog.For<AdjustManager>();

    protected override void Start()
    {
        var engine = GameEngine.Current;
        // A token already set on the component wins; the settings are read only when it is null or
        // empty, and the result stays in the field.
        if (string.IsNullOrEmpty(appToken)) appToken = ServiceSettings.ForEngine(engine, _log).AppToken;
        var config = new AttributionConfig(appToken, AttributionEnvironment.Production)
        {
            LogLevel = LogLevel.Trace,
            LogDelegate = msg => _log.LogInformation("{Message}", msg),
            EventSuccess = EventSuccessCallback,
            EventFailure = EventFailureCallback,
            SessionSuccess = SessionSuccessCallback,
            SessionFailure = SessionFailureCallback,
            DeferredDeeplink = DeferredDeeplinkCallback,
            AttributionChanged = AttributionChangedCallback,
            CallbackObjectName = GameObject.Name,
        };
        // The token identifies the product: the log gets its shape, never the value.
        _log.LogInformation("Attribution starts with app token {Token}.", ServiceSettings.Mask(appToken));
        // The service keeps the first configuration it is given: if it has already started on this
        // engine, this call returns without registering these callbacks.
        AttributionService.For(engine).Start(config);
    }

    /// <summary>
    /// Absent values leave no line: the local "Organic" attribution logs tracker name, token,
    /// network and ADID, and skips the four null fields.
    /// </summary>
    public void AttributionChangedCallback(AttributionInfo a)
    {
        _log.LogInformation("Attribution changed!");
        Present("Tracker name: ", a.TrackerName);
        Present("Tracker token: ", a.TrackerToken);
        Present("Network: ", a.Network);
        Present("Campaign: ", a.Campaign);
        Present("Adgroup: ", a.Adgroup);
        Present("Creative: ", a.Creative);
        Present("Click label: ", a.ClickLabel);
        Present("ADID: ", a.Adid);
    }

    public void EventSuccessCallback(TrackingResult r)
    {
        _log.LogInformation("Event tracked successfully!");
        Result(r, isEvent: true, isFailure: false);
    }

    public void EventFailureCallback(TrackingResult r)
    {
        _log.LogInformation("Event tracking failed!");
        Result(r, isEvent: true, isFailure: true);
    }

    public void SessionSuccessCallback(TrackingResult r)
    {
        _log.LogInformation("Session tracked successfully!");
        Result(r, isEvent: false, isFailure: false);
    }

    public void SessionFailureCallback(TrackingResult r)
    {
        _log.LogInformation("Session tracking failed!");
        Result(r, isEvent: false, isFailure: true);
    }

    public void DeferredDeeplinkCallback(string? deeplinkURL)
    {
        _log.LogInformation("Deferred deeplink reported!");
        if (deeplinkURL is not null) _log.LogInformation("Deeplink URL: {Url}", deeplinkURL);
        else _log.LogInformation("Deeplink URL is null!");
    }

    /// <summary>
    /// The flags select the fields that apply: the event token and callback id for events,
    /// WillRetry for failures. A local session success therefore logs message, timestamp and adid,
    /// its JSON response being null.
    /// </summary>
    private void Result(TrackingResult r, bool isEvent, bool isFailure)
    {
        Present("Message: ", r.Message);
        Present("Timestamp: ", r.Timestamp);
        Present("Adid: ", r.Adid);
        if (isEvent)
        {
            Present("EventToken: ", r.EventToken);
            Present("CallbackId: ", r.CallbackId);
        }
        Present("JsonResponse: ", r.JsonResponse);
        if (isFailure) _log.LogInformation("WillRetry: {WillRetry}", r.WillRetry ? "true" : "false");
    }

    private void Present(string label, string? value)
    {
        // Only null is skipped; an empty string is still logged, as a label with nothing after it.
        if (value is not null) _log.LogInformation("{Label}{Value}", label, value);
    }
}
