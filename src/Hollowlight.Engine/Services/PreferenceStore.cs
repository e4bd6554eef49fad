using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Services;

/// <summary>
/// The player's persistent key-value store of ints, floats and strings, kept in one JSON file
/// (<c>prefs.json</c> in the data directory).
/// </summary>
/// <remarks>
/// <para>Changes live in memory until <see cref="Save"/>, which writes the whole file atomically; the app saves at
/// quit. A missing file means an empty store. A file that cannot be read or parsed is renamed to
/// <c>prefs.json.corrupt-&lt;UTC timestamp&gt;</c> (kept for inspection), logged as an error, and the store starts
/// empty.</para>
/// <para>Each key holds one value of one type; setting a key with another type replaces the value and its type.
/// <b>Type rule:</b> a getter whose type differs from the stored value's type returns the caller's default, exactly
/// as if the key were absent (an int is never widened to a float, a float never truncated to an int, a number never
/// parsed from a string). The first such read of each key and type is logged at debug level.
/// <see cref="HasKey"/> is true whatever the stored type.</para>
/// <para>Floats keep NaN and the infinities: they are stored as the JSON strings "NaN", "Infinity" and "-Infinity".</para>
/// <para>All members are thread-safe, so the quit handler may save from any thread.</para>
/// </remarks>
public sealed partial class PreferenceStore
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The version written to, and the only one accepted from, the file.</summary>
    public const int FormatVersion = 1;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<(string Key, Kind Asked)> _reportedMismatches = [];
    private readonly Lock _gate = new();
    private readonly ILogger _logger;
    private readonly TimeProvider _time;
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading it now.</summary>
    public PreferenceStore(string filePath, ILogger? logger = null, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _logger = logger ?? NullLogger.Instance;
        _time = time ?? TimeProvider.System;
        Load();
    }

    /// <summary>Opens the store in the data directory of <paramref name="paths"/>.</summary>
    public static PreferenceStore Open(DataPaths paths, ILogger? logger = null) =>
        new((paths ?? throw new ArgumentNullException(nameof(paths))).PreferencesFile, logger);

    /// <summary>The file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>True when there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Test seam: runs during <see cref="Save"/> after the flush and before the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an int.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return TryGet(key, Kind.Int, out Entry e) ? e.Int : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return TryGet(key, Kind.Float, out Entry e) ? e.Float : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a string.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return TryGet(key, Kind.String, out Entry e) ? e.String! : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> as an int under <paramref name="key"/>.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    /// <summary>Stores <paramref name="value"/> as a float under <paramref name="key"/> (NaN and infinities included).</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores <paramref name="value"/> as a string under <paramref name="key"/>.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0) _dirty = true;
            _values.Clear();
        }
    }

    /// <summary>
    /// Writes the store to <see cref="FilePath"/> atomically. A failure is logged as an error and leaves the previous
    /// file as it was; the changes stay in memory, so a later call can still write them.
    /// </summary>
    /// <returns>True when the file now holds the store.</returns>
    public bool Save()
    {
        byte[] json;
        lock (_gate)
        {
            var record = new PreferenceFileRecord(FormatVersion,
                new SortedDictionary<string, int>(StringComparer.Ordinal),
                new SortedDictionary<string, float>(StringComparer.Ordinal),
                new SortedDictionary<string, string?>(StringComparer.Ordinal));
            foreach (var (key, e) in _values)
            {
                switch (e.Kind)
                {
                    case Kind.Int: record.Ints![key] = e.Int; break;
                    case Kind.Float: record.Floats![key] = e.Float; break;
                    default: record.Strings![key] = e.String; break;
                }
            }
            json = JsonSerializer.SerializeToUtf8Bytes(record, ServicesJsonContext.Default.PreferenceFileRecord);

            try
            {
                AtomicFile.Write(FilePath, json, BeforeRename);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LogSaveFailed(_logger, FilePath, ex);
                return false;
            }
            _dirty = false;
            return true;
        }
    }

    private bool TryGet(string key, Kind asked, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out entry)) return false;
        if (entry.Kind == asked) return true;
        if (_reportedMismatches.Add((key, asked)))
            LogTypeMismatch(_logger, key, asked.ToString(), entry.Kind.ToString());
        return false;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = entry;
            _dirty = true;
        }
    }

    private void Load()
    {
        AtomicFile.DeleteLeftovers(FilePath);
        if (!File.Exists(FilePath)) return;

        PreferenceFileRecord? record;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            record = JsonSerializer.Deserialize(bytes, ServicesJsonContext.Default.PreferenceFileRecord);
            if (record is null || record.Version != FormatVersion)
                throw new InvalidDataException(record is null
                    ? "the file holds JSON null"
                    : $"unsupported version {record.Version} (expected {FormatVersion})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            MoveAside(ex);
            return;
        }

        foreach (var (key, value) in record.Ints ?? []) _values[key] = new Entry(Kind.Int, value, 0f, null);
        foreach (var (key, value) in record.Floats ?? []) _values[key] = new Entry(Kind.Float, 0, value, null);
        foreach (var (key, value) in record.Strings ?? [])
        {
            if (value is null) LogNullString(_logger, FilePath, key);
            else _values[key] = new Entry(Kind.String, 0, 0f, value);
        }
    }

    private void MoveAside(Exception reason)
    {
        string stamp = _time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            LogCorruptMovedAside(_logger, FilePath, target, reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The unreadable file stays where it is; a later Save replaces it, but the bytes were unreadable anyway.
            LogCorruptNotMoved(_logger, FilePath, reason, ex.Message);
        }
    }

    [LoggerMessage(EventId = 1100, Level = LogLevel.Error, Message = "Preferences file {Path} could not be read; moved it to {MovedTo} and started with empty preferences")]
    private static partial void LogCorruptMovedAside(ILogger logger, string path, string movedTo, Exception exception);

    [LoggerMessage(EventId = 1101, Level = LogLevel.Error, Message = "Preferences file {Path} could not be read and could not be moved aside ({MoveError}); started with empty preferences")]
    private static partial void LogCorruptNotMoved(ILogger logger, string path, Exception exception, string moveError);

    [LoggerMessage(EventId = 1102, Level = LogLevel.Error, Message = "Saving preferences to {Path} failed; the previous file is unchanged")]
    private static partial void LogSaveFailed(ILogger logger, string path, Exception exception);

    [LoggerMessage(EventId = 1103, Level = LogLevel.Debug, Message = "Preference {Key} read as {Asked} but holds {Stored}; returning the default")]
    private static partial void LogTypeMismatch(ILogger logger, string key, string asked, string stored);

    [LoggerMessage(EventId = 1104, Level = LogLevel.Warning, Message = "Preferences file {Path} has a null string under {Key}; the key is skipped")]
    private static partial void LogNullString(ILogger logger, string path, string key);
}
