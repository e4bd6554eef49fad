using System.Runtime.CompilerServices;
using System.Text.Json;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Qx.Utils;

/// <summary>Thrown when a bridge class is looked up that the native side does not have.</summary>
public sealed class NativeClassNotFoundException(string className) : Exception("Native class not found: " + className)
{
    public string ClassName { get; } = className;
}

/// <summary>
/// Our own small stand-in of the platform's native side: a table of bridge classes by their qualified name, and
/// the running activity. Only what the preference bridge needs.
/// </summary>
public static class NativeBridge
{
    private static readonly Dictionary<string, Func<object?>> s_classes = new(StringComparer.Ordinal)
    {
        [PlayerPrefsNativeAndroid.ClassName] = () => PlayerPrefsNativeAndroid.instance(),
    };
    private static readonly Lock s_gate = new();

    /// <summary>The engine's player class's current activity (one for the application's life).</summary>
    public static NativeActivity CurrentActivity { get; } = new();

    /// <summary>The class's static "instance" accessor; throws <see cref="NativeClassNotFoundException"/> when the class is missing.</summary>
    public static Func<object?> FindClass(string className)
    {
        lock (s_gate)
            return s_classes.TryGetValue(className, out var instance) ? instance : throw new NativeClassNotFoundException(className);
    }

    /// <summary>Adds or replaces a bridge class (a test may install a failing one).</summary>
    public static void RegisterClass(string className, Func<object?> instance)
    {
        lock (s_gate) s_classes[className] = instance;
    }

    public static void UnregisterClass(string className)
    {
        lock (s_gate) s_classes.Remove(className);
    }

    /// <summary>Puts the shipped bridge classes back.</summary>
    public static void RestoreDefaults()
    {
        lock (s_gate)
        {
            s_classes.Clear();
            s_classes[PlayerPrefsNativeAndroid.ClassName] = () => PlayerPrefsNativeAndroid.instance();
        }
    }
}

/// <summary>
/// The running activity. Its default preferences live in <c>native_prefs.json</c> in the running engine's data
/// directory, or, on an engine without one (a test host), in memory for that engine only.
/// </summary>
/// <remarks>
/// The file is treated like the game's own preferences: a file that is not JSON (or not an object, or larger than
/// <see cref="BoundedFile.NativePreferencesLimit"/>) is moved aside as <c>native_prefs.json.corrupt-&lt;UTC time&gt;</c>
/// and reads as empty; a value that is not text is dropped alone; a file that cannot be read at all (permissions, a
/// folder in its place) is left where it is, reads as empty and is never written over. Each problem is logged once.
/// </remarks>
public sealed class NativeActivity
{
    public const string PreferencesFileName = "native_prefs.json";

    private static readonly ConditionalWeakTable<GameEngine, Dictionary<string, JsonElement>> s_memory = new();
    private readonly Lock _gate = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    internal NativeActivity() { }

    /// <summary>The preference file of the running engine, or null when it has no data directory.</summary>
    public static string? PreferencesFile =>
        GameEngine.CurrentOrNull?.GetService<DataPaths>() is { } paths ? Path.Combine(paths.DataDirectory, PreferencesFileName) : null;

    internal Dictionary<string, JsonElement> Read()
    {
        lock (_gate)
        {
            var file = PreferencesFile;
            if (file is null)
            {
                var engine = GameEngine.CurrentOrNull;
                return engine is null ? new(StringComparer.Ordinal) : new(s_memory.GetValue(engine, _ => new(StringComparer.Ordinal)), StringComparer.Ordinal);
            }
            return ReadFile(file, out _);
        }
    }

    /// <summary>Removes <paramref name="key"/> (the check scene's "ask again").</summary>
    internal void Remove(string key)
    {
        lock (_gate)
        {
            var file = PreferencesFile;
            if (file is null)
            {
                var engine = GameEngine.CurrentOrNull;
                if (engine is not null) s_memory.GetValue(engine, _ => new(StringComparer.Ordinal)).Remove(key);
                return;
            }
            var values = ReadFile(file, out string? unreadable);
            if (unreadable is not null) throw new IOException(unreadable);
            if (!values.Remove(key)) return;
            WriteAll(file, values);
        }
    }

    internal void Write(string key, JsonElement value)
    {
        lock (_gate)
        {
            var file = PreferencesFile;
            if (file is null)
            {
                var engine = GameEngine.CurrentOrNull;
                if (engine is not null) s_memory.GetValue(engine, _ => new(StringComparer.Ordinal))[key] = value.Clone();
                return;
            }
            // A file that could not be parsed was moved aside by the read, so nothing in it is lost by this write;
            // one that could not be read at all is never written over.
            var values = ReadFile(file, out string? unreadable);
            if (unreadable is not null) throw new IOException(unreadable);
            values[key] = value.Clone();
            WriteAll(file, values);
        }
    }

    /// <param name="file">The preference file.</param>
    /// <param name="unreadable">Why the file could not be read at all (it is left as it is), or null.</param>
    private Dictionary<string, JsonElement> ReadFile(string file, out string? unreadable)
    {
        unreadable = null;
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (Directory.Exists(file))
        {
            unreadable = Unreadable(file, "there is a folder in its place");
            return values;
        }
        if (!File.Exists(file)) return values;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(file, BoundedFile.NativePreferencesLimit, "native preferences file");
        }
        catch (FileNotFoundException)
        {
            return values;
        }
        catch (FileTooLargeException ex)
        {
            SetAside(file, ex.Message);
            return values;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadable = Unreadable(file, ex.Message);
            return values;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(BoundedFile.WithoutBom(bytes));
        }
        catch (JsonException ex)
        {
            SetAside(file, "it is not JSON: " + ex.Message);
            return values;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(file, "it is not a JSON object");
                return values;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try
                {
                    string name = p.Name;
                    // A string that is not text would fail every later read of it; drop it here, alone.
                    if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
                    values[name] = p.Value.Clone();
                }
                catch (InvalidOperationException)
                {
                    ReportOnce("dropped:" + file, () => Log.LogError("Native preferences {Path}: a value that is not UTF-8 text was dropped; the other values are kept.", file));
                }
            }
        }
        return values;
    }

    private string Unreadable(string file, string reason)
    {
        string message = $"{file} cannot be read ({reason}); it is left as it is and the consent answer is not stored this session";
        ReportOnce("unreadable:" + file, () => Log.LogError("Native preferences {Message}.", message));
        return message;
    }

    private void SetAside(string file, string reason)
    {
        try
        {
            string target = AtomicFile.SetAside(file, DateTimeOffset.UtcNow);
            Log.LogError("Native preferences {Path} could not be read ({Reason}); moved it to {MovedTo} and read it as empty.", file, reason, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportOnce("stuck:" + file, () => Log.LogError("Native preferences {Path} could not be read ({Reason}) nor moved aside ({MoveError}); read as empty.", file, reason, ex.Message));
        }
    }

    private void ReportOnce(string what, Action log)
    {
        if (_reported.Add(what)) log();
    }

    private static ILogger Log => GameLog.For("NativePreferences");

    private static void WriteAll(string file, Dictionary<string, JsonElement> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                w.WritePropertyName(k);
                v.WriteTo(w);
            }
            w.WriteEndObject();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        AtomicFile.WriteAllBytes(file, buffer.WrittenSpan);
    }
}

/// <summary>
/// The bridge class the game's preference reader calls: it reads (and, for the consent form, writes) the
/// application's default preferences of the given activity.
/// </summary>
public sealed class PlayerPrefsNativeAndroid
{
    public const string ClassName = "com.vornika.utility.PlayerPrefsNativeAndroid";

    private static readonly PlayerPrefsNativeAndroid s_instance = new();

    private PlayerPrefsNativeAndroid() { }

#pragma warning disable IDE1006 // the bridge's method names are fixed by the native side
    public static PlayerPrefsNativeAndroid instance() => s_instance;
#pragma warning restore IDE1006

    public string GetString(NativeActivity activity, string key, string valueDefault)
    {
        ArgumentNullException.ThrowIfNull(activity);
        return activity.Read().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : valueDefault;
    }

    public int GetInt(NativeActivity activity, string key, int valueDefault)
    {
        ArgumentNullException.ThrowIfNull(activity);
        return activity.Read().TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : valueDefault;
    }

    public void PutString(NativeActivity activity, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(activity);
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(value, NativeJson.Default.String));
        activity.Write(key, doc.RootElement);
    }

    public void Remove(NativeActivity activity, string key)
    {
        ArgumentNullException.ThrowIfNull(activity);
        activity.Remove(key);
    }

    public void PutInt(NativeActivity activity, string key, int value)
    {
        ArgumentNullException.ThrowIfNull(activity);
        using var doc = JsonDocument.Parse(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        activity.Write(key, doc.RootElement);
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class NativeJson : System.Text.Json.Serialization.JsonSerializerContext;
