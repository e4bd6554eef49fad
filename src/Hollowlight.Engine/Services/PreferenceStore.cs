using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Services;

/// <summary>
/// The player's persistent key-value store of ints, floats and strings, kept in one JSON file
/// (<c>prefs.json</c> in the data directory).
/// </summary>
/// <remarks>
/// <para>Changes live in memory until <see cref="Save"/>, which writes the whole file atomically and then the same
/// bytes to <c>prefs.json.bak</c>, the last good copy; the app saves at quit. A missing file means an empty
/// store.</para>
/// <para>Loading keeps whatever can be kept (see <c>PreferenceStore.Load.cs</c>): a value of the wrong type is logged
/// by its key and dropped alone (a copy of the file as it was is kept as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>);
/// a file that is not JSON at all, or not this format, is moved aside under that name and the last good copy is
/// loaded instead; a file the game may not read, or a folder in its place, is left where it is and the store
/// runs on defaults without ever saving over it (<see cref="NotSavingReason"/>).</para>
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
    private readonly Func<string, byte[]> _read;
    private bool _dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading it now.</summary>
    public PreferenceStore(string filePath, ILogger? logger = null, TimeProvider? time = null)
        : this(filePath, logger, time, read: null)
    {
    }

    /// <param name="filePath">The file.</param>
    /// <param name="logger">Where problems go.</param>
    /// <param name="time">The clock of the backup names.</param>
    /// <param name="read">Test seam: reads a file (the bounded read when null).</param>
    internal PreferenceStore(string filePath, ILogger? logger, TimeProvider? time, Func<string, byte[]>? read)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _logger = logger ?? NullLogger.Instance;
        _time = time ?? TimeProvider.System;
        _read = read ?? (path => BoundedFile.ReadAllBytes(path, BoundedFile.PreferencesLimit, "preferences file"));
        Load();
    }

    /// <summary>Opens the store in the data directory of <paramref name="paths"/>.</summary>
    public static PreferenceStore Open(DataPaths paths, ILogger? logger = null) =>
        new((paths ?? throw new ArgumentNullException(nameof(paths))).PreferencesFile, logger);

    /// <summary>The file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>The last good copy: the bytes of the latest successful save.</summary>
    public string LastGoodPath => FilePath + ".bak";

    /// <summary>
    /// Why this store never writes its file this session (the file could not be read and is kept as it is), or null
    /// when it saves normally. Said once in the log when the store opened.
    /// </summary>
    public string? NotSavingReason { get; private set; }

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
    /// Writes the store to <see cref="FilePath"/> atomically, then the same bytes to <see cref="LastGoodPath"/>. A
    /// failure is logged as an error and leaves the previous file as it was; the changes stay in memory, so a later
    /// call can still write them. While <see cref="NotSavingReason"/> is set nothing is written.
    /// </summary>
    /// <returns>True when the file now holds the store.</returns>
    public bool Save()
    {
        byte[] json;
        lock (_gate)
        {
            if (NotSavingReason is not null) return false;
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
            WriteLastGood(json, atLoad: false);
            return true;
        }
    }

    private bool TryGet(string key, Kind asked, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out entry)) return false;
        if (entry.Kind == asked) return true;
        if (_reportedMismatches.Add((key, asked)))
            LogTypeMismatch(_logger, LogText.Cut(key), asked.ToString(), entry.Kind.ToString());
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

    [LoggerMessage(EventId = 1102, Level = LogLevel.Error, Message = "Saving preferences to {Path} failed; the previous file is unchanged")]
    private static partial void LogSaveFailed(ILogger logger, string path, Exception exception);

    [LoggerMessage(EventId = 1103, Level = LogLevel.Debug, Message = "Preference {Key} read as {Asked} but holds {Stored}; returning the default")]
    private static partial void LogTypeMismatch(ILogger logger, string key, string asked, string stored);

}
