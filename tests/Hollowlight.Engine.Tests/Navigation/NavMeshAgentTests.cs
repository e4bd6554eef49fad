/*
 * Checks a navigation agent by running it inside a real engine and asserting on where it goes, how
 * fast it moves and what it refuses. A test creates an engine, bakes an area into that engine's
 * NavWorld, spawns agents, sets destinations, then advances frames and reads the transform,
 * NextPosition, Velocity and RemainingDistance. The engine has to be constructed before Spawn,
 * because Spawn finds it through GameEngine.Current. Baking normally comes before spawning too;
 * the rebaking test reverses that order on purpose.
 */
using System.Numerics;
using Hollowlight.Engine.Navigation;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds the agent between BeginBuild and EndBuild. The configure callback runs after the
    /// default values and before EndBuild, so it can override them and its settings are already in
    /// place when the build ends. BaseOffset and UpdatePosition are passed this way.
    /// </summary>
    private static NavMeshAgent Spawn(Vector3 at, string name = "Walker", Action<NavMeshAgent>? configure = null)
    {
        var engine = GameEngine.Current;
        engine.BeginBuild();
        var go = new GameObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 360f;
        agent.Radius = 0.4f;
        configure?.Invoke(agent);
        engine.EndBuild();
        return agent;
    }

    /// <summary>
    /// Tests in the XZ plane only, so height plays no part. The rectangle is widened by grow on all
    /// four sides: one spanning x from 0 to 1 with grow 0.2 catches x between -0.2 and 1.2. The
    /// comparisons are strict, so a point exactly on the widened border counts as outside.
    /// </summary>
    private static bool InsideRect(Vector3 p, (float MinX, float MinZ, float MaxX, float MaxZ) r, float grow)
        => p.X > r.MinX - grow && p.X < r.MaxX + grow && p.Z > r.MinZ - grow && p.Z < r.MaxZ + grow;

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void Agent_walks_round_the_wall_and_stops_at_the_stopping_distance(float stopping)
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var agent = Spawn(new Vector3(5, 0, 5), configure: a => a.StoppingDistance = stopping);
        var target = new Vector3(15, 0, 5);
        Assert.True(agent.SetDestination(target));
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The straight line from x = 5 to x = 15 is only 10 m. More than 20 m shows that the
        // distance is measured along the detour and not through the wall.
        Assert.True(agent.RemainingDistance > 20f);
        float closestToWall = float.MaxValue;
        // At most 1200 ticks, which is 20 simulated seconds. The loop normally leaves earlier
        // through the break.
        for (int i = 0; i < 60 * 20; i++)
        {
            engine.Tick(Dt);
            var p = agent.Transform.Position;
            // The margin of 0.2 is half the agent's radius of 0.4, so the centre may come nearer
            // to the wall than a full radius, but not nearer than 0.2 m.
            Assert.False(InsideRect(p, NavFixtures.WallRect, 0.2f), $"agent at {p} is in the wall");
            closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X - 10f));
            // Low speed alone does not end the loop, since an agent stuck halfway has none either.
            // It must also be within the stopping distance along its path.
            if (agent.Velocity.Length() < 1e-3f && agent.RemainingDistance <= stopping + 0.05f && i > 10) break;
        }
        engine.Run(30);
        Assert.True(agent.RemainingDistance <= stopping + 0.05f, $"remaining {agent.RemainingDistance}");
        Assert.True(agent.Velocity.Length() < 0.01f, $"velocity {agent.Velocity}");
        float left = Vector3.Distance(agent.Transform.Position, target);
        // This is the straight-line distance, checked separately from the agent's own
        // RemainingDistance. The band is wider on the near side: with a stopping distance of 4 the
        // agent may rest between 3.7 and 4.1 m away.
        Assert.InRange(left, stopping - 0.3f, stopping + 0.1f);
        // Arriving does not clear the path.
        Assert.True(agent.HasPath);
        Assert.True(closestToWall < 2f, "never went round the wall");
    }

    [Fact]
    public void Chaser_re_targeted_every_fifth_of_a_second_closes_in_and_holds_its_distance()
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var chaser = Spawn(new Vector3(3, 0, 3), "Monster", a => { a.Speed = 5f; a.StoppingDistance = 2f; });
        // The quarry walks at 2 m/s round the end of the wall, then stands still.
        var quarry = new Vector3(6, 0, 12);
        // The legs are 5, 8 and 9 m long, 22 m in all. At 2 m/s the quarry needs 11 of the 15
        // simulated seconds, which leaves about 4 for the chaser to close in and come to rest.
        var route = new[] { new Vector3(6, 0, 17), new Vector3(14, 0, 17), new Vector3(14, 0, 8) };
        int leg = 0;
        // Starts above the 0.2 s threshold, so the chaser gets its first destination before the
        // first tick.
        float sinceRepath = 1f;
        for (int i = 0; i < 60 * 15; i++)
        {
            if (leg < route.Length)
            {
                quarry = Vectors.MoveTowards(quarry, route[leg], 2f * Dt);
                // The exact comparison relies on MoveTowards returning the target itself once it
                // lies within one step.
                if (quarry == route[leg]) leg++;
            }
            sinceRepath += Dt;
            if (sinceRepath >= 0.2f)
            {
                sinceRepath = 0f;
                Assert.True(chaser.SetDestination(quarry));
            }
            engine.Tick(Dt);
            Assert.False(InsideRect(chaser.Transform.Position, NavFixtures.WallRect, 0.2f));
        }
        float d = Vector3.Distance(chaser.Transform.Position, quarry);
        // The band surrounds the stopping distance of 2 set at spawn. A chaser that let each new
        // destination carry it onward would end up closer than 1.6.
        Assert.InRange(d, 1.6f, 2.1f);
        Assert.True(chaser.Velocity.Length() < 0.05f);
        Assert.True(chaser.Transform.Position.X > 10.2f, "chaser did not follow round the wall");
    }

    [Fact]
    public void Agent_climbs_to_the_upper_floor_keeping_its_feet_on_the_surface()
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.TwoStorey(NavFixtures.Climb.BoxStairs), NavFixtures.Settings);
        var agent = Spawn(new Vector3(5, 0, 5), configure: a => a.BaseOffset = 1f);
        // BaseOffset lifts the transform 1 m above the surface, and this already holds when the
        // build ends, before any tick. For the same reason the upper floor at y = 3 gives a
        // transform height of 4 below.
        Assert.Equal(1f, agent.Transform.Position.Y, 0.01f);
        Assert.True(agent.SetDestination(new Vector3(5, 3, 16)));
        float lastY = agent.Transform.Position.Y, maxJump = 0f;
        // The condition also samples the height each time it is called, so maxJump is a per-frame
        // figure only as long as RunUntil evaluates it once a frame. The limit is 30 simulated
        // seconds.
        bool reached = engine.RunUntil(() =>
        {
            var y = agent.Transform.Position.Y;
            maxJump = MathF.Max(maxJump, MathF.Abs(y - lastY));
            lastY = y;
            return agent.RemainingDistance < 0.05f && agent.Velocity.Length() < 0.01f;
        }, 60 * 30);
        Assert.True(reached);
        Assert.Equal(4f, agent.Transform.Position.Y, 0.02f);
        Assert.Equal(5f, agent.Transform.Position.X, 0.05f);
        Assert.Equal(16f, agent.Transform.Position.Z, 0.05f);
        // A jump straight from one floor to the other would show up as about 3 m. Climbing stairs
        // has to spread that height over many frames.
        Assert.True(maxJump < 0.3f, $"height jumped {maxJump} in one frame");
    }

    [Fact]
    public void Destination_off_the_area_is_moved_to_the_nearest_walkable_point_or_refused()
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var agent = Spawn(new Vector3(5, 0, 5));
        // 1.5 m beyond the floor's edge: clamped onto the eroded edge.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 21.5f)));
        // The floor ends at z = 20 and erosion by the agent radius takes off 0.4, which gives
        // 19.6. X must stay at 5, so the point moves straight back to the edge.
        Assert.Equal(19.6f, agent.Destination.Z, 0.15f);
        Assert.Equal(5f, agent.Destination.X, 0.01f);
        // Inside the wall: the nearest walkable point beside it.
        Assert.True(agent.SetDestination(new Vector3(10, 0, 5)));
        // The absolute value accepts either side of the wall.
        Assert.InRange(MathF.Abs(agent.Destination.X - 10f), 0.5f, 0.8f);
        // Far off: refused, and the current path is kept.
        var before = agent.Destination;
        Assert.False(agent.SetDestination(new Vector3(60, 0, 5)));
        Assert.True(agent.HasPath);
        Assert.Equal(before, agent.Destination);
    }

    [Theory]
    [InlineData(true, 0f)]      // exactly head-on: both must pick a side
    [InlineData(true, -0.5f)]   // slightly offset
    [InlineData(false, 0f)]     // B stands in A's way
    [InlineData(false, 0.05f)]
    public void Two_agents_in_each_others_way_pass_without_overlapping_much(bool bWalks, float bOffsetZ)
    {
        using var engine = new GameEngine();
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 20, 4, 0); // a corridor 4 m wide (3.2 m after erosion)
        NavWorld.Of(engine).Bake(s, NavFixtures.Settings);
        var a = Spawn(new Vector3(2, 0, 2), "A");
        // A walking B starts at A's goal and heads for A's start, so the two swap ends. A standing
        // B is placed at x = 10, halfway along A's route.
        var bStart = new Vector3(bWalks ? 18 : 10, 0, 2 + bOffsetZ);
        var b = Spawn(bStart, "B");
        Assert.True(a.SetDestination(new Vector3(18, 0, 2)));
        if (bWalks) Assert.True(b.SetDestination(new Vector3(2, 0, 2 + bOffsetZ)));
        float closest = float.MaxValue;
        // 12 simulated seconds. The 16 m walk takes about 4 s at full speed, so there is ample
        // time for slowing down and stepping aside.
        for (int i = 0; i < 60 * 12; i++)
        {
            engine.Tick(Dt);
            var pa = a.Transform.Position; var pb = b.Transform.Position;
            closest = MathF.Min(closest, new Vector2(pa.X - pb.X, pa.Z - pb.Z).Length());
        }
        // The radii add up to 0.8 m, so the centres may come as close as 0.48 m. Some overlap is
        // tolerated, but walking through each other is not.
        Assert.True(closest >= 0.6f * (a.Radius + b.Radius), $"agents came within {closest} m");
        Assert.True(a.RemainingDistance < 0.3f, $"A still {a.RemainingDistance} m away");
        // A standing B has no destination to measure against, so it is judged by how far it was
        // pushed from its starting place.
        if (bWalks) Assert.True(b.RemainingDistance < 0.3f, $"B still {b.RemainingDistance} m away");
        else Assert.True(Vector3.Distance(b.Transform.Position, bStart) < 0.3f, "the standing agent was shoved away");
    }

    [Fact]
    public void Disabled_agent_does_not_move_keeps_its_place_and_refuses_destinations()
    {
        var log = new CapturingLoggerFactory();
        using var engine = new GameEngine(log);
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var agent = Spawn(new Vector3(5, 0, 5));
        Assert.True(agent.SetDestination(new Vector3(5, 0, 18)));
        engine.Run(30);
        var at = agent.Transform.Position;
        // Proves that the agent was under way, so that standing still afterwards can only come
        // from disabling it.
        Assert.True(at.Z > 5.2f);
        agent.Enabled = false;
        // Disabling drops the path at once, with no tick in between.
        Assert.False(agent.HasPath);
        engine.Run(60);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(15, 0, 18)));
        Assert.True(log.Count(LogLevel.Warning) >= 1);

        // Placed elsewhere while disabled, it starts from there when enabled again.
        agent.Transform.Position = new Vector3(3, 0, 17);
        agent.Enabled = true;
        // No tick has run since enabling, so the agent must take its simulated position from the
        // transform at the moment it is enabled.
        Assert.Equal(new Vector3(3, 0, 17), agent.NextPosition);
        Assert.True(agent.SetDestination(new Vector3(15, 0, 17)));
        engine.Run(60);
        Assert.True(agent.Transform.Position.X > 4f);
    }

    [Fact]
    public void Warp_moves_at_once_stopped_and_without_a_path()
    {
        var log = new CapturingLoggerFactory();
        using var engine = new GameEngine(log);
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var agent = Spawn(new Vector3(5, 0, 5));
        agent.SetDestination(new Vector3(5, 0, 18));
        engine.Run(30);
        // The given point is 0.5 m above the floor, and the agent ends up at y = 0: a warp snaps
        // onto the walkable surface.
        Assert.True(agent.Warp(new Vector3(15, 0.5f, 10)));
        Assert.Equal(new Vector3(15, 0, 10), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Further frames would reveal a leftover path or velocity, since either would carry the
        // agent away from the spot.
        engine.Run(30);
        Assert.Equal(new Vector3(15, 0, 10), agent.Transform.Position);

        // A point far from the area is refused with a warning, and the agent stays where the first
        // warp put it.
        Assert.False(agent.Warp(new Vector3(80, 0, 80)));
        Assert.Equal(new Vector3(15, 0, 10), agent.Transform.Position);
        Assert.True(log.Count(LogLevel.Warning) >= 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_and_is_stopped_brakes_but_keeps_the_path()
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var agent = Spawn(new Vector3(5, 0, 5));
        agent.SetDestination(new Vector3(5, 0, 18));
        engine.Run(30);
        engine.Time.TimeScale = 0f;
        var at = agent.Transform.Position;
        // Frames still run at time scale zero, and the position must match exactly, not just
        // closely.
        engine.Run(30);
        Assert.Equal(at, agent.Transform.Position);
        engine.Time.TimeScale = 1f;

        agent.IsStopped = true;
        engine.Run(60);
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.True(agent.HasPath);
        // Sampled only after 60 frames of braking. Taken earlier, it would be compared with an
        // agent that was still coasting.
        at = agent.Transform.Position;
        engine.Run(10);
        Assert.Equal(at, agent.Transform.Position);
        agent.IsStopped = false;
        engine.Run(30);
        // No new SetDestination is made, so moving on depends on the path having survived
        // IsStopped.
        Assert.True(agent.Transform.Position.Z > at.Z + 0.5f);

        agent.Speed = 0f; // what a stop button does
        engine.Run(60);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Agent_turns_toward_its_motion_at_the_angular_speed()
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        // The high acceleration brings the agent to 4 m/s within a few frames, so the result
        // reflects the angular speed and not a slow start.
        var agent = Spawn(new Vector3(5, 0, 5), configure: a => { a.AngularSpeed = 90f; a.Acceleration = 100f; });
        // Facing +z, sent toward -x: a 90 degree turn at 90 degrees per second.
        agent.SetDestination(new Vector3(1, 0, 5));
        engine.Run(30);
        float turned = Quaternions.Angle(Quaternion.Identity, agent.Transform.Rotation);
        // 30 frames are half a second, and 90 degrees per second gives 45, with one degree of
        // tolerance.
        Assert.InRange(turned, 44f, 46f);
        engine.Run(60);
        Assert.Equal(-1f, agent.Transform.Forward.X, 0.01f);

        agent.UpdateRotation = false;
        var rot = agent.Transform.Rotation;
        // This leg runs toward -z while the agent faces -x, so it would turn if UpdateRotation
        // were still on.
        agent.SetDestination(new Vector3(1, 0, 1));
        engine.Run(30);
        Assert.Equal(rot, agent.Transform.Rotation);
    }

    [Fact]
    public void Update_position_off_simulates_without_moving_the_transform()
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var agent = Spawn(new Vector3(5, 0, 5), configure: a => a.UpdatePosition = false);
        agent.SetDestination(new Vector3(5, 0, 18));
        engine.Run(60);
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        // NextPosition carries the simulated place, which runs ahead while the transform stays at
        // the spawn point.
        Assert.True(agent.NextPosition.Z > 6f);
    }

    [Fact]
    public void Rebaking_puts_agents_on_the_new_area()
    {
        using var engine = new GameEngine();
        var world = NavWorld.Of(engine);
        var agent = Spawn(new Vector3(5, 0, 5)); // enabled before any bake
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(6, 0, 6)));
        var s = new NavBuildSources();
        // The new floor lies at a height of 0.5 while the agent was spawned at 0, so the agent has
        // to be lifted onto it as well as found on it.
        s.AddFloor(0, 0, 10, 10, 0.5f);
        world.Bake(s, NavFixtures.Settings);
        // Nothing is re-enabled and no tick runs after the bake, so the agent must be usable as
        // soon as the area exists.
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
        Assert.True(agent.IsOnNavMesh);
        engine.RunUntil(() => agent.RemainingDistance < 0.05f && agent.Velocity.Length() < 0.01f, 600);
        Assert.Equal(new Vector3(8, 0.5f, 8), agent.Transform.Position);
    }

    [Fact]
    public void Agent_off_the_area_waits_until_it_is_put_back_on_it()
    {
        var log = new CapturingLoggerFactory();
        using var engine = new GameEngine(log);
        NavWorld.Of(engine).Bake(NavFixtures.WallRoom(), NavFixtures.Settings);
        var agent = Spawn(new Vector3(50, 0, 50));
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        engine.Run(10);
        Assert.Equal(new Vector3(50, 0, 50), agent.Transform.Position);
        Assert.Equal(1, log.Count(LogLevel.Warning)); // said once, not every frame
        agent.Transform.Position = new Vector3(2, 0, 2);
        // One frame is enough for an enabled agent to notice that its transform was moved back
        // onto the area.
        engine.Run(1);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(4, 0, 4)));
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        using var engine = new GameEngine();
        NavWorld.Of(engine).Bake(NavFixtures.Maze(10, 4f), NavFixtures.Settings);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 8; i++) agents.Add(Spawn(new Vector3(2 + 4 * i, 0, 2), $"A{i}"));
        var targets = new[] { new Vector3(38, 0, 38), new Vector3(2, 0, 38) };
        // These frames and the first paths below come before the measurement, so that one-time
        // allocations are not counted.
        engine.Run(2);
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(targets[i & 1]);
        engine.Run(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 120; f++)
        {
            // Every 12 frames, a fifth of a second, the agents swap targets: agent 0 keeps target
            // 0 at f = 0 and gets target 1 at f = 12. Path searches therefore fall inside the
            // measured stretch, not only steering.
            if (f % 12 == 0)
                for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(targets[(i + f / 12) & 1]);
            engine.Tick(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
