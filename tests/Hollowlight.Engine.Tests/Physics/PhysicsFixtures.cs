using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests;

/// <summary>Small scenes built from boxes, the way level content builds them.</summary>
internal static class PhysicsFixtures
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Quaternion? rotation = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A 1 m thick floor whose top is at y = 0.</summary>
    public static GameObject Floor(float halfExtent = 50f, int layer = 0)
        => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(halfExtent * 2f, 1f, halfExtent * 2f), layer);

    /// <summary>A staircase climbing along +Z from z = <paramref name="startZ"/>: <paramref name="steps"/> steps of <paramref name="rise"/> × <paramref name="run"/>, then a landing.</summary>
    public static float Stairs(float startZ, int steps, float rise, float run, float width = 4f)
    {
        for (int i = 0; i < steps; i++)
        {
            float top = rise * (i + 1);
            Box($"Step{i}", new Vector3(0f, top / 2f, startZ + run * i + run / 2f), new Vector3(width, top, run));
        }
        float landingTop = rise * steps;
        Box("Landing", new Vector3(0f, landingTop / 2f, startZ + run * steps + 5f), new Vector3(width, landingTop, 10f));
        return landingTop;
    }

    /// <summary>A ramp rising along +Z with its foot at (0, 0, <paramref name="footZ"/>), <paramref name="length"/> metres along the slope.</summary>
    public static GameObject Ramp(float footZ, float angleDegrees, float length, float width = 4f)
    {
        float a = angleDegrees * MathF.PI / 180f;
        const float thickness = 1f;
        // The slab's top surface starts at the foot and rises; its centre sits half a thickness below that surface.
        var along = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
        var centre = new Vector3(0f, 0f, footZ) + along * (length / 2f) - normal * (thickness / 2f);
        return Box("Ramp", centre, new Vector3(width, thickness, length), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
    }

    public static GameObject Character(Vector3 feet, out CharacterController controller)
    {
        var go = new GameObject("Character");
        go.Transform.Position = feet;
        controller = go.AddComponent<CharacterController>();
        return go;
    }

    public static GameObject Walker(Vector3 feet, out CharacterMovement movement)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = feet;
        go.AddComponent<CharacterController>();
        movement = go.AddComponent<CharacterMovement>();
        return go;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = Box(name, position, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}

/// <summary>Counts trigger and collision callbacks, and remembers the last other collider.</summary>
internal sealed class EventRecorder : Behaviour
{
    public int TriggerEnters, TriggerStays, TriggerExits;
    public int CollisionEnters, CollisionStays, CollisionExits;
    public Collider? LastOther;
    public Collision LastCollision;
    public readonly List<string> Log = new();

    protected override void OnTriggerEnter(Collider other) { TriggerEnters++; LastOther = other; Log.Add("enter " + other.Name); }
    protected override void OnTriggerStay(Collider other) { TriggerStays++; }
    protected override void OnTriggerExit(Collider other) { TriggerExits++; LastOther = other; Log.Add("exit " + other.Name); }
    protected override void OnCollisionEnter(Collision c) { CollisionEnters++; LastCollision = c; Log.Add("hit " + c.Collider.Name); }
    protected override void OnCollisionStay(Collision c) { CollisionStays++; }
    protected override void OnCollisionExit(Collision c) { CollisionExits++; Log.Add("unhit " + c.Collider.Name); }
}
