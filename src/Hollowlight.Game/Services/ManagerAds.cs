using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;
using Qx.Utils;

namespace Hollowlight.Game.Services;

/// <summary>
/// The game's single entry point to advertising; it survives scene loads and is reached through <see cref="ins"/>.
/// Code that may run before it exists tests <see cref="ins"/> first.
/// </summary>
/// <remarks>
/// <para>Everything it needs it makes itself, so a scene only does
/// <c>new GameObject("ManagerAds").AddComponent&lt;ManagerAds&gt;()</c>: the settings (<c>services.json</c>), the
/// local ad network, the overlay that draws the ads and the consent dialog, and, when the scene has none, the
/// remote-configuration, attribution, event-logger and update components beside it.</para>
/// <para>Ads are loaded from <see cref="SimulatedAdNetwork"/>; every load failure is retried at once while the
/// format's counter is at most 10, so each format retries at most 11 times over the application's life.</para>
/// </remarks>
public partial class ManagerAds : Behaviour, IAdvertising
{
    public const float DefaultTimeShowAds = 30f;

    /// <summary>The running manager, or null before one is created.</summary>
    public static ManagerAds? ins;

    /// <summary>The mediation application keys (from the service settings when left empty).</summary>
    public string appKeyAndroid = string.Empty;
    public string appKeyIOS = string.Empty;
    public string appKeyUnexpected = "unexpected_platform";

    /// <summary>The key used at start-up.</summary>
    public string appKey = string.Empty;

    /// <summary>Not read.</summary>
    public bool autoStartBanner = true;

    public BannerPosition bannerPosition = BannerPosition.Bottom;

    /// <summary>The current rewarded video has granted its reward.</summary>
    public bool receivedRewardComplete;

    /// <summary>The caller's callback for the interstitial being shown.</summary>
    public Action? OnInterstitialClosed;

    /// <summary>The caller's callback for the rewarded video being shown.</summary>
    public Action<bool>? OnCompleteRewardMethod;

    /// <summary>Seconds between hint offers; remote configuration overwrites it.</summary>
    public float timeShowAds = DefaultTimeShowAds;

    /// <summary>Failed-load retries used so far, per format; never reset.</summary>
    public int countLoadRewardVideo, countLoadInterside, countLoadBanner;

    public ScreenOrientation screenOrientation = ScreenOrientation.LandscapeLeft;

    /// <summary>The app-open ad unit (from the service settings when left empty).</summary>
    public string _adUnitId = string.Empty;

    /// <summary>Run after every app-open advertisement closes.</summary>
    public SceneEvent closeOpenAds { get; } = new();

    /// <summary>The loaded app-open ad, or null.</summary>
    public AppOpenAd? appOpenAd;

    /// <summary>App-open retries used so far; never reset.</summary>
    public int countLoadOpenAds;

    /// <summary>Seconds between consent re-checks (from the settings when 0 at start).</summary>
    public float timeCheckConsent;

    private Coroutine? _checkConsent;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private bool _bannerLoaded;
    private bool _bannerShown;
    private bool _bannerWanted;
    private bool _mediationStarted;
    private bool _subscribedAppState;
    private Action<AdFormat, string?>? _loadFinished;

    /// <summary>The service settings this manager started with.</summary>
    public ServiceSettings Settings { get; private set; } = ServiceSettings.Defaults();

    public SimulatedAdNetwork Network { get; private set; } = new(0);

    public AdOverlay Overlay { get; private set; } = null!;

    public ConsentSdk Consent { get; private set; } = null!;

    public AnalyticsService Analytics { get; private set; } = null!;

    public AttributionService Attribution { get; private set; } = null!;

    /// <summary>The mediation consent flag (null until set).</summary>
    public bool? ConsentFlag { get; private set; }

    /// <summary>False when the "ads" setting is off: every show request calls back at once and nothing loads.</summary>
    public bool AdsEnabled => Settings.Ads;

    protected override void Awake()
    {
        _log = GameLog.For<ManagerAds>();
        if (EngineObject.Alive(ins) && !ReferenceEquals(ins, this))
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        ins = this;
        EngineObject.DontDestroyOnLoad(GameObject);
        var engine = GameEngine.Current;
        engine.SetService<IAdvertising>(this);

        Settings = ServiceSettings.ForEngine(engine, _log);
        if (string.IsNullOrEmpty(appKeyAndroid)) appKeyAndroid = Settings.AppKeyAndroid;
        if (string.IsNullOrEmpty(appKeyIOS)) appKeyIOS = Settings.AppKeyIOS;
        if (string.IsNullOrEmpty(_adUnitId)) _adUnitId = Settings.AppOpenAdUnitId;
        if (timeCheckConsent <= 0f) timeCheckConsent = Settings.ConsentRecheckSeconds;
        Network = new SimulatedAdNetwork(Settings.Seed ?? Random.Shared.Next())
        {
            LoadSeconds = Settings.LoadSeconds,
            FillRate = Settings.FillRate,
            FailureRate = Settings.FailureRate,
        };
        _loadFinished = OnLoadFinished;
        Network.LoadFinished = _loadFinished;
        Overlay = AdOverlay.Create(Transform);
        Consent = new ConsentSdk(engine, Settings) { Overlay = Overlay };
        Analytics = AnalyticsService.For(engine);
        Attribution = AttributionService.For(engine);

        // The service components live beside the manager unless the scene brought its own.
        if (FindAnywhere<ConfigFireBaseRemote>(engine) is null) GameObject.AddComponent<ConfigFireBaseRemote>();
        if (FindAnywhere<AdjustManager>(engine) is null) GameObject.AddComponent<AdjustManager>();
        if (!EngineObject.Alive(FirebaseLog.ins)) GameObject.AddComponent<FirebaseLog>();
        if (!EngineObject.Alive(InAppUpdate.ins)) GameObject.AddComponent<InAppUpdate>();
    }

    protected override void Start()
    {
        // A second copy destroys itself in Awake; until the end of the frame it must not start anything.
        if (!ReferenceEquals(ins, this)) return;
        appKey = appKeyAndroid;
        if (!AdsEnabled)
        {
            _log.LogInformation("Ads are switched off in the service settings: show requests call back at once and nothing loads.");
        }
        else
        {
            ConsentStart();
        }
        _ = Analytics.CheckAndEnableAsync(_log);
        SocialSdk.Start(_log);
    }

    protected override void Update()
    {
        if (ReferenceEquals(ins, this)) Network.Advance(Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (_subscribedAppState)
        {
            AppStateEventNotifier.AppStateChanged -= OnAppStateChanged;
            _subscribedAppState = false;
        }
        if (!ReferenceEquals(ins, this)) return;
        ins = null;
        if (ReferenceEquals(GameEngine.CurrentOrNull?.GetService<IAdvertising>(), this))
            GameEngine.Current.RemoveService<IAdvertising>(this);
    }

    // ----- consent -----

    /// <summary>Whether the stored consent string counts as consent: it contains "2878" or is longer than 3 characters.</summary>
    public bool isCMPConsent()
    {
        string consent = Settings.Platform switch
        {
            ServicePlatform.Android => PlayerPrefsNative.GetString(ConsentSdk.ConsentKey, string.Empty),
            ServicePlatform.IOS => Prefs.GetString(ConsentSdk.ConsentKey, string.Empty),
            _ => string.Empty,
        };
        if (Settings.Platform == ServicePlatform.Other) return true;
        // The player's consent record, like the product's keys, is not for the log: its length says enough.
        _log.LogInformation("CMPString: {Length} chars", consent.Length);
        return IsConsentString(consent);
    }

    /// <summary>The consent test on a stored string.</summary>
    public static bool IsConsentString(string? consent) => consent is not null && (consent.Contains("2878", StringComparison.Ordinal) || consent.Length > 3);

    private void ConsentStart()
    {
        bool c = isCMPConsent();
        _log.LogInformation("CMP: START :isCMPConsent: {Consent}", c);
        InitLoadAds(false);
        if (!isCMPConsent())
        {
            ResetConsent();
            return;
        }
        SetConsentFlag(true);
        LoadAds();
    }

    /// <summary>Starts both networks and asks for the first banner, interstitial and rewarded video.</summary>
    public void InitLoadAds(bool consent)
    {
        _ = consent;
        if (!_mediationStarted)
        {
            _mediationStarted = true;
            GameEngine.Current.Dispatcher.Post(() =>
            {
                if (!EngineObject.Alive(this) || _subscribedAppState) return;
                AppStateEventNotifier.AppStateChanged += OnAppStateChanged;
                _subscribedAppState = true;
            });
            _log.LogInformation("Mediation initialised with app key {AppKey}.", ServiceSettings.Mask(appKey));
        }
        SetConsentFlag(false);
        LoadBanner();
        HideBanner();
        LoadInterstitial();
        LoadRewardedVideo();
    }

    /// <summary>Forgets the consent SDK's status and asks it again; the form shows if it is required.</summary>
    public void ResetConsent()
    {
        Consent.Reset();
        Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(TagForUnderAgeOfConsent: false), OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (!EngineObject.Alive(this)) return;
        if (error is not null)
        {
            SetConsentFlag(true);
            LoadAds();
            _log.LogError("Consent information update failed: {Code} {Message}", error.ErrorCode, error.Message);
            return;
        }
        Time.TimeScale = 0f;
        Consent.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (!EngineObject.Alive(this)) return;
            if (formError is not null)
            {
                Time.TimeScale = 1f;
                SetConsentFlag(true);
                LoadAds();
                _log.LogError("Consent form failed: {Code} {Message}", formError.ErrorCode, formError.Message);
                return;
            }
            if (Consent.CanRequestAds())
            {
                bool c = isCMPConsent();
                _log.LogInformation("CMP: START 03 : {Consent}", c);
                SetConsentFlag(c);
            }
            else SetConsentFlag(false);
            LoadAds();
            Time.TimeScale = 1f;
        });
    }

    /// <summary>Starts the consent re-check loop (stopping a running one first).</summary>
    public void StartCheckConsent()
    {
        StopCheckConsent();
        if (timeCheckConsent > 0f) _checkConsent = StartCoroutine(CheckConsent());
    }

    /// <summary>Stops the consent re-check loop.</summary>
    public void StopCheckConsent()
    {
        if (_checkConsent is not null) StopCoroutine(_checkConsent);
        _checkConsent = null;
    }

    private IEnumerator CheckConsent()
    {
        yield return new WaitForSecondsRealtime(timeCheckConsent);
        _checkConsent = null;
        if (Consent.CanRequestAds() && !isCMPConsent())
        {
            ResetConsent();
            StartCheckConsent();
        }
    }

    private void SetConsentFlag(bool consent) => ConsentFlag = consent;

    /// <summary>Asks for every format.</summary>
    public void LoadAds()
    {
        LoadAppOpenAd();
        LoadBanner();
        LoadInterstitial();
        LoadRewardedVideo();
    }

    // ----- loads -----

    private void OnLoadFinished(AdFormat format, string? error)
    {
        switch (format)
        {
            case AdFormat.Banner:
                if (error is null)
                {
                    _bannerLoaded = true;
                    if (_bannerWanted) DisplayBanner();
                }
                else if (countLoadBanner <= 10)
                {
                    countLoadBanner++;
                    LoadBanner();
                }
                break;
            case AdFormat.Interstitial:
                if (error is not null && countLoadInterside <= 10)
                {
                    countLoadInterside++;
                    LoadInterstitial();
                }
                break;
            case AdFormat.RewardedVideo:
                if (error is not null && countLoadRewardVideo <= 10)
                {
                    countLoadRewardVideo++;
                    LoadRewardedVideo();
                }
                break;
            case AdFormat.AppOpen:
                AppOpenLoaded(error);
                break;
        }
    }

    public void LoadBanner()
    {
        if (!AdsEnabled || _bannerLoaded) return;
        Network.Load(AdFormat.Banner);
    }

    public void LoadInterstitial()
    {
        if (AdsEnabled) Network.Load(AdFormat.Interstitial);
    }

    public void LoadRewardedVideo()
    {
        if (AdsEnabled) Network.Load(AdFormat.RewardedVideo);
    }

    // ----- banner -----

    /// <summary>Displays the loaded banner (or the banner as soon as it has loaded).</summary>
    public virtual void ShowBanner()
    {
        _bannerWanted = true;
        if (!AdsEnabled) return;
        if (_bannerLoaded) DisplayBanner();
    }

    private void DisplayBanner()
    {
        Overlay.ShowBanner();
        if (_bannerShown) return;
        _bannerShown = true;
        ImpressionDataReadyEvent(Impression(AdFormat.Banner));
    }

    /// <summary>Hides the banner.</summary>
    public virtual void HideBanner()
    {
        _bannerWanted = false;
        Overlay.HideBanner();
    }

    /// <summary>Destroys the banner; a later <see cref="LoadBanner"/> loads a new one.</summary>
    public virtual void DestroyBanner()
    {
        _bannerWanted = false;
        _bannerLoaded = false;
        _bannerShown = false;
        Network.Consume(AdFormat.Banner);
        Overlay.HideBanner();
    }

    // ----- interstitial -----

    /// <inheritdoc />
    public virtual void ShowInterstitial(Action? callback)
    {
        if (!AdsEnabled)
        {
            callback?.Invoke();
            return;
        }
        if (!Network.IsReady(AdFormat.Interstitial) || Overlay.IsShowingAd || Overlay.IsShowingConsent)
        {
            LoadInterstitial();
            return;
        }
        OnInterstitialClosed = callback;
        Network.Consume(AdFormat.Interstitial);
        Overlay.ShowAd(AdFormat.Interstitial, Settings.InterstitialSeconds, null, _ => InterstitialClosed());
        Analytics.LogEvent("SHOW_INTER");
        ImpressionDataReadyEvent(Impression(AdFormat.Interstitial));
    }

    private void InterstitialClosed()
    {
        Time.TimeScale = 1f;
        CompleteInterstitial();
        LoadInterstitial();
    }

    /// <summary>Runs the held interstitial callback once, then forgets it.</summary>
    public void CompleteInterstitial()
    {
        var callback = OnInterstitialClosed;
        OnInterstitialClosed = null;
        callback?.Invoke();
    }

    // ----- rewarded video -----

    /// <inheritdoc />
    public virtual void ShowRewarded(Action<bool> callback)
    {
        if (!AdsEnabled)
        {
            callback?.Invoke(true);
            return;
        }
        OnCompleteRewardMethod = callback;
        receivedRewardComplete = false;
        if (!Network.IsReady(AdFormat.RewardedVideo) || Overlay.IsShowingAd || Overlay.IsShowingConsent)
        {
            LoadRewardedVideo();
            return;
        }
        Network.Consume(AdFormat.RewardedVideo);
        Overlay.ShowAd(AdFormat.RewardedVideo, Settings.RewardedSeconds, RewardedVideoRewarded, _ => RewardedVideoClosed());
        Analytics.LogEvent("SHOW_REWARDED");
        ImpressionDataReadyEvent(Impression(AdFormat.RewardedVideo));
    }

    private void RewardedVideoRewarded()
    {
        receivedRewardComplete = true;
        CompleteRewardedVideo(true);
    }

    private void RewardedVideoClosed()
    {
        if (!receivedRewardComplete) CompleteRewardedVideo(false);
        LoadRewardedVideo();
    }

    /// <summary>Calls the held rewarded callback with <paramref name="canAction"/> and forgets it; with none held, nothing happens.</summary>
    public void CompleteRewardedVideo(bool canAction)
    {
        var callback = OnCompleteRewardMethod;
        if (callback is null) return;
        OnCompleteRewardMethod = null;
        callback(canAction);
    }

    // ----- app-open ad -----

    /// <summary>Destroys any loaded app-open ad and asks for a new one.</summary>
    public void LoadAppOpenAd()
    {
        if (!AdsEnabled) return;
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Network.Consume(AdFormat.AppOpen);
        _log.LogInformation("Loading the app open ad.");
        Network.Load(AdFormat.AppOpen);
    }

    private void AppOpenLoaded(string? error)
    {
        if (error is not null)
        {
            _log.LogError("app open ad failed to load an ad with error : {Error}", error);
            return;
        }
        string response = $"{SimulatedAdNetwork.NetworkName} app-open ad for {_adUnitId} ({screenOrientation})";
        var ad = new AppOpenAd(_adUnitId, response, PresentAppOpen, DateTime.UtcNow);
        _log.LogInformation("App open ad loaded with response : {Response}", response);
        appOpenAd = ad;
        RegisterEventHandlers(ad);
    }

    private bool PresentAppOpen(AppOpenAd ad)
    {
        if (!Overlay.ShowAd(AdFormat.AppOpen, Settings.AppOpenSeconds, null, _ => ad.RaiseClosed())) return false;
        Network.Consume(AdFormat.AppOpen);
        ad.RaiseOpened();
        ad.RaiseImpression();
        ad.RaisePaid(new AdValue(Settings.AppOpenPaidMicros, Settings.AppOpenCurrency));
        return true;
    }

    /// <summary>Hooks the manager to an app-open ad's events: revenue reports, logs, reload after close, retries after a failed open.</summary>
    public void RegisterEventHandlers(AppOpenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ad.OnAdPaid += value =>
        {
            _log.LogInformation("App open ad paid {0} {1}.", value.Value, value.CurrencyCode);
            ReportAppOpenRevenue(value);
        };
        ad.OnAdImpressionRecorded += () => _log.LogInformation("App open ad recorded an impression.");
        ad.OnAdClicked += () => _log.LogInformation("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => _log.LogInformation("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            _log.LogInformation("App open ad full screen content closed.");
            LoadAppOpenAd();
            if (closeOpenAds.Count > 0) closeOpenAds.Invoke();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            _log.LogError("App open ad failed to open full screen content with error : {Error}", error);
            if (countLoadOpenAds <= 10)
            {
                countLoadOpenAds++;
                LoadAppOpenAd();
            }
        };
    }

    /// <summary>Shows the app-open advertisement if one can be shown, else asks for a load.</summary>
    public virtual void ShowAppOpenAd()
    {
        if (!AdsEnabled)
        {
            if (closeOpenAds.Count > 0) closeOpenAds.Invoke();
            return;
        }
        if (appOpenAd is not null && appOpenAd.CanShowAd())
        {
            _log.LogInformation("Showing app open ad.");
            appOpenAd.Show();
            return;
        }
        _log.LogInformation("App open ad is not ready yet.");
        LoadAppOpenAd();
    }

    /// <summary>Whether an app-open advertisement is loaded and can be shown.</summary>
    public virtual bool IsAdAvailable() => appOpenAd is not null && appOpenAd.CanShowAd();

    /// <summary>Retries an app-open load within the format's cap (no caller in the game).</summary>
    public void ReLoadOpenAds()
    {
        if (countLoadOpenAds <= 10)
        {
            countLoadOpenAds++;
            LoadAppOpenAd();
        }
    }

    public void OnAppStateChanged(AppState state)
    {
        _log.LogInformation("App State changed to : {State}", state);
        if (state == AppState.Foreground) ShowAppOpenAd();
    }

    /// <summary>The application was paused or resumed (forwarded to the mediation layer, which has nothing to pause).</summary>
    public void OnApplicationPause(bool isPaused) => _log.LogInformation("OnApplicationPause: {Paused}", isPaused);

    // ----- revenue -----

    private ImpressionData Impression(AdFormat format) => new(
        SimulatedAdNetwork.NetworkName,
        format switch { AdFormat.Banner => "banner", AdFormat.Interstitial => "interstitial", _ => "rewarded_video" },
        "local_" + format.ToString().ToLowerInvariant(),
        format switch { AdFormat.Banner => "DefaultBanner", AdFormat.Interstitial => "DefaultInterstitial", _ => "DefaultRewardedVideo" },
        Settings.ImpressionRevenue);

    /// <summary>One mediation impression: reported to attribution and analytics, then logged.</summary>
    public void ImpressionDataReadyEvent(ImpressionData? impressionData)
    {
        _log.LogInformation("ImpressionDataReadyEvent: {Impression}", impressionData?.ToString() ?? "null");
        if (impressionData?.Revenue is not { } revenue) return;
        Attribution.TrackAdRevenue("ironsource_sdk", revenue, "USD", impressionData.AdNetwork, impressionData.AdUnit, impressionData.Placement);
        Analytics.LogEvent("ad_impression",
            EventParameter.Of("ad_platform", "ironSource"),
            EventParameter.Of("ad_source", impressionData.AdNetwork),
            EventParameter.Of("ad_unit_name", impressionData.AdUnit),
            EventParameter.Of("ad_format", impressionData.InstanceName),
            EventParameter.Of("currency", "USD"),
            EventParameter.Of("value", (double)(float)revenue));
        _log.LogInformation("{Impression}", impressionData.ToString());
        _log.LogInformation("{Impression}", impressionData.AllData);
    }

    private void ReportAppOpenRevenue(AdValue value)
    {
        float amount = value.Value / 1_000_000f;
        Attribution.TrackAdRevenue("admob_sdk", amount, value.CurrencyCode);
        _log.LogInformation("App open ad revenue: {Value} micros = {Amount} {Currency}", value.Value, amount, value.CurrencyCode);
        Analytics.LogEvent("ad_impression",
            EventParameter.Of("ad_platform", "AdMob"),
            EventParameter.Of("ad_source", "AdMob"),
            EventParameter.Of("value", value.Value / 1_000_000d),
            EventParameter.Of("currency", "USD"));
    }

    private static T? FindAnywhere<T>(GameEngine engine) where T : Component
    {
        foreach (var go in engine.Scenes.AllRoots())
        {
            var found = go.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
