/*
 * Turns the command line into one AppOptions and hands it to GameApp.Run, whose result becomes the
 * exit code. Main declares the options, parses them, stops on syntax errors and lets help or
 * version answer by themselves; only then does it gather the values and pass them to Validate.
 * Validate catches what the parser cannot see, such as ranges and options that contradict each
 * other. Both kinds of failure are written to standard error and end with exit code 2. A new
 * option has to be declared, listed in the root command and copied into AppOptions before the game
 * can see it.
 */
using System.CommandLine;
using Hollowlight.Engine.Raylib;

namespace Hollowlight;

internal static class Program
{
    private static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "Scene to load by name.", DefaultValueFactory = _ => Hollowlight.Content.SceneCatalog.FirstScene };
        var width = new Option<int>("--width") { Description = "Window width in pixels (320-7680).", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels (200-4320).", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen." };
        // The nullable options have no default: null means "not given", and Validate skips its
        // checks on them in that case.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for logs, screenshots and preferences (instead of the XDG folders)." };
        var headless = new Option<bool>("--headless") { Description = "No window: a null renderer, frames as fast as the fixed step allows." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame before quitting." };
        var bench = new Option<bool>("--bench") { Description = "Measure frame times after a warm-up and print a report." };
        var benchRaw = new Option<bool>("--bench-raw") { Description = "Like --bench, but after the warm-up replay the main camera's frame through a bare raylib loop (no engine tick, culling or UI)." };
        var benchCompare = new Option<bool>("--bench-compare") { Description = "Like --bench, but the baked and the live lighting path take turns every 30 frames of one run, and both are reported." };
        var naive = new Option<bool>("--naive") { Description = "Draw with the naive renderer path (for comparison)." };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay input from a script file (see docs/input-script.md: 'TIME key down W', 'TIME mouse delta DX DY', 'TIME pointer 1 drag X Y SECONDS')." };
        var autoplay = new Option<string?>("--autoplay") { Description = "Play a scenario from the catalogue by name (see docs/scenarios.md); the run ends with it, exit code 5 if it failed." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the audio mix to a WAV file instead of the sound card." };
        var renderHints = new Option<int?>("--render-hints") { Description = "Render chapter N's hint pictures from its level into --hints-out and quit (run from the repository's root; --width 480 --height 270 is the pictures' size)." };
        var hintsOut = new Option<string>("--hints-out") { Description = "Folder the hint pictures are written under, one folder per chapter.", DefaultValueFactory = _ => AppOptions.DefaultHintsOut };
        // Left out, the option takes Auto from the factory; given, its text goes through
        // ParseQuality instead of the library's own enum conversion.
        var quality = new Option<RenderQuality>("--quality") { Description = "Render quality: auto (default), low, medium, high.", DefaultValueFactory = _ => RenderQuality.Auto, CustomParser = ParseQuality };
        var lighting = new Option<LightingMode>("--lighting") { Description = "Static light: baked (default: lightmaps, probes, rooms culled), vertex (baked per vertex), live (every light per pixel, for comparison).", DefaultValueFactory = _ => LightingMode.Baked };

        // The parser knows only the options in this list; one that is declared above but missing
        // here would be reported as unrecognised when typed.
        var root = new RootCommand("Hollowlight: a first-person horror puzzle game.")
        {
            scene, width, height, fullscreen, dataDir, headless, frames, screenshot, bench, benchRaw, naive, inputScript, quality, audioOut, autoplay, lighting, benchCompare, renderHints, hintsOut,
        };
        var parsed = root.Parse(args);
        // This comes before any GetValue call, because an option whose text failed to convert has
        // no value to give.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("hollowlight: " + e.Message);
            Console.Error.WriteLine("Run 'hollowlight --help' for the list of options.");
            return 2;
        }
        // --help and --version are actions of their own.
        if (parsed.Action is not null && parsed.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
            return parsed.Invoke();

        // The parsed value cannot tell a typed --scene from the default, so the raw arguments are
        // asked. Matching the start of the argument covers both "--scene name" and "--scene=name".
        // WindowGiven and QualityGiven below work the same way.
        bool sceneGiven = args.Any(a => a.StartsWith("--scene", StringComparison.Ordinal));
        var autoplayName = parsed.GetValue(autoplay);
        // An unknown scenario name gives null here without complaint; Validate repeats the lookup
        // and reports it.
        string? autoplayScene = autoplayName is not null && Hollowlight.Content.Scenarios.ScenarioCatalog.TryCreate(autoplayName, out var scenario) ? scenario.Scene : null;
        var hintChapter = parsed.GetValue(renderHints);
        // Chapter 3 becomes KeyPrefix followed by "3". The number is not range-checked yet, so
        // chapter 99 also makes a key here, but Validate looks at the chapter before the game
        // starts.
        string? hintScene = hintChapter is { } hc ? Hollowlight.Content.Menu.ChapterContent.KeyPrefix + hc.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
        // The scene is chosen in order: a typed --scene, the scenario's scene, the hint chapter's
        // scene, the first scene. A typed scene that disagrees with the scenario or chapter still
        // wins here, and Validate then refuses the combination.
        var options = new AppOptions
        {
            Scene = (sceneGiven ? parsed.GetValue(scene) : autoplayScene ?? hintScene) ?? Hollowlight.Content.SceneCatalog.FirstScene,
            RenderHints = hintChapter,
            HintsOut = parsed.GetValue(hintsOut) ?? AppOptions.DefaultHintsOut,
            SceneGiven = sceneGiven,
            Autoplay = autoplayName,
            Width = parsed.GetValue(width),
            Height = parsed.GetValue(height),
            Fullscreen = parsed.GetValue(fullscreen),
            WindowGiven = args.Any(a => a.StartsWith("--width", StringComparison.Ordinal) || a.StartsWith("--height", StringComparison.Ordinal) || a.StartsWith("--fullscreen", StringComparison.Ordinal)),
            QualityGiven = args.Any(a => a.StartsWith("--quality", StringComparison.Ordinal)),
            DataDir = parsed.GetValue(dataDir),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            Bench = parsed.GetValue(bench),
            Naive = parsed.GetValue(naive),
            BenchRaw = parsed.GetValue(benchRaw),
            BenchCompare = parsed.GetValue(benchCompare),
            InputScript = parsed.GetValue(inputScript),
            Quality = parsed.GetValue(quality),
            AudioOut = parsed.GetValue(audioOut),
            Lighting = parsed.GetValue(lighting),
        };
        // Validation sees the finished options, so its scene checks work on the scene chosen above
        // and not on the raw text.
        var problems = Validate(options);
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.Error.WriteLine("hollowlight: " + p);
            return 2;
        }
        return GameApp.Run(options);
    }

    /// <summary>
    /// Returns one message per broken rule, and an empty list when the run may start. A broken rule
    /// does not stop the later ones, so several mistakes show up in one go. It also touches the
    /// disk: it looks for the input script, and the --data-dir check creates that folder.
    /// </summary>
    internal static List<string> Validate(AppOptions o)
    {
        var problems = new List<string>();
        // Both ends are allowed: 320 and 7680 pass, 319 and 7681 do not.
        if (o.Width is < 320 or > 7680) problems.Add($"--width must be between 320 and 7680 pixels (got {o.Width}).");
        if (o.Height is < 200 or > 4320) problems.Add($"--height must be between 200 and 4320 pixels (got {o.Height}).");
        // A null never matches "<= 0", so leaving out --frames passes while 0 or -5 is reported.
        if (o.Frames is <= 0) problems.Add($"--frames must be a positive number of frames (got {o.Frames}).");
        if (o.Headless && o.Screenshot is not null) problems.Add("--screenshot needs a window; it cannot be used with --headless.");
        if (o.Headless && o.Bench) problems.Add("--bench measures drawing; it cannot be used with --headless.");
        if (o.Headless && o.BenchRaw) problems.Add("--bench-raw measures drawing; it cannot be used with --headless.");
        if (o.BenchRaw && o.Naive) problems.Add("--bench-raw replays the batched frame; it cannot be used with --naive.");
        // Lighting defaults to baked, so --bench-raw by itself is refused until --lighting live is
        // typed too.
        if (o.BenchRaw && o.Lighting != LightingMode.Live) problems.Add("--bench-raw replays the live path; add --lighting live.");
        // Only live lighting is ruled out, so the comparison accepts vertex as well as baked.
        if (o.BenchCompare && (o.Bench || o.BenchRaw || o.Naive || o.Headless || o.Lighting == LightingMode.Live))
            problems.Add("--bench-compare runs on its own, with a window and a baked lighting mode (it switches to the live path itself).");
        // Letter case is ignored: "shot.PNG" passes, while "shot.jpg" or a name without an
        // extension is reported.
        if (o.Screenshot is { } s && !s.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) problems.Add($"--screenshot writes PNG files; give a path ending in .png (got '{s}').");
        // File.Exists is also false for a folder, so a directory given as the script gets this
        // message too.
        if (o.InputScript is { } f && !File.Exists(f)) problems.Add($"--input-script: no such file '{f}'.");
        if (o.AudioOut is { } a && !a.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) problems.Add($"--audio-out writes WAV files; give a path ending in .wav (got '{a}').");
        // Main replaces only a null scene with the first one; a blank name typed by the user
        // reaches this check.
        if (string.IsNullOrWhiteSpace(o.Scene)) problems.Add("--scene needs a scene name.");
        if (o.Autoplay is { } name)
        {
            // The scene is compared only when it was typed, since otherwise it came from this same
            // scenario. The comparison is case-sensitive.
            if (!Hollowlight.Content.Scenarios.ScenarioCatalog.TryCreate(name, out var scenario))
                problems.Add($"--autoplay: there is no scenario called '{name}'. Scenarios: {string.Join(", ", Hollowlight.Content.Scenarios.ScenarioCatalog.Names)}.");
            else if (o.SceneGiven && !string.Equals(o.Scene, scenario.Scene, StringComparison.Ordinal))
                problems.Add($"--autoplay {name} plays in the scene '{scenario.Scene}'; leave out --scene or name that one (got '{o.Scene}').");
            if (o.InputScript is not null) problems.Add("--autoplay plays its own input; it cannot be used with --input-script.");
            if (o.Benchmarking) problems.Add("--autoplay ends the run when its scenario ends; it cannot be used with --bench or --bench-raw.");
        }
        if (o.RenderHints is { } chapter)
        {
            // Chapters count from 1, so 0 and Count + 1 are both refused. The scene is compared
            // only for a chapter in range, which keeps a bad number from drawing a second
            // complaint about a scene that does not exist.
            if (chapter < 1 || chapter > Hollowlight.Content.Menu.ChapterContent.Count) problems.Add($"--render-hints needs a chapter from 1 to {Hollowlight.Content.Menu.ChapterContent.Count} (got {chapter}).");
            else if (o.SceneGiven && !string.Equals(o.Scene, Hollowlight.Content.Menu.ChapterContent.KeyPrefix + chapter, StringComparison.Ordinal))
                problems.Add($"--render-hints {chapter} renders in the scene '{Hollowlight.Content.Menu.ChapterContent.KeyPrefix}{chapter}'; leave out --scene (got '{o.Scene}').");
            if (o.Headless) problems.Add("--render-hints draws the pictures; it cannot be used with --headless.");
            if (o.Autoplay is not null || o.InputScript is not null || o.Benchmarking) problems.Add("--render-hints runs on its own; it cannot be used with --autoplay, --input-script or the benchmarks.");
            if (string.IsNullOrWhiteSpace(o.HintsOut)) problems.Add("--hints-out needs a folder.");
        }
        // Without --data-dir nothing is checked and no folder is made here.
        if (o.DataDir is { } dir && DataDirProblem(dir) is { } dirProblem) problems.Add(dirProblem);
        return problems;
    }

    /// <summary>Only the names: a number ("--quality 7") would pass as an enum value nobody defined.</summary>
    private static RenderQuality ParseQuality(System.CommandLine.Parsing.ArgumentResult result)
    {
        // With no token there is no text to judge, and indexing the list below would throw.
        if (result.Tokens.Count == 0) return RenderQuality.Auto;
        string text = result.Tokens[0].Value;
        // Names are compared without regard to case: "LOW" gives Low, while "7" equals no name and
        // falls through to the error.
        foreach (var q in Enum.GetValues<RenderQuality>())
            if (string.Equals(q.ToString(), text, StringComparison.OrdinalIgnoreCase)) return q;
        // The error lands in the parse result, where Main prints it and returns 2, so the Auto
        // returned after it is only a filler.
        result.AddError($"--quality must be auto, low, medium or high (got '{text}').");
        return RenderQuality.Auto;
    }

    /// <summary>Why <paramref name="dir"/> cannot hold the player's files (it is made when missing), or null.</summary>
    internal static string? DataDirProblem(string dir)
    {
        // A blank name is stopped before the path calls so that it gets its own message; on some
        // systems a name made of spaces is a valid folder.
        if (string.IsNullOrWhiteSpace(dir)) return "--data-dir needs a folder; it was given an empty name.";
        try
        {
            // A relative folder is resolved against the current directory, so the checks below all
            // use the same absolute path.
            string full = Path.GetFullPath(dir);
            // CreateDirectory would throw on an existing file too, but this gives the plainer
            // reason.
            if (File.Exists(full)) return $"--data-dir '{dir}' is a file, not a folder.";
            // Creates missing parents as well and does nothing when the folder exists. The folder
            // stays behind even if another option is refused.
            Directory.CreateDirectory(full);
            // Only a real write says whether the folder takes files (permissions, a read-only mount).
            using (new FileStream(Path.Combine(full, ".hollowlight-write-check-" + Environment.ProcessId), FileMode.Create,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            // Reached only once the check file could be opened; DeleteOnClose has removed it again
            // by now. The process id in its name keeps two games started at once from colliding
            // over it.
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Path and file-system failures become a message for the player; other exceptions pass
            // through to the caller.
            return $"--data-dir '{dir}' cannot be written: {ex.Message}";
        }
    }
}
