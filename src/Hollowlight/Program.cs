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
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for logs, screenshots and preferences (instead of the XDG folders)." };
        var headless = new Option<bool>("--headless") { Description = "No window: a null renderer, frames as fast as the fixed step allows." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame before quitting." };
        var bench = new Option<bool>("--bench") { Description = "Measure frame times after a warm-up and print a report." };
        var benchRaw = new Option<bool>("--bench-raw") { Description = "Like --bench, but after the warm-up replay the main camera's frame through a bare raylib loop (no engine tick, culling or UI)." };
        var benchCompare = new Option<bool>("--bench-compare") { Description = "Like --bench, but the baked and the live lighting path take turns every 30 frames of one run, and both are reported." };
        var naive = new Option<bool>("--naive") { Description = "Draw with the naive renderer path (for comparison)." };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay input from a script file (see docs/input-script.md: 'TIME key down W', 'TIME mouse delta DX DY', 'TIME pointer 1 drag X Y SECONDS')." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the audio mix to a WAV file instead of the sound card." };
        var quality = new Option<RenderQuality>("--quality") { Description = "Render quality: auto (default), low, medium, high.", DefaultValueFactory = _ => RenderQuality.Auto };
        var lighting = new Option<LightingMode>("--lighting") { Description = "Static light: baked (default: lightmaps, probes, rooms culled), vertex (baked per vertex), live (every light per pixel, for comparison).", DefaultValueFactory = _ => LightingMode.Baked };

        var root = new RootCommand("Hollowlight: a first-person horror puzzle game.")
        {
            scene, width, height, fullscreen, dataDir, headless, frames, screenshot, bench, benchRaw, naive, inputScript, quality, audioOut, lighting, benchCompare,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("hollowlight: " + e.Message);
            Console.Error.WriteLine("Run 'hollowlight --help' for the list of options.");
            return 2;
        }
        // --help and --version are actions of their own.
        if (parsed.Action is not null && parsed.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
            return parsed.Invoke();

        var options = new AppOptions
        {
            Scene = parsed.GetValue(scene) ?? Hollowlight.Content.SceneCatalog.FirstScene,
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
        var problems = Validate(options);
        if (problems.Count > 0)
        {
            foreach (var p in problems) Console.Error.WriteLine("hollowlight: " + p);
            return 2;
        }
        return GameApp.Run(options);
    }

    internal static List<string> Validate(AppOptions o)
    {
        var problems = new List<string>();
        if (o.Width is < 320 or > 7680) problems.Add($"--width must be between 320 and 7680 pixels (got {o.Width}).");
        if (o.Height is < 200 or > 4320) problems.Add($"--height must be between 200 and 4320 pixels (got {o.Height}).");
        if (o.Frames is <= 0) problems.Add($"--frames must be a positive number of frames (got {o.Frames}).");
        if (o.Headless && o.Screenshot is not null) problems.Add("--screenshot needs a window; it cannot be used with --headless.");
        if (o.Headless && o.Bench) problems.Add("--bench measures drawing; it cannot be used with --headless.");
        if (o.Headless && o.BenchRaw) problems.Add("--bench-raw measures drawing; it cannot be used with --headless.");
        if (o.BenchRaw && o.Naive) problems.Add("--bench-raw replays the batched frame; it cannot be used with --naive.");
        if (o.BenchRaw && o.Lighting != LightingMode.Live) problems.Add("--bench-raw replays the live path; add --lighting live.");
        if (o.BenchCompare && (o.Bench || o.BenchRaw || o.Naive || o.Headless || o.Lighting == LightingMode.Live))
            problems.Add("--bench-compare runs on its own, with a window and a baked lighting mode (it switches to the live path itself).");
        if (o.Screenshot is { } s && !s.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) problems.Add($"--screenshot writes PNG files; give a path ending in .png (got '{s}').");
        if (o.InputScript is { } f && !File.Exists(f)) problems.Add($"--input-script: no such file '{f}'.");
        if (o.AudioOut is { } a && !a.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) problems.Add($"--audio-out writes WAV files; give a path ending in .wav (got '{a}').");
        if (string.IsNullOrWhiteSpace(o.Scene)) problems.Add("--scene needs a scene name.");
        return problems;
    }
}
