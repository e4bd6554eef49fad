using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Audio;

/// <summary>Serves voice clips to the asset loader by conversation key, from one folder or from one folder per language.</summary>
public static class VoiceClips
{
    private static readonly string[] s_extensions = [".ogg", ".wav"];

    /// <summary>
    /// Makes <paramref name="folder"/>/KEY.ogg (or .wav) the asset for key KEY. Keys with a provider of their own
    /// (the chapter content) keep it: exact keys and longer prefixes win over this catch-all.
    /// </summary>
    public static void Register(AssetLoader loader, string folder, ILogger? log = null, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterFolder<AudioClip>(folder, s_extensions, (path, _) => Read(path, log), prefix);
    }

    /// <summary>
    /// Serves each language's recording from <paramref name="root"/>/LOCALE/KEY.ogg under the asset key
    /// "LOCALE/KEY", falling back to the <paramref name="fallback"/> language's clip for a line the language has not
    /// recorded; a plain "KEY" is the fallback language's. Registers the <see cref="VoiceCatalog"/> the voice
    /// player asks for the key of the selected language.
    /// </summary>
    public static VoiceCatalog RegisterLocales(GameEngine engine, AssetLoader loader, string root, string fallback, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(loader);
        string full = Path.GetFullPath(root);
        var locales = Directory.Exists(full)
            ? Directory.GetDirectories(full).Select(Path.GetFileName).Where(n => n is { Length: > 0 } && VoiceCatalog.IsLocaleName(n)).Select(n => n!).ToList()
            : [];
        if (!locales.Contains(fallback))
            log?.LogError("The voice folder {Folder} has no {Fallback} recording; lines without a clip of their language are silent.", full, fallback);
        string fallbackFolder = Path.Combine(full, fallback);
        Register(loader, fallbackFolder, log);
        foreach (var locale in locales)
        {
            string folder = Path.Combine(full, locale);
            string prefix = locale + "/";
            loader.RegisterPrefix<AudioClip>(prefix, (key, _) =>
            {
                string name = key[prefix.Length..];
                string path = Find(folder, name) ?? Find(fallbackFolder, name)
                    ?? throw new FileNotFoundException($"no voice clip for '{name}' in {folder} or {fallbackFolder}");
                return Read(path, log);
            });
        }
        var catalog = new VoiceCatalog(locales, fallback);
        engine.SetService(catalog);
        return catalog;
    }

    // A key names a file directly inside its folder; anything that could leave it is refused.
    private static string? Find(string folder, string name)
    {
        if (!VoiceCatalog.IsKeyName(name)) throw new ArgumentException($"'{name}' is not a voice clip name");
        foreach (string ext in s_extensions)
        {
            string path = Path.Combine(folder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static Task<AudioClip> Read(string path, ILogger? log) =>
        Task.FromResult(AudioClip.Load(path, log) ?? throw new InvalidDataException($"'{path}' is not a playable sound"));
}

/// <summary>
/// Which languages have a voice recording, and so which asset key the voice player asks for: the selected
/// language's ("vi/CC10") when it has a recording, else the fallback language's.
/// </summary>
public sealed class VoiceCatalog
{
    private readonly HashSet<string> _locales;

    public VoiceCatalog(IEnumerable<string> locales, string fallback)
    {
        _locales = new HashSet<string>(locales, StringComparer.Ordinal);
        Fallback = fallback;
    }

    /// <summary>The language whose clip plays when the selected one has none.</summary>
    public string Fallback { get; }

    public IReadOnlyCollection<string> Locales => _locales;

    /// <summary>The asset key of line <paramref name="key"/> for <paramref name="locale"/> (the fallback's when it has no recording).</summary>
    public string KeyFor(string key, string? locale)
    {
        string folder = locale is not null && _locales.Contains(locale) ? locale : Fallback;
        return folder + "/" + key;
    }

    internal static bool IsLocaleName(string name) => name.Length is > 0 and <= 16 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    internal static bool IsKeyName(string name) => name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
