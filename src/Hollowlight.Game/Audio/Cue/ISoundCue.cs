namespace Bemla;

/// <summary>A playing (or playable) cue: a sequence of sound items on one pooled audio object.</summary>
public interface ISoundCue
{
    /// <summary>Run after each item with the finished item's name.</summary>
    Action<string>? OnPlayEnded { get; set; }

    /// <summary>Run once when the whole cue has ended (not for <c>Stop(false)</c>).</summary>
    Action<SoundCue>? OnPlayCueEnded { get; set; }

    SoundObject? AudioObject { get; set; }
    SoundCueData Data { get; }
    bool IsPlaying { get; }
    int ID { get; }
    void Play(SoundCueData data);
    void Pause();
    void Resume();
    void Stop(bool shouldCallOnFinishedCue);
}
