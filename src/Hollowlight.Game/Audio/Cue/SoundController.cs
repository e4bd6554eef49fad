using Bemla.Model;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Bemla;

/// <summary>
/// Plays requests from the sound database as cues on pooled audio objects and hands back a handle
/// (<see cref="SoundCueProxy"/>). Needs an <see cref="ObjectPool"/> on the same object (added when missing).
/// </summary>
/// <remarks>
/// A request resolves each name to the first matching sound item (of its category, or of the first category in
/// database order that is not muted and passes the tag filter); names that find nothing are skipped, and a request
/// that keeps nothing plays nothing. In the steady state a play makes no scene objects and no cues: both are
/// reused once free.
/// </remarks>
public sealed class SoundController : Behaviour
{
    private Template? _defaultTemplate = SoundObject.AudioObject;
    private SoundControllerData? _database;
    private ObjectPool? _pool;
    private CueManager? _cueManager;
    private int _initialCueManagerSize = 10;
    private Random? _random;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private bool _reportedNoDatabase;

    // Scratch for building one request's sequence; reused, never handed out.
    private readonly List<SoundItem> _items = new(8);
    private readonly List<CategoryItem> _categories = new(8);
    private readonly List<float> _volumes = new(8);

    /// <summary>The audio object template for categories that use the default (a 2D <see cref="SoundObject"/> unless set).</summary>
    public Template? defaultTemplate { get => _defaultTemplate; set => _defaultTemplate = value; }

    /// <summary>The sound database.</summary>
    public SoundControllerData? database { get => _database; set => _database = value; }

    /// <summary>Room the cue list starts with; set before the controller wakes.</summary>
    public int initialCueManagerSize { get => _initialCueManagerSize; set => _initialCueManagerSize = Math.Max(0, value); }

    /// <summary>Where random clips, pitches and volumes come from; set before the controller wakes (tests seed it).</summary>
    public Random? random { get => _random; set => _random = value; }

    public ObjectPool? Pool => _pool;
    public CueManager? Cues => _cueManager;

    protected override void Awake()
    {
        _log = GameLog.For(nameof(SoundController));
        _pool = GetComponent<ObjectPool>() ?? GameObject.AddComponent<ObjectPool>();
        _cueManager = new CueManager(_initialCueManagerSize, _random);
    }

    /// <summary>Plays the request; the handle, or null when nothing could be played.</summary>
    /// <remarks>The handle is the caller's to keep for good; callers that never look at it use <see cref="PlayOneShot"/>, which allocates nothing.</remarks>
    public ISoundCue? Play(PlaySoundSettings settings)
    {
        if (settings.soundCueProxy is { } proxy)
        {
            if (!IsAwake(settings)) return null;
            Replay(proxy, settings);
            return proxy;
        }
        if (!TryResolve(settings, out var data)) return null;
        return PlayData(new SoundCueProxy(null), data, settings.parent);
    }

    /// <summary>
    /// Plays the request without a handle: the cue runs to its end on its own. True when something plays. In the
    /// steady state this allocates nothing: the cue and its audio object are reused and the sequence is shared.
    /// </summary>
    public bool PlayOneShot(in PlaySoundSettings settings)
    {
        if (settings.soundCueProxy is { } proxy)
        {
            if (!IsAwake(settings)) return false;
            Replay(proxy, settings);
            return proxy.IsPlaying;
        }
        if (!TryResolve(settings, out var data)) return false;
        return PlayDataWithoutHandle(data, settings.parent);
    }

    private bool IsAwake(in PlaySoundSettings settings)
    {
        if (_cueManager is not null && _pool is not null) return true;
        _log.LogError("The sound controller on '{Object}' is not awake yet; {Sound} is not played.", GameObject.Name, settings.name);
        return false;
    }

    private bool TryResolve(in PlaySoundSettings settings, out SoundCueData data)
    {
        data = default;
        if (!IsAwake(settings)) return false;
        if (settings.names is null && string.IsNullOrEmpty(settings.name)) return false;
        var db = _database;
        if (db is null)
        {
            if (!_reportedNoDatabase)
            {
                _reportedNoDatabase = true;
                _log.LogError("The sound controller has no sound database; nothing plays.");
            }
            return false;
        }

        int tag = db.soundTags?.GetTagIDByName(settings.tagName) ?? -1;
        Template? template;
        _items.Clear();
        _categories.Clear();
        _volumes.Clear();
        int count = settings.names?.Length ?? 1;

        if (!string.IsNullOrEmpty(settings.categoryName))
        {
            CategoryItem? category = null;
            foreach (var c in db.items)
            {
                if (string.Equals(c.name, settings.categoryName, StringComparison.Ordinal))
                {
                    category = c;
                    break;
                }
            }
            if (category is null)
            {
                ReportUnknown("category", settings.categoryName);
                return false;
            }
            template = category.usingDefaultTemplate ? _defaultTemplate : category.audioObjectTemplate;
            for (int n = 0; n < count; n++)
            {
                string name = NameAt(settings, n);
                var item = FirstNamed(category, name);
                if (item is null) ReportUnknown("sound", category.name + "/" + name);
                if (item is null || category.isMute || !PassesTag(item, tag)) continue;
                Add(item, category);
            }
        }
        else
        {
            template = _defaultTemplate;
            for (int n = 0; n < count; n++)
            {
                string name = NameAt(settings, n);
                int earlier = IndexOfChosen(name);
                if (earlier >= 0)
                {
                    // The same name twice in one request is the same sound, from the same category at the same volume.
                    if (PassesTag(_items[earlier], tag))
                    {
                        _items.Add(_items[earlier]);
                        _categories.Add(_categories[earlier]);
                        _volumes.Add(_volumes[earlier]);
                    }
                    continue;
                }
                bool known = false;
                foreach (var c in db.items)
                {
                    var item = FirstNamed(c, name);
                    if (item is null) continue;
                    known = true;
                    if (c.isMute || !PassesTag(item, tag)) continue;
                    Add(item, c);
                    break;
                }
                if (!known) ReportUnknown("sound", name);
            }
        }

        if (_items.Count == 0) return false;

        var sequence = SharedSequence();
        data = new SoundCueData
        {
            sounds = sequence.Sounds,
            categoriesForSounds = sequence.Categories,
            categoryVolumes = sequence.Volumes,
            audioTemplate = template,
        };
        SetTiming(ref data, settings);
        return true;
    }

    // A cue's sequence is never changed once built, so every request that resolves to the same items, categories and
    // volumes can share one; building them per play was the last allocation of a warm play. The table is bounded:
    // past its size the oldest entry makes room, and a handle still holding an evicted sequence keeps its own arrays.
    private const int SequenceCacheSize = 64;
    private readonly Sequence?[] _sequences = new Sequence?[SequenceCacheSize];
    private int _sequenceCount, _nextEviction;

    private sealed class Sequence(SoundItem[] sounds, CategoryItem[] categories, float[] volumes)
    {
        public readonly SoundItem[] Sounds = sounds;
        public readonly CategoryItem[] Categories = categories;
        public readonly float[] Volumes = volumes;
    }

    /// <summary>How many distinct sequences are shared now (at most 64).</summary>
    internal int SharedSequenceCount => _sequenceCount;

    private Sequence SharedSequence()
    {
        for (int i = 0; i < _sequenceCount; i++)
        {
            var s = _sequences[i]!;
            if (Matches(s)) return s;
        }
        var made = new Sequence([.. _items], [.. _categories], [.. _volumes]);
        if (_sequenceCount < SequenceCacheSize) _sequences[_sequenceCount++] = made;
        else
        {
            _sequences[_nextEviction] = made;
            _nextEviction = (_nextEviction + 1) % SequenceCacheSize;
        }
        return made;
    }

    private bool Matches(Sequence s)
    {
        int n = _items.Count;
        if (s.Sounds.Length != n) return false;
        for (int i = 0; i < n; i++)
        {
            // Volumes compare by value: a category's volume changed since the sequence was built makes a new one.
            if (!ReferenceEquals(s.Sounds[i], _items[i]) || !ReferenceEquals(s.Categories[i], _categories[i])
                || s.Volumes[i] != _volumes[i]) return false;
        }
        return true;
    }

    public void PauseAll() => _cueManager?.PauseAll();

    public void ResumeAll() => _cueManager?.ResumeAll();

    public void StopAll(bool shouldCallOnEndCallback) => _cueManager?.StopAll(shouldCallOnEndCallback);

    /// <summary>Mutes or unmutes every category called <paramref name="categoryName"/>.</summary>
    public void SetMute(string categoryName, bool value)
    {
        if (_database is null) return;
        foreach (var c in _database.items)
            if (string.Equals(c.name, categoryName, StringComparison.Ordinal)) c.isMute = value;
    }

    private void Replay(SoundCueProxy proxy, PlaySoundSettings settings)
    {
        var stored = proxy.Data;
        if (stored.Count == 0)
        {
            _log.LogError("A sound handle with nothing stored was asked to play again; nothing plays.");
            return;
        }
        var data = new SoundCueData
        {
            sounds = stored.sounds,
            categoriesForSounds = stored.categoriesForSounds,
            categoryVolumes = stored.categoryVolumes,
            audioTemplate = stored.audioTemplate,
        };
        SetTiming(ref data, settings);
        PlayData(proxy, data, settings.parent);
    }

    private SoundCueProxy? PlayData(SoundCueProxy proxy, SoundCueData data, Transform? parent)
    {
        var cue = TakeCue(data, parent);
        if (cue is null) return null;
        proxy.Attach(cue);
        proxy.Play(data);
        return proxy;
    }

    private bool PlayDataWithoutHandle(SoundCueData data, Transform? parent)
    {
        var cue = TakeCue(data, parent);
        if (cue is null) return false;
        cue.CurrentProxy = null;
        cue.Play(data);
        return cue.IsPlaying;
    }

    private SoundCue? TakeCue(in SoundCueData data, Transform? parent)
    {
        var obj = _pool!.GetFreeObject(data.audioTemplate ?? _defaultTemplate);
        var audioObject = obj?.GetComponent<SoundObject>();
        if (audioObject is null)
        {
            _log.LogError("The audio object template of {Sound} makes no SoundObject; nothing plays.", data.sounds[0].name);
            return null;
        }
        var cue = _cueManager!.GetCue();
        cue.AudioObject = audioObject;
        if (parent is not null) obj!.Transform.SetParent(parent, worldPositionStays: false);
        return cue;
    }

    private static void SetTiming(ref SoundCueData data, in PlaySoundSettings settings)
    {
        data.fadeInTime = settings.fadeInTime;
        data.fadeOutTime = settings.fadeOutTime;
        data.isFadeIn = settings.fadeInTime >= SoundCueData.MinFadeTime;
        data.isFadeOut = settings.fadeOutTime >= SoundCueData.MinFadeTime;
        data.isLooped = settings.isLooped;
    }

    private static string NameAt(in PlaySoundSettings settings, int n) => settings.names is { } names ? names[n] ?? string.Empty : settings.name;

    private static SoundItem? FirstNamed(CategoryItem category, string name)
    {
        foreach (var s in category.soundItems)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    private static bool PassesTag(SoundItem item, int tag) => tag < 0 || item.tagID == tag;

    private int IndexOfChosen(string name)
    {
        for (int i = 0; i < _items.Count; i++)
            if (string.Equals(_items[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Add(SoundItem item, CategoryItem category)
    {
        _items.Add(item);
        _categories.Add(category);
        _volumes.Add(category.categoryVolume);
    }

    private void ReportUnknown(string what, string name)
    {
        if (!_reportedUnknown.Add(what + ":" + name)) return;
        _log.LogError("The sound database has no {What} called '{Name}'; nothing plays.", what, name);
    }
}
