using System.Globalization;
using System.Text;
using System.Text.Json;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>One parameter of a reported event: a string or a number.</summary>
public readonly record struct EventParameter(string Name, string? Text, double Number, bool IsNumber)
{
    public static EventParameter Of(string name, string value) => new(name, value, 0, false);
    public static EventParameter Of(string name, double value) => new(name, null, value, true);
}

/// <summary>
/// Appends events to a JSON-lines file: one object per line with "time" (UTC, ISO 8601), "name" and "params"
/// (an object, in the order given). Several threads may append; a write that fails is logged and dropped, the
/// game goes on.
/// </summary>
public sealed class EventJournal
{
    private readonly Lock _gate = new();
    private readonly ILogger _log;
    private readonly TimeProvider _time;

    public EventJournal(string? filePath, ILogger log, TimeProvider? time = null)
    {
        FilePath = filePath;
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The file, or null to keep nothing (no data directory).</summary>
    public string? FilePath { get; }

    /// <summary>The line for one event (without the newline).</summary>
    public string Format(string name, ReadOnlySpan<EventParameter> parameters)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (p.IsNumber)
                {
                    if (double.IsFinite(p.Number)) w.WriteNumber(p.Name, p.Number);
                    else w.WriteString(p.Name, p.Number.ToString(CultureInfo.InvariantCulture));
                }
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Appends one event; returns the line written (also when there is no file).</summary>
    public string Append(string name, ReadOnlySpan<EventParameter> parameters)
    {
        string line = Format(name, parameters);
        if (FilePath is null) return line;
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                // Never through a link planted in the folder: the line would land wherever it points.
                AppendFile.AppendAllText(FilePath, line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.LogError("Event {Name} could not be written to {Path}: {Reason}", name, FilePath, ex.Message);
            }
        }
        return line;
    }
}
