using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>A pane the drone can smash: it swaps itself for a copy of a broken-glass template whose shards fly apart.</summary>
public class Glass : Behaviour, ICollisionDrone
{
    /// <summary>Broken-pane templates; one is chosen at random. Each direct child of a copy is a shard with a renderer and a rigid body.</summary>
    public List<Template> BrokenGlassGO = new();

    /// <summary>The copy made when the pane broke.</summary>
    public GameObject? BrokenGlassInstance;

    /// <summary>Seconds before the shards are removed; 0 or less keeps them for the rest of the scene.</summary>
    public float ShardsLifetime = 3f;
    public float ShardMass = 0.5f;
    public Material? ShardMaterial;
    public Collider? m_collider;
    public SceneEvent success = new();

    /// <summary>The direction is not used: any touch breaks the pane.</summary>
    public void OnConllisonDrone(Vector3 direction)
    {
        success.Invoke();
        BreakIt();
    }

    public void BreakIt()
    {
        var t = Transform;
        PlaySound(Constant.breakglass);
        if (BrokenGlassGO.Count == 0)
            GameLog.For<Glass>().LogError("Glass '{Name}' has no broken-glass templates; it vanishes without shards.", Name);
        else
        {
            var template = BrokenGlassGO[Random.Shared.Next(BrokenGlassGO.Count)];
            var copy = EngineObject.Instantiate(template, t.Position, t.Rotation);
            BrokenGlassInstance = copy;
            copy.Transform.LocalScale = t.LossyScale;
            var push = t.Position * 5f;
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
            }
            if (ShardsLifetime > 0f) EngineObject.Destroy(copy, ShardsLifetime);
        }
        GameObject.SetActive(false);
    }

    /// <summary>Lets the drone touch the pane (or not).</summary>
    public void SetActive(bool _isActive)
    {
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = _isActive;
    }

    private static void PlaySound(string name) => Audio.AudioManager.ins?.PLaySound(name);
}
