using System.Diagnostics;
using Hollowlight.Engine.Services;

namespace Hollowlight.Engine.Tests.Support;

/// <summary>Stands in for the frame loop: runs the dispatcher until a condition holds, with a generous time limit.</summary>
public static class FramePump
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static void RunUntil(MainThreadDispatcher dispatcher, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Limit) throw new TimeoutException($"timed out waiting for {what}");
            dispatcher.RunPending();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits, without running anything, until workers have posted at least <paramref name="count"/> actions.</summary>
    public static void WaitForPosts(MainThreadDispatcher dispatcher, int count = 1)
    {
        var clock = Stopwatch.StartNew();
        while (dispatcher.PendingCount < count)
        {
            if (clock.Elapsed > Limit) throw new TimeoutException($"timed out waiting for {count} posted actions");
            Thread.Sleep(1);
        }
    }
}
