using System.ComponentModel;
using System.Diagnostics;

namespace Hollowlight.Game.Scenes;

/// <summary>Starts a process; the one seam between the store link and the operating system, so tests can watch it.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts <paramref name="info"/>; throws like <see cref="Process.Start(ProcessStartInfo)"/> when it cannot.</summary>
    void Start(ProcessStartInfo info);
}

/// <summary>The real launcher.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }
}

/// <summary>
/// Opens an address with the desktop's URL opener (<c>xdg-open</c>), started directly with the address as its one
/// argument: no shell ever sees the address, so nothing in it can run as a command. Only http and https addresses
/// are handed over; other schemes have no handler on the desktop and are reported as errors for the caller's
/// fallback.
/// </summary>
public sealed class UrlLauncher(IProcessLauncher? processes = null)
{
    public const string Opener = "xdg-open";

    private readonly IProcessLauncher _processes = processes ?? new SystemProcessLauncher();

    /// <summary>Opens <paramref name="url"/>; false with the reason when it cannot.</summary>
    public bool TryOpen(string url, out string? error)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            error = $"no handler for '{url}' on this system";
            return false;
        }
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            _processes.Start(info);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or FileNotFoundException or PlatformNotSupportedException)
        {
            error = $"{Opener} could not be started: {ex.Message}";
            return false;
        }
    }
}
