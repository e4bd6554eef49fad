using System.Runtime.CompilerServices;
using System.Text.Json;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;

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
public sealed class NativeActivity
{
    public const string PreferencesFileName = "native_prefs.json";

    private static readonly ConditionalWeakTable<GameEngine, Dictionary<string, JsonElement>> s_memory = new();
    private readonly Lock _gate = new();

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
            if (!File.Exists(file)) return new(StringComparer.Ordinal);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException(file + " is not a JSON object");
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return values;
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
            if (!File.Exists(file)) return;
            var values = Read();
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
            Dictionary<string, JsonElement> values;
            try { values = Read(); }
            catch (Exception ex) when (ex is JsonException or InvalidDataException)
            {
                // An unreadable file cannot be merged into; it is replaced, the answer being written matters more.
                values = new(StringComparer.Ordinal);
            }
            values[key] = value.Clone();
            WriteAll(file, values);
        }
    }

    private static void WriteAll(string file, Dictionary<string, JsonElement> values)
    {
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
