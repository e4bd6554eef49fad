/*
 * Exercises scene loading, object and component lookup, scene events and layers against a real
 * engine. xUnit constructs the class anew for each test, so a test starts with its own engine and
 * empty log, and Dispose ends that engine afterwards. Scene tests register builders first, then
 * load at once, at the end of a frame or asynchronously, and advance time by calling Tick or Run.
 * Lifecycle order is read from the log that the recorders share.
 */
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly GameEngine _engine = new();
    private readonly List<string> _log = new();

    public void Dispose() => _engine.Dispose();

    private void RegisterRooms()
    {
        _engine.Scenes.Register("A", _ =>
        {
            Journals.Add(new GameObject("a1"), _log, "a1");
            // Find has to see a1 while the scene is still being built. If it returned null, a2
            // would become a second root and the single-root check on scene A would fail.
            var child = new GameObject("a2", GameObject.Find("a1")?.Transform);
            Journals.Add(child, _log, "a2");
        });
        _engine.Scenes.Register("B", _ => Journals.Add(new GameObject("b1"), _log, "b1"));
    }

    [Fact]
    public void Building_a_scene_wakes_its_objects_in_creation_order_after_the_builder_returns()
    {
        RegisterRooms();
        _engine.Scenes.LoadSceneNow("A");
        // Awake and OnEnable run as a pair for one object before the next object starts, rather
        // than all Awakes first.
        Assert.Equal(new[] { "a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable" }, _log);
        Assert.Equal("A", _engine.Scenes.ActiveScene.Name);
        Assert.Single(_engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        RegisterRooms();
        _engine.Scenes.LoadSceneNow("A");
        // The keeper is made outside a scene builder, so it needs its own build bracket to receive
        // its journal in time.
        var keeper = Journals.Build(_engine, new GameObject("keeper"), _log, "keeper");
        // The argument is the component, yet the whole object must outlive the load, as the later
        // Find by name confirms.
        EngineObject.DontDestroyOnLoad(keeper);
        _engine.Tick(1 / 60f);
        // Clearing here leaves only the hooks caused by the scene swap in the log.
        _log.Clear();

        Assert.True(_engine.Scenes.LoadScene("B"));
        // LoadScene only queues the swap: A stays active until the next Tick completes.
        Assert.Equal("A", _engine.Scenes.ActiveScene.Name);
        _engine.Tick(1 / 60f);

        Assert.Equal("B", _engine.Scenes.ActiveScene.Name);
        Assert.Contains("a1.OnDestroy", _log);
        Assert.Contains("a2.OnDestroy", _log);
        Assert.DoesNotContain("keeper.OnDestroy", _log);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("b1"));
        Assert.Null(GameObject.Find("a1"));
        // the destroyed scene's objects went before the new ones woke
        Assert.True(_log.IndexOf("a1.OnDestroy") < _log.IndexOf("b1.Awake"));
    }

    [Fact]
    public void Unknown_scene_is_refused_without_touching_the_active_one()
    {
        RegisterRooms();
        _engine.Scenes.LoadSceneNow("A");
        Assert.False(_engine.Scenes.LoadScene("Nope"));
        // The asynchronous form reports an unknown name with null, where LoadScene returns false.
        // The Tick that follows proves nothing was queued.
        Assert.Null(_engine.Scenes.LoadSceneAsync("Nope"));
        _engine.Tick(1 / 60f);
        Assert.Equal("A", _engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        // The gate keeps the preparation step pending until the test releases it, so the halfway
        // progress can be observed without a race.
        var gate = new TaskCompletionSource();
        _engine.Scenes.Register("Slow", _ => new GameObject("slow"), async (progress, ct) =>
        {
            progress.Report(0.5f);
            await gate.Task.WaitAsync(ct);
        });
        var op = _engine.Scenes.LoadSceneAsync("Slow")!;
        op.AllowSceneActivation = false;
        int completions = 0;
        op.Completed += _ => completions++;

        // Preparation fills the first 0.9 of the progress range, so a reported 0.5 shows as 0.5 ×
        // 0.9 = 0.45. This poll does not tick, so the report must arrive without a frame.
        Assert.True(SpinUntil(() => op.Progress >= 0.45f));
        _engine.Run(3);
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.44f, 0.46f);

        gate.SetResult();
        // Finished preparation is noticed by polling with a Tick per attempt, because the task's
        // continuation may complete between frames.
        Assert.True(SpinUntil(() => { _engine.Tick(1 / 60f); return op.Progress >= 0.9f; }));
        _engine.Run(3);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        // The builder has not run yet: activation covers creating the objects as well as switching
        // the scene.
        Assert.Null(GameObject.Find("slow"));

        op.AllowSceneActivation = true;
        _engine.Tick(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Completed fires once, in the same Tick that activates the scene.
        Assert.Equal(1, completions);
        Assert.NotNull(GameObject.Find("slow"));
    }

    [Fact]
    public void Failing_preparation_is_logged_and_the_scene_still_activates()
    {
        // The lambda throws directly instead of returning a faulted task, so the loader has to
        // catch exceptions from the call itself. The builder must still run, and the exception
        // ends up in op.Error.
        _engine.Scenes.Register("Broken", _ => new GameObject("fallback"), (_, _) => throw new IOException("disk"));
        var op = _engine.Scenes.LoadSceneAsync("Broken")!;
        Assert.True(SpinUntil(() => { _engine.Tick(1 / 60f); return op.IsDone; }));
        Assert.IsType<IOException>(op.Error);
        Assert.NotNull(GameObject.Find("fallback"));
    }

    /// <summary>
    /// Polls about every millisecond for up to ten seconds and returns false on timeout, so a stuck
    /// load fails an assertion instead of hanging the run. The condition may have side effects,
    /// such as ticking the engine.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects()
    {
        var root = new GameObject("Level");
        var room = new GameObject("Room", root.Transform);
        var door = new GameObject("Door", room.Transform) { Tag = "DeadZone" };
        var hidden = new GameObject("Hidden", room.Transform) { Tag = "DeadZone" };
        hidden.SetActive(false);

        Assert.Same(door, GameObject.Find("Door"));
        Assert.Same(door, GameObject.Find("Level/Room/Door"));
        // A path must name each level: Level/Door skips Room and finds nothing.
        Assert.Null(GameObject.Find("Level/Door"));
        Assert.Null(GameObject.Find("Hidden"));
        // Searching from a transform does reach inactive children, unlike the static lookups.
        Assert.Same(hidden.Transform, root.Transform.Find("Room/Hidden"));
        Assert.Equal(new[] { door }, GameObject.FindGameObjectsWithTag("DeadZone"));
        Assert.Same(door, GameObject.FindWithTag("DeadZone"));
    }

    private interface IToucher { }
    private sealed class Touchable : Behaviour, IToucher { }

    [Fact]
    public void Components_are_found_on_children_parents_and_by_interface()
    {
        var parent = new GameObject("p");
        var t = parent.AddComponent<Touchable>();
        var child = new GameObject("c", parent.Transform);
        var grandchild = new GameObject("g", child.Transform);
        Assert.Same(t, grandchild.GetComponentInParent<IToucher>());
        // The search includes the starting object, so the parent's own component is returned.
        Assert.Same(t, parent.GetComponentInChildren<Touchable>());
        var deep = grandchild.AddComponent<Touchable>();
        // Switching off the middle object also hides the grandchild's component, leaving only the
        // parent's in the default search. Asking for inactive ones brings the count back to two.
        child.SetActive(false);
        Assert.Single(parent.GetComponentsInChildren<Touchable>());
        Assert.Equal(2, parent.GetComponentsInChildren<Touchable>(includeInactive: true).Length);
        Assert.Same(deep, EngineObject.FindObjectsOfType<Touchable>(includeInactive: true)[1]);
    }

    [Fact]
    public void Scene_events_call_in_order_and_survive_a_failing_callback()
    {
        var calls = new List<int>();
        var e = new SceneEvent();
        e.AddListener(() => calls.Add(1));
        e.AddListener(() => throw new InvalidOperationException("content bug"));
        e.AddListener(() => calls.Add(3));
        e.Invoke();
        Assert.Equal(new[] { 1, 3 }, calls);

        var withArg = new SceneEvent<int>();
        withArg.AddListener(calls.Add);
        // The second listener adds another on each run. Had the new one joined the current call, 7
        // would be recorded twice.
        withArg.AddListener(_ => withArg.AddListener(calls.Add)); // added while running: waits for next time
        withArg.Invoke(7);
        Assert.Equal(new[] { 1, 3, 7 }, calls);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        _engine.Layers.SetName(8, "Item");
        _engine.Layers.SetName(9, "Ground");
        // An unknown name adds no bit, so the mask is 256 | 512 = 768 and no exception is thrown.
        var mask = LayerMask.GetMask("Item", "Ground", "Missing");
        Assert.Equal((1 << 8) | (1 << 9), mask.Value);
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(0));
        Assert.Equal(-1, LayerMask.NameToLayer("Missing"));
        Assert.Equal("Item", LayerMask.LayerToName(8));
        // Layers index the bits of a 32-bit mask, so 31 is the highest and 32 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("x").Layer = 32);
    }
}
