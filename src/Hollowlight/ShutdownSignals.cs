using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Hollowlight;

/// <summary>
/// Every ordinary way the process is asked to end becomes a normal quit, so the frame loop stops and the player's
/// preferences are saved: SIGINT (Ctrl+C), SIGQUIT (Ctrl+\), SIGTERM (a system shutting down, a desktop logging
/// out, a process manager) and SIGHUP (the terminal closing). A second signal while the first is still being
/// honoured means the loop is not getting there: the preferences are saved from the signal's thread and the
/// process ends the default way.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGQUIT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ILogger _log;
    private int _count;
    private volatile Func<bool>? _emergencySave;

    public ShutdownSignals(ILogger log)
    {
        _log = log;
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP or SIGQUIT; the window's close button still ends the loop.
            }
        }
    }

    /// <summary>True once a signal asked the process to end.</summary>
    public bool Requested => Volatile.Read(ref _count) > 0;

    /// <summary>The first signal received, for the log.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>What a second signal runs before the process ends: saving what can be saved (thread-safe).</summary>
    public Func<bool>? EmergencySave
    {
        get => _emergencySave;
        set => _emergencySave = value;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _count) == 1)
        {
            Received = context.Signal;
            context.Cancel = true;
            _log.LogInformation("{Signal} received: saving and quitting.", context.Signal);
            return;
        }
        _log.LogWarning("{Signal} received again before the game could quit: saving now and ending at once.", context.Signal);
        try
        {
            if (EmergencySave is { } save && !save()) _log.LogError("The preferences could not be saved before the end.");
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Saving before the end failed.");
        }
        context.Cancel = false;
    }
}
