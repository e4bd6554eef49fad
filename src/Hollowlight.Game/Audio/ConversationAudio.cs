using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Audio;

/// <summary>
/// Speaks the voice line of a conversation line: loads the clip whose asset key is the line's localization key and
/// plays it when it arrives. When the content has a recording per language (<see cref="VoiceCatalog"/>) the clip is
/// the selected language's, or the fallback language's where that one has none. Loads are not cancelled by a newer
/// line, so the clip heard is the one that arrived last; a clip is released once another has replaced it on the source.
/// </summary>
public class ConversationAudio : Behaviour
{
    /// <summary>The voice source.</summary>
    public AudioSource? audioSource;

    /// <summary>The last load asked for.</summary>
    public AssetHandle<AudioClip>? handle;

    /// <summary>The sound switch, read when the voice player starts.</summary>
    public bool canPlayAudio;

    private AssetHandle<AudioClip>? _playing;
    private readonly List<AssetHandle<AudioClip>> _pending = [];
    private Action<AssetHandle<AudioClip>>? _onLoaded;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private bool _reportedNoLoader, _reportedNoSource;

    /// <summary>The key of the last voice asked for, or null.</summary>
    public string? LastVoice { get; private set; }

    /// <summary>How many voices were asked for.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>The conversation key whose clip is on the voice source, or null.</summary>
    public string? PlayingVoice { get; private set; }

    /// <summary>The asset key of the clip on the voice source ("vi/CC10" with a recording per language), or null.</summary>
    public string? PlayingClip => _playing?.Key;

    protected override void Awake()
    {
        _log = GameLog.For<ConversationAudio>();
        _onLoaded = OnLoaded;
        canPlayAudio = ReadSwitch();
    }

    protected override void Start() => canPlayAudio = ReadSwitch();

    private static bool ReadSwitch() => !Prefs.HasKey(Constant.isSound) || Prefs.GetInt(Constant.isSound) > 0;

    /// <summary>Loads the voice clip <paramref name="_audioname"/> and plays it once loaded; nothing with sound off.</summary>
    public virtual void LoadVoice(string _audioname)
    {
        LastVoice = _audioname;
        VoiceCount++;
        if (!canPlayAudio || string.IsNullOrEmpty(_audioname)) return;
        var loader = GameEngine.Current.GetService<AssetLoader>();
        if (loader is null)
        {
            if (!_reportedNoLoader)
            {
                _reportedNoLoader = true;
                _log.LogWarning("No asset loader is registered; voice lines such as {Key} are silent.", _audioname);
            }
            return;
        }
        handle = loader.LoadAsync<AudioClip>(AssetKey(_audioname));
        _pending.Add(handle);
        handle.Completed += _onLoaded;
    }

    // The selected language's recording when the content registered one per language; else the key itself.
    private static string AssetKey(string key)
    {
        var engine = GameEngine.Current;
        var catalog = engine.GetService<VoiceCatalog>();
        return catalog is null ? key : catalog.KeyFor(key, engine.GetService<Localization>()?.SelectedLocale);
    }

    private void OnLoaded(AssetHandle<AudioClip> h)
    {
        _pending.Remove(h);
        var loader = GameEngine.Current.GetService<AssetLoader>();
        if (IsDestroyed || !h.Succeeded || h.Result is null)
        {
            // The loader has logged why; the line's text shows without a voice.
            if (!h.IsReleased) loader?.Release(h);
            return;
        }
        if (!EngineObject.Alive(audioSource))
        {
            if (!_reportedNoSource)
            {
                _reportedNoSource = true;
                _log.LogWarning("The voice player has no audio source; voice line {Key} is silent.", h.Key);
            }
            loader?.Release(h);
            return;
        }
        audioSource!.Clip = h.Result;
        audioSource.Play();
        var replaced = _playing;
        _playing = h;
        int slash = h.Key.LastIndexOf('/');
        PlayingVoice = slash < 0 ? h.Key : h.Key[(slash + 1)..];
        if (replaced is not null && !replaced.IsReleased) loader?.Release(replaced);
    }

    protected override void OnDestroy()
    {
        var loader = GameEngine.CurrentOrNull?.GetService<AssetLoader>();
        if (loader is null) return;
        foreach (var h in _pending) if (!h.IsReleased) loader.Release(h);
        _pending.Clear();
        if (_playing is { IsReleased: false }) loader.Release(_playing);
        _playing = null;
        PlayingVoice = null;
    }
}
