/*
 * Exercises particle emission, lifetimes, pool limits and simulation space, along with line points
 * and text versions. Most particle tests get an emitter from MakeSystem, advance it with Run, Emit
 * or Simulate, and read AliveCount or Particles. The allocation tests warm up first and then
 * compare the calling thread's allocated bytes before and after a loop.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Engine.Tests.Rendering;

[Collection(SteadyStateCollection.Name)]
public sealed class ParticleAndLineTests
{
    /// <summary>
    /// Needs a live GameEngine. Equal lifetime limits give each particle exactly one second, so the
    /// steady count is about the rate, and the fixed seed makes random choices repeat.
    /// </summary>
    private static ParticleSystem MakeSystem(int pool, float rate)
    {
        var ps = new GameObject("Emitter").AddComponent<ParticleSystem>();
        ps.MaxParticles = pool;
        ps.RateOverTime = rate;
        ps.LifetimeMin = ps.LifetimeMax = 1f;
        ps.SetSeed(7);
        return ps;
    }

    [Fact]
    public void Rate_emits_steadily_lifetimes_end_and_the_pool_caps_the_count()
    {
        using var engine = new GameEngine();
        var ps = MakeSystem(pool: 1000, rate: 30f);
        engine.Run(30); // half a second
        // A rate of 30 over half a second gives 15, with one either way for where the frame
        // boundaries fall.
        Assert.InRange(ps.AliveCount, 14, 16);
        engine.Run(120); // steady state: a second's worth alive
        Assert.InRange(ps.AliveCount, 28, 31);
        foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);

        // The limit drops below the number already alive, so the count must come down to 10 as
        // well as refuse the extra 50.
        ps.MaxParticles = 10;
        ps.Emit(50);
        Assert.Equal(10, ps.AliveCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_clear_removes_them_at_once()
    {
        using var engine = new GameEngine();
        var ps = MakeSystem(pool: 100, rate: 50f);
        engine.Run(30);
        ps.Stop();
        int alive = ps.AliveCount;
        Assert.True(alive > 0);
        // Ten frames are a sixth of a second and the oldest particle is about half a second old,
        // so some must remain. Sixty more frames outlast the one-second lifetime.
        engine.Run(10);
        Assert.InRange(ps.AliveCount, 1, alive);
        engine.Run(60);
        Assert.Equal(0, ps.AliveCount);
        ps.Emit(5);
        ps.Clear();
        Assert.Equal(0, ps.AliveCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Simulation_space_decides_whether_particles_follow_the_emitter(SimulationSpace space)
    {
        using var engine = new GameEngine();
        var ps = MakeSystem(pool: 10, rate: 0f);
        // With no speed and no steady rate, the single particle can only change position by
        // following the emitter.
        ps.SpeedMin = ps.SpeedMax = 0f;
        ps.Space = space;
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.Emit(1);
        var born = ps.Particles[0].Position;
        ps.Transform.Position = new Vector3(50, 0, 0);
        engine.Run(5);
        var now = ps.Particles[0].Position;
        // Position is kept in the chosen space, so it is unchanged in both cases: (5, 0, 0) in
        // world space, and a zero offset from the emitter in local space.
        Assert.Equal(born, now);
        Assert.Equal(space == SimulationSpace.World ? new Vector3(5, 0, 0) : Vector3.Zero, born);
    }

    [Theory]
    [InlineData(EmitterShape.Point)]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Box)]
    [InlineData(EmitterShape.Cone)]
    public void Emitting_and_simulating_allocate_nothing(EmitterShape shape)
    {
        using var engine = new GameEngine();
        var ps = MakeSystem(pool: 512, rate: 200f);
        ps.Shape = shape;
        ps.Gravity = new Vector3(0, -9.8f, 0);
        engine.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Simulate directly to leave the rest of the engine out of the measurement. At 200 a
        // second plus 2 per step, about 320 particles are alive, which stays under the pool of
        // 512.
        for (int i = 0; i < 600; i++) { ps.Simulate(1f / 60f); ps.Emit(2); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Cone_particles_leave_along_the_emitter_forward_within_the_angle()
    {
        using var engine = new GameEngine();
        var ps = MakeSystem(pool: 200, rate: 0f);
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 30f;
        ps.SpeedMin = ps.SpeedMax = 1f;
        ps.Transform.Rotation = Quaternions.Euler(0, 90, 0); // forward is +X
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
            // clamp.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX), -1f, 1f)) * Quaternions.Rad2Deg;
            // ConeAngle is the full opening, so 30 allows 15 degrees to either side of forward;
            // 0.01 is rounding slack.
            Assert.InRange(angle, 0f, 15.01f);
        }
    }

    [Fact]
    public void Line_points_reuse_their_storage_and_local_points_follow_the_object()
    {
        using var engine = new GameEngine();
        var line = new GameObject("Beam").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 1, 0);
        // On the stack, so the test's own array adds nothing to the byte count. The first
        // SetPoints call comes before the measurement because it may need to create the storage.
        Span<Vector3> pts = stackalloc[] { Vector3.Zero, new Vector3(0, 0, 4) };
        line.SetPoints(pts);
        Assert.Equal(new Vector3(0, 1, 4), line.WorldPoint(1));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { pts[1] = new Vector3(0, 0, i); line.SetPoints(pts); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two points make 1 the last index; SetPoint does not extend the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPoint(2, Vector3.One));
    }

    [Fact]
    public void Text_mesh_version_moves_only_on_real_changes()
    {
        using var engine = new GameEngine();
        var t = new GameObject("Sign").AddComponent<TextMesh>();
        t.Text = "EXIT";
        int v = t.Version;
        t.Text = "EXIT";
        // Assigning an equal text or colour must not raise Version, so a reader that rebuilds on a
        // version change does no needless work.
        t.Color = t.Color;
        Assert.Equal(v, t.Version);
        t.Text = "ВЫХОД";
        Assert.Equal(v + 1, t.Version);
        // Null is stored as an empty string, so readers of Text need no null check.
        t.Text = null!;
        Assert.Equal("", t.Text);
    }
}
