using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// The navigation state of one engine: the current walkable area and the agents walking it. Registered as an engine
/// service; <see cref="Of"/> finds or creates it. Replacing the area makes every agent find its place on the new one.
/// </summary>
public sealed class NavWorld
{
    private readonly List<NavMeshAgent> _agents = new(32);

    private NavWorld(GameEngine engine)
    {
        Engine = engine;
        Log = engine.CreateLogger("Navigation");
    }

    /// <summary>The navigation world of <paramref name="engine"/>, created and registered on first use.</summary>
    public static NavWorld Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var world = engine.GetService<NavWorld>();
        if (world is null)
        {
            world = new NavWorld(engine);
            engine.SetService(world);
        }
        return world;
    }

    public GameEngine Engine { get; }

    internal ILogger Log { get; }

    /// <summary>The walkable area agents and queries use; null before the first bake.</summary>
    public NavMeshData? Mesh { get; private set; }

    /// <summary>Bumped whenever <see cref="Mesh"/> is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Agents currently enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>How far ahead (seconds) agents look for each other when steering apart.</summary>
    public float AvoidanceHorizon { get; set; } = 1f;

    /// <summary>Makes <paramref name="mesh"/> the walkable area (null clears it).</summary>
    public void SetMesh(NavMeshData? mesh)
    {
        Mesh = mesh;
        Version++;
    }

    /// <summary>Bakes <paramref name="sources"/> and makes the result the walkable area.</summary>
    public NavMeshData Bake(NavBuildSources sources, NavBuildSettings? settings = null)
    {
        var mesh = NavMeshBuilder.Build(sources, settings, Log);
        SetMesh(mesh);
        return mesh;
    }

    /// <summary>As <see cref="Bake(NavBuildSources, NavBuildSettings?)"/>, loading an earlier bake of the same inputs from <paramref name="cacheDirectory"/> when there is one (see <see cref="NavMeshCache"/>).</summary>
    public NavMeshData Bake(NavBuildSources sources, NavBuildSettings? settings, string cacheDirectory)
    {
        var mesh = NavMeshCache.GetOrBuild(sources, settings, cacheDirectory, Log, out _);
        SetMesh(mesh);
        return mesh;
    }

    /// <summary>Collects geometry from every source and bakes it.</summary>
    public NavMeshData Bake(IEnumerable<INavGeometrySource> sources, NavBuildSettings? settings = null)
    {
        var collected = new NavBuildSources();
        collected.Collect(sources);
        return Bake(collected, settings);
    }

    /// <summary>Bakes the geometry of every active component implementing <see cref="INavGeometrySource"/> in the loaded scenes (the level's static colliders, level builders).</summary>
    public NavMeshData BakeFromScene(NavBuildSettings? settings = null)
    {
        var found = new List<INavGeometrySource>();
        Engine.Scenes.FindObjectsOfType(found, includeInactive: false);
        return Bake(found, settings);
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    /// <summary>
    /// Adds to <paramref name="desired"/> (horizontal x, z) a push away from agents that overlap and a side step from
    /// those on a collision course within <see cref="AvoidanceHorizon"/>. Everyone steps to their own right when meeting
    /// head-on, so two agents in a corridor pass instead of stalling. Quadratic in the agent count, which stays small.
    /// </summary>
    internal Vector2 Avoid(NavMeshAgent self, Vector2 desired)
    {
        var pos = self.NavXz;
        float selfY = self.NextPosition.Y;
        float speed = MathF.Max(self.Speed, 0.5f);
        Vector2 steer = Vector2.Zero;
        float horizon = MathF.Max(0.01f, AvoidanceHorizon);
        for (int i = 0; i < _agents.Count; i++)
        {
            var other = _agents[i];
            if (ReferenceEquals(other, self) || !other.IsOnNavMesh) continue;
            if (MathF.Abs(other.NextPosition.Y - selfY) > (self.Height + other.Height) * 0.5f) continue;
            var rel = other.NavXz - pos;
            float dist = rel.Length();
            float minSep = self.Radius + other.Radius;
            float margin = 0.1f;
            if (dist > minSep + margin + (desired.Length() + other.Velocity2.Length()) * horizon) continue;
            var away = dist > 1e-5f ? -rel / dist : RightOf(desired.LengthSquared() > 1e-8f ? desired : Vector2.UnitX);
            if (dist < minSep + margin)
                steer += away * (speed * 2f * (minSep + margin - dist) / MathF.Max(minSep, 0.01f));
            if (desired.LengthSquared() < 1e-8f) continue;
            var relVel = desired - other.Velocity2;
            float rv2 = relVel.LengthSquared();
            if (rv2 < 1e-8f) continue;
            float t = Math.Clamp(Vector2.Dot(rel, relVel) / rv2, 0f, horizon);
            if (t <= 0f) continue;
            var offset = rel - relVel * t;
            float miss = offset.Length();
            if (miss >= minSep + margin) continue;
            var side = miss > 1e-3f ? -offset / miss : RightOf(desired);
            steer += side * (desired.Length() * (1f - t / horizon) * (minSep + margin - miss) / (minSep + margin) * 2f);
        }
        var result = desired + steer;
        float cap = speed * 1.25f;
        return result.LengthSquared() > cap * cap ? Vector2.Normalize(result) * cap : result;
    }

    private static Vector2 RightOf(Vector2 d)
    {
        var n = new Vector2(d.Y, -d.X);
        float len = n.Length();
        return len > 1e-6f ? n / len : new Vector2(1f, 0f);
    }
}
