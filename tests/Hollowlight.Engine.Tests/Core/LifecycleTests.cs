/*
 * Specifies when the engine calls Awake, OnEnable, Start, the frame hooks, OnDisable and
 * OnDestroy. Recorder behaviours write label and hook name to the shared log, and each test
 * changes some state, ticks and compares the log with an exact sequence. Awake and OnEnable come
 * straight from building or activating an object, while Start and the frame hooks need a tick.
 * Components are therefore configured between BeginBuild and EndBuild, so that Awake already sees
 * their fields. Several tests clear the log after a warm-up tick to look at later events only.
 */
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameEngine _engine = new();
    private readonly List<string> _log = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Label and journal are set after AddComponent, so the build bracket has to hold Awake back
    /// until EndBuild; without it, Awake would run before the recorder knew where to log. An
    /// inactive object is switched off before the component is added and does not wake at all.
    /// </summary>
    private Recorder Make(string label, Transform? parent = null, bool active = true)
    {
        _engine.BeginBuild();
        var go = new GameObject(label, parent);
        if (!active) go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = _log;
        r.Label = label;
        _engine.EndBuild();
        return r;
    }

    [Fact]
    public void First_frame_runs_start_before_update_and_hooks_in_frame_order()
    {
        Make("a");
        // Both hooks have run by the time EndBuild returns, without a tick.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);
        _log.Clear();

        _engine.Tick(0.02f); // exactly one fixed step
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void Fields_set_during_a_build_are_seen_by_awake()
    {
        _engine.BeginBuild();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        r.Label = "configured";
        r.Journal = _log;
        _engine.EndBuild();
        Assert.Equal("configured.Awake", _log[0]);
    }

    [Fact]
    public void Object_created_inactive_wakes_on_first_activation_only()
    {
        var r = Make("a", active: false);
        _engine.Tick(1 / 60f);
        Assert.Empty(_log);

        // Three switches show the rule: Awake runs on the first activation only, OnEnable on each
        // one.
        r.GameObject.SetActive(true);
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, _log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_once_and_reactivation_respects_their_own_flag()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        var offChild = Make("off", parent.Transform, active: false);
        _engine.Tick(1 / 60f);
        _log.Clear();

        parent.GameObject.SetActive(false);
        // The child that was inactive from the start is missing from the log, since nothing
        // changed for it. The parent comes before its child.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, _log);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // A child keeps its own flag when the parent goes inactive, and that flag decides whether
        // it comes back with the parent.
        Assert.True(child.GameObject.ActiveSelf);

        _log.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, _log);
        Assert.False(offChild.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Disabled_behaviour_is_not_updated_and_toggling_calls_hooks_once()
    {
        var r = Make("a");
        _engine.Tick(1 / 60f);
        _log.Clear();

        r.Enabled = false;
        // Setting the value it already has must not call OnDisable again.
        r.Enabled = false;
        _engine.Tick(1 / 60f);
        r.Enabled = true;
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, _log);
    }

    [Fact]
    public void Start_waits_until_a_disabled_behaviour_is_first_enabled()
    {
        _engine.BeginBuild();
        var go = new GameObject("a");
        var r = Journals.Add(go, _log, "a");
        // Disabling inside the build means Awake still runs, but OnEnable and Start wait until the
        // behaviour is enabled.
        r.Enabled = false;
        _engine.EndBuild();
        _engine.Run(3);
        Assert.Equal(new[] { "a.Awake" }, _log);

        r.Enabled = true;
        _engine.Tick(1 / 60f);
        // FixedUpdate entries are filtered out because a frame of 1/60 s is shorter than the 0.02
        // s fixed step, so whether one falls in this frame depends on the time accumulated so far.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, _log.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        var parent = Make("p");
        Make("c", parent.Transform);
        _engine.Tick(1 / 60f);
        _log.Clear();

        // Destroying from within Update must not cut the frame short: parent and child still get
        // LateUpdate. Only then does OnDisable run for both, followed by OnDestroy for both,
        // parent first each time.
        parent.OnUpdate = self => EngineObject.Destroy(self.GameObject);
        _engine.Tick(1 / 60f);
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, _log.Where(e => !e.EndsWith("FixedUpdate")));
        Assert.True(parent.GameObject.IsDestroyed);
        // Destroying the parent also removes the child from lookup by name.
        Assert.Null(GameObject.Find("c"));

        _log.Clear();
        _engine.Tick(1 / 60f);
        Assert.Empty(_log);
    }

    [Fact]
    public void Inactive_object_that_never_woke_gets_no_destroy_hooks()
    {
        var r = Make("a", active: false);
        EngineObject.Destroy(r.GameObject);
        _engine.Tick(1 / 60f);
        // OnDestroy is paired with Awake: an object that never woke is destroyed without any hook.
        Assert.Empty(_log);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Destroy_with_delay_uses_scaled_time()
    {
        var r = Make("a");
        EngineObject.Destroy(r.GameObject, 0.5f);
        _engine.Run(20); // a third of a second
        Assert.False(r.GameObject.IsDestroyed);
        _engine.Time.TimeScale = 0f;
        _engine.Run(60);
        Assert.False(r.GameObject.IsDestroyed);
        _engine.Time.TimeScale = 1f;
        // The 20 frames before the pause and these 12 make 32/60 = 0.533 s of scaled time, just
        // past the 0.5 s delay. The 60 paused frames do not count.
        _engine.Run(12);
        Assert.True(r.GameObject.IsDestroyed);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_and_is_not_updated_this_frame()
    {
        var spawner = Make("s");
        Recorder? spawned = null;
        spawner.OnUpdate = _ =>
        {
            // Update runs each frame, so this keeps the spawner to one object.
            if (spawned is not null) return;
            var go = new GameObject("n");
            spawned = Journals.Build(_engine, go, _log, "n");
        };
        _engine.Tick(1 / 60f);
        // The new object wakes inside the spawner's Update, which puts its hooks between s.Update
        // and s.LateUpdate. It gets no Start, Update or LateUpdate in this frame.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, _log);

        _log.Clear();
        _engine.Tick(1 / 60f);
        // Start for the new object comes ahead of the frame's first Update, even that of the older
        // spawner.
        Assert.Equal(new[] { "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, _log.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Object_created_and_destroyed_in_the_same_frame_never_starts()
    {
        var spawner = Make("s");
        spawner.OnUpdate = self =>
        {
            // The journal serves as the flag here: once n has woken, no second one is made.
            if (self.Journal.Contains("n.Awake")) return;
            var go = new GameObject("n");
            Journals.Build(_engine, go, _log, "n");
            EngineObject.Destroy(go);
        };
        // The second frame matters, because that is when the object would have started had it
        // survived.
        _engine.Run(2);
        Assert.DoesNotContain("n.Start", _log);
        Assert.Contains("n.OnDestroy", _log);
        Assert.DoesNotContain("n.Update", _log);
    }

    [Fact]
    public void Start_that_adds_an_object_has_that_object_started_in_the_same_commit()
    {
        // A plain holder that hands the shared log to the host's Start. It is assigned after
        // AddComponent without a build bracket, which works because Start waits for the tick.
        var outer = new StartSpawner { Journal = _log };
        var go = new GameObject("outer");
        go.AddComponent<StartSpawnerHost>().Spawner = outer;
        _engine.Tick(1 / 60f);
        // Unlike an object made during Update, one made during Start joins the current frame: it
        // is started in the same pass and then updated.
        Assert.Equal(new[] { "inner.Awake", "inner.OnEnable", "inner.Start", "inner.Update", "inner.LateUpdate" }, _log);
    }

    private sealed class StartSpawner { public List<string> Journal = new(); }

    private sealed class StartSpawnerHost : Behaviour
    {
        public StartSpawner Spawner = null!;
        /// <summary>
        /// Creates the second object while the engine is still working through its pending starts.
        /// </summary>
        protected override void Start() => Journals.Build(GameEngine.Current, new GameObject("inner"), Spawner.Journal, "inner");
    }

    [Fact]
    public void Behaviours_without_frame_hooks_are_not_ticked()
    {
        var go = new GameObject("q");
        go.AddComponent<Quiet>();
        Make("a");
        _engine.Tick(1 / 60f);
        // Two behaviours exist, but only the recorder overrides frame hooks, so only it is
        // counted.
        Assert.Equal(1, _engine.TickedBehaviours);
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_the_frame_goes_on()
    {
        var bad = Make("bad");
        // The throwing behaviour is made first, so the good one's entries show that the rest of
        // the update pass and the later passes still run.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Make("good");
        _engine.Tick(1 / 60f);
        Assert.Contains("good.Update", _log);
        Assert.Contains("good.LateUpdate", _log);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var off = Make("off", active: false);
        var r = Make("a");
        _engine.Tick(1 / 60f);
        _log.Clear();
        // The hooks follow from the change of parent at once, with no tick in between. Moving back
        // to the root makes the object active again, since its own flag was never cleared.
        r.Transform.SetParent(off.Transform);
        Assert.Equal(new[] { "a.OnDisable" }, _log);
        r.Transform.SetParent(null);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, _log);
    }

    [Fact]
    public void Template_instances_are_awake_when_instantiate_returns()
    {
        Template t = root =>
        {
            root.Name = "door";
            var r = Journals.Add(root, _log, "door");
            var child = new GameObject("hinge", root.Transform);
            Journals.Add(child, _log, "hinge");
            r.Label = "door!"; // set after AddComponent: Awake must see it
        };
        // Instantiate holds the hooks back until the template has finished, like a build bracket.
        // The log therefore shows the late label door!, and the parent wakes and is enabled before
        // its child.
        var a = EngineObject.Instantiate(t);
        Assert.Equal(new[] { "door!.Awake", "door!.OnEnable", "hinge.Awake", "hinge.OnEnable" }, _log);
        Assert.Equal("door", a.Name);
        Assert.NotNull(a.Transform.Find("hinge"));
    }
}
