using System.Text.Json;

/// <summary>
/// A chapter's cast file (<c>lines/chapterN.json</c>): which conversation table the chapter speaks from, and for
/// each of its keys who says it and how long its subtitle stays. The texts themselves come from the locale's text
/// file, so the voices always say what the subtitles show.
/// </summary>
/// <example>
/// { "table": "Conversation3", "lines": { "CC326": { "speaker": "jester", "seconds": 2.0 } } }
/// </example>
internal static class Cast
{
    private sealed record CastFile(string? table, Dictionary<string, CastLine>? lines);

    private sealed record CastLine(string? speaker, double? seconds);

    public static List<VoiceTool.Line>? Read(string castPath, string textsPath, string locale)
    {
        CastFile? cast;
        Dictionary<string, Dictionary<string, string>>? texts;
        try
        {
            cast = JsonSerializer.Deserialize<CastFile>(File.ReadAllText(castPath));
            texts = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(textsPath));
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{castPath} or {textsPath}: {ex.Message}");
            return null;
        }
        if (cast?.table is null || cast.lines is null || cast.lines.Count == 0)
        {
            Console.Error.WriteLine($"{castPath}: a cast names its \"table\" and lists its \"lines\"");
            return null;
        }
        if (texts is null || !texts.TryGetValue(cast.table, out var table))
        {
            Console.Error.WriteLine($"{textsPath}: no table \"{cast.table}\"");
            return null;
        }

        var result = new List<VoiceTool.Line>();
        bool ok = true;
        foreach (var (key, line) in cast.lines)
        {
            if (line.speaker is null || !TryPreset(line.speaker, locale, out var preset))
            {
                Console.Error.WriteLine($"{key}: no voice for speaker '{line.speaker}' in locale {locale}");
                ok = false;
                continue;
            }
            if (!table.TryGetValue(key, out var text))
            {
                Console.Error.WriteLine($"{key}: {textsPath} has no text for it in {cast.table}");
                ok = false;
                continue;
            }
            result.Add(new VoiceTool.Line(key, text, preset, line.seconds, line.speaker));
        }
        foreach (var key in table.Keys)
            if (!cast.lines.ContainsKey(key)) Console.Error.WriteLine($"{key}: in {cast.table} but not in the cast; it gets no voice");
        return ok ? result : null;
    }

    private static bool TryPreset(string speaker, string locale, out VoiceTool.Preset preset)
        => VoiceTool.Presets.TryGetValue(speaker + "." + locale, out preset!) || VoiceTool.Presets.TryGetValue(speaker, out preset!);
}
