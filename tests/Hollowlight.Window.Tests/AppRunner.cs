using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Hollowlight.Window.Tests;

/// <summary>The result of one run of the app.</summary>
public sealed record AppRun(int ExitCode, string StdOut, string StdErr, string DataDir)
{
    public string Output => StdOut + StdErr;

    public string LogText
    {
        get
        {
            // One file per day: a run across midnight writes two.
            var dir = Path.Combine(DataDir, "logs");
            if (!Directory.Exists(dir)) return "";
            var files = Directory.GetFiles(dir, "hollowlight-*.log");
            Array.Sort(files, StringComparer.Ordinal);
            return string.Concat(files.Select(f =>
            {
                using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                return new StreamReader(s).ReadToEnd();
            }));
        }
    }

    /// <summary>The camera position the app logs when it exits.</summary>
    public Vector3 FinalCamera()
    {
        var m = Regex.Match(StdOut, @"Camera at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)");
        Assert.True(m.Success, "The app did not report its camera position. Output:\n" + Output);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Vector3(F(1), F(2), F(3));
    }

    /// <summary>The camera's forward direction the app logs when it exits.</summary>
    public Vector3 FinalForward()
    {
        var m = Regex.Match(StdOut, @"looking \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)");
        Assert.True(m.Success, "The app did not report its camera direction. Output:\n" + Output);
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Vector3(F(1), F(2), F(3));
    }
}

/// <summary>Runs the built app as a child process, with its own data folder so tests never touch real user files.</summary>
public static class AppRunner
{
    /// <summary>Put in the arguments to run the app with no --scene at all, as a player starts it.</summary>
    public const string DefaultScene = "<default scene>";

    public static string AppDll
    {
        get
        {
            // tests/Hollowlight.Window.Tests/bin/<Configuration>/net10.0 → src/Hollowlight/bin/<Configuration>/net10.0
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var tfm = here.Name;
            var config = here.Parent!.Name;
            var repo = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            var dll = Path.Combine(repo, "src", "Hollowlight", "bin", config, tfm, "Hollowlight.dll");
            Assert.True(File.Exists(dll), "The app is not built at " + dll);
            return dll;
        }
    }

    private static readonly string s_runsRoot = Path.Combine(Path.GetTempPath(), "hollowlight-tests");

    // Each run keeps its folder for inspection after a failure; folders from runs over a day old are cleared.
    static AppRunner()
    {
        try
        {
            if (!Directory.Exists(s_runsRoot)) return;
            foreach (var dir in Directory.EnumerateDirectories(s_runsRoot))
                if (Directory.GetLastWriteTimeUtc(dir) < DateTime.UtcNow.AddDays(-1)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Plays the catalogue's scenario <paramref name="scenario"/> in the app (<c>--autoplay</c>) and checks that it
    /// passed: the app's exit code and the scenario's own verdict, with its failure message when not.
    /// </summary>
    public static AppRun Autoplay(string? display, string scenario, IEnumerable<string>? args = null, string? dataDir = null, int timeoutSeconds = 240)
    {
        // No --scene: the scenario names its own.
        var run = Run(display, [DefaultScene, "--autoplay", scenario, .. args ?? []], dataDir, timeoutSeconds: timeoutSeconds);
        var verdict = run.Output.Split('\n').FirstOrDefault(l => l.Contains($"Scenario '{scenario}' "));
        Assert.True(run.ExitCode == 0 && verdict is not null && verdict.Contains("passed"), verdict ?? run.Output);
        return run;
    }

    /// <summary>
    /// An input script that only ends the run after <paramref name="seconds"/> of game time: for a window test that
    /// must see something that takes time (a panel sliding in, a second of audio) however fast the window draws.
    /// </summary>
    public static string QuitAfter(string dataDir, double seconds)
    {
        var path = Path.Combine(dataDir, "quit.txt");
        File.WriteAllText(path, seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " quit\n");
        return path;
    }

    public static string NewDataDir()
    {
        var dir = Path.Combine(s_runsRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <param name="display">X display for a window; null runs with DISPLAY removed.</param>
    public static AppRun Run(string? display, IEnumerable<string> args, string? dataDir = null, IDictionary<string, string>? env = null, int timeoutSeconds = 180)
    {
        dataDir ??= NewDataDir();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        psi.ArgumentList.Add(AppDll);
        // Runs that name no scene are about the playground; the app's own first scene is asked for by name (or with
        // DefaultScene) where a test means it.
        bool defaultScene = args.Contains(DefaultScene);
        if (!args.Contains("--scene") && !defaultScene) { psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add("Sandbox"); }
        foreach (var a in args) if (a != DefaultScene) psi.ArgumentList.Add(a);
        if (!args.Contains("--data-dir")) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir); }
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // No user's sound configuration: the game must run on a machine with no audio device.
        psi.Environment["HOME"] = dataDir;
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Assert.Fail($"The app did not exit within {timeoutSeconds} s. Args: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new AppRun(p.ExitCode, stdout.Result, stderr.Result, dataDir);
    }
}
