using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

// A chapter's line file: who speaks each conversation line and in what voice per language, and how long its subtitle
// stays, so every clip of the chapter can be made again with one command:
//   dotnet run --project tools/Hollowlight.VoiceTool -c Release -- --lines tools/Hollowlight.VoiceTool/lines/chapter2.json [--only KEY,KEY] [--lang CODE]
// The texts come from the chapter's localization files; the clips go to OUT/CODE/KEY.ogg. English voices may be
// flite's or festival's, any language espeak-ng's. Programs get argument lists and texts go through files or
// standard input, never a shell; voices, effects and paths are checked against fixed patterns and lists first.
internal static partial class VoiceTool
{
    private sealed class LineFileModel
    {
        public string table { get; set; } = "";
        public string @out { get; set; } = "";
        public Dictionary<string, string> texts { get; set; } = new();
        public Dictionary<string, Dictionary<string, VoiceSpec>> speakers { get; set; } = new();
        public Dictionary<string, LineSpec> lines { get; set; } = new();
    }

    private sealed class VoiceSpec
    {
        public string engine { get; set; } = "espeak";
        public string voice { get; set; } = "";
        public int speed { get; set; } = 160;
        public int pitch { get; set; } = 50;
        public string[] effects { get; set; } = [];
    }

    private sealed class LineSpec
    {
        public string speaker { get; set; } = "";
        public double seconds { get; set; }
    }

    private const double TargetRmsDb = -18.0, PeakCeilingDb = -1.5, HighCrestDb = 15.5;

    // The most a clip is sped up to fit its subtitle's time before it is reported as too long.
    private const double MaxFitTempo = 1.3;

    // Festival voices by name; the line file never supplies the Scheme expression itself.
    private static readonly Dictionary<string, string> FestivalVoices = new(StringComparer.Ordinal)
    {
        ["slt_hts"] = "(voice_cmu_us_slt_arctic_hts)",
        ["kal"] = "(voice_kal_diphone)",
    };

    private static readonly HashSet<string> FliteVoices = new(StringComparer.Ordinal) { "kal", "kal16", "awb", "rms", "slt" };

    // sox effects a voice may use; every argument after a name must be a plain number or word.
    private static readonly HashSet<string> SoxEffects = new(StringComparer.Ordinal)
    {
        "pitch", "tempo", "speed", "tremolo", "reverb", "echo", "chorus", "flanger", "phaser", "lowpass", "highpass",
        "bandpass", "bass", "treble", "equalizer", "overdrive", "gain", "vol", "compand",
    };

    [GeneratedRegex("^[A-Za-z0-9.,:+-]{1,24}$")]
    private static partial Regex EffectArgument();

    [GeneratedRegex("^[a-z]{2,3}$")]
    private static partial Regex LanguageCode();

    private static readonly JsonSerializerOptions s_json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static int RunLineFile(string[] args)
    {
        string path = args[1];
        HashSet<string>? only = null;
        string? onlyLanguage = null;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--only": only = [.. args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries)]; break;
                case "--lang": onlyLanguage = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown option: {args[i]}");
                    return 2;
            }
        }

        LineFileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<LineFileModel>(File.ReadAllText(path), s_json);
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {ex.Message}");
            return 1;
        }
        if (model is null || model.lines.Count == 0 || string.IsNullOrEmpty(model.table) || string.IsNullOrEmpty(model.@out))
        {
            Console.Error.WriteLine($"{path}: a line file needs a table, an out folder, texts and lines");
            return 1;
        }

        string baseDir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string outRoot = Path.GetFullPath(Path.Combine(baseDir, model.@out));
        string temp = Path.Combine(Path.GetTempPath(), "hollowlight-voice-" + Environment.ProcessId);
        Directory.CreateDirectory(temp);
        int failed = 0;
        try
        {
            foreach (var (language, textFile) in model.texts)
            {
                if (onlyLanguage is not null && language != onlyLanguage) continue;
                if (!LanguageCode().IsMatch(language))
                {
                    Console.Error.WriteLine($"skipped language '{language}': not a language code");
                    failed++;
                    continue;
                }
                var texts = ReadTable(Path.GetFullPath(Path.Combine(baseDir, textFile)), model.table);
                if (texts is null)
                {
                    failed++;
                    continue;
                }
                string outDir = Path.Combine(outRoot, language);
                Directory.CreateDirectory(outDir);
                foreach (var (key, line) in model.lines)
                {
                    if (only is not null && !only.Contains(key)) continue;
                    if (!KeyPattern().IsMatch(key)) { failed++; Console.Error.WriteLine($"skipped: key '{key}' is not a plain name"); continue; }
                    if (!texts.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text) || text.Length > MaxTextLength)
                    {
                        Console.Error.WriteLine($"{language}/{key}: no usable text in {model.table}");
                        failed++;
                        continue;
                    }
                    if (!model.speakers.TryGetValue(line.speaker, out var voices) || !voices.TryGetValue(language, out var voice))
                    {
                        Console.Error.WriteLine($"{language}/{key}: speaker '{line.speaker}' has no {language} voice");
                        failed++;
                        continue;
                    }
                    if (!RenderLine($"{language}/{key}", text, voice, line.seconds, temp, Path.Combine(outDir, key + ".ogg"))) failed++;
                }
            }
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("HOLLOWLIGHT_VOICE_KEEP") is null)
                try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
            else Console.WriteLine($"intermediate files kept in {temp}");
        }
        return failed == 0 ? 0 : 1;
    }

    private static Dictionary<string, string>? ReadTable(string file, string table)
    {
        try
        {
            var tables = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(file), s_json);
            if (tables is not null && tables.TryGetValue(table, out var lines)) return lines;
            Console.Error.WriteLine($"{file}: no table {table}");
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{file}: {ex.Message}");
        }
        return null;
    }

    private static bool RenderLine(string name, string text, VoiceSpec voice, double seconds, string temp, string ogg)
    {
        string stem = Path.Combine(temp, name.Replace('/', '_'));
        string textFile = stem + ".txt", raw = stem + ".raw.wav", shaped = stem + ".shaped.wav", clean = stem + ".wav";
        if (!CheckEffects(name, voice.effects)) return false;
        // flite drops a last sentence that has no line end after it.
        File.WriteAllText(textFile, text + "\n");
        string? spoken = voice.engine switch
        {
            "flite" when FliteVoices.Contains(voice.voice) => Exec("flite", ["-voice", voice.voice, "-f", textFile, "-o", raw]),
            "festival" when FestivalVoices.TryGetValue(voice.voice, out var scheme) => Exec("text2wave", ["-eval", scheme, "-o", raw, textFile]),
            "espeak" when Regex.IsMatch(voice.voice, "^[A-Za-z0-9_+-]{1,40}$") =>
                Exec("espeak-ng", ["-v", voice.voice, "-s", Num(voice.speed), "-p", Num(voice.pitch), "-w", raw, "--stdin"], stdin: text),
            _ => null,
        };
        if (spoken is null) return Fail(name, $"no speech from {voice.engine} voice '{voice.voice}'");

        // The voice's treatment, then the silence trimmed at both ends and pauses inside held to a third of a second.
        var shape = new List<string> { raw, shaped };
        shape.AddRange(voice.effects);
        shape.AddRange(["silence", "-l", "1", "0.02", "0.5%", "-1", "0.35", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse", "rate", "48000", "channels", "1"]);
        if (Exec("sox", shape) is null) return Fail(name, "sox failed");

        // A line longer than its subtitle is sped up a little to fit.
        double length = Length(shaped);
        double room = seconds - 0.05;
        if (seconds > 0 && length > room)
        {
            double tempo = Math.Min(MaxFitTempo, length / room);
            string fitted = stem + ".fit.wav";
            if (Exec("sox", [shaped, fitted, "tempo", "-s", Num(Math.Round(tempo, 3))]) is null) return Fail(name, "sox tempo failed");
            File.Move(fitted, shaped, overwrite: true);
            length = Length(shaped);
        }

        // Some voices peak far above their average (espeak-ng's plosives); a fast compressor with a little look-ahead
        // brings them near the others, so the line reaches its loudness without passing the peak ceiling.
        var (peak, rms) = Levels(shaped);
        if (peak - rms > HighCrestDb)
        {
            string squeezed = stem + ".comp.wav";
            if (Exec("sox", [shaped, squeezed, "compand", "0.001,0.05", "-70,-70,-30,-24,0,-18", "0", "-90", "0.002"]) is null) return Fail(name, "sox compand failed");
            File.Move(squeezed, shaped, overwrite: true);
            (peak, rms) = Levels(shaped);
        }

        // Vorbis overshoots a little; if the decoded peak passes the limit, encode a little lower again.
        double gain = Math.Min(TargetRmsDb - rms, PeakCeilingDb - peak);
        for (int attempt = 0; attempt < 4; attempt++, gain -= 0.5)
        {
            if (Exec("sox", [shaped, clean, "gain", Num(Math.Round(gain, 2))]) is null) return Fail(name, "sox gain failed");
            if (Exec("oggenc", ["-Q", "-q", "2", "-o", ogg, clean]) is null) return Fail(name, "oggenc failed");
            var stats = Exec("sox", [ogg, "-n", "stats"], captureStderr: true);
            double oggPeak = Stat(stats, "Pk lev dB"), oggRms = Stat(stats, "RMS lev dB");
            if (oggPeak <= PeakLimitDb || attempt == 3)
            {
                double oggLength = Length(ogg);
                string fit = seconds > 0 && oggLength > seconds ? $"  LONGER THAN ITS {seconds:0.##} s" : "";
                Console.WriteLine($"{name,-10} {oggLength,6:0.00} s / {seconds,5:0.##} s  RMS {oggRms,6:0.0}  peak {oggPeak,5:0.0} dBFS  {new FileInfo(ogg).Length / 1024.0,5:0.0} KB{fit}  \"{text}\"");
                return true;
            }
        }
        return true;
    }

    private static bool CheckEffects(string name, string[] effects)
    {
        foreach (var token in effects)
        {
            if (!EffectArgument().IsMatch(token)) return Fail(name, $"effect argument '{token}' is not a plain value");
            if (char.IsLetter(token[0]) && !SoxEffects.Contains(token) && token is not ("sine" or "triangle" or "lin" or "quad" or "-s" or "-l"))
                return Fail(name, $"effect '{token}' is not one a voice may use");
        }
        return true;
    }

    private static double Length(string file)
        => double.TryParse(Exec("soxi", ["-D", file])?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : double.NaN;

    private static (double Peak, double Rms) Levels(string file)
    {
        var stats = Exec("sox", [file, "-n", "stats"], captureStderr: true);
        return (Stat(stats, "Pk lev dB"), Stat(stats, "RMS lev dB"));
    }
}
