using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;
using GameLock = Hollowlight.Game.Items.Lock;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A tempered pane that is a lock: opening it shatters it into a copy of a broken-glass template whose shards fly
/// under physics, then are cleared after <see cref="ShardsLifetime"/> seconds.
/// </summary>
public class TemperedGlass : GameLock
{
    /// <summary>Broken-pane templates; one is chosen at random. Each direct child of a copy is a shard with a renderer and a rigid body.</summary>
    public List<Template> BrokenGlassGO = new();

    private GameObject? BrokenGlassInstance;

    /// <summary>Seconds before the shards are removed; 0 or less keeps them.</summary>
    public float ShardsLifetime = 3f;

    public float ShardMass = 0.5f;
    public Material? ShardMaterial;

    /// <summary>
    /// Extra blast from the pane's centre that throws the shards apart (newtons at the centre, no fall-off);
    /// 0 leaves only the shards' own push.
    /// </summary>
    public float ShardBurst;

    /// <summary>The copy made when the pane broke.</summary>
    public GameObject? Instance => BrokenGlassInstance;

    public override void Success()
    {
        BreakIt();
        base.Success();
    }

    /// <summary>Shatters the pane.</summary>
    public void BreakIt()
    {
        var t = Transform;
        if (BrokenGlassGO.Count == 0)
        {
            GameLog.For<TemperedGlass>().LogError("TemperedGlass '{Name}' has no broken-glass templates; it vanishes without shards.", Name);
            PlaySound(Constant.breakglass);
        }
        else
        {
            var template = BrokenGlassGO[Random.Shared.Next(BrokenGlassGO.Count)];
            var copy = EngineObject.Instantiate(template, t.Position, t.Rotation);
            BrokenGlassInstance = copy;
            copy.Transform.LocalScale = t.LossyScale;
            PlaySound(Constant.breakglass);
            var push = 5f * t.Position;
            var centre = t.Position;
            var shards = copy.Transform;
            for (int i = 0; i < shards.ChildCount; i++)
            {
                var shard = shards.GetChild(i).GameObject;
                var renderer = shard.GetComponent<MeshRenderer>();
                if (renderer is not null && ShardMaterial is not null) renderer.Material = ShardMaterial;
                var body = shard.GetComponent<Rigidbody>();
                if (body is null) continue;
                body.Mass = ShardMass;
                body.AddRelativeForce(push);
                if (ShardBurst > 0f) body.AddExplosionForce(ShardBurst, centre, 0f, 0.2f);
            }
            if (ShardsLifetime > 0f) EngineObject.Destroy(copy, ShardsLifetime);
        }
        GameObject.SetActive(false);
    }
}
