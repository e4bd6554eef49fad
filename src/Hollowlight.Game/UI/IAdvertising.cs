using Hollowlight.Engine;

namespace Hollowlight.Game.UI;

/// <summary>
/// What the HUD asks of the ads manager. The ads manager registers itself on the engine
/// (<c>engine.SetService&lt;IAdvertising&gt;(manager)</c>) when it is created; with none registered the HUD skips
/// interstitials and a reward request does nothing (the panel stays for another try).
/// </summary>
public interface IAdvertising
{
    /// <summary>Shows an interstitial if one is ready and later calls <paramref name="callback"/> once when it closes; otherwise asks for a load and never calls back.</summary>
    void ShowInterstitial(Action? callback);

    /// <summary>Shows a rewarded video if one is ready and later calls <paramref name="callback"/> exactly once (true when the reward was granted); otherwise asks for a load and never calls back.</summary>
    void ShowRewarded(Action<bool> callback);
}

/// <summary>The ads manager of the running engine, if one exists.</summary>
public static class Advertising
{
    public static IAdvertising? Current => GameEngine.CurrentOrNull?.GetService<IAdvertising>();
}
