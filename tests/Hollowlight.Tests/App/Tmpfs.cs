using System.Diagnostics;

namespace Hollowlight.Tests.App;

/// <summary>
/// Small tmpfs mounts, the one honest way to give the game a full disk or a read-only folder. Mounting needs root
/// (or CAP_SYS_ADMIN); where that is not to be had the tests that need it are skipped with the reason.
/// </summary>
public static class Tmpfs
{
    private static readonly Lazy<string?> s_unavailable = new(Probe);

    /// <summary>Why no tmpfs can be mounted here, or null when one can.</summary>
    public static string? Unavailable => s_unavailable.Value;

    public static void Mount(string folder, string options)
    {
        var (code, output) = Exec("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);
        Assert.True(code == 0, $"mount -o {options} {folder} failed: {output}");
    }

    public static void Remount(string folder, string options)
    {
        var (code, output) = Exec("mount", "-o", "remount," + options, folder);
        Assert.True(code == 0, $"remount {options} {folder} failed: {output}");
    }

    public static void Unmount(string folder) => Exec("umount", folder);

    /// <summary>Writes zeros into <paramref name="folder"/> until the file system has no space left.</summary>
    public static void Fill(string folder)
    {
        var chunk = new byte[4096];
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) filler.Write(chunk);
        }
        catch (IOException)
        {
            // Full, as wanted.
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts are a Linux thing; this test needs one.";
        string dir = Path.Combine(Path.GetTempPath(), "hollowlight-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (code, output) = Exec("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir);
            if (code != 0) return "No tmpfs can be mounted here (needs root or CAP_SYS_ADMIN): " + output.Trim();
            Exec("umount", dir);
            return null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return "mount cannot be run: " + ex.Message;
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }

    private static (int Code, string Output) Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}

/// <summary>A fact that needs a tmpfs mount; skipped, with the reason, where none can be had.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (Tmpfs.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A fact about a signal reaching the game; skipped when this process ignores it, as its child would too.</summary>
public sealed class SignalFactAttribute : FactAttribute
{
    public SignalFactAttribute(int signal)
    {
        if (OperatingSystem.IsWindows()) Skip = "POSIX signals only";
        else if (GameProcess.Ignored(signal))
            Skip = $"signal {signal} is ignored by the test process (started in the background without job control), so the game would never see it";
    }
}

/// <summary>A fact about file permissions, which root does not obey; the store's own tests cover it with an injected refusal.</summary>
public sealed class NonRootFactAttribute : FactAttribute
{
    public NonRootFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix permissions only";
        else if (Environment.UserName == "root" || GetEuid() == 0)
            Skip = "running as root, which reads any file whatever its mode; PreferenceStoreTests inject the refusal instead";
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();
}
