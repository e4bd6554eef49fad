using System.Numerics;

namespace Hollowlight.Engine.Rendering;

public enum EmitterShape { Point, Sphere, Box, Cone }

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves (smoke, sparks).</summary>
    World,
    /// <summary>Particles move with the emitter (a glow around a lamp).</summary>
    Local,
}

/// <summary>One live particle. Positions are in world or local space by <see cref="ParticleSystem.Space"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float SizeScale;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits and simulates particles from a fixed pool (<see cref="MaxParticles"/>): emitting and dying never
/// allocate; when the pool is full new particles are dropped. The renderer draws them as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    internal int _slot = -1;
    private RenderWorld? _world;
    private Particle[] _pool = new Particle[256];
    private int _alive;
    private float _emitCarry;
    private uint _rng = 0x9E3779B9u;

    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    /// <summary>Sphere radius, or cone base radius.</summary>
    public float Radius { get; set; } = 0.1f;
    /// <summary>Box size for <see cref="EmitterShape.Box"/>.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Full opening angle in degrees of the cone along the object's forward.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 2f;
    public float SpeedMin { get; set; } = 0.2f;
    public float SpeedMax { get; set; } = 0.5f;
    public float StartSize { get; set; } = 0.05f;
    public float EndSize { get; set; } = 0.02f;
    /// <summary>Random spread of each particle's size, 0..1.</summary>
    public float SizeVariation { get; set; } = 0.3f;
    public Rgba StartColor { get; set; } = new(1f, 1f, 1f, 0.6f);
    public Rgba EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Vector3 Gravity { get; set; } = Vector3.Zero;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; } = 0.2f;
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    /// <summary>Glowing particles add light (sparks); others blend over the scene (dust, smoke).</summary>
    public bool Additive { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public int AliveCount => _alive;

    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _alive);

    /// <summary>The pool size; changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == _pool.Length) return;
            _pool = new Particle[n];
            _alive = 0;
        }
    }

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() { _alive = 0; _emitCarry = 0f; }

    /// <summary>Emits <paramref name="count"/> particles now (a burst), whether playing or not.</summary>
    public void Emit(int count)
    {
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _alive < _pool.Length; i++) Spawn(ref _pool[_alive++], m, rot);
    }

    /// <summary>Colour at a normalised age.</summary>
    public Rgba ColorAt(float t) => Rgba.Lerp(StartColor, EndColor, t);

    /// <summary>Size at a normalised age (before the particle's own scale).</summary>
    public float SizeAt(float t) => StartSize + (EndSize - StartSize) * EngineMath.Clamp01(t);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds: called by the frame loop, and by tests.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsPlaying && RateOverTime > 0f)
        {
            _emitCarry += RateOverTime * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        float damp = MathF.Max(0f, 1f - Drag * dt);
        var g = Gravity * dt;
        var pool = _pool;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--_alive];
                continue;
            }
            p.Velocity = p.Velocity * damp + g;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    protected override void Update() => Simulate(GameEngine.Current.Time.DeltaTime);

    private void Spawn(ref Particle p, in Matrix4x4 world, Quaternion rotation)
    {
        Vector3 local, dir;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                dir = RandomUnit();
                local = dir * Radius * MathF.Cbrt(Next01());
                break;
            case EmitterShape.Box:
                local = new Vector3((Next01() - 0.5f) * BoxSize.X, (Next01() - 0.5f) * BoxSize.Y, (Next01() - 0.5f) * BoxSize.Z);
                dir = RandomUnit();
                break;
            case EmitterShape.Cone:
                {
                    float half = ConeAngle * 0.5f * Quaternions.Deg2Rad;
                    float a = Next01() * MathF.Tau;
                    float cosT = 1f - Next01() * (1f - MathF.Cos(half));
                    float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                    dir = new Vector3(MathF.Cos(a) * sinT, MathF.Sin(a) * sinT, cosT);
                    float r = Radius * MathF.Sqrt(Next01());
                    local = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                    break;
                }
            default:
                local = Vector3.Zero;
                dir = RandomUnit();
                break;
        }
        float speed = SpeedMin + (SpeedMax - SpeedMin) * Next01();
        if (Space == SimulationSpace.World)
        {
            p.Position = Vector3.Transform(local, world);
            p.Velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            p.Position = local;
            p.Velocity = dir * speed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, LifetimeMin + (LifetimeMax - LifetimeMin) * Next01());
        p.SizeScale = 1f + (Next01() * 2f - 1f) * EngineMath.Clamp01(SizeVariation);
    }

    private float Next01()
    {
        // xorshift32: deterministic per emitter and free of allocation.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>Seeds the random stream (tests and replays).</summary>
    public void SetSeed(uint seed) => _rng = seed == 0 ? 1u : seed;

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.Add(this);
        if (PlayOnEnable) IsPlaying = true;
    }

    protected override void OnDisable() => _world?.Remove(this);
}
