using Hollowlight.Game.Core;
using Hollowlight.Game.Services;

namespace Hollowlight.Game.Tests.Revive;

/// <summary>The ads manager with its show calls recorded; rewarded videos answer only when the test says so.</summary>
public sealed class ScriptedAds : ManagerAds
{
    public readonly List<Action<bool>> PendingRewards = [];
    public int RewardRequests, Interstitials;

    /// <summary>False: no video is ready, so a request is never answered.</summary>
    public bool RewardReady = true;

    public override void ShowRewarded(Action<bool> callback)
    {
        RewardRequests++;
        if (RewardReady) PendingRewards.Add(callback);
    }

    public override void ShowInterstitial(Action? callback) => Interstitials++;

    public void Answer(bool granted)
    {
        var pending = PendingRewards.ToArray();
        PendingRewards.Clear();
        foreach (var p in pending) p(granted);
    }
}

/// <summary>A revive handler with routines for respawn indices 0 to 2 that record when they run.</summary>
public sealed class RecordingRevive : ReviveManager
{
    public readonly List<string> Calls = [];
    public bool InsideAnswer;

    public void Revive0() => Run("Revive0");
    public void Revive1() => Run("Revive1");
    public void Revive2() => Run("Revive2");

    private void Run(string name)
    {
        Calls.Add(InsideAnswer ? name + " (inside the answer)" : name);
        RespawnPlayer();
    }
}

/// <summary>A hint pop-up with two callbacks that record when they run.</summary>
public sealed class RecordingHints : PopUpChapter
{
    public readonly List<string> Granted = [];
    public void Callback0() => Granted.Add("Callback0");
    public void Callback3() => Granted.Add("Callback3");
}
