using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Hollowlight.Tests.App;

/// <summary>One finished run of the built game.</summary>
public sealed record GameRun(int ExitCode, string Output);

/// <summary>
/// The built game as a real child process: headless, on a data folder of the test's own, with its console captured
/// line by line so a test can wait for the game to reach a point and then signal it.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGQUIT = 3, SIGTERM = 15;

    /// <summary>Long enough for a busy machine; only a hung game ever reaches it.</summary>
    private const int TimeoutMs = 180_000;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Lock _gate = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string AppDll
    {
        get
        {
            // tests/Hollowlight.Tests/bin/<Configuration>/<tfm> → src/Hollowlight/bin/<Configuration>/<tfm>
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var repo = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            var dll = Path.Combine(repo, "src", "Hollowlight", "bin", here.Parent!.Name, here.Name, "Hollowlight.dll");
            Assert.True(File.Exists(dll), "The app is not built at " + dll);
            return dll;
        }
    }

    public int Id => _process.Id;

    public string Output
    {
        get { lock (_gate) return _output.ToString(); }
    }

    /// <summary>Starts the game with <paramref name="args"/> (headless, and on <paramref name="dataDir"/> unless they name their own).</summary>
    public static GameProcess Start(string? dataDir, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(AppDll);
        var list = args.ToList();
        if (!list.Contains("--headless")) psi.ArgumentList.Add("--headless");
        if (!list.Contains("--scene")) { psi.ArgumentList.Add("--scene"); psi.ArgumentList.Add("MainScene"); }
        foreach (var a in list) psi.ArgumentList.Add(a);
        if (dataDir is not null && !list.Contains("--data-dir")) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dataDir); }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Never the real user's folders, whatever a test forgets.
        psi.Environment["HOME"] = dataDir ?? Path.GetTempPath();
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return new GameProcess(Process.Start(psi)!);
    }

    /// <summary>Runs the game to its end.</summary>
    public static GameRun Run(string? dataDir, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        using var p = Start(dataDir, args, env);
        int code = p.WaitForExit();
        return new GameRun(code, p.Output);
    }

    /// <summary>Waits until the game has printed <paramref name="text"/>; fails the test if it exits or hangs first.</summary>
    public void WaitForLine(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited)
            {
                _process.WaitForExit();
                if (Output.Contains(text, StringComparison.Ordinal)) return;
                Assert.Fail($"The game exited ({_process.ExitCode}) before printing '{text}'. Output:\n{Output}");
            }
            if (clock.ElapsedMilliseconds > TimeoutMs) Assert.Fail($"The game did not print '{text}'. Output:\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Sends <paramref name="signal"/> as kill(1) would.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) Assert.Fail($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit. Output:\n" + Output);
        }
        _process.WaitForExit(); // the output's last lines
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    /// <summary>Whether this process ignores <paramref name="signal"/>; a child would inherit that and never see it.</summary>
    public static bool Ignored(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_gate) _output.AppendLine(line);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

/// <summary>A fresh folder for one test's data, deleted afterwards (a test that mounts a file system on it unmounts it first).</summary>
public sealed class DataFolder() : TempDirectory("hollowlight-app-tests-");
