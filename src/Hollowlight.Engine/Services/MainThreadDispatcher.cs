using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Services;

/// <summary>
/// Carries work from any thread onto the main thread. The frame loop calls <see cref="RunPending"/> once per frame;
/// everything that touches scene state from a worker (finished asset loads, loaded string tables) goes through here.
/// </summary>
public sealed partial class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ILogger _logger;
    private int _mainThreadId;
    private bool _running;

    /// <summary>Creates a dispatcher whose main thread is the calling thread.</summary>
    public MainThreadDispatcher(ILogger? logger = null)
    {
        _logger = logger ?? NullLogger.Instance;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True when called on the thread that runs <see cref="RunPending"/>.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Number of actions waiting for the next <see cref="RunPending"/> (a snapshot).</summary>
    public int PendingCount => _queue.Count;

    /// <summary>
    /// Makes the calling thread the main thread, for a host that builds its services on one thread and then
    /// runs the frame loop on another.
    /// </summary>
    public void BindToCurrentThread() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Queues <paramref name="action"/> for the next <see cref="RunPending"/>. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs, in posting order, the actions that were queued when the call started. Actions they post wait for the
    /// next call, so a chain of posts cannot stall a frame. An action that throws is logged and the rest still run.
    /// </summary>
    /// <returns>How many actions ran (including ones that threw).</returns>
    /// <exception cref="InvalidOperationException">Called off the main thread.</exception>
    public int RunPending()
    {
        if (!IsMainThread)
            throw new InvalidOperationException("RunPending must be called on the dispatcher's main thread.");
        if (_queue.IsEmpty || _running) return 0;

        _running = true;
        try
        {
            // The count taken now bounds this pass: anything enqueued after this line belongs to the next frame.
            int budget = _queue.Count;
            int ran = 0;
            while (ran < budget && _queue.TryDequeue(out Action? action))
            {
                ran++;
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    LogActionFailed(_logger, ex);
                }
            }
            return ran;
        }
        finally
        {
            _running = false;
        }
    }

    [LoggerMessage(EventId = 1000, Level = LogLevel.Error, Message = "A main-thread action failed; the remaining actions still run")]
    private static partial void LogActionFailed(ILogger logger, Exception exception);
}
