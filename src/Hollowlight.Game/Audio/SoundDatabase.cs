/*
 * Turns JSON sound definitions into a SoundControllerData and a list of music clips, in two
 * stages. LoadFolder reads the text and passes Parse a resolver that finds clip files on disk,
 * while Parse deserialises the text and walks tags, categories and music, touching no files
 * itself. Small helpers check each volume, range and mixer group, log what they reject and return
 * a fallback. The only shared state is the clip cache, which belongs to a single LoadFolder call.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Bemla.Model;
using Hollowlight.Engine.Audio;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Audio;

/// <summary>
/// Reads the sound definitions file (sounds.json: tags, music tracks, categories of named sounds with their clips,
/// mixer group, volume and random pitch and volume ranges) into the sound-cue library's database, so the content
/// can retune or replace sounds without code changes. Clip paths are relative to the file's folder, without
/// extension (".ogg" is tried, then ".wav"). Bad entries are logged and left out; nothing here throws for bad data.
/// </summary>
public static class SoundDatabase
{
    public const string FileName = "sounds.json";

    /// <summary>The database and the music clips by track number (null where a track's clip is missing).</summary>
    public sealed record Loaded(SoundControllerData Data, List<AudioClip?> Music);

    /// <summary>Loads <see cref="FileName"/> from <paramref name="audioFolder"/> and the clips it names.</summary>
    public static Loaded LoadFolder(string audioFolder, AudioMixer? mixer, ILogger log)
    {
        string path = Path.Combine(audioFolder, FileName);
        string json;
        try
        {
            // A missing file or folder raises a kind of IOException, so it ends in the same empty
            // result as an unreadable one.
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogError("The sound definitions {Path} could not be read ({Reason}); the game plays no sound effects.", path, ex.Message);
            return new Loaded(new SoundControllerData(), []);
        }
        // Keyed by the path exactly as written, so entries naming the same path share one
        // AudioClip. Nulls are stored too, so a missing clip is searched for only once.
        var cache = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        return Parse(json, rel =>
        {
            if (cache.TryGetValue(rel, out var known)) return known;
            AudioClip? clip = null;
            if (IsSafeRelative(rel))
            {
                // The first file that exists decides: when the .ogg is present the .wav is not
                // tried, even if loading gives null.
                foreach (var ext in (ReadOnlySpan<string>)[".ogg", ".wav"])
                {
                    // The extension is appended, not substituted, so a dotted name such as
                    // "door.open" looks for "door.open.ogg".
                    string file = Path.Combine(audioFolder, rel + ext);
                    if (File.Exists(file))
                    {
                        clip = AudioClip.Load(file, log);
                        break;
                    }
                }
            }
            cache[rel] = clip;
            return clip;
        }, mixer, log, path);
    }

    /// <summary>Builds the database from the JSON text; <paramref name="resolveClip"/> turns a clip path into a clip (null when missing).</summary>
    public static Loaded Parse(string json, Func<string, AudioClip?> resolveClip, AudioMixer? mixer, ILogger log, string origin = FileName)
    {
        SoundFile? file;
        try
        {
            file = JsonSerializer.Deserialize(json, SoundDatabaseJsonContext.Default.SoundFile);
        }
        catch (JsonException ex)
        {
            log.LogError("The sound definitions {Origin} are not valid JSON ({Reason}); the game plays no sound effects.", origin, ex.Message);
            return new Loaded(new SoundControllerData(), []);
        }
        var data = new SoundControllerData { assetName = file?.assetName ?? string.Empty };
        // The JSON text "null" is valid and deserialises to null without an exception.
        if (file is null) return new Loaded(data, []);

        foreach (var tag in file.tags ?? []) data.soundTags.SetTag(tag);

        var categories = new List<CategoryItem>();
        foreach (var c in file.categories ?? [])
        {
            if (c is null) continue;
            // Unlike a nameless sound, a nameless category is kept, with an empty name, and its
            // sounds are still read.
            if (string.IsNullOrEmpty(c.name)) log.LogError("A sound category in {Origin} has no name; requests by category cannot reach it.", origin);
            var items = new List<SoundItem>();
            foreach (var s in c.sounds ?? [])
            {
                if (s is null) continue;
                if (string.IsNullOrEmpty(s.name))
                {
                    log.LogError("A sound in category {Category} of {Origin} has no name; it is left out.", c.name, origin);
                    continue;
                }
                var item = new SoundItem
                {
                    name = s.name,
                    volume = Finite(s.volume, 1f, s.name, "volume", log),
                    mixer = Group(mixer, s.mixer, s.name, log),
                };
                if (!string.IsNullOrEmpty(s.tag))
                {
                    // Registered before the lookup on the next line, so a sound may use a tag that
                    // the file's top-level list leaves out.
                    data.soundTags.SetTag(s.tag);
                    item.tagID = data.soundTags.GetTagIDByName(s.tag);
                }
                // Range gives null for both an absent and a rejected pair, so the random flag is
                // set only together with a checked range.
                if (Range(s.pitch, s.name, "pitch", log) is { } pitch)
                {
                    item.isRandomPitch = true;
                    item.pitchRange = pitch;
                }
                if (Range(s.randomVolume, s.name, "randomVolume", log) is { } vol)
                {
                    item.isRandomVolume = true;
                    item.volumeRange = vol;
                }
                var clips = new List<AudioClip?>();
                foreach (var rel in s.clips ?? [])
                {
                    var clip = string.IsNullOrEmpty(rel) ? null : resolveClip(rel);
                    if (clip is null) log.LogError("Sound {Sound}: clip '{Clip}' is missing; the sound plays its other clips.", s.name, rel);
                    else clips.Add(clip);
                }
                // The item is still added with an empty clip array, so its name stays in the
                // category.
                if (clips.Count == 0) log.LogError("Sound {Sound} has no playable clip; it plays nothing.", s.name);
                item.clips = [.. clips];
                items.Add(item);
            }
            categories.Add(new CategoryItem
            {
                name = c.name ?? string.Empty,
                categoryVolume = Finite(c.volume, 1f, c.name ?? "?", "volume", log),
                isMute = c.mute,
                soundItems = [.. items],
            });
        }
        data.items = [.. categories];

        // Position is the track number, so a missing clip is added as null instead of being
        // dropped. With three tracks and the second missing, the list still has three entries and
        // the log names track 1, the count before the add.
        var music = new List<AudioClip?>();
        foreach (var rel in file.music ?? [])
        {
            var clip = string.IsNullOrEmpty(rel) ? null : resolveClip(rel);
            if (clip is null) log.LogError("Music track {Track} ('{Clip}') is missing; that track stays silent.", music.Count, rel);
            music.Add(clip);
        }
        return new Loaded(data, music);
    }

    /// <summary>
    /// Accepts forward-slash paths made only of plain segments: "sfx/door" passes, while "../door",
    /// "sfx//door" and "/door" do not. A refused path resolves to null, so Parse reports it as a
    /// missing clip.
    /// </summary>
    private static bool IsSafeRelative(string rel) =>
        rel.Length > 0 && !Path.IsPathRooted(rel) && !rel.Contains('\\') && !rel.Split('/').Any(p => p is "" or "." or "..");

    /// <summary>
    /// An absent value takes the fallback silently; a negative or non-finite one takes it with a
    /// log entry. Zero is accepted and there is no upper limit.
    /// </summary>
    private static float Finite(float? value, float fallback, string owner, string what, ILogger log)
    {
        if (value is null) return fallback;
        if (float.IsFinite(value.Value) && value.Value >= 0f) return value.Value;
        log.LogError("{Owner}: {What} {Value} is not a usable level; {Fallback} is used.", owner, what, value, fallback);
        return fallback;
    }

    /// <summary>
    /// The two numbers may come in either order: [1.1, 0.9] becomes 0.9 to 1.1.
    /// </summary>
    private static CustomRange? Range(float[]? pair, string owner, string what, ILogger log)
    {
        if (pair is null) return null;
        if (pair.Length != 2 || !float.IsFinite(pair[0]) || !float.IsFinite(pair[1]) || pair[0] < 0f || pair[1] < 0f)
        {
            log.LogError("Sound {Sound}: {What} must be [min, max] of two non-negative numbers; it is not randomised.", owner, what);
            return null;
        }
        return new CustomRange(MathF.Min(pair[0], pair[1]), MathF.Max(pair[0], pair[1]));
    }

    /// <summary>
    /// Without a group name or a mixer the result is null and nothing is logged; only a name the
    /// mixer lacks is reported.
    /// </summary>
    private static AudioMixerGroup? Group(AudioMixer? mixer, string? name, string owner, ILogger log)
    {
        if (string.IsNullOrEmpty(name) || mixer is null) return null;
        var g = mixer.FindGroup(name);
        if (g is null) log.LogError("Sound {Sound}: mixer group '{Group}' does not exist; it plays through the master.", owner, name);
        return g;
    }

    /// <summary>
    /// Field names here and in the two classes below are the JSON property names, so renaming one
    /// changes the file format. They are fields, which the serialiser reads only because the
    /// context sets IncludeFields.
    /// </summary>
    internal sealed class SoundFile
    {
        public string? assetName;
        public string[]? tags;
        public string[]? music;
        public CategoryFile?[]? categories;
    }

    internal sealed class CategoryFile
    {
        public string? name;
        public float? volume;
        public bool mute;
        public SoundEntryFile?[]? sounds;
    }

    internal sealed class SoundEntryFile
    {
        public string? name;
        public string[]? clips;
        public string? mixer;
        /// <summary>
        /// Nullable so that an absent volume, which becomes 1, differs from a written 0, which
        /// stays 0.
        /// </summary>
        public float? volume;
        public float[]? pitch;
        public float[]? randomVolume;
        public string? tag;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SoundDatabase.SoundFile))]
internal sealed partial class SoundDatabaseJsonContext : JsonSerializerContext;
