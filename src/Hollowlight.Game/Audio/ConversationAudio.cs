using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Audio;

/// <summary>
/// The voice player of the conversation panel: loads the clip whose asset key is the line's key and plays it.
/// For now it records the requests; loading and playback come with the audio work.
/// </summary>
public class ConversationAudio : Behaviour
{
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>The key of the last voice asked for, or null.</summary>
    public string? LastVoice { get; private set; }

    /// <summary>How many voices were asked for.</summary>
    public int VoiceCount { get; private set; }

    protected override void Awake() => _log = GameLog.For<ConversationAudio>();

    /// <summary>Loads the voice clip <paramref name="key"/> and plays it once loaded.</summary>
    public virtual void LoadVoice(string key)
    {
        LastVoice = key;
        VoiceCount++;
        _log.LogDebug("Voice {Key} requested.", key);
    }
}
