using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The walkable area the runner plans walks on. A scene that baked one for its monsters is used as it is; otherwise
/// the runner bakes its own from the level's fixed colliders (and the scene's geometry sources) the first time it
/// needs one, and again when asked to (a door opened, a wall moved). Its own bake is kept to itself: the scene's
/// navigation, which monsters walk, is never replaced.
/// </summary>
public sealed class ScenarioNavigation
{
    /// <summary>The player's capsule with a little room: the walks keep this far from walls.</summary>
    public static readonly NavBuildSettings Settings = new() { AgentRadius = 0.4f, AgentHeight = 1.8f, MaxStepHeight = 0.45f, CellSize = 0.2f };

    private readonly ILogger _log;
    private NavMeshData? _own;
    private int _bakes;

    public ScenarioNavigation(ILogger log) => _log = log;

    /// <summary>How many times the runner baked its own area.</summary>
    public int Bakes => _bakes;

    /// <summary>The area to plan on: the scene's, or the runner's own (baked now if there is none yet).</summary>
    public NavMeshData? Mesh
    {
        get
        {
            var scene = GameEngine.Current.GetService<NavWorld>()?.Mesh;
            if (scene is { IsEmpty: false }) return scene;
            if (_own is null) Rebake();
            return _own is { IsEmpty: false } ? _own : null;
        }
    }

    /// <summary>Bakes the runner's own area from the colliders as they stand now.</summary>
    public void Rebake()
    {
        var sources = new NavBuildSources();
        Collect(sources);
        _bakes++;
        try { _own = NavMeshBuilder.Build(sources, Settings, _log); }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            _log.LogError("The scenario's walkable area could not be baked ({Reason}); walks go straight at their targets.", ex.Message);
            _own = null;
        }
    }

    /// <summary>A route from <paramref name="from"/> to <paramref name="to"/>; false when there is no area or no route.</summary>
    public bool TryPlan(Vector3 from, Vector3 to, NavMeshPath path)
    {
        var mesh = Mesh;
        return mesh is not null && mesh.CalculatePath(from, to, path) && path.CornerCount > 0;
    }

    // Fixed level geometry only: what moves (bodies, platforms, doors on hinges with a body) and what the player
    // carries or is made of would bake walls where there will be none.
    private static void Collect(NavBuildSources sources)
    {
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!c.Enabled || c.IsTrigger || c is CharacterController || c.AttachedRigidbody is not null) continue;
            int layer = c.GameObject.Layer;
            if (layer is PlayerLayers.Player or PlayerLayers.Drone or PlayerLayers.Item) continue;
            if (c is BoxCollider box)
            {
                var t = box.Transform;
                var half = Vector3.Abs(box.Size * t.LossyScale) * 0.5f;
                var centre = t.TransformPoint(box.Center);
                sources.AddBox(centre, half, t.Rotation, walkableTop: true);
            }
            else
            {
                var (min, max) = c.Bounds;
                if (min != max) sources.AddBox(min, max, walkableTop: true);
            }
        }
        foreach (var s in EngineObject.FindObjectsOfType<INavGeometrySource>()) s.CollectNavGeometry(sources);
    }
}
