/*
 * Checks the queue that carries work from any thread to the main thread, on which the loader and
 * localization tests rely. Post adds an action, and RunPending runs what was queued when it began,
 * in order, and returns how many that was. The creating thread counts as the main thread until
 * BindToCurrentThread moves that role. Exceptions from actions go to the log and not to the
 * caller, so these tests record what happened and assert on it afterwards.
 */
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Services;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Runs_in_posting_order_and_holds_work_posted_during_the_run_for_the_next_frame()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        dispatcher.Post(() => ran.Add("a"));
        dispatcher.Post(() =>
        {
            ran.Add("b");
            dispatcher.Post(() => ran.Add("posted by b"));
        });
        dispatcher.Post(() => ran.Add("c"));

        // The batch is fixed when the run starts. Work posted by b waits for the next call, so an
        // action that keeps posting cannot hold up a frame for ever.
        Assert.Equal(3, dispatcher.RunPending());
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(1, dispatcher.PendingCount);

        Assert.Equal(1, dispatcher.RunPending());
        Assert.Equal(["a", "b", "c", "posted by b"], ran);
        Assert.Equal(0, dispatcher.RunPending());
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_others_still_run()
    {
        var log = new ListLogger();
        var dispatcher = new MainThreadDispatcher(log);
        var ran = new List<int>();
        dispatcher.Post(() => ran.Add(1));
        dispatcher.Post(() => throw new InvalidOperationException("boom"));
        dispatcher.Post(() => ran.Add(3));

        // The failing action is included in the returned count, although it adds nothing to the
        // list.
        Assert.Equal(3, dispatcher.RunPending());

        Assert.Equal([1, 3], ran);
        LogEntry error = Assert.Single(log.Errors);
        Assert.Equal("boom", error.Exception?.Message);
    }

    [Fact]
    public void A_running_action_that_calls_RunPending_again_does_not_run_the_queue_early()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        dispatcher.Post(() =>
        {
            dispatcher.Post(() => ran.Add("next frame"));
            // If this assertion failed, the dispatcher would catch its exception; the test would
            // still notice, because "outer" would then never be added.
            Assert.Equal(0, dispatcher.RunPending());
            ran.Add("outer");
        });

        dispatcher.RunPending();

        Assert.Equal(["outer"], ran);
    }

    [Fact]
    public void Posts_from_many_threads_all_run_on_the_main_thread_each_thread_in_its_own_order()
    {
        const int threads = 8, perThread = 2_000;
        var dispatcher = new MainThreadDispatcher();
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list is enough, because the actions that fill it run on the main thread and not
        // on the workers that post them.
        var seen = new List<(int Thread, int Index)>();
        bool allOnMain = true;
        bool anyWorkerSawMainThread = false;

        // Releases all eight workers together, so their posts really compete.
        using var start = new Barrier(threads);
        Thread[] workers = [.. Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            if (dispatcher.IsMainThread) anyWorkerSawMainThread = true;
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                // The loop variable is shared by all closures of the loop, so without this copy an
                // action run later would record a higher index.
                int index = i;
                dispatcher.Post(() =>
                {
                    // Kept in a flag because an assertion thrown here would be logged by the
                    // dispatcher and not fail the test.
                    allOnMain &= Environment.CurrentManagedThreadId == mainThread && dispatcher.IsMainThread;
                    seen.Add((t, index));
                });
            }
        }))];
        foreach (Thread w in workers) w.Start();

        // Drain while the workers are still posting, as a frame loop would.
        while (workers.Any(w => w.IsAlive)) dispatcher.RunPending();
        foreach (Thread w in workers) w.Join();
        // Picks up posts made after the last run in the loop; after Join no more can arrive.
        dispatcher.RunPending();

        Assert.False(anyWorkerSawMainThread);
        Assert.True(allOnMain);
        Assert.Equal(threads * perThread, seen.Count);
        // GroupBy keeps the order of elements, so each group shows one worker's actions in the
        // order they ran. No order between workers is expected.
        foreach (var group in seen.GroupBy(s => s.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(s => s.Index));
    }

    [Fact]
    public void RunPending_off_the_main_thread_is_refused_until_the_thread_is_bound()
    {
        var dispatcher = new MainThreadDispatcher();
        Exception? offThread = null;
        // Starts at a value RunPending cannot return, so a worker that stopped early would be
        // noticed.
        int ranOnWorker = -1;
        var worker = new Thread(() =>
        {
            offThread = Record.Exception(() => dispatcher.RunPending());
            // Moves the main-thread role to the worker: the call refused a moment ago now works,
            // and the test's own thread is no longer the main one.
            dispatcher.BindToCurrentThread();
            dispatcher.Post(() => { });
            ranOnWorker = dispatcher.RunPending();
        });
        worker.Start();
        worker.Join();

        Assert.IsType<InvalidOperationException>(offThread);
        Assert.Equal(1, ranOnWorker);
        Assert.False(dispatcher.IsMainThread);
    }

    [Fact]
    public void An_empty_RunPending_allocates_nothing()
    {
        var dispatcher = new MainThreadDispatcher(new ListLogger { MinimumLevel = LogLevel.Error });
        // One real run first lets one-time allocations happen before measuring starts.
        dispatcher.Post(() => { });
        dispatcher.RunPending();

        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) dispatcher.RunPending();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
