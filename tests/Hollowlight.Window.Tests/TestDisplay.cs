using System.Diagnostics;

namespace Hollowlight.Window.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY, else a private Xvfb started for the test run
/// (killed at the end), else none, in which case the tests are skipped with the reason, unless
/// HOLLOWLIGHT_REQUIRE_DISPLAY=1 says a missing display is a failure.
/// </summary>
public static class TestDisplay
{
    private static readonly object s_gate = new();
    private static string? s_display;
    private static string? s_failure;
    private static Process? s_xvfb;
    private static bool s_started;

    public static bool Required => Environment.GetEnvironmentVariable("HOLLOWLIGHT_REQUIRE_DISPLAY") == "1";

    /// <summary>Whether a display can be had at all (checked at discovery, before any is started).</summary>
    public static bool CanProvide(out string reason)
    {
        reason = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (FindOnPath("Xvfb") is not null) return true;
        reason = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
        return false;
    }

    /// <summary>The display name to give the app (":N"); fails the test when none can be started.</summary>
    public static string Acquire()
    {
        lock (s_gate)
        {
            if (!s_started)
            {
                s_started = true;
                Start();
            }
            if (s_display is null) throw new InvalidOperationException(s_failure ?? "No display available.");
            return s_display;
        }
    }

    private static void Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { s_display = existing; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) { s_failure = "Xvfb is not installed and DISPLAY is not set."; return; }
        for (int n = 90; n < 190; n++)
        {
            if (!ClearIfStale(n)) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                s_xvfb = p;
                s_display = $":{n}";
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return;
            }
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        }
        s_failure = "Xvfb did not start on any display number from :90 to :189.";
    }

    // A server that was killed leaves its lock file and socket behind; the number is free again once the process
    // named in the lock is gone. Returns true when display n can be tried.
    private static bool ClearIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static void Stop()
    {
        var p = s_xvfb;
        s_xvfb = null;
        if (p is null) return;
        try
        {
            if (p.HasExited) return;
            // SIGTERM lets the server remove its lock file and socket; SIGKILL only if it does not go.
            using (var term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false }))
                term?.WaitForExit(2000);
            if (!p.WaitForExit(3000)) { p.Kill(); p.WaitForExit(2000); }
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { try { p.Kill(); } catch (InvalidOperationException) { } }
    }

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, exe);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that needs a real window: skipped with the reason when no display can be had (unless one is required).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!TestDisplay.Required && !TestDisplay.CanProvide(out var reason)) Skip = reason;
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!TestDisplay.Required && !TestDisplay.CanProvide(out var reason)) Skip = reason;
    }
}
