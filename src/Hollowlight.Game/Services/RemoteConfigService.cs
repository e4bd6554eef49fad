using System.Globalization;
using System.Text.Json;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>What the service knows about its latest fetch.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);

/// <summary>Where a value came from: the fetched and activated values, or nothing published (static).</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>One configuration value as text, with its source.</summary>
public readonly record struct ConfigValue(string? Text, ValueSource Source)
{
    /// <summary>The value as a 64-bit integer; false (and 0) when absent or not an integer.</summary>
    public bool TryGetLong(out long value)
    {
        value = 0;
        return Text is not null && long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>
/// The local remote-configuration service. "The server" is a JSON file (an object of key to number or string)
/// named in the service settings; a fetch reads it on a worker thread, and activation makes the fetched values the
/// active ones. A missing file means nothing is published; an unreadable or malformed file (not UTF-8, not JSON,
/// larger than <see cref="BoundedFile.RemoteConfigLimit"/>, reached through a symbolic link) fails the fetch with
/// its reason logged, and the active values stay.
/// </summary>
public sealed class RemoteConfigService
{
    private readonly string _path;
    private readonly string? _root;
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);

    /// <param name="path">The file.</param>
    /// <param name="log">Where failures go.</param>
    /// <param name="root">The folder the file must stay in: no symbolic link between it and the file is followed.</param>
    public RemoteConfigService(string path, ILogger log, string? root = null)
    {
        _path = path;
        _log = log;
        _root = root is null ? null : System.IO.Path.GetFullPath(root);
    }

    public string Path => _path;

    public ConfigInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public static RemoteConfigService For(GameEngine engine, ServiceSettings settings)
    {
        var s = engine.GetService<RemoteConfigService>();
        if (s is not null) return s;
        s = new RemoteConfigService(settings.RemoteConfigFullPath, engine.CreateLogger("RemoteConfig"), settings.DataDirectory);
        engine.SetService(s);
        return s;
    }

    /// <summary>Fetches on a worker thread. The cache expiration is accepted for shape: the file is always read.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        return Task.Run(() =>
        {
            try
            {
                var values = ReadValues();
                lock (_gate)
                {
                    _fetched = values;
                    _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UtcNow, default);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException)
            {
                lock (_gate) _info = new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, _info.FetchTime, default);
                _log.LogError("Remote configuration {Path} could not be read: {Reason}", _path, ex.Message);
                throw;
            }
        });
    }

    /// <summary>
    /// Makes the fetched values the active ones. The swap itself happens during the call (it is one reference), so
    /// a reader right after it already sees the new values; the returned task, which says whether anything
    /// changed, completes on a worker thread.
    /// </summary>
    public Task<bool> ActivateAsync()
    {
        bool changed;
        lock (_gate)
        {
            changed = !ReferenceEquals(_active, _fetched);
            _active = _fetched;
        }
        return Task.Run(() => changed);
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
            return _active.TryGetValue(key, out var text) ? new ConfigValue(text, ValueSource.RemoteValue) : new ConfigValue(null, ValueSource.StaticValue);
    }

    private Dictionary<string, string> ReadValues()
    {
        if (_root is not null && LinkOnTheWay(_root, _path) is { } link)
            throw new InvalidDataException($"{link} is a symbolic link; the remote configuration must be a file inside {_root}");
        if (!File.Exists(_path) && !Directory.Exists(_path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        return Parse(BoundedFile.ReadUtf8Json(_path, BoundedFile.RemoteConfigLimit, "remote configuration file"));
    }

    /// <summary>The first symbolic link from <paramref name="root"/> down to <paramref name="path"/>, or null.</summary>
    private static string? LinkOnTheWay(string root, string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string relative = System.IO.Path.GetRelativePath(root, full);
        if (relative == ".." || relative.StartsWith(".." + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) || System.IO.Path.IsPathRooted(relative))
            return full;
        string at = root;
        foreach (var part in relative.Split(System.IO.Path.DirectorySeparatorChar))
        {
            at = System.IO.Path.Combine(at, part);
            if (AppendFile.IsLink(at)) return at;
        }
        return null;
    }

    private static Dictionary<string, string> Parse(ReadOnlyMemory<byte> bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                _ => p.Value.GetRawText(),
            };
        }
        return values;
    }
}
