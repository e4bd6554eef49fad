using System.Numerics;

namespace Hollowlight.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward, no falloff (moonlight through a skylight).</summary>
    Directional,
    /// <summary>All directions, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
    /// <summary>A cone along the object's forward (flashlight, desk lamp).</summary>
    Spot,
}

/// <summary>A light. Position and direction come from the object's transform; changes show on the next drawn frame.</summary>
public sealed class Light : Behaviour
{
    internal int _slot = -1;
    private RenderWorld? _world;

    public LightType Type { get; set; } = LightType.Point;

    /// <summary>Colour (sRGB).</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Brightness multiplier; 1 lights a white wall at one unit to full white.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which point and spot lights reach zero.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 45f;

    /// <summary>Fraction of the cone (0..1) at full brightness before the edge softens.</summary>
    public float SpotInnerFraction { get; set; } = 0.7f;

    /// <summary>Casts the frame's one shadow map; when several lights ask, the renderer picks the one nearest the camera's view.</summary>
    public bool Shadows { get; set; }

    /// <summary>
    /// A lamp fixed in the level whose light on static geometry may be baked. Lights that move (the torch, the
    /// drone's lamp, monster eyes, muzzle flashes) stay false and are drawn live. Read when the level's light is baked
    /// (when its static geometry arrives): a lamp that is off then, or marked later, is drawn live.
    /// </summary>
    public bool Baked
    {
        get => _baked;
        set => _baked = value;
    }

    private bool _baked;
    private int _bakeGroup;

    /// <summary>
    /// Baked lights switched together (a room's tubes, the light manager's dark and light modes); 0 for a lamp that
    /// is never switched. A renderer that bakes per group applies the group's live intensity to its share.
    /// </summary>
    public int BakeGroup
    {
        get => _bakeGroup;
        set => _bakeGroup = value;
    }

    public Vector3 Position => Transform.Position;

    public Vector3 Direction => Transform.Forward;

    /// <summary>True when this light can reach a box (directional lights reach everything).</summary>
    public bool Reaches(in Bounds bounds)
    {
        if (Type == LightType.Directional) return true;
        return bounds.IntersectsSphere(Transform.Position, Range);
    }

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
