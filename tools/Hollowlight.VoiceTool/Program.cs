using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

// Speaks voice lines, trims the silence and sets the level with sox, and encodes OGG Vorbis (oggenc -q 2) as
// KEY.ogg: the asset key of a voice clip is the conversation line's key.
//
//   dotnet run --project tools/Hollowlight.VoiceTool -c Release -- TABLE.json OUTDIR [--preset NAME] [--voice V]
//       one espeak-ng voice for a whole table { "KEY": "text", ... }
//   dotnet run --project tools/Hollowlight.VoiceTool -c Release -- --lines LINES.json --locale en|vi [--only K1,K2]
//       a chapter's lines: the texts from the game's localization, each speaker with its own voice and treatment
//       per language, every clip fitted into the time its line stays on screen; writes LINES.LOCALE.spoken.json
//       next to the lines file, so the tests can tell a clip whose text has changed since it was spoken.
//
// Every program is started with an argument list, and the text goes in on standard input or in a file of our own,
// so no text from a table is ever read as a command, a shell word or an option.
return VoiceTool.Run(args);

internal static partial class VoiceTool
{
    /// <summary>How a voice is made: the synthesiser, its voice, speed and pitch, and the sox treatment after it.</summary>
    private sealed record Voice(string Engine, string Name, int Speed, int Pitch, string[] Effects, float Gain = 0f);

    // Voices of the single-table mode: the player (plain, a little low), the guide (soft and friendly), and the deep wing's eerie voice.
    private static readonly Dictionary<string, Voice> Presets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["player"] = new("espeak", "en-us+m3", 155, 42, []),
        ["guide"] = new("espeak", "en-us+f3", 170, 65, []),
        ["eerie"] = new("espeak", "en-us+croak", 120, 15, ["pitch", "-300", "tremolo", "6", "30", "reverb", "50", "50", "80"]),
        ["whisper"] = new("espeak", "en-us+whisper", 130, 30, [], 8f),
    };

    // A small room around the player's own voice; the guide's lantern hum (a slow chorus) and a wider space; the
    // resort's old announcements through a horn speaker in a hall.
    private static readonly string[] s_room = ["highpass", "90", "reverb", "18", "50", "35", "100", "0", "-3"];
    private static readonly string[] s_lantern = ["highpass", "110", "chorus", "0.7", "0.9", "55", "0.4", "0.25", "2", "-t", "reverb", "40", "50", "60", "100", "8", "-2"];
    // Formant speech has sharp peaks between quiet vowels; evening them first lets it sit as loud as the others.
    private static readonly string[] s_evenFormant = ["compand", "0.001,0.05", "3:-60,-60,-36,-14,-14,-10,0,-8", "0", "-60", "0.005"];
    private static readonly string[] s_horn = ["highpass", "420", "lowpass", "3200", "overdrive", "8", "12", "reverb", "65", "40", "90", "100", "20", "-1"];

    // The characters of the chapters, per language: the player, the Lamplighter, the resort's announcer. English from
    // flite and festival (more natural than formant speech); Vietnamese from espeak-ng, which the others lack.
    private static readonly Dictionary<(string Speaker, string Locale), Voice> Cast = new()
    {
        [("player", "en")] = new("flite", "rms", 0, 0, s_room),
        [("guide", "en")] = new("festival", "cmu_us_slt_arctic_hts", 0, 0, ["pitch", "-180", "tempo", "-s", "0.93", .. s_lantern]),
        [("announcer", "en")] = new("flite", "kal16", 0, 0, ["tempo", "-s", "0.95", .. s_horn]),
        [("player", "vi")] = new("espeak", "vi+m3", 150, 38, [.. s_evenFormant, .. s_room]),
        [("guide", "vi")] = new("espeak", "vi+f2", 138, 58, ["pitch", "-120", .. s_evenFormant, .. s_lantern]),
        [("announcer", "vi")] = new("espeak", "vi+m1", 150, 32, [.. s_evenFormant, .. s_horn]),
    };

    /// <summary>A clip may fill this share of its line's time on screen; longer ones are sped up (pitch kept).</summary>
    private const double FitShare = 0.92;

    /// <summary>Speeding up beyond this harms the words; such a line is reported as too long for its time.</summary>
    private const double MaxTempo = 1.3;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("^[A-Za-z0-9_+-]{1,40}$")]
    private static partial Regex VoicePattern();

    private const int MaxTextLength = 600;
    private const double PeakLimitDb = -1.0;

    public static int Run(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--lines") return RunLines(args);
        if (args.Length < 2 || args[0].StartsWith('-') || args[1].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Hollowlight.VoiceTool TABLE.json OUTDIR [--preset player|guide|eerie|whisper] [--voice ESPEAK-VOICE]");
            Console.Error.WriteLine("       Hollowlight.VoiceTool --lines LINES.json --locale en|vi [--only KEY,KEY]");
            return 2;
        }
        string table = args[0], outDir = args[1];
        var voice = Presets["player"];
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--preset" when Presets.TryGetValue(args[i + 1], out var p): voice = p; break;
                case "--voice": voice = voice with { Name = args[i + 1] }; break;
                default:
                    Console.Error.WriteLine($"unknown option or preset: {args[i]} {args[i + 1]}");
                    return 2;
            }
        }
        if (!VoicePattern().IsMatch(voice.Name))
        {
            Console.Error.WriteLine($"not a voice name: {voice.Name}");
            return 2;
        }

        Dictionary<string, string>? lines;
        try
        {
            lines = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(table));
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{table}: {ex.Message}");
            return 1;
        }
        if (lines is null || lines.Count == 0)
        {
            Console.Error.WriteLine($"{table}: no lines");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        int failed = 0;
        using var temp = new TempFolder();
        foreach (var (key, text) in lines)
        {
            if (!Checked(key, text)) { failed++; continue; }
            if (Speak(key, text, voice, temp.Path, Path.Combine(outDir, key + ".ogg"), seconds: null) is null) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    // ----- a chapter's lines -----

    private static int RunLines(string[] args)
    {
        string? linesPath = args.Length > 1 ? args[1] : null, locale = null;
        HashSet<string>? only = null;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--locale": locale = args[i + 1]; break;
                case "--only": only = [.. args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)]; break;
                default:
                    Console.Error.WriteLine($"unknown option: {args[i]}");
                    return 2;
            }
        }
        if (linesPath is null || locale is null || !Regex.IsMatch(locale, "^[a-z]{2}$"))
        {
            Console.Error.WriteLine("usage: Hollowlight.VoiceTool --lines LINES.json --locale en|vi [--only KEY,KEY]");
            return 2;
        }
        string? root = RepoRoot(Path.GetDirectoryName(Path.GetFullPath(linesPath))!);
        if (root is null)
        {
            Console.Error.WriteLine($"{linesPath}: not inside the repository (no Hollowlight.sln above it)");
            return 1;
        }

        JsonObject plan;
        Dictionary<string, string> texts;
        try
        {
            plan = JsonNode.Parse(File.ReadAllText(linesPath))!.AsObject();
            string textFile = (string)plan["texts"]!;
            string table = (string)plan["table"]!;
            if (!KeyPattern().IsMatch(Path.GetFileNameWithoutExtension(textFile)) || Path.GetFileName(textFile) != textFile)
                throw new JsonException($"'texts' must be a plain file name, not '{textFile}'");
            var localized = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "src", "Hollowlight.Content", "Localization", locale, textFile)))!;
            texts = localized[table]!.AsObject().ToDictionary(p => p.Key, p => (string)p.Value!);
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException or NullReferenceException or FormatException)
        {
            Console.Error.WriteLine($"{linesPath}: {ex.Message}");
            return 1;
        }

        string outDir = Path.Combine(root, "src", "Hollowlight.Content", "Audio", "Voice", locale);
        Directory.CreateDirectory(outDir);
        string spokenPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(linesPath))!, Path.GetFileNameWithoutExtension(linesPath) + "." + locale + ".spoken.json");
        var spoken = File.Exists(spokenPath) ? JsonNode.Parse(File.ReadAllText(spokenPath))!.AsObject() : new JsonObject();
        int failed = 0;
        using var temp = new TempFolder();
        foreach (var (key, node) in plan["lines"]!.AsObject())
        {
            if (only is not null && !only.Contains(key)) continue;
            string speaker = (string)node!["speaker"]!;
            double seconds = (double)node["seconds"]!;
            if (!texts.TryGetValue(key, out var text))
            {
                Console.Error.WriteLine($"skipped {key}: no text in the {locale} table");
                failed++;
                continue;
            }
            if (!Cast.TryGetValue((speaker, locale), out var voice))
            {
                Console.Error.WriteLine($"skipped {key}: no voice for {speaker} in {locale}");
                failed++;
                continue;
            }
            if (!Checked(key, text)) { failed++; continue; }
            double? length = Speak(key, text, voice, temp.Path, Path.Combine(outDir, key + ".ogg"), seconds);
            if (length is null) { failed++; continue; }
            spoken[key] = new JsonObject { ["speaker"] = speaker, ["text"] = text, ["length"] = Math.Round(length.Value, 2) };
        }
        var sorted = new JsonObject();
        foreach (var kv in spoken.OrderBy(kv => kv.Key, StringComparer.Ordinal)) sorted[kv.Key] = kv.Value?.DeepClone();
        File.WriteAllText(spokenPath, sorted.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");
        return failed == 0 ? 0 : 1;
    }

    private static string? RepoRoot(string from)
    {
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hollowlight.sln"))) return dir.FullName;
        return null;
    }

    private static bool Checked(string key, string text)
    {
        if (!KeyPattern().IsMatch(key))
        {
            Console.Error.WriteLine($"skipped: key '{key}' is not a plain name (letters, digits, _ and - only)");
            return false;
        }
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxTextLength)
        {
            Console.Error.WriteLine($"skipped {key}: the text is empty or longer than {MaxTextLength} characters");
            return false;
        }
        return true;
    }

    // ----- one clip -----

    /// <summary>Renders one line to <paramref name="ogg"/>; its length in seconds, or null when a tool failed.</summary>
    private static double? Speak(string key, string text, Voice voice, string temp, string ogg, double? seconds)
    {
        string raw = Path.Combine(temp, key + ".raw.wav");
        string clean = Path.Combine(temp, key + ".wav");
        if (!Synthesise(voice, text, raw, temp)) return Fail(key, voice.Engine + " failed");

        // Fit the line into its time on screen: measure once, then speed up (pitch kept) when it runs long.
        double tempo = 1.0;
        if (seconds is { } limit)
        {
            if (!Treat(voice, raw, clean, -1.5, 1.0)) return Fail(key, "sox failed");
            double natural = Length(clean);
            if (natural > limit * FitShare) tempo = natural / (limit * FitShare);
            if (tempo > MaxTempo)
            {
                Console.Error.WriteLine($"{key}: {natural:0.00} s of speech for {limit} s on screen; sped up only {MaxTempo}x");
                tempo = MaxTempo;
            }
        }

        // Vorbis overshoots a little; if the decoded peak passes the limit, normalise lower and encode again.
        foreach (double norm in new[] { -1.5, -2.5, -3.5 })
        {
            if (!Treat(voice, raw, clean, norm, tempo)) return Fail(key, "sox failed");
            string encoded = Level(clean, temp, key);
            if (Exec("oggenc", ["-Q", "-q", "2", "-o", ogg, encoded]) is null) return Fail(key, "oggenc failed");
            var stats = Exec("sox", [ogg, "-n", "stats"], captureStderr: true);
            double peak = Stat(stats, "Pk lev dB"), rms = Stat(stats, "RMS lev dB");
            if (peak <= PeakLimitDb || norm <= -3.5)
            {
                double length = Length(ogg);
                string fit = seconds is { } s ? $" / {s,4:0.0} s" : "";
                string sped = tempo > 1.0 ? $"  x{tempo:0.00}" : "";
                Console.WriteLine($"{key,-8} {length,6:0.00} s{fit}  RMS {rms,6:0.0} dBFS  peak {peak,5:0.0} dBFS  {new FileInfo(ogg).Length / 1024.0,5:0.0} KB{sped}  \"{text}\"");
                return length;
            }
        }
        return null;
    }

    private static bool Synthesise(Voice voice, string text, string wav, string temp)
    {
        if (!VoicePattern().IsMatch(voice.Name)) return false;
        switch (voice.Engine)
        {
            case "espeak":
                return Exec("espeak-ng", ["-v", voice.Name, "-s", Num(voice.Speed), "-p", Num(voice.Pitch), "-w", wav, "--stdin"], stdin: text) is not null;
            case "flite":
                string textFile = Path.Combine(temp, "line.txt");
                File.WriteAllText(textFile, text);
                return Exec("flite", ["-voice", voice.Name, "-f", textFile, "-o", wav]) is not null;
            case "festival":
                return Exec("text2wave", ["-eval", "(voice_" + voice.Name + ")", "-o", wav], stdin: text) is not null;
            default:
                return false;
        }
    }

    // The character's treatment, an even loudness (speech sits near -18 dBFS RMS), the tempo, the silence trimmed.
    private static bool Treat(Voice voice, string raw, string clean, double norm, double tempo)
    {
        // Headroom first: the synthesisers write close to full scale, and resampling would clip.
        var effects = new List<string> { raw, clean, "gain", "-3", "rate", "48000" };
        if (voice.Gain > 0f) effects.AddRange(["gain", Num(voice.Gain)]);
        effects.AddRange(voice.Effects);
        if (tempo > 1.0) effects.AddRange(["tempo", "-s", Num(Math.Round(tempo, 3))]);
        effects.AddRange(["compand", "0.02,0.25", "6:-70,-60,-24,-14,0,-6", "-4", "-90", "0.05"]);
        effects.AddRange(["silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse", "norm", Num(norm)]);
        return Exec("sox", effects) is not null;
    }

    /// <summary>Speech louder than <see cref="TargetRmsDb"/> is turned down to it; quieter speech keeps its peak-normalised level.</summary>
    private static string Level(string wav, string temp, string key)
    {
        double rms = Stat(Exec("sox", [wav, "-n", "stats"], captureStderr: true), "RMS lev dB");
        if (!(rms > TargetRmsDb)) return wav;
        string quieter = Path.Combine(temp, key + ".level.wav");
        return Exec("sox", [wav, quieter, "gain", Num(Math.Round(TargetRmsDb - rms, 2))]) is null ? wav : quieter;
    }

    private const double TargetRmsDb = -18.0;

    private static double Length(string file)
        => double.TryParse(Exec("soxi", ["-D", file])?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : double.NaN;

    private static double Stat(string? soxStats, string name)
    {
        if (soxStats is null) return double.NaN;
        foreach (var line in soxStats.Split('\n'))
        {
            if (!line.StartsWith(name, StringComparison.Ordinal)) continue;
            var parts = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        }
        return double.NaN;
    }

    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    private static double? Fail(string key, string why)
    {
        Console.Error.WriteLine($"{key}: {why}");
        return null;
    }

    /// <summary>Runs a program with an argument list (no shell); its output, or null when it failed.</summary>
    private static string? Exec(string program, IReadOnlyList<string> arguments, string? stdin = null, bool captureStderr = false)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = stdin is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            if (stdin is not null)
            {
                p.StandardInput.Write(stdin);
                p.StandardInput.Close();
            }
            var errTask = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            string err = errTask.Result;
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"{program} exited with {p.ExitCode}: {err.Trim()}");
                return null;
            }
            return captureStderr ? err : output;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Console.Error.WriteLine($"{program} could not be started ({ex.Message}); install espeak-ng, flite, festival festvox-us-slt-hts, sox, libsox-fmt-all and vorbis-tools");
            return null;
        }
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hollowlight-voice-" + Environment.ProcessId);

        public TempFolder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
