using System.ComponentModel;
using System.Diagnostics;
using Hollowlight.Engine;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Services;

namespace Hollowlight.Game.Tests.Scenes;

/// <summary>
/// An ads manager whose app-open advertisement closes <see cref="closeAfter"/> seconds after it is shown (never when
/// negative) and whose rewarded videos call back with the next flag of <see cref="rewards"/> (none when empty).
/// </summary>
public sealed class FakeAds : ManagerAds
{
    public float closeAfter = -1f;
    public readonly Queue<bool> rewards = new();
    public readonly List<double> appOpenShownAt = [];
    public int bannerShown;
    public int rewardedAsked;
    private double _closeAt = double.MaxValue;

    private static double Now => GameEngine.Current.Time.TimeAsDouble;

    public override void ShowAppOpenAd()
    {
        appOpenShownAt.Add(Now);
        if (closeAfter >= 0f) _closeAt = Now + closeAfter;
    }

    public override void ShowBanner() => bannerShown++;

    public override void ShowRewarded(Action<bool> callback)
    {
        rewardedAsked++;
        if (rewards.Count > 0) callback(rewards.Dequeue());
    }

    protected override void Update()
    {
        if (Now < _closeAt) return;
        _closeAt = double.MaxValue;
        closeOpenAds.Invoke();
    }
}

/// <summary>Records what would have been started, and fails the way a missing program does when told to.</summary>
public sealed class FakeProcesses : IProcessLauncher
{
    public readonly List<ProcessStartInfo> started = [];
    public bool missing;

    public void Start(ProcessStartInfo info)
    {
        if (missing) throw new Win32Exception(2, "No such file or directory");
        started.Add(info);
    }
}

