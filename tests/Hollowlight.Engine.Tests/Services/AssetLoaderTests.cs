/*
 * Pins down how asset loads complete, are shared between handles and are released. A load started
 * on the test's thread shows its outcome on the handle once the dispatcher has run, so tests
 * either call RunPending themselves or let FramePump run it until a condition holds. Handles for
 * the same key share one entry, which LiveCount counts, and the last release disposes the asset.
 * Further tests cover failing providers, the choice between registrations, folder lookup, type
 * mismatches and calls from the wrong thread.
 */
using Hollowlight.Engine.Services;
using Hollowlight.Engine.Tests.Support;

namespace Hollowlight.Engine.Tests.Services;

public class AssetLoaderTests
{
    /// <summary>
    /// A disposable asset whose Disposed flag tells the tests whether the loader has let go of it
    /// or still holds it.
    /// </summary>
    public sealed class Clip(string name) : IDisposable
    {
        public string Name { get; } = name;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so queued work and log entries do not carry
    /// over. The dispatcher treats the thread that creates it as the main thread.
    /// </summary>
    private readonly MainThreadDispatcher _dispatcher = new();
    private readonly ListLogger _log = new();

    private AssetLoader NewLoader() => new(_dispatcher, _log);

    [Fact]
    public void An_unknown_key_fails_on_the_main_thread_only_after_RunPending()
    {
        AssetLoader loader = NewLoader();
        var completions = new List<int>();

        AssetHandle<Clip> handle = loader.LoadAsync<Clip>("CC404");
        // Subscribing after LoadAsync loses nothing, because even a failure known at once is
        // delivered through the dispatcher.
        handle.Completed += _ => completions.Add(Environment.CurrentManagedThreadId);

        Assert.False(handle.IsDone);
        Assert.Empty(completions);

        // One run is enough here: with no provider for the key there is no background work to wait
        // for.
        _dispatcher.RunPending();

        Assert.True(handle.IsDone);
        Assert.False(handle.Succeeded);
        Assert.Null(handle.Result);
        Assert.Contains("CC404", handle.Error);
        // A single entry with this thread's id shows that the handler ran once and on the main
        // thread.
        Assert.Equal([Environment.CurrentManagedThreadId], completions);
        Assert.Contains(_log.Errors, e => e.Message.Contains("CC404"));
        Assert.Equal(0, loader.LiveCount);
    }

    /// <summary>
    /// Three different ways to fail: an exception before any task exists, a task that faults later,
    /// and a task that succeeds with null. The loader must treat the null result as an error too.
    /// </summary>
    public static TheoryData<string, Func<CancellationToken, Task<Clip>>> BadProviders => new()
    {
        { "throws at once", _ => throw new InvalidDataException("bad header") },
        { "throws later", async ct => { await Task.Yield(); throw new InvalidDataException("bad header"); } },
        { "returns null", _ => Task.FromResult<Clip>(null!) },
    };

    [Theory]
    [MemberData(nameof(BadProviders))]
    public void A_provider_that_fails_completes_the_handle_with_an_error_and_is_tried_again_next_time(
        string how, Func<CancellationToken, Task<Clip>> provider)
    {
        AssetLoader loader = NewLoader();
        int calls = 0;
        // The wrapper counts calls before delegating, so a provider that throws at once is counted
        // as well.
        loader.Register<Clip>("CC1", ct => { calls++; return provider(ct); });
        bool completed = false;

        AssetHandle<Clip> handle = loader.LoadAsync<Clip>("CC1");
        handle.Completed += _ => completed = true;
        FramePump.RunUntil(_dispatcher, () => handle.IsDone, how);

        Assert.True(completed);
        Assert.False(handle.Succeeded);
        Assert.Contains("CC1", handle.Error);
        Assert.NotEmpty(_log.Errors);
        // The failed entry is gone before anything is released, which is why the next load starts
        // afresh.
        Assert.Equal(0, loader.LiveCount);

        AssetHandle<Clip> again = loader.LoadAsync<Clip>("CC1");
        FramePump.RunUntil(_dispatcher, () => again.IsDone, how + " again");
        // Two calls for two loads: a failure is not remembered for the key.
        Assert.Equal(2, calls);
        loader.Release(handle); // releasing a failed handle is harmless
        loader.Release(again);
    }

    [Fact]
    public void Two_loads_of_one_key_share_one_result_which_is_dropped_with_the_last_release()
    {
        AssetLoader loader = NewLoader();
        int calls = 0;
        // Holds the load open so that the second request arrives while the first is still in
        // flight. The option keeps SetResult from running the continuations inline on the test's
        // thread.
        var gate = new TaskCompletionSource<Clip>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Interlocked keeps the count right whichever thread the provider is called on.
        loader.Register("CC110", _ => { Interlocked.Increment(ref calls); return gate.Task; });

        AssetHandle<Clip> first = loader.LoadAsync<Clip>("CC110");
        AssetHandle<Clip> second = loader.LoadAsync<Clip>("CC110");
        var clip = new Clip("CC110");
        gate.SetResult(clip);
        FramePump.RunUntil(_dispatcher, () => first.IsDone && second.IsDone, "both handles");

        Assert.Equal(1, calls);
        Assert.True(first.Succeeded && second.Succeeded);
        Assert.Same(clip, first.Result);
        Assert.Same(clip, second.Result);
        Assert.Equal(1, loader.LiveCount);

        // A released handle loses its Result at once, but the clip lives on because the second
        // handle still refers to it: two references become one.
        loader.Release(first);
        Assert.Null(first.Result);
        Assert.False(clip.Disposed);
        Assert.Same(clip, second.Result);
        Assert.Equal(1, loader.LiveCount);

        loader.Release(second);
        Assert.True(clip.Disposed);
        Assert.Equal(0, loader.LiveCount);

        // The gate's task has already finished, yet this handle is not done at once. The entry
        // went with the last release, so the provider is called again and its result passes
        // through the dispatcher.
        AssetHandle<Clip> third = loader.LoadAsync<Clip>("CC110");
        Assert.False(third.IsDone);
        FramePump.RunUntil(_dispatcher, () => third.IsDone, "the reload");
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_key_already_loaded_is_done_at_once_and_a_late_Completed_handler_still_runs_on_the_next_frame()
    {
        AssetLoader loader = NewLoader();
        loader.Register("CC2", _ => Task.FromResult(new Clip("CC2")));
        AssetHandle<Clip> first = loader.LoadAsync<Clip>("CC2");
        FramePump.RunUntil(_dispatcher, () => first.IsDone, "the first load");

        AssetHandle<Clip> second = loader.LoadAsync<Clip>("CC2");
        // No dispatcher run is needed here, since the entry already holds its result.
        Assert.True(second.IsDone);
        Assert.Same(first.Result, second.Result);

        int calls = 0;
        // Handlers added to a finished handle are queued and not called inline: the count stays 0
        // until the next run, becomes 2, and a further run does not repeat them.
        first.Completed += _ => calls++;
        second.Completed += _ => calls++;
        Assert.Equal(0, calls);
        _dispatcher.RunPending();
        Assert.Equal(2, calls);
        _dispatcher.RunPending();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Releasing_while_loading_cancels_the_load_disposes_the_late_result_and_raises_nothing()
    {
        AssetLoader loader = NewLoader();
        // Makes sure the provider is running before the release; otherwise the token might never
        // have been captured.
        using var started = new ManualResetEventSlim();
        var late = new Clip("late");
        CancellationToken seen = default;
        loader.Register("CC3", async ct =>
        {
            seen = ct;
            started.Set();
            // Waits until the token is cancelled. The continuation swallows the cancellation, so
            // the provider still returns a clip, as one that ignores its token would.
            await Task.Delay(Timeout.Infinite, ct).ContinueWith(_ => { }, TaskScheduler.Default);
            return late;
        });
        AssetHandle<Clip> handle = loader.LoadAsync<Clip>("CC3");
        bool completed = false;
        handle.Completed += _ => completed = true;
        // The timeout turns a provider that never starts into a failed test instead of a hang.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        loader.Release(handle);
        // The late clip arrives from another thread, so the test waits for something to be queued
        // before it runs the dispatcher.
        FramePump.WaitForPosts(_dispatcher);
        _dispatcher.RunPending();

        Assert.True(seen.IsCancellationRequested);
        Assert.True(late.Disposed);
        Assert.False(completed);
        Assert.True(handle.IsReleased);
        Assert.Equal(0, loader.LiveCount);
        // Releasing during a load is normal use, so neither the cancellation nor the discarded
        // clip may be logged as a problem.
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void An_exact_key_beats_a_prefix_and_the_longest_prefix_wins()
    {
        AssetLoader loader = NewLoader();
        // Each provider puts its own tag before the key, so the result shows which registration
        // answered and that the key arrives whole, prefix included.
        loader.RegisterPrefix("", (key, _) => Task.FromResult("any:" + key));
        loader.RegisterPrefix("voice/", (key, _) => Task.FromResult("voice:" + key));
        loader.RegisterPrefix("voice/ch1/", (key, _) => Task.FromResult("ch1:" + key));
        loader.Register("voice/ch1/special", _ => Task.FromResult("exact"));

        // The first key matches the catch-all alone, the second also "voice/", and the third all
        // three prefixes. The last matches those too, but its exact registration wins.
        string[] keys = ["music/1", "voice/CC1", "voice/ch1/CC2", "voice/ch1/special"];
        AssetHandle<string>[] handles = [.. keys.Select(loader.LoadAsync<string>)];
        FramePump.RunUntil(_dispatcher, () => handles.All(h => h.IsDone), "every handle");

        Assert.Equal(["any:music/1", "voice:voice/CC1", "ch1:voice/ch1/CC2", "exact"], handles.Select(h => h.Result));
    }

    /// <summary>
    /// A null expectation means the load must fail. After the prefix is removed, the failing keys
    /// leave a missing name, a path that climbs out of the folder, a rooted path and nothing at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("voice/CC110", "ogg")]
    [InlineData("voice/CC111", "wav")]
    [InlineData("voice/ch2/CC5", "nested ogg")]
    [InlineData("voice/CC404", null)]
    [InlineData("voice/../secret", null)]
    [InlineData("voice//etc/passwd", null)]
    [InlineData("voice/", null)]
    public void A_folder_provider_maps_keys_to_files_with_the_first_extension_that_exists(string key, string? expected)
    {
        using var temp = new TempDirectory();
        temp.Write("voices/CC110.ogg", "ogg");
        temp.Write("voices/CC110.wav", "wav, not used: .ogg comes first");
        temp.Write("voices/CC111.wav", "wav");
        temp.Write("voices/ch2/CC5.ogg", "nested ogg");
        // This file really exists next to the folder, so "voice/../secret" would succeed if the
        // parent step were followed.
        temp.Write("secret.ogg", "outside the folder");
        AssetLoader loader = NewLoader();
        // The order of the extensions is their priority, so CC110 resolves to its .ogg although a
        // .wav exists. An extension may be given with or without its dot.
        loader.RegisterFolder(temp.File("voices"), [".ogg", "wav"],
            (path, ct) => File.ReadAllTextAsync(path, ct), prefix: "voice/");

        AssetHandle<string> handle = loader.LoadAsync<string>(key);
        FramePump.RunUntil(_dispatcher, () => handle.IsDone, key);

        Assert.Equal(expected is not null, handle.Succeeded);
        Assert.Equal(expected, handle.Result);
        if (expected is null)
        {
            Assert.Contains(key, handle.Error);
            Assert.NotEmpty(_log.Errors);
        }
    }

    [Fact]
    public void Asking_for_the_wrong_type_fails_without_disturbing_the_loaded_asset()
    {
        AssetLoader loader = NewLoader();
        loader.Register("CC4", _ => Task.FromResult(new Clip("CC4")));
        AssetHandle<Clip> clip = loader.LoadAsync<Clip>("CC4");
        // Asked for while the clip is still loading, so the mismatch has to be found without
        // failing the first handle.
        AssetHandle<string> wrongWhileLoading = loader.LoadAsync<string>("CC4");
        FramePump.RunUntil(_dispatcher, () => clip.IsDone && wrongWhileLoading.IsDone, "both");
        // An assignable type is enough: the Clip is handed out as IDisposable, and at once,
        // because the entry is already loaded.
        AssetHandle<IDisposable> baseType = loader.LoadAsync<IDisposable>("CC4");

        Assert.True(clip.Succeeded);
        Assert.False(wrongWhileLoading.Succeeded);
        Assert.Contains("String", wrongWhileLoading.Error);
        Assert.True(baseType.Succeeded);
        Assert.Same(clip.Result, baseType.Result);
    }

    [Fact]
    public void A_Completed_handler_that_throws_is_logged_and_every_other_handler_still_runs()
    {
        AssetLoader loader = NewLoader();
        loader.Register("CC6", _ => Task.FromResult(new Clip("CC6")));
        AssetHandle<Clip> first = loader.LoadAsync<Clip>("CC6");
        AssetHandle<Clip> second = loader.LoadAsync<Clip>("CC6");
        var heard = new List<string>();
        // The throwing handler comes first, so the other two are heard only if its exception is
        // contained both within this handle and across handles.
        first.Completed += _ => throw new InvalidOperationException("subscriber bug");
        first.Completed += _ => heard.Add("first, after the bad one");
        second.Completed += _ => heard.Add("second");

        FramePump.RunUntil(_dispatcher, () => second.IsDone, "the load");

        Assert.Equal(["first, after the bad one", "second"], heard);
        Assert.Equal("subscriber bug", Assert.Single(_log.Errors).Exception?.Message);
    }

    [Fact]
    public void Releasing_twice_is_logged_and_does_not_drop_another_handles_reference()
    {
        AssetLoader loader = NewLoader();
        loader.Register("CC5", _ => Task.FromResult(new Clip("CC5")));
        AssetHandle<Clip> a = loader.LoadAsync<Clip>("CC5");
        AssetHandle<Clip> b = loader.LoadAsync<Clip>("CC5");
        FramePump.RunUntil(_dispatcher, () => b.IsDone, "the load");

        loader.Release(a);
        // Two handles hold the clip and the first release leaves one reference. If this repeated
        // call took another, the count would reach zero and b's clip would be disposed; it logs a
        // warning instead.
        loader.Release(a);

        Assert.Single(_log.Warnings);
        Assert.False(b.Result!.Disposed);
        // Counts loaded entries, not handles.
        Assert.Equal(1, loader.LiveCount);
    }

    [Fact]
    public void The_loader_refuses_calls_from_other_threads()
    {
        AssetLoader loader = NewLoader();

        Exception? error = null;
        // The exception is caught inside the worker because an unhandled one there would end the
        // test process. It is thrown to the caller, not reported through a handle.
        var worker = new Thread(() => error = Record.Exception(() => loader.LoadAsync<Clip>("CC1")));
        worker.Start();
        // Join also makes the worker's write to error visible to this thread.
        worker.Join();

        Assert.IsType<InvalidOperationException>(error);
    }
}
