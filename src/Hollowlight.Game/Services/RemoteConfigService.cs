using System.Globalization;
using System.Text.Json;
using Hollowlight.Engine;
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
/// active ones. A missing file means nothing is published; an unreadable or malformed file fails the fetch and the
/// active values stay.
/// </summary>
public sealed class RemoteConfigService
{
    private readonly string _path;
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private ConfigInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);

    public RemoteConfigService(string path, ILogger log)
    {
        _path = path;
        _log = log;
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
        s = new RemoteConfigService(settings.RemoteConfigFullPath, engine.CreateLogger("RemoteConfig"));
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
                var values = File.Exists(_path) ? Parse(File.ReadAllBytes(_path)) : new Dictionary<string, string>(StringComparer.Ordinal);
                lock (_gate)
                {
                    _fetched = values;
                    _info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.UtcNow, default);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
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

    private static Dictionary<string, string> Parse(byte[] bytes)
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
