using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Services;

/// <summary>
/// String tables per locale, loaded from one folder of JSON files, and the selected locale.
/// </summary>
/// <remarks>
/// <para><b>Files.</b> Each locale is one file <c>&lt;code&gt;.json</c> holding tables of texts:
/// <c>{ "Objectives": { "OC12": "Find the key", ... }, "Conversation1": { ... } }</c>. The order of
/// <see cref="AvailableLocales"/> comes from the index <c>locales.json</c>: <c>{ "locales": ["en", "fr", "vi"] }</c>.
/// A folder named by the code (<c>en/chapter1.json</c>, ...) adds more texts to that locale's tables, so each
/// chapter keeps its own file. The order matters because the player's choice is stored as an index into that list. Without a readable index
/// (logged) the locales are the <c>*.json</c> files of the folder in ordinal order of their names.</para>
/// <para><b>Bad files.</b> A locale whose file is missing or broken is logged as an error and keeps its place in the
/// list with no tables, so stored indices still point at the same languages; its lookups fall back as below.</para>
/// <para><b>Lookup and fallback.</b> <see cref="GetString"/> looks in the selected locale, then in the first locale of
/// the list (the reference language every text is written in first). When neither has the text, it returns the
/// key itself and logs a warning once per locale, table and key. All texts are stored in precomposed form
/// (<see cref="TextNormalization.ToPrecomposed"/>).</para>
/// <para><b>Threads.</b> Loading runs on a worker; the loaded tables are handed over on the main thread through the
/// <see cref="MainThreadDispatcher"/>, so <see cref="IsInitialized"/> turns true, <see cref="Initialization"/>
/// completes and the first <see cref="LocaleChanged"/> fires during a frame's <see cref="MainThreadDispatcher.RunPending"/>.
/// Every other member is for the main thread only.</para>
/// </remarks>
public sealed partial class Localization
{
    /// <summary>The index file that fixes the order of the locales.</summary>
    public const string IndexFileName = "locales.json";

    private static readonly Dictionary<string, Dictionary<string, string>> NoTables = new(StringComparer.Ordinal);

    private readonly MainThreadDispatcher _dispatcher;
    private readonly ILogger _logger;
    private readonly TaskCompletionSource _initialized = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly HashSet<(string Locale, string Table, string Key)> _reportedMissing = [];
    private readonly HashSet<(string Locale, string Table, string Key)> _reportedFallback = [];
    private string[] _locales = [];
    private Dictionary<string, Dictionary<string, string>>[] _tables = [];
    private int _selected = -1;
    private string? _requestedBeforeLoad;
    private int _initializeStarted;

    /// <summary>Creates the localization over <paramref name="folder"/>; nothing is read before <see cref="InitializeAsync"/>.</summary>
    public Localization(string folder, MainThreadDispatcher dispatcher, ILogger? logger = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        _logger = logger ?? NullLogger.Instance;
    }

    /// <summary>The folder of the locale files.</summary>
    public string Folder { get; }

    /// <summary>The locale codes in their fixed order; empty until initialized.</summary>
    public IReadOnlyList<string> AvailableLocales => _locales;

    /// <summary>True once the tables are loaded and handed to the main thread.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Completes (never faults) when <see cref="IsInitialized"/> turns true, even if every file was broken.</summary>
    public Task Initialization => _initialized.Task;

    /// <summary>
    /// Raised on the main thread with the new locale code whenever the selection changes, including the first
    /// selection made when initialization completes.
    /// </summary>
    public event Action<string>? LocaleChanged;

    /// <summary>
    /// The selected locale code, or null before initialization (or when there are no locales). Setting a code that is
    /// not available is logged and ignored. Set before initialization, the code is remembered and selected when the
    /// tables arrive if it is available; otherwise the first locale is selected.
    /// </summary>
    public string? SelectedLocale
    {
        get => _selected >= 0 ? _locales[_selected] : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!IsInitialized)
            {
                _requestedBeforeLoad = value;
                return;
            }
            int index = Array.IndexOf(_locales, value);
            if (index < 0)
            {
                LogUnknownLocale(_logger, value);
                return;
            }
            Select(index);
        }
    }

    /// <summary>
    /// Position of <see cref="SelectedLocale"/> in <see cref="AvailableLocales"/>, or -1. Setting an index outside the
    /// list (or before initialization) is logged and ignored.
    /// </summary>
    public int SelectedLocaleIndex
    {
        get => _selected;
        set
        {
            if ((uint)value >= (uint)_locales.Length)
            {
                LogLocaleIndexOutOfRange(_logger, value, _locales.Length);
                return;
            }
            Select(value);
        }
    }

    /// <summary>Starts loading on a worker; returns <see cref="Initialization"/>. Later calls return the same task.</summary>
    public Task InitializeAsync()
    {
        if (Interlocked.Exchange(ref _initializeStarted, 1) == 0)
        {
            _ = Task.Run(() =>
            {
                LoadedTables loaded;
                try
                {
                    loaded = LoadAll();
                }
                catch (Exception ex)
                {
                    LogLoadFailed(_logger, Folder, ex);
                    loaded = new LoadedTables([], []);
                }
                _dispatcher.Post(() => Apply(loaded));
            });
        }
        return _initialized.Task;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="table"/> for the selected locale, falling back to the
    /// first locale; when neither has it, <paramref name="key"/> itself (logged once).
    /// </summary>
    public string GetString(string table, string key)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(key);
        if (_selected >= 0)
        {
            if (TryLookup(_selected, table, key, out string? text)) return text;
            if (_selected != 0 && TryLookup(0, table, key, out text))
            {
                if (_reportedFallback.Add((_locales[_selected], table, key)))
                    LogFallback(_logger, table, key, _locales[_selected], _locales[0]);
                return text;
            }
        }

        string locale = _selected >= 0 ? _locales[_selected] : "";
        if (_reportedMissing.Add((locale, table, key)))
        {
            if (!IsInitialized) LogLookupBeforeLoad(_logger, table, key);
            else LogMissing(_logger, table, key, locale);
        }
        return key;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="table"/> for the selected locale or, failing that, the
    /// first locale; false (and nothing logged) when neither has it, so a caller with a fallback of its own can ask.
    /// </summary>
    public bool TryGetString(string table, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        if (table is null || key is null || _selected < 0) return false;
        return TryLookup(_selected, table, key, out text) || (_selected != 0 && TryLookup(0, table, key, out text));
    }

    private bool TryLookup(int locale, string table, string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        return _tables[locale].TryGetValue(table, out var entries) && entries.TryGetValue(key, out text);
    }

    private void Select(int index)
    {
        if (index == _selected) return;
        _selected = index;
        LocaleChanged?.Invoke(_locales[index]);
    }

    private void Apply(LoadedTables loaded)
    {
        _locales = loaded.Locales;
        _tables = loaded.Tables;
        IsInitialized = true;
        int first = _requestedBeforeLoad is null ? -1 : Array.IndexOf(_locales, _requestedBeforeLoad);
        if (_requestedBeforeLoad is not null && first < 0) LogUnknownLocale(_logger, _requestedBeforeLoad);
        _requestedBeforeLoad = null;
        _initialized.TrySetResult();
        if (_locales.Length > 0) Select(Math.Max(first, 0));
    }

    private sealed record LoadedTables(string[] Locales, Dictionary<string, Dictionary<string, string>>[] Tables);

    private LoadedTables LoadAll()
    {
        if (!Directory.Exists(Folder))
        {
            LogFolderMissing(_logger, Folder);
            return new LoadedTables([], []);
        }

        string[] locales = ReadIndex() ?? ListLocaleFiles();
        var tables = new Dictionary<string, Dictionary<string, string>>[locales.Length];
        for (int i = 0; i < locales.Length; i++) tables[i] = ReadLocale(locales[i]);
        LogLoaded(_logger, locales.Length, Folder);
        return new LoadedTables(locales, tables);
    }

    private string[]? ReadIndex()
    {
        string path = Path.Combine(Folder, IndexFileName);
        if (!File.Exists(path))
        {
            LogIndexMissing(_logger, path);
            return null;
        }
        LocaleIndexRecord? index;
        try
        {
            index = JsonSerializer.Deserialize(File.ReadAllBytes(path), ServicesJsonContext.Default.LocaleIndexRecord);
        }
        // Text that is not UTF-8 fails like malformed JSON.
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            LogIndexBroken(_logger, path, ex);
            return null;
        }
        if (index?.Locales is not { } listed)
        {
            LogIndexBroken(_logger, path, new InvalidDataException("no \"locales\" array"));
            return null;
        }

        var locales = new List<string>(listed.Count);
        foreach (string? code in listed)
        {
            if (code is null || !IsValidLocaleCode(code)) LogBadLocaleCode(_logger, path, code ?? "null");
            else if (locales.Contains(code)) LogBadLocaleCode(_logger, path, code + " (listed twice)");
            else locales.Add(code);
        }
        return [.. locales];
    }

    private string[] ListLocaleFiles()
    {
        var codes = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Folder, "*.json"))
        {
            string code = Path.GetFileNameWithoutExtension(file);
            if (!string.Equals(Path.GetFileName(file), IndexFileName, StringComparison.Ordinal) && IsValidLocaleCode(code))
                codes.Add(code);
        }
        codes.Sort(StringComparer.Ordinal);
        return [.. codes];
    }

    // A locale is its main file plus any files in a folder of its code (one per chapter, say), so content that is
    // written apart never has to share one file. Tables of the same name merge; a key written twice keeps its first text.
    private Dictionary<string, Dictionary<string, string>> ReadLocale(string code)
    {
        var tables = ReadTableFile(code, Path.Combine(Folder, code + ".json"));
        string extra = Path.Combine(Folder, code);
        if (!Directory.Exists(extra)) return tables;
        string[] files = Directory.GetFiles(extra, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (ReferenceEquals(tables, NoTables)) tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            foreach (var (name, texts) in ReadTableFile(code, file))
            {
                if (tables.TryAdd(name, texts)) continue;
                var into = tables[name];
                foreach (var (key, text) in texts)
                {
                    if (!into.TryAdd(key, text)) LogKeyTwice(_logger, code, name, key, file);
                }
            }
        }
        return tables;
    }

    private Dictionary<string, Dictionary<string, string>> ReadTableFile(string code, string path)
    {
        Dictionary<string, Dictionary<string, string?>?>? raw;
        try
        {
            raw = JsonSerializer.Deserialize(File.ReadAllBytes(path),
                ServicesJsonContext.Default.DictionaryStringDictionaryStringString);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            LogLocaleBroken(_logger, code, path, ex);
            return NoTables;
        }
        if (raw is null)
        {
            LogLocaleBroken(_logger, code, path, new InvalidDataException("the file holds JSON null"));
            return NoTables;
        }

        var tables = new Dictionary<string, Dictionary<string, string>>(raw.Count, StringComparer.Ordinal);
        foreach (var (tableName, entries) in raw)
        {
            if (entries is null) continue;
            var texts = new Dictionary<string, string>(entries.Count, StringComparer.Ordinal);
            foreach (var (key, text) in entries)
            {
                if (text is null) LogNullText(_logger, code, tableName, key);
                else texts[key] = TextNormalization.ToPrecomposed(text);
            }
            tables[tableName] = texts;
        }
        return tables;
    }

    // Codes name files in our folder, so nothing that could walk out of it.
    private static bool IsValidLocaleCode(string code) =>
        code.Length is > 0 and <= 32 && code.AsSpan().IndexOfAnyExcept(LocaleCodeChars) < 0;

    private static readonly System.Buffers.SearchValues<char> LocaleCodeChars =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_");

    [LoggerMessage(EventId = 1200, Level = LogLevel.Information, Message = "Loaded {Count} locales from {Folder}")]
    private static partial void LogLoaded(ILogger logger, int count, string folder);

    [LoggerMessage(EventId = 1201, Level = LogLevel.Error, Message = "Localization folder {Folder} does not exist; no locales are available")]
    private static partial void LogFolderMissing(ILogger logger, string folder);

    [LoggerMessage(EventId = 1202, Level = LogLevel.Warning, Message = "No locale index at {Path}; using the locale files in name order")]
    private static partial void LogIndexMissing(ILogger logger, string path);

    [LoggerMessage(EventId = 1203, Level = LogLevel.Error, Message = "Locale index {Path} is broken; using the locale files in name order")]
    private static partial void LogIndexBroken(ILogger logger, string path, Exception exception);

    [LoggerMessage(EventId = 1204, Level = LogLevel.Error, Message = "Locale index {Path} lists an unusable locale code {Code}; it is skipped")]
    private static partial void LogBadLocaleCode(ILogger logger, string path, string code);

    [LoggerMessage(EventId = 1205, Level = LogLevel.Error, Message = "Locale {Locale} file {Path} is missing or broken; its texts fall back to the first locale")]
    private static partial void LogLocaleBroken(ILogger logger, string locale, string path, Exception exception);

    [LoggerMessage(EventId = 1206, Level = LogLevel.Warning, Message = "Locale {Locale} table {Table} has a null text under {Key}; it is skipped")]
    private static partial void LogNullText(ILogger logger, string locale, string table, string key);

    [LoggerMessage(EventId = 1207, Level = LogLevel.Warning, Message = "Missing localized text {Table}/{Key} in locale {Locale}; showing the key")]
    private static partial void LogMissing(ILogger logger, string table, string key, string locale);

    [LoggerMessage(EventId = 1208, Level = LogLevel.Debug, Message = "Localized text {Table}/{Key} missing in {Locale}; using {FallbackLocale}")]
    private static partial void LogFallback(ILogger logger, string table, string key, string locale, string fallbackLocale);

    [LoggerMessage(EventId = 1209, Level = LogLevel.Warning, Message = "Localized text {Table}/{Key} asked for before the tables finished loading; showing the key")]
    private static partial void LogLookupBeforeLoad(ILogger logger, string table, string key);

    [LoggerMessage(EventId = 1213, Level = LogLevel.Error, Message = "Locale {Locale} writes {Table}/{Key} again in {Path}; the first text is kept")]
    private static partial void LogKeyTwice(ILogger logger, string locale, string table, string key, string path);

    [LoggerMessage(EventId = 1210, Level = LogLevel.Warning, Message = "Locale {Locale} is not available; the selection is unchanged")]
    private static partial void LogUnknownLocale(ILogger logger, string locale);

    [LoggerMessage(EventId = 1211, Level = LogLevel.Warning, Message = "Locale index {Index} is outside the {Count} available locales; the selection is unchanged")]
    private static partial void LogLocaleIndexOutOfRange(ILogger logger, int index, int count);

    [LoggerMessage(EventId = 1212, Level = LogLevel.Error, Message = "Loading the localization from {Folder} failed; no locales are available")]
    private static partial void LogLoadFailed(ILogger logger, string folder, Exception exception);
}
