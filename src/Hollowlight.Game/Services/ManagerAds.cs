using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>
/// The game's single entry point to advertising; it survives scene loads and is reached through <see cref="ins"/>.
/// Code that may run before it exists tests <see cref="ins"/> first.
/// </summary>
/// <remarks>
/// This first cut only holds the surface the rest of the game calls: nothing is ever loaded, so no show request
/// calls back. The simulated ad network replaces the bodies and keeps these signatures.
/// </remarks>
public partial class ManagerAds : Behaviour, IAdvertising
{
    /// <summary>The running manager, or null before one is created.</summary>
    public static ManagerAds? ins;

    /// <summary>Seconds between hint offers; remote configuration overwrites it.</summary>
    public float timeShowAds = 30f;

    /// <summary>Run after every app-open advertisement closes.</summary>
    public SceneEvent closeOpenAds { get; } = new();

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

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
        GameEngine.Current.SetService<IAdvertising>(this);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(ins, this)) return;
        ins = null;
        if (ReferenceEquals(GameEngine.CurrentOrNull?.GetService<IAdvertising>(), this))
            GameEngine.Current.RemoveService<IAdvertising>(this);
    }

    /// <summary>Displays the loaded banner.</summary>
    public virtual void ShowBanner() => _log.LogDebug("Banner requested; none is loaded.");

    /// <summary>Hides the banner.</summary>
    public virtual void HideBanner() { }

    /// <summary>Destroys the banner.</summary>
    public virtual void DestroyBanner() { }

    /// <inheritdoc />
    public virtual void ShowInterstitial(Action? callback) => _log.LogDebug("Interstitial requested; none is ready.");

    /// <inheritdoc />
    public virtual void ShowRewarded(Action<bool> callback) => _log.LogDebug("Rewarded video requested; none is ready.");

    /// <summary>Shows the app-open advertisement if one can be shown, else asks for a load.</summary>
    public virtual void ShowAppOpenAd() => _log.LogDebug("App-open advertisement requested; none is loaded.");

    /// <summary>Whether an app-open advertisement is loaded and can be shown.</summary>
    public virtual bool IsAdAvailable() => false;
}
