using System.Globalization;
using System.Text.Json;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Services;

/// <summary>Which platform's consent path the services follow (see <see cref="ManagerAds.isCMPConsent"/>).</summary>
public enum ServicePlatform
{
    /// <summary>The consent string is read through the native preference bridge.</summary>
    Android,
    /// <summary>The consent string is read from the game's preference store.</summary>
    IOS,
    /// <summary>No consent string: consent is assumed.</summary>
    Other,
}

/// <summary>
/// The product settings of the outside services and of their local stand-ins, read once from
/// <c>services.json</c> in the data directory. A missing file gives the defaults silently; a malformed file or a
/// bad value is logged and that value (or the whole file) falls back to its default.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    /// <summary>Ads are shown at all; off makes every show request an instant no-op that still calls back.</summary>
    public bool Ads { get; set; } = true;

    /// <summary>Mediation application keys (8 lowercase hex characters each). Treated as secrets in the log.</summary>
    public string AppKeyAndroid { get; set; } = "7c31e09a";
    public string AppKeyIOS { get; set; } = "b25f4d18";

    /// <summary>The app-open ad unit, in the network's publisher/unit form (38 characters).</summary>
    public string AppOpenAdUnitId { get; set; } = "hl-app-pub-3100000000000031/7100000017";

    /// <summary>The attribution service's app token (12 lowercase letters and digits). Treated as a secret in the log.</summary>
    public string AppToken { get; set; } = "hl7q2w9r4t6y";

    /// <summary>Whose consent path to follow. The desktop build behaves as the phone build does, so the consent
    /// dialog and its stored answer are used.</summary>
    public ServicePlatform Platform { get; set; } = ServicePlatform.Android;

    /// <summary>Seconds a simulated ad load takes (unscaled time).</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Share of load requests that find an ad (0..1).</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Share of load requests that fail with a network error (0..1), checked before the fill.</summary>
    public float FailureRate { get; set; }

    /// <summary>Seed of the simulated network's dice; null draws a fresh one each start.</summary>
    public int? Seed { get; set; }

    /// <summary>Seconds before an interstitial or app-open ad can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded video must be watched before it grants its reward.</summary>
    public float RewardedSeconds { get; set; } = 8f;

    /// <summary>Seconds before an app-open ad can be closed.</summary>
    public float AppOpenSeconds { get; set; } = 3f;

    /// <summary>Whether the consent form is shown when no answer is stored yet.</summary>
    public bool ConsentFormRequired { get; set; } = true;

    /// <summary>Seconds between consent re-checks; 0 never re-checks.</summary>
    public float ConsentRecheckSeconds { get; set; }

    /// <summary>Whether the device counts as online (remote configuration is skipped offline).</summary>
    public bool Online { get; set; } = true;

    /// <summary>
    /// The remote configuration file, relative to the data directory and inside it: an absolute path or one that
    /// climbs out with ".." is refused when the settings are read.
    /// </summary>
    public string RemoteConfigPath { get; set; } = "remote_config.json";

    /// <summary>Paid value of one app-open impression, in micro-units of <see cref="AppOpenCurrency"/>.</summary>
    public long AppOpenPaidMicros { get; set; } = 1_500;
    public string AppOpenCurrency { get; set; } = "USD";

    /// <summary>Revenue of one mediation impression in USD.</summary>
    public double ImpressionRevenue { get; set; } = 0.0042;

    /// <summary>Settings for a test or a host without files.</summary>
    public static ServiceSettings Defaults() => new();

    /// <summary>The settings of the running engine: from its <see cref="DataPaths"/> when registered, else the defaults.</summary>
    public static ServiceSettings ForEngine(GameEngine engine, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var cached = engine.GetService<ServiceSettings>();
        if (cached is not null) return cached;
        var paths = engine.GetService<DataPaths>();
        var settings = paths is null ? Defaults() : Load(Path.Combine(paths.DataDirectory, FileName), log);
        if (paths is not null) settings.DataDirectory = paths.DataDirectory;
        else
        {
            // A host without a data directory (a test, a tool) could never keep the answer, so every start would be
            // a first start with the game frozen under the dialog.
            settings.ConsentFormRequired = false;
            log.LogInformation("No data directory: service settings are the defaults and the consent form is not shown.");
        }
        engine.SetService(settings);
        return settings;
    }

    /// <summary>The data directory the relative paths are taken from (null: the working directory).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The remote configuration file's full path (from the working directory when there is no data directory).</summary>
    public string RemoteConfigFullPath => Path.GetFullPath(Path.Combine(DataDirectory ?? System.Environment.CurrentDirectory, RemoteConfigPath));

    /// <summary>True when <paramref name="relative"/> stays inside its folder: not rooted, no ".." part.</summary>
    public static bool IsContainedPath(string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0')) return false;
        foreach (var part in relative.Split('/'))
            if (part == "..") return false;
        return true;
    }

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults, anything unreadable is logged.</summary>
    public static ServiceSettings Load(string path, ILogger log)
    {
        var s = new ServiceSettings();
        if (!File.Exists(path) && !Directory.Exists(path)) return s;
        try
        {
            // Bytes that are not UTF-8 fail here, as malformed JSON would, rather than deep inside a setting's read.
            var body = BoundedFile.ReadUtf8Json(path, BoundedFile.ServiceSettingsLimit, "service settings file");
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.LogError("Service settings {Path} are not a JSON object; using the defaults.", path);
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject()) s.Apply(p, path, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException)
        {
            log.LogError("Service settings {Path} could not be read ({Reason}); using the defaults.", path, ex.Message);
            return new ServiceSettings();
        }
        return s;
    }

    private void Apply(JsonProperty p, string path, ILogger log)
    {
        var v = p.Value;
        bool ok = p.Name switch
        {
            "ads" => Bool(v, x => Ads = x),
            "appKeyAndroid" => Pattern(v, 8, IsLowerHex, x => AppKeyAndroid = x),
            "appKeyIOS" => Pattern(v, 8, IsLowerHex, x => AppKeyIOS = x),
            "appOpenAdUnitId" => v.ValueKind == JsonValueKind.String && v.GetString()!.Count(c => c == '/') == 1
                && Pattern(v, 38, c => c > ' ' && c < (char)127, x => AppOpenAdUnitId = x),
            "appToken" => Pattern(v, 12, c => char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c), x => AppToken = x),
            "platform" => v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), ignoreCase: true, out ServicePlatform pl) && Enum.IsDefined(pl) && Set(() => Platform = pl),
            "loadSeconds" => Number(v, 0f, 600f, x => LoadSeconds = x),
            "fillRate" => Number(v, 0f, 1f, x => FillRate = x),
            "failureRate" => Number(v, 0f, 1f, x => FailureRate = x),
            "seed" => v.ValueKind == JsonValueKind.Null ? Set(() => Seed = null) : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int seed) && Set(() => Seed = seed),
            "interstitialSeconds" => Number(v, 0f, 120f, x => InterstitialSeconds = x),
            "rewardedSeconds" => Number(v, 0f, 120f, x => RewardedSeconds = x),
            "appOpenSeconds" => Number(v, 0f, 120f, x => AppOpenSeconds = x),
            "consentFormRequired" => Bool(v, x => ConsentFormRequired = x),
            "consentRecheckSeconds" => Number(v, 0f, 86400f, x => ConsentRecheckSeconds = x),
            "online" => Bool(v, x => Online = x),
            "remoteConfigPath" => v.ValueKind == JsonValueKind.String && IsContainedPath(v.GetString()) && Set(() => RemoteConfigPath = v.GetString()!),
            "appOpenPaidMicros" => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long micros) && micros >= 0 && Set(() => AppOpenPaidMicros = micros),
            "appOpenCurrency" => Pattern(v, 3, char.IsAsciiLetterUpper, x => AppOpenCurrency = x),
            "impressionRevenue" => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double rev) && rev >= 0 && double.IsFinite(rev) && Set(() => ImpressionRevenue = rev),
            _ => Unknown(p.Name, path, log),
        };
        // Never echo a value: some of these are keys of the product.
        if (!ok && p.Name == "remoteConfigPath")
            log.LogError("Service setting '{Name}' in {Path} is not valid: it must be a relative path to a file inside the data folder; its default is kept.", p.Name, path);
        else if (!ok) log.LogError("Service setting '{Name}' in {Path} is not valid; its default is kept.", LogText.Cut(p.Name), path);
    }

    private static bool Unknown(string name, string path, ILogger log)
    {
        log.LogInformation("Service settings {Path}: unknown setting '{Name}' ignored.", path, LogText.Cut(name));
        return true;
    }

    private static bool Set(Action a) { a(); return true; }

    private static bool Bool(JsonElement v, Action<bool> set)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        set(v.GetBoolean());
        return true;
    }

    private static bool Number(JsonElement v, float min, float max, Action<float> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max) return false;
        set((float)d);
        return true;
    }

    private static bool Pattern(JsonElement v, int length, Func<char, bool> allowed, Action<string> set)
    {
        if (v.ValueKind != JsonValueKind.String) return false;
        var s = v.GetString()!;
        if (s.Length != length || !s.All(allowed)) return false;
        set(s);
        return true;
    }

    private static bool IsLowerHex(char c) => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f';

    /// <summary>A secret as the log may show it: its length and first two characters.</summary>
    public static string Mask(string secret) =>
        string.IsNullOrEmpty(secret) ? "(empty)" : string.Create(CultureInfo.InvariantCulture, $"{secret[..Math.Min(2, secret.Length)]}… ({secret.Length} chars)");
}
