using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

// Speaks voice lines, trims the silence and normalises with sox, and encodes OGG Vorbis (oggenc -q 2) as
// OUTDIR/KEY.ogg: the asset key of a voice clip is the conversation line's key. Two ways to call it:
//   one voice for a whole table { "KEY": "text", ... }:
//     dotnet run --project tools/Hollowlight.VoiceTool -c Release -- TABLE.json OUTDIR [--preset NAME] [--voice V]
//   a chapter's cast: each line in the voice of who says it, from a locale's text file (the game's own texts):
//     dotnet run --project tools/Hollowlight.VoiceTool -c Release -- TEXTS.json OUTDIR --cast lines/chapterN.json --locale en
// Synthesisers: espeak-ng (any language), flite and festival (English). Every program is started with an argument
// list and the line's text goes through standard input or a file of its own, so no text from a table is ever read
// as a command, a shell word or an option.
return VoiceTool.Run(args);

internal static partial class VoiceTool
{
    internal enum Engine { Espeak, Flite, Festival }

    /// <summary>
    /// A character's voice: the synthesiser and its voice, espeak-ng's speed and pitch, sox effects after it, and a
    /// gain before them (quiet voices such as the whisper need it).
    /// </summary>
    internal sealed record Preset(Engine Engine, string Voice, int Speed, int Pitch, string[] Effects, float Gain = 0f);

    // Treatments more than one voice shares (declared before the voices, which are made from them).
    private static readonly string[] Lantern = ["highpass", "110", "chorus", "0.7", "0.9", "55", "0.4", "0.25", "2", "-t", "reverb", "40", "50", "60", "100", "8", "-2"];
    private static readonly string[] Horn = ["highpass", "420", "lowpass", "3200", "overdrive", "8", "12", "reverb", "65", "40", "90", "100", "20", "-1"];

    // Voices of the game. A cast file names a speaker; "speaker.locale" is taken before "speaker" itself.
    internal static readonly Dictionary<string, Preset> Presets = new(StringComparer.OrdinalIgnoreCase)
    {
        // The first presets, espeak-ng only: the player (plain, a little low), the guide (soft and friendly), eerie, whisper.
        ["player"] = new(Engine.Espeak, "en-us+m3", 155, 42, []),
        ["guide"] = new(Engine.Espeak, "en-us+f3", 170, 65, []),
        ["eerie"] = new(Engine.Espeak, "en-us+croak", 120, 15, ["pitch", "-300", "tremolo", "6", "30", "reverb", "50", "50", "80"]),
        ["whisper"] = new(Engine.Espeak, "en-us+whisper", 130, 30, [], 8f),

        // The deep wing. The player: flite's clearest male voice, dry.
        ["player.en"] = new(Engine.Flite, "rms", 0, 0, ["highpass", "90"]),
        ["player.vi"] = new(Engine.Espeak, "vi+m3", 150, 40, ["highpass", "90"]),
        // The jester: a worn animatronic barker. High, quick, the wobble of a tired motor, through an old tinny horn.
        ["jester.en"] = new(Engine.Flite, "kal16", 0, 0, ["pitch", "420", "tempo", "1.08", "tremolo", "9", "12", "overdrive", "6", "20", "highpass", "300", "lowpass", "5000", "reverb", "22", "50", "40"]),
        ["jester.vi"] = new(Engine.Espeak, "vi+m1", 175, 78, ["pitch", "250", "tremolo", "9", "12", "overdrive", "6", "20", "highpass", "300", "lowpass", "5000", "reverb", "22", "50", "40"]),
        // Mai, the girl in the cage: still the voice of the nine-year-old who went in, raised into a child's, a little
        // slow, doubled by what the dark made of her, in the cage's echo.
        ["mai.en"] = new(Engine.Festival, "cmu_us_slt_arctic_hts", 0, 0, ["pitch", "330", "tempo", "0.93", "chorus", "0.7", "0.9", "40", "0.3", "0.2", "1.5", "-t", "reverb", "50", "50", "80"]),
        ["mai.vi"] = new(Engine.Espeak, "vi+f4", 148, 82, ["pitch", "200", "chorus", "0.7", "0.9", "40", "0.3", "0.2", "1.5", "-t", "reverb", "50", "50", "80"]),
        // The alien: a human voice under the pale skin, lowered and doubled, far off in the cage's echo.
        ["alien.en"] = new(Engine.Festival, "cmu_us_slt_arctic_hts", 0, 0, ["pitch", "-260", "tempo", "0.95", "chorus", "0.6", "0.9", "55", "0.4", "0.25", "2", "-t", "reverb", "55", "50", "85"]),
        ["alien.vi"] = new(Engine.Espeak, "vi+f2", 140, 45, ["pitch", "-260", "chorus", "0.6", "0.9", "55", "0.4", "0.25", "2", "-t", "reverb", "55", "50", "85"]),

        // The entrance wing. The Lamplighter: soft and slow, a little low, the slow chorus of its lantern's hum in a
        // wide space. The resort's announcer: a robotic old recording through a horn speaker in a hall.
        ["guide.en"] = new(Engine.Festival, "cmu_us_slt_arctic_hts", 0, 0, ["pitch", "-180", "tempo", "-s", "0.93", .. Lantern]),
        ["guide.vi"] = new(Engine.Espeak, "vi+f2", 138, 58, ["pitch", "-120", .. Lantern]),
        ["announcer.en"] = new(Engine.Flite, "kal16", 0, 0, ["tempo", "-s", "0.95", .. Horn]),
        ["announcer.vi"] = new(Engine.Espeak, "vi+m1", 150, 32, Horn),
        // The show wing. The surgeon: a slow, low voice muffled by his mask, in a tiled room.
        ["surgeon.en"] = new(Engine.Flite, "awb", 0, 0, ["pitch", "-260", "tempo", "0.94", "lowpass", "3600", "reverb", "35", "50", "60"]),
        ["surgeon.vi"] = new(Engine.Espeak, "vi+m1", 128, 22, ["pitch", "-150", "lowpass", "3600", "reverb", "35", "50", "60"]),
        // The ride attendant: a machine talking, far below a woman's voice, shivering through its speaker grille.
        ["attendant.en"] = new(Engine.Festival, "cmu_us_slt_arctic_hts", 0, 0, ["pitch", "-420", "tremolo", "28", "35", "flanger", "0", "2", "0", "71", "0.5", "sine", "reverb", "25"]),
        ["attendant.vi"] = new(Engine.Espeak, "vi+f2", 135, 45, ["pitch", "-300", "tremolo", "28", "35", "flanger", "0", "2", "0", "71", "0.5", "sine", "reverb", "25"]),
    };

    /// <summary>
    /// The key becomes part of file names in the temporary and output folders, so path separators
    /// and dots are left out: "hall/door" is skipped.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("^[A-Za-z0-9_+-]{1,40}$")]
    private static partial Regex VoicePattern();

    private const int MaxTextLength = 600;
    private const double PeakLimitDb = -1.2;

    /// <summary>A clip longer than its line's display time is spoken faster, up to this factor, to fit.</summary>
    internal const double MaxFitTempo = 1.35;

    /// <summary>The loudness voices are brought near (dBFS RMS), within <see cref="RmsWindow"/>, peaks kept under <see cref="PeakLimitDb"/>.</summary>
    internal const double TargetRms = -18.0, RmsWindow = 1.5;

    // Ever firmer compression for lines that stay quiet at a safe peak: the syllables' peaks held down, the rest lifted.
    private static readonly string[][] Squeezes =
    [
        [],
        ["compand", "0.0005,0.05", "-80,-80,-30,-20,0,-10"],
        ["compand", "0.0002,0.03", "-80,-80,-40,-24,-20,-14,0,-10"],
    ];

    public static int Run(string[] args)
    {
        if (args.Length < 2 || args[0].StartsWith('-') || args[1].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Hollowlight.VoiceTool TABLE.json OUTDIR [--preset NAME] [--voice VOICE]");
            Console.Error.WriteLine("       Hollowlight.VoiceTool TEXTS.json OUTDIR --cast LINES.json --locale CODE");
            return 2;
        }
        string table = args[0], outDir = args[1];
        var preset = Presets["player"];
        string? cast = null, locale = null;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--preset" when Presets.TryGetValue(args[i + 1], out var p): preset = p; break;
                case "--voice": preset = preset with { Voice = args[i + 1] }; break;
                case "--cast": cast = args[i + 1]; break;
                case "--locale" when KeyPattern().IsMatch(args[i + 1]): locale = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"unknown option or value: {args[i]} {args[i + 1]}");
                    return 2;
            }
        }
        if ((args.Length - 2) % 2 != 0)
        {
            Console.Error.WriteLine($"option {args[^1]} has no value");
            return 2;
        }

        List<Line>? lines = cast is null ? ReadTable(table, preset) : Cast.Read(cast, table, locale ?? "en");
        if (lines is null) return 1;
        foreach (var line in lines)
        {
            if (!VoicePattern().IsMatch(line.Preset.Voice))
            {
                Console.Error.WriteLine($"not a voice name: {line.Preset.Voice}");
                return 2;
            }
        }

        Directory.CreateDirectory(outDir);
        var spoken = new Dictionary<string, (string Speaker, string Text, double Length)>();
        string temp = Path.Combine(Path.GetTempPath(), "hollowlight-voice-" + Environment.ProcessId);
        Directory.CreateDirectory(temp);
        int failed = 0;
        try
        {
            foreach (var line in lines)
            {
                if (!KeyPattern().IsMatch(line.Key))
                {
                    Console.Error.WriteLine($"skipped: key '{line.Key}' is not a plain name (letters, digits, _ and - only)");
                    failed++;
                    continue;
                }
                if (string.IsNullOrWhiteSpace(line.Text) || line.Text.Length > MaxTextLength)
                {
                    Console.Error.WriteLine($"skipped {line.Key}: the text is empty or longer than {MaxTextLength} characters");
                    failed++;
                    continue;
                }
                string ogg = Path.Combine(outDir, line.Key + ".ogg");
                if (!Speak(line, temp, ogg)) failed++;
                else if (cast is not null) spoken[line.Key] = (line.Speaker, line.Text, Length(ogg));
            }
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
        if (cast is not null && spoken.Count > 0) WriteSpoken(cast, locale ?? "en", spoken);
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Records what each clip of a cast says (CAST.LOCALE.spoken.json beside the cast file), merged with the record of
    /// earlier runs: the chapter's tests compare it with the texts, so a line changed after its clip was spoken shows.
    /// </summary>
    private static void WriteSpoken(string cast, string locale, Dictionary<string, (string Speaker, string Text, double Length)> spoken)
    {
        string path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(cast))!, Path.GetFileNameWithoutExtension(cast) + "." + locale + ".spoken.json");
        var record = new SortedDictionary<string, SpokenLine>(StringComparer.Ordinal);
        if (File.Exists(path))
        {
            try
            {
                foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, SpokenLine>>(File.ReadAllText(path)) ?? []) record[k] = v;
            }
            catch (JsonException ex)
            {
                Console.Error.WriteLine($"{path}: {ex.Message}; it is written anew");
            }
        }
        foreach (var (k, v) in spoken) record[k] = new SpokenLine(v.Speaker, v.Text, Math.Round(v.Length, 2));
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        File.WriteAllText(path, JsonSerializer.Serialize(record, options) + "\n");
    }

    private sealed record SpokenLine(string speaker, string text, double length);

    private static double Length(string file)
        => double.TryParse(Exec("soxi", ["-D", file])?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : double.NaN;

    /// <summary>One line to speak: its key, text, voice and, when known, the seconds its subtitle stays.</summary>
    internal sealed record Line(string Key, string Text, Preset Preset, double? Seconds = null, string Speaker = "");

    private static List<Line>? ReadTable(string table, Preset preset)
    {
        Dictionary<string, string>? texts;
        try
        {
            texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(table));
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{table}: {ex.Message}");
            return null;
        }
        if (texts is null || texts.Count == 0)
        {
            Console.Error.WriteLine($"{table}: no lines");
            return null;
        }
        return texts.Select(t => new Line(t.Key, t.Value, preset)).ToList();
    }

    private static bool Speak(Line line, string temp, string ogg)
    {
        string key = line.Key;
        string raw = Path.Combine(temp, key + ".raw.wav");
        string clean = Path.Combine(temp, key + ".wav");
        if (!Synthesize(line, temp, raw)) return Fail(key, line.Preset.Engine + " failed");

        double tempo = 1.0;
        for (int fit = 0; fit < 4; fit++)
        {
            if (!Encode(line, raw, clean, ogg, tempo, out double length, out double rms, out double peak)) return false;
            // The voice must be over before its subtitle goes: a line that runs long is spoken a little faster.
            if (line.Seconds is { } limit && length > limit && tempo < MaxFitTempo)
            {
                tempo = Math.Min(MaxFitTempo, tempo * length / (limit * 0.97));
                continue;
            }
            string over = line.Seconds is { } s && length > s ? $"  LONGER than its {s:0.0} s" : "";
            Console.WriteLine($"{key,-8} {line.Speaker,-7} {length,5:0.00} s  RMS {rms,6:0.0} dBFS  peak {peak,5:0.0} dBFS  {new FileInfo(ogg).Length / 1024.0,5:0.0} KB{(tempo > 1.0 ? $"  tempo {tempo:0.00}" : "")}{over}  \"{line.Text}\"");
            return true;
        }
        return true;
    }

    private static bool Synthesize(Line line, string temp, string wav)
    {
        var p = line.Preset;
        switch (p.Engine)
        {
            case Engine.Espeak:
                return Exec("espeak-ng", ["-v", p.Voice, "-s", Num(p.Speed), "-p", Num(p.Pitch), "-w", wav, "--stdin"], stdin: line.Text) is not null;
            case Engine.Flite:
                {
                    string text = Path.Combine(temp, line.Key + ".txt");
                    File.WriteAllText(text, line.Text);
                    return Exec("flite", ["-voice", p.Voice, "-f", text, "-o", wav]) is not null;
                }
            default:
                {
                    string text = Path.Combine(temp, line.Key + ".txt");
                    File.WriteAllText(text, line.Text);
                    return Exec("text2wave", ["-eval", "(voice_" + p.Voice + ")", "-o", wav, text]) is not null;
                }
        }
    }

    // Peak-normalised first; Vorbis overshoots a little, so a decoded peak past the limit is normalised lower and
    // encoded again. A line far from the target loudness is lowered, or compressed a step more, and encoded again.
    private static bool Encode(Line line, string raw, string clean, string ogg, double tempo, out double length, out double rms, out double peak)
    {
        length = rms = peak = double.NaN;
        double norm = -1.5;
        int squeeze = 0;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var effects = new List<string> { raw, clean };
            if (line.Preset.Gain > 0f) effects.AddRange(["gain", Num(line.Preset.Gain)]);
            effects.AddRange(line.Preset.Effects);
            if (tempo > 1.0) effects.AddRange(["tempo", "-s", Num(Math.Round(tempo, 3))]);
            effects.AddRange(Squeezes[squeeze]);
            effects.AddRange(["silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse", "rate", "48000", "channels", "1", "norm", Num(Math.Round(norm, 2))]);
            if (Exec("sox", effects) is null) return Fail(line.Key, "sox failed");
            if (Exec("oggenc", ["-Q", "-q", "2", "-o", ogg, clean]) is null) return Fail(line.Key, "oggenc failed");
            var stats = Exec("sox", [ogg, "-n", "stats"], captureStderr: true);
            peak = Stat(stats, "Pk lev dB");
            rms = Stat(stats, "RMS lev dB");
            if (peak > PeakLimitDb && norm > -6) norm -= 1.0;
            else if (rms > TargetRms + RmsWindow && norm > -6) norm -= rms - TargetRms;
            else if (rms < TargetRms - RmsWindow && squeeze < Squeezes.Length - 1) { squeeze++; norm = -1.5; }
            else break;
        }
        var seconds = Exec("soxi", ["-D", ogg])?.Trim();
        length = double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;
        return true;
    }

    private static double Stat(string? soxStats, string name)
    {
        if (soxStats is null) return double.NaN;
        foreach (var line in soxStats.Split('\n'))
        {
            if (!line.StartsWith(name, StringComparison.Ordinal)) continue;
            // Takes the first column after the name: "Pk lev dB  -1.32" gives -1.32.
            var parts = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        }
        return double.NaN;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so -1.5 never becomes "-1,5" in an argument.
    /// </summary>
    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool Fail(string key, string why)
    {
        Console.Error.WriteLine($"{key}: {why}");
        return false;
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
            Console.Error.WriteLine($"{program} could not be started ({ex.Message}); install espeak-ng, flite, festival (with festvox-us-slt-hts), sox, libsox-fmt-all and vorbis-tools");
            return null;
        }
    }
}
