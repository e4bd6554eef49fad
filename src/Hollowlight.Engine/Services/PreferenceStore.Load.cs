using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Services;

// How a preferences file on disk becomes the store: keep everything that can be kept, and never write over what
// could not be read.
public sealed partial class PreferenceStore
{
    /// <summary>How many dropped values the log names one by one; the rest are counted.</summary>
    private const int NamedProblems = 20;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>One value (or section, or the version) that was not taken from the file, and why.</summary>
    private readonly record struct Dropped(string Where, string Why);

    /// <summary>What a file held: its values, what was dropped, or why none of it is ours (<see cref="Unusable"/>).</summary>
    private sealed class Parsed
    {
        public readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
        public readonly List<Dropped> Problems = [];

        /// <summary>Things read leniently (a version of the wrong type): nothing was lost, the next save mends them.</summary>
        public readonly List<string> Notes = [];
        public string? Unusable;
    }

    private void Load()
    {
        AtomicFile.DeleteLeftovers(FilePath);
        if (Directory.Exists(FilePath))
        {
            Block("there is a folder in its place");
            return;
        }
        if (!File.Exists(FilePath)) return;

        byte[] bytes;
        try
        {
            bytes = _read(FilePath);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (FileTooLargeException ex)
        {
            // Not something this game wrote: set aside like a file that is not JSON.
            MoveAsideAndRestore(ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Block(ex.Message);
            return;
        }

        var parsed = Parse(bytes);
        if (parsed.Unusable is { } why)
        {
            MoveAsideAndRestore(why);
            return;
        }
        foreach (var (key, entry) in parsed.Values) _values[key] = entry;
        foreach (var note in parsed.Notes) LogLenient(_logger, FilePath, note);
        if (parsed.Notes.Count > 0) _dirty = true;
        if (parsed.Problems.Count == 0)
        {
            if (parsed.Notes.Count == 0) WriteLastGood(bytes, atLoad: true);
            return;
        }
        // The readable values stay; the file as it was is kept so nothing is lost, and the next save writes it clean.
        string? copy = KeepCopy(bytes);
        LogDroppedValues(parsed, FilePath, copy);
        _dirty = true;
    }

    private static Parsed Parse(byte[] bytes)
    {
        var result = new Parsed();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(BoundedFile.WithoutBom(bytes), ReadOptions);
        }
        catch (JsonException ex)
        {
            result.Unusable = "it is not JSON: " + ex.Message;
            return result;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                result.Unusable = $"it holds a JSON {JsonKind(root)}, not an object";
                return result;
            }
            if (!CheckVersion(root, result)) return result;
            foreach (var section in root.EnumerateObject())
            {
                if (section.NameEquals("ints")) ReadSection(section, result, ReadInt);
                else if (section.NameEquals("floats")) ReadSection(section, result, ReadFloat);
                else if (section.NameEquals("strings")) ReadSection(section, result, ReadString);
            }
        }
        return result;
    }

    /// <summary>False when the file is another format's (a version this game does not know).</summary>
    private static bool CheckVersion(JsonElement root, Parsed result)
    {
        if (!root.TryGetProperty("version"u8, out var v))
        {
            result.Notes.Add("it has no version; read as version " + FormatVersion);
            return true;
        }
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out int n) && n == FormatVersion) return true;
            result.Unusable = $"its version {LogText.Cut(v.GetRawText(), 20)} is not {FormatVersion}";
            return false;
        }
        result.Notes.Add($"its version is a {JsonKind(v)}, not a number; read as version {FormatVersion}");
        return true;
    }

    private static void ReadSection(JsonProperty section, Parsed result, Func<JsonElement, Entry?> read)
    {
        string name = section.Name;
        var value = section.Value;
        if (value.ValueKind == JsonValueKind.Null) return;
        if (value.ValueKind != JsonValueKind.Object)
        {
            result.Problems.Add(new Dropped(name, $"is a JSON {JsonKind(value)}, not an object; nothing in it was read"));
            return;
        }
        foreach (var p in value.EnumerateObject())
        {
            string key;
            try
            {
                key = p.Name;
            }
            catch (InvalidOperationException)
            {
                result.Problems.Add(new Dropped(name + ": a key", "is not UTF-8 text"));
                continue;
            }
            var entry = read(p.Value);
            if (entry is { } e) result.Values[key] = e;
            else result.Problems.Add(new Dropped($"{name}.{key}", Why(name, p.Value)));
        }
    }

    private static Entry? ReadInt(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? new Entry(Kind.Int, i, 0f, null) : null;

    private static Entry? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            // A double beyond the float range would come back as an infinity the file never meant.
            if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || float.IsInfinity((float)d)) return null;
            return new Entry(Kind.Float, 0, (float)d, null);
        }
        if (v.ValueKind != JsonValueKind.String) return null;
        // The three named values the writer uses for what JSON numbers cannot hold.
        if (v.ValueEquals("NaN"u8)) return new Entry(Kind.Float, 0, float.NaN, null);
        if (v.ValueEquals("Infinity"u8)) return new Entry(Kind.Float, 0, float.PositiveInfinity, null);
        if (v.ValueEquals("-Infinity"u8)) return new Entry(Kind.Float, 0, float.NegativeInfinity, null);
        return null;
    }

    private static Entry? ReadString(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        try
        {
            return new Entry(Kind.String, 0, 0f, v.GetString()!);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Why(string section, JsonElement v)
    {
        string wanted = section switch { "ints" => "an int", "floats" => "a float", _ => "a string" };
        return v.ValueKind switch
        {
            JsonValueKind.Number when section == "ints" => "is a number that is not a whole number in the int range",
            JsonValueKind.Number => "is a number beyond the float range",
            JsonValueKind.String when section == "strings" => "is not UTF-8 text",
            _ => $"is a JSON {JsonKind(v)}, not {wanted}",
        };
    }

    private static string JsonKind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };

    /// <summary>The file cannot be read at all: it stays where it is and this session never writes over it.</summary>
    private void Block(string reason)
    {
        NotSavingReason = $"{FilePath} could not be read ({reason})";
        LogUnreadable(_logger, FilePath, reason);
    }

    /// <summary>Moves a file that is not ours aside (kept), then loads the last good copy if there is one.</summary>
    private void MoveAsideAndRestore(string reason)
    {
        string target;
        try
        {
            target = AtomicFile.SetAside(FilePath, _time.GetUtcNow());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It could not be set aside, so it must not be saved over either.
            NotSavingReason = $"{FilePath} could not be read ({reason}) and could not be moved aside ({ex.Message})";
            LogCorruptNotMoved(_logger, FilePath, reason, ex.Message);
            return;
        }

        if (!File.Exists(LastGoodPath))
        {
            LogCorruptMovedAside(_logger, FilePath, reason, target);
            return;
        }
        Parsed good;
        try
        {
            good = Parse(_read(LastGoodPath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            good = new Parsed { Unusable = ex.Message };
        }
        if (good.Unusable is { } badCopy)
        {
            LogLastGoodUnusable(_logger, FilePath, reason, target, LastGoodPath, badCopy);
            return;
        }
        foreach (var (key, entry) in good.Values) _values[key] = entry;
        // The restored values are not in prefs.json yet: the next save puts them there.
        _dirty = true;
        LogRestored(_logger, FilePath, reason, target, LastGoodPath, good.Values.Count);
    }

    /// <summary>Keeps the file as it was, beside it, before any of its values are lost; null when that failed.</summary>
    private string? KeepCopy(byte[] bytes)
    {
        string target = AtomicFile.FreeAsideName(FilePath, _time.GetUtcNow());
        try
        {
            AtomicFile.WriteAllBytes(target, bytes);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogCopyFailed(_logger, target, ex.Message);
            return null;
        }
    }

    private void WriteLastGood(byte[] bytes, bool atLoad)
    {
        try
        {
            if (atLoad && File.Exists(LastGoodPath) && new FileInfo(LastGoodPath).Length == bytes.Length &&
                File.ReadAllBytes(LastGoodPath).AsSpan().SequenceEqual(bytes))
                return;
            AtomicFile.WriteAllBytes(LastGoodPath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The store itself is fine; only the spare copy is older than it could be.
            LogLastGoodNotWritten(_logger, LastGoodPath, ex.Message);
        }
    }

    private void LogDroppedValues(Parsed parsed, string path, string? copy)
    {
        int shown = 0;
        foreach (var d in parsed.Problems)
        {
            if (shown++ == NamedProblems) break;
            LogValueDropped(_logger, path, LogText.Cut(d.Where), d.Why);
        }
        int dropped = parsed.Problems.Count;
        LogKeptReadable(_logger, path, dropped, parsed.Values.Count,
            dropped > NamedProblems ? $" (the first {NamedProblems} are named above)" : "",
            copy is null ? "no copy of the file could be kept" : "the file as it was is kept as " + copy);
    }

    [LoggerMessage(EventId = 1100, Level = LogLevel.Error, Message = "Preferences file {Path} could not be read ({Reason}); moved it to {MovedTo} and started with empty preferences (there is no last good copy)")]
    private static partial void LogCorruptMovedAside(ILogger logger, string path, string reason, string movedTo);

    [LoggerMessage(EventId = 1101, Level = LogLevel.Error, Message = "Preferences file {Path} could not be read ({Reason}) and could not be moved aside ({MoveError}); started with empty preferences and this session will not save over it")]
    private static partial void LogCorruptNotMoved(ILogger logger, string path, string reason, string moveError);

    [LoggerMessage(EventId = 1104, Level = LogLevel.Error, Message = "Preferences file {Path}: {Where} {Why}; that value is dropped")]
    private static partial void LogValueDropped(ILogger logger, string path, string where, string why);

    [LoggerMessage(EventId = 1105, Level = LogLevel.Error, Message = "Preferences file {Path}: {Dropped} values could not be read{More} and {Kept} were kept; {Copy}")]
    private static partial void LogKeptReadable(ILogger logger, string path, int dropped, int kept, string more, string copy);

    [LoggerMessage(EventId = 1106, Level = LogLevel.Error, Message = "Preferences file {Path} cannot be read ({Reason}); it is left as it is, the game runs with default preferences and will not save over it this session")]
    private static partial void LogUnreadable(ILogger logger, string path, string reason);

    [LoggerMessage(EventId = 1107, Level = LogLevel.Error, Message = "Preferences file {Path} could not be read ({Reason}); moved it to {MovedTo} and restored {Count} values from the last good copy {LastGood}")]
    private static partial void LogRestored(ILogger logger, string path, string reason, string movedTo, string lastGood, int count);

    [LoggerMessage(EventId = 1108, Level = LogLevel.Error, Message = "Preferences file {Path} could not be read ({Reason}); moved it to {MovedTo}; the last good copy {LastGood} could not be read either ({CopyReason}), so the game starts with empty preferences")]
    private static partial void LogLastGoodUnusable(ILogger logger, string path, string reason, string movedTo, string lastGood, string copyReason);

    [LoggerMessage(EventId = 1111, Level = LogLevel.Warning, Message = "Preferences file {Path}: {Note}; every value was kept")]
    private static partial void LogLenient(ILogger logger, string path, string note);

    [LoggerMessage(EventId = 1109, Level = LogLevel.Error, Message = "A copy of the preferences file could not be kept as {Path} ({Reason})")]
    private static partial void LogCopyFailed(ILogger logger, string path, string reason);

    [LoggerMessage(EventId = 1110, Level = LogLevel.Warning, Message = "The last good copy of the preferences {Path} could not be written ({Reason})")]
    private static partial void LogLastGoodNotWritten(ILogger logger, string path, string reason);
}
