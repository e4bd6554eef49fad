/*
 * Times ray and sphere casts, whole fixed-step frames and character moves against levels made of
 * boxes. Each setup constructs the engine before it creates objects, because the scene helpers
 * take no engine argument, and then runs some frames so that start-up work stays out of the
 * measurement. Random layouts come from fixed seeds, which keeps the geometry the same between
 * runs. The step and character benchmarks carry their state from one call to the next, so a call
 * starts where the last one ended.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;

namespace Hollowlight.Benchmarks;

/// <summary>Level geometry for the physics benchmarks, built from boxes the way chapter content is.</summary>
internal static class PhysicsScenes
{
    /// <summary>
    /// Position is the centre of the box, not its base: the floors below sit at y = -0.5 with a
    /// height of 1 to put their top at y = 0.
    /// </summary>
    public static GameObject Box(Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject("Box");
        go.Transform.Position = position;
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return go;
    }

    /// <summary>A floor plus <paramref name="count"/> boxes (pillars, crates, wall pieces) on a 100 m square.</summary>
    public static void StaticLevel(int count, int seed = 7)
    {
        // The floor counts as the first box, so a count of 5000 gives 4999 obstacles. Adding,
        // removing or reordering NextDouble calls changes the whole level and makes earlier
        // results incomparable.
        var rng = new Random(seed);
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 120f));
        for (int i = 1; i < count; i++)
        {
            var size = new Vector3(0.3f + (float)rng.NextDouble() * 2f, 0.3f + (float)rng.NextDouble() * 3f, 0.3f + (float)rng.NextDouble() * 2f);
            // Half the height is added so that the base, not the centre, lands 0 to 4 m above the
            // floor.
            var pos = new Vector3((float)rng.NextDouble() * 100f - 50f, size.Y / 2f + (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 100f - 50f);
            Box(pos, size);
        }
    }

    public static void StairsAndRamp()
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        for (int i = 0; i < 8; i++)
        {
            // Each step is a solid block from the floor up, centred at half its height. Step 0
            // spans z = 2 to 2.3 with its top at 0.2; step 7 ends at z = 4.4 with its top at 1.6.
            float top = 0.2f * (i + 1);
            Box(new Vector3(0f, top / 2f, 2f + 0.3f * i + 0.15f), new Vector3(4f, top, 0.3f));
        }
        Box(new Vector3(0f, 0.8f, 6.4f), new Vector3(4f, 1.6f, 2f));
        // A 30° ramp back down from the landing.
        float a = 30f * MathF.PI / 180f;
        // At 30° the box is 3.2 / 0.5 = 6.4 m long, twice what a drop of 1.6 m needs, so its lower
        // half runs on beneath the floor and leaves no lip at the foot.
        var go = Box(Vector3.Zero, new Vector3(4f, 1f, 3.2f / MathF.Sin(a)));
        // The box's own Z and Y axes after the rotation set below. They must use the same angle,
        // or the ramp's surface no longer meets the landing's edge.
        var along = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        // Starts at the landing's far top edge, goes half the ramp's length (3.2 m) down the
        // slope, then half its thickness (0.5 m) into it, so that the top face, not the centre
        // line, passes through that edge.
        go.Transform.Position = new Vector3(0f, 1.6f, 7.4f) + along * (1.6f / MathF.Sin(a)) - normal * 0.5f;
    }
}

[MemoryDiagnoser]
public class PhysicsRaycastBenchmarks
{
    private GameEngine _engine = null!;
    private PhysicsWorld _world = null!;
    private Vector3[] _origins = null!, _dirs = null!;
    /// <summary>
    /// One buffer shared by all the RaycastAll calls, so the benchmark adds no allocation of its
    /// own. Each ray overwrites the hits of the last.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        PhysicsScenes.StaticLevel(5000);
        _world = PhysicsWorld.For(_engine);
        _engine.Run(2, 0.02f);
        var rng = new Random(3);
        _origins = new Vector3[1000];
        _dirs = new Vector3[1000];
        for (int i = 0; i < 1000; i++)
        {
            _origins[i] = new Vector3((float)rng.NextDouble() * 100f - 50f, 1.7f, (float)rng.NextDouble() * 100f - 50f);
            // The vertical part is kept within ±0.3 before normalising, so most rays run close to
            // level.
            _dirs[i] = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 0.6f - 0.3f, (float)rng.NextDouble() * 2f - 1f));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>1,000 crosshair-style rays of up to 30 m.</summary>
    [Benchmark]
    public int Raycast1000()
    {
        int hits = 0;
        for (int i = 0; i < 1000; i++)
            if (_world.Raycast(_origins[i], _dirs[i], out _, 30f, -1)) hits++;
        // Returning the count keeps the casts from being optimised away as unused work.
        return hits;
    }

    [Benchmark]
    public int RaycastAll1000()
    {
        int hits = 0;
        for (int i = 0; i < 1000; i++) hits += _world.RaycastAll(_origins[i], _dirs[i], _hits, 30f);
        return hits;
    }

    [Benchmark]
    public int SphereCast1000()
    {
        int hits = 0;
        for (int i = 0; i < 1000; i++)
            if (_world.SphereCast(_origins[i], 0.3f, _dirs[i], out _, 30f)) hits++;
        return hits;
    }
}

[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private GameEngine _engine = null!;
    private PhysicsWorld _world = null!;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CharacterMovement> _walkers = new();
    private int _frame;

    [Params(false, true)]
    public bool MultiThreaded;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        PhysicsScenes.StaticLevel(2000);
        // Trigger boxes 3 m wide at 4 m spacing, a row with 1 m gaps at z = 10, within the area
        // the bodies are dropped over.
        for (int i = 0; i < 20; i++) PhysicsScenes.Box(new Vector3(i * 4f - 40f, 1f, 10f), new Vector3(3f, 2f, 3f), trigger: true);
        var rng = new Random(11);
        for (int i = 0; i < 50; i++)
        {
            // Each body starts 0.5 m higher than the one before, from 6 m up to 30.5 m, so they
            // come down spread over time instead of all at once.
            var go = PhysicsScenes.Box(new Vector3((float)rng.NextDouble() * 40f - 20f, 6f + i * 0.5f, (float)rng.NextDouble() * 40f - 20f), new Vector3(0.6f));
            _bodies.Add(go.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Walker");
            go.Transform.Position = new Vector3(i * 5f - 25f, 6f, -30f);
            go.AddComponent<CharacterController>();
            var m = go.AddComponent<CharacterMovement>();
            m.MaxWalkSpeed = 5f;
            _walkers.Add(m);
        }
        _world = PhysicsWorld.For(_engine);
        _world.MultiThreaded = MultiThreaded;
        // Two simulated seconds, after the threading choice is set, so the warm-up runs in the
        // mode that is measured.
        _engine.Run(100, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One 0.02 s frame = one fixed step: physics, triggers, contacts, and ten characters walking in circles. Bodies are kept awake.</summary>
    [Benchmark]
    public void FixedStepFrame()
    {
        _frame++;
        float a = _frame * 0.02f;
        // The direction has unit length and turns 0.02 rad a frame, a full circle in about 314
        // frames. Adding i gives each walker its own phase, so they don't all head the same way.
        for (int i = 0; i < _walkers.Count; i++) _walkers[i].MovementDirection = new Vector3(MathF.Cos(a + i), 0f, MathF.Sin(a + i));
        // Every 25 frames is half a simulated second.
        if (_frame % 25 == 0)
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].AddForce(new Vector3(0f, 3f, 0.5f), ForceMode.VelocityChange);
        _engine.Tick(0.02f);
    }
}

[MemoryDiagnoser]
public class CharacterMoveBenchmarks
{
    private GameEngine _engine = null!;
    private CharacterController _cc = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        PhysicsScenes.StairsAndRamp();
        var go = new GameObject("Walker");
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        _cc = go.AddComponent<CharacterController>();
        _engine.Run(5, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>10,000 moves up the stairs, over the landing, down the ramp and back, at 6 m/s with 60 fps steps.</summary>
    [Benchmark]
    public float Move10000()
    {
        var t = _cc.Transform;
        for (int i = 0; i < 10000; i++)
        {
            // Past either end the walker is put back at the start, slightly above the floor. At
            // 0.1 m a move, getting from there to z = 12 takes at least about 120 moves, so resets
            // are a small share of the work.
            if (t.Position.Z > 12f || t.Position.Z < -1f) t.Position = new Vector3(0f, 0.05f, 0f);
            // 0.1 m in 1/60 s is the 6 m/s. The small downward part is applied only off the
            // ground, standing in for gravity so the walker settles back onto a surface.
            _cc.Move(new Vector3(0f, _cc.IsGrounded ? 0f : -0.05f, 0.1f));
        }
        return t.Position.Y;
    }
}
