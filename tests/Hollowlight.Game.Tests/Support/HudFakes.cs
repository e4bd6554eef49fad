using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Support;

/// <summary>Records what the HUD asked of the audio, in order ("Pause", "Resume", "PauseSound", "Music 2 1").</summary>
public sealed class RecordingHudAudio : IHudAudio
{
    public readonly List<string> Calls = [];

    /// <summary>All audio paused (music, cues, voice).</summary>
    public bool Paused { get; private set; }

    /// <summary>Cues and voice paused.</summary>
    public bool SoundPaused { get; private set; }

    public void Pause() { Calls.Add("Pause"); Paused = SoundPaused = true; }
    public void Resume() { Calls.Add("Resume"); Paused = SoundPaused = false; }
    public void PauseSound() { Calls.Add("PauseSound"); SoundPaused = true; }
    public void ResumeSound() { Calls.Add("ResumeSound"); SoundPaused = false; }
    public void PlayMusic(int index, float volume) => Calls.Add($"Music {index} {volume}");
}

/// <summary>An ads manager whose rewarded videos complete only when the test says so.</summary>
public sealed class FakeAds : IAdvertising
{
    public int Interstitials;
    public readonly List<Action<bool>> PendingRewards = [];

    /// <summary>False: no video is ready, so a reward request is never answered.</summary>
    public bool RewardReady = true;

    public void ShowInterstitial(Action? callback) => Interstitials++;

    public void ShowRewarded(Action<bool> callback)
    {
        if (RewardReady) PendingRewards.Add(callback);
    }

    public void FinishReward(bool granted)
    {
        var pending = PendingRewards.ToArray();
        PendingRewards.Clear();
        foreach (var p in pending) p(granted);
    }
}
