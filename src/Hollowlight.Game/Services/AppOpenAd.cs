namespace Hollowlight.Game.Services;

/// <summary>A paid event's value: micro-units of <see cref="CurrencyCode"/>.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>The app-state notifications of the second ad network: the application went to the background or came back.</summary>
public enum AppState { Foreground, Background }

/// <summary>Where the host reports the application going to the background and coming back.</summary>
public static class AppStateEventNotifier
{
    public static event Action<AppState>? AppStateChanged;

    public static void Raise(AppState state) => AppStateChanged?.Invoke(state);
}

/// <summary>The screen orientation passed with an app-open request.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>Where the banner sits.</summary>
public enum BannerPosition { Top, Bottom }

/// <summary>
/// One loaded app-open ad of the second network. It can be shown once, within four hours of loading; its events
/// are raised on the main thread.
/// </summary>
public sealed class AppOpenAd
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(4);

    private readonly Func<AppOpenAd, bool> _show;
    private readonly DateTime _loadedAt;
    private bool _shown;

    internal AppOpenAd(string adUnitId, string responseInfo, Func<AppOpenAd, bool> show, DateTime loadedAtUtc)
    {
        AdUnitId = adUnitId;
        ResponseInfo = responseInfo;
        _show = show;
        _loadedAt = loadedAtUtc;
    }

    public string AdUnitId { get; }
    public string ResponseInfo { get; }
    public bool IsDestroyed { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => !IsDestroyed && !_shown && DateTime.UtcNow - _loadedAt < Lifetime;

    public void Show()
    {
        if (!CanShowAd() || !_show(this))
        {
            OnAdFullScreenContentFailed?.Invoke(IsDestroyed ? "The ad was destroyed." : "The ad could not be presented.");
            return;
        }
        _shown = true;
    }

    public void Destroy() => IsDestroyed = true;

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
}
