using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

// Speaks voice lines from a JSON table { "KEY": "text", ... } with espeak-ng, trims the silence and normalises
// with sox, and encodes OGG Vorbis (oggenc -q 2) as OUTDIR/KEY.ogg: the asset key of a voice clip is the
// conversation line's key.
//   dotnet run --project tools/Hollowlight.VoiceTool -c Release -- TABLE.json OUTDIR [--preset NAME] [--voice V]
// or a chapter's whole cast from its line file (LineFile.cs):
//   dotnet run --project tools/Hollowlight.VoiceTool -c Release -- --lines tools/Hollowlight.VoiceTool/lines/chapterN.json
// Every program is started with an argument list and the line's text goes to espeak-ng on standard input, so no
// text from the table is ever read as a command, a shell word or an option.
return VoiceTool.Run(args);

internal static partial class VoiceTool
{
    private sealed record Preset(string Voice, int Speed, int Pitch, string[] Effects, float Gain = 0f);

    // Voices of the game: the player (plain, a little low), the guide (soft and friendly), and the deep wing's eerie voice.
    private static readonly Dictionary<string, Preset> Presets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["player"] = new("en-us+m3", 155, 42, []),
        ["guide"] = new("en-us+f3", 170, 65, []),
        ["eerie"] = new("en-us+croak", 120, 15, ["pitch", "-300", "tremolo", "6", "30", "reverb", "50", "50", "80"]),
        ["whisper"] = new("en-us+whisper", 130, 30, [], 8f),
    };

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex KeyPattern();

    private const int MaxTextLength = 600;
    private const double PeakLimitDb = -1.0;

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--lines") return RunLineFile(args);
        if (args.Length < 2 || args[0].StartsWith('-') || args[1].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Hollowlight.VoiceTool TABLE.json OUTDIR [--preset player|guide|eerie|whisper] [--voice ESPEAK-VOICE]");
            return 2;
        }
        string table = args[0], outDir = args[1];
        var preset = Presets["player"];
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--preset" when Presets.TryGetValue(args[i + 1], out var p): preset = p; break;
                case "--voice": preset = preset with { Voice = args[i + 1] }; break;
                default:
                    Console.Error.WriteLine($"unknown option or preset: {args[i]} {args[i + 1]}");
                    return 2;
            }
        }
        if (!Regex.IsMatch(preset.Voice, "^[A-Za-z0-9_+-]{1,40}$"))
        {
            Console.Error.WriteLine($"not a voice name: {preset.Voice}");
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
        string temp = Path.Combine(Path.GetTempPath(), "hollowlight-voice-" + Environment.ProcessId);
        Directory.CreateDirectory(temp);
        int failed = 0;
        try
        {
            foreach (var (key, text) in lines)
            {
                if (!KeyPattern().IsMatch(key))
                {
                    Console.Error.WriteLine($"skipped: key '{key}' is not a plain name (letters, digits, _ and - only)");
                    failed++;
                    continue;
                }
                if (string.IsNullOrWhiteSpace(text) || text.Length > MaxTextLength)
                {
                    Console.Error.WriteLine($"skipped {key}: the text is empty or longer than {MaxTextLength} characters");
                    failed++;
                    continue;
                }
                if (!Speak(key, text, preset, temp, Path.Combine(outDir, key + ".ogg"))) failed++;
            }
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
        return failed == 0 ? 0 : 1;
    }

    private static bool Speak(string key, string text, Preset preset, string temp, string ogg)
    {
        string raw = Path.Combine(temp, key + ".raw.wav");
        string clean = Path.Combine(temp, key + ".wav");
        var speak = Exec("espeak-ng", ["-v", preset.Voice, "-s", Num(preset.Speed), "-p", Num(preset.Pitch), "-w", raw, "--stdin"], stdin: text);
        if (speak is null) return Fail(key, "espeak-ng failed");

        // Vorbis overshoots a little; if the decoded peak passes the limit, normalise lower and encode again.
        foreach (double norm in new[] { -1.5, -2.5, -3.5 })
        {
            var effects = new List<string> { raw, clean };
            if (preset.Gain > 0f) effects.AddRange(["gain", Num(preset.Gain)]);
            effects.AddRange(preset.Effects);
            effects.AddRange(["silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse", "rate", "48000", "norm", Num(norm)]);
            if (Exec("sox", effects) is null) return Fail(key, "sox failed");
            if (Exec("oggenc", ["-Q", "-q", "2", "-o", ogg, clean]) is null) return Fail(key, "oggenc failed");
            var stats = Exec("sox", [ogg, "-n", "stats"], captureStderr: true);
            double peak = Stat(stats, "Pk lev dB"), rms = Stat(stats, "RMS lev dB");
            if (peak <= PeakLimitDb || norm <= -3.5)
            {
                var length = Exec("soxi", ["-D", ogg])?.Trim() ?? "?";
                Console.WriteLine($"{key,-8} {length,8} s  RMS {rms,6:0.0} dBFS  peak {peak,5:0.0} dBFS  {new FileInfo(ogg).Length / 1024.0,5:0.0} KB  \"{text}\"");
                return true;
            }
        }
        return true;
    }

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
            Console.Error.WriteLine($"{program} could not be started ({ex.Message}); install espeak-ng, sox, libsox-fmt-all and vorbis-tools");
            return null;
        }
    }
}
