using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A glowing laser beam along its object's local Z axis: a line drawn with an emissive colour and a thin trigger
/// tagged "Laser" the same length, so the player's kill sensor ends the run on contact. The trigger rides a
/// kinematic body, which lets a <see cref="LaserMove"/> sweep it through the physics world.
/// </summary>
public class LaserBeam : Behaviour
{
    /// <summary>Metres from end to end.</summary>
    public float length = 6f;

    /// <summary>Thickness of the drawn line and of the deadly volume.</summary>
    public float width = 0.04f;

    public Rgba color = new(1f, 0.08f, 0.05f);

    public LineRenderer? line;
    public BoxCollider? trigger;

    private int _drawnVersion = int.MinValue;
    private readonly Vector3[] _ends = new Vector3[2];

    /// <summary>Makes a beam object (tag "Laser") of <paramref name="length"/> metres under <paramref name="parent"/>.</summary>
    public static LaserBeam Create(string name, Vector3 position, Quaternion rotation, float length, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Tag = PlayerCollision.LaserTag };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var beam = go.AddComponent<LaserBeam>();
        beam.length = length;
        return beam;
    }

    protected override void Awake()
    {
        if (GameObject.Tag != PlayerCollision.LaserTag) GameObject.Tag = PlayerCollision.LaserTag;
        line ??= GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Emissive = true;
        line.Color = color;
        line.Width = width;
        trigger ??= GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        float l = length > 0f && float.IsFinite(length) ? length : 0.01f;
        trigger.Size = new Vector3(MathF.Max(width, 0.01f), MathF.Max(width, 0.01f), l);
        var body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Draw();
    }

    protected override void LateUpdate()
    {
        if (Transform.Version != _drawnVersion) Draw();
    }

    private void Draw()
    {
        if (line is null) return;
        var t = Transform;
        float half = length * 0.5f;
        _ends[0] = t.TransformPoint(new Vector3(0f, 0f, -half));
        _ends[1] = t.TransformPoint(new Vector3(0f, 0f, half));
        line.SetPoints(_ends);
        _drawnVersion = t.Version;
    }
}
