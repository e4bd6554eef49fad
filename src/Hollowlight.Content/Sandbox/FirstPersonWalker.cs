using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Platform;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// A solid box or ramp the walker stands on and bumps into. A stand-in until the physics world lands: kept in
/// this file with the walker so both are replaced together.
/// </summary>
public sealed class WalkBlock
{
    public Vector3 Min, Max;
    /// <summary>Follows this transform's movement (moving platforms); the box is relative to where it was at registration.</summary>
    public Transform? Mover;
    internal Vector3 MoverOrigin;
    /// <summary>A ramp rises from Min.Y to Max.Y along +X (1), -X (-1), +Z (2) or -Z (-2); 0 is a flat box.</summary>
    public int RampAxis;

    public Vector3 Offset => Mover is null ? Vector3.Zero : Mover.Position - MoverOrigin;

    /// <summary>Top surface height at (x, z), assumed inside the footprint.</summary>
    public float TopAt(float x, float z)
    {
        var o = Offset;
        if (RampAxis == 0) return Max.Y + o.Y;
        float t = RampAxis switch
        {
            1 => (x - (Min.X + o.X)) / (Max.X - Min.X),
            -1 => ((Max.X + o.X) - x) / (Max.X - Min.X),
            2 => (z - (Min.Z + o.Z)) / (Max.Z - Min.Z),
            _ => ((Max.Z + o.Z) - z) / (Max.Z - Min.Z),
        };
        return Min.Y + o.Y + (Max.Y - Min.Y) * EngineMath.Clamp01(t);
    }
}

/// <summary>The blocks of a scene, as an engine service.</summary>
public sealed class WalkBlocks
{
    public readonly List<WalkBlock> All = new();

    public static WalkBlocks For(GameEngine engine)
    {
        var b = engine.GetService<WalkBlocks>();
        if (b is null) { b = new WalkBlocks(); engine.SetService(b); }
        return b;
    }

    public WalkBlock AddBox(Vector3 min, Vector3 max, Transform? mover = null)
    {
        var b = new WalkBlock { Min = Vector3.Min(min, max), Max = Vector3.Max(min, max), Mover = mover, MoverOrigin = mover?.Position ?? Vector3.Zero };
        All.Add(b);
        return b;
    }

    public WalkBlock AddRamp(Vector3 min, Vector3 max, int axis)
    {
        var b = AddBox(min, max);
        b.RampAxis = axis;
        return b;
    }
}

/// <summary>
/// First-person walking: WASD moves, the mouse looks once a click has locked the cursor, Esc releases it,
/// Space jumps, Shift runs. Steps up stairs and rides moving platforms. The camera is a child object at eye height.
/// </summary>
public sealed class FirstPersonWalker : Behaviour
{
    public float WalkSpeed = 3.2f;
    public float RunSpeed = 5.6f;
    public float JumpSpeed = 5.2f;
    public float Gravity = 18f;
    public float Radius = 0.3f;
    public float Height = 1.75f;
    public float StepHeight = 0.38f;
    public float LookSensitivity = 0.12f;
    public Transform? Eye;

    private IRawInput? _input;
    private WalkBlocks? _blocks;
    private float _yaw, _pitch;
    private float _vy;
    private bool _grounded;
    private WalkBlock? _ground;
    private Vector3 _groundOffset;
    private float _bob;

    public bool Grounded => _grounded;

    protected override void Start()
    {
        var engine = GameEngine.Current;
        _input = engine.GetService<IRawInput>();
        _blocks = WalkBlocks.For(engine);
        _yaw = Transform.EulerAngles.Y;
    }

    protected override void Update()
    {
        var input = _input;
        float dt = GameEngine.Current.Time.DeltaTime;
        if (dt <= 0f) return;
        Vector3 move = Vector3.Zero;
        bool jump = false, run = false;
        if (input is not null)
        {
            if (!input.CursorLocked && input.WasMousePressed(RawMouseButton.Left)) input.CursorLocked = true;
            if (input.CursorLocked && input.WasKeyPressed(RawKey.Escape)) input.CursorLocked = false;
            // Looking needs the captured cursor; a replayed script looks with its own movement only.
            var d = input.CursorLocked ? input.MouseDelta : input is ScriptedRawInput s ? s.ScriptedMouseDelta : Vector2.Zero;
            if (d != Vector2.Zero)
            {
                _yaw += d.X * LookSensitivity;
                _pitch = Math.Clamp(_pitch + d.Y * LookSensitivity, -85f, 85f);
            }
            if (input.IsKeyDown(RawKey.W) || input.IsKeyDown(RawKey.Up)) move.Z += 1f;
            if (input.IsKeyDown(RawKey.S) || input.IsKeyDown(RawKey.Down)) move.Z -= 1f;
            if (input.IsKeyDown(RawKey.D) || input.IsKeyDown(RawKey.Right)) move.X += 1f;
            if (input.IsKeyDown(RawKey.A) || input.IsKeyDown(RawKey.Left)) move.X -= 1f;
            jump = input.WasKeyPressed(RawKey.Space);
            run = input.IsKeyDown(RawKey.LeftShift);
        }
        Transform.Rotation = Quaternions.Euler(0f, _yaw, 0f);
        if (Eye is not null) Eye.LocalRotation = Quaternions.Euler(_pitch, 0f, 0f);

        var pos = Transform.Position;
        // Ride whatever we stand on.
        if (_grounded && _ground?.Mover is not null)
        {
            var off = _ground.Offset;
            pos += off - _groundOffset;
        }
        if (move != Vector3.Zero) move = Vector3.Normalize(move);
        var wish = Vector3.Transform(move, Transform.Rotation) * (run ? RunSpeed : WalkSpeed);
        if (_grounded && jump) { _vy = JumpSpeed; _grounded = false; }
        _vy -= Gravity * dt;

        pos.X += wish.X * dt;
        pos = Collide(pos, axisX: true);
        pos.Z += wish.Z * dt;
        pos = Collide(pos, axisX: false);
        float oldY = pos.Y;
        pos.Y += _vy * dt;

        // Ground is looked up from where the feet were before this step, so a long frame cannot drop through a floor.
        float ground = GroundHeight(new Vector3(pos.X, oldY, pos.Z), out var groundBlock);
        if (pos.Y <= ground + 0.001f && _vy <= 0f)
        {
            pos.Y = ground;
            _vy = 0f;
            _grounded = true;
            _ground = groundBlock;
            _groundOffset = groundBlock?.Offset ?? Vector3.Zero;
        }
        else if (pos.Y > ground + 0.05f || _vy > 0f)
        {
            _grounded = false;
            _ground = null;
        }
        if (HeadHit(pos, out float ceiling) && _vy > 0f) { _vy = 0f; pos.Y = ceiling - Height; }
        if (pos.Y < -20f) pos = new Vector3(0f, 0.5f, -2f); // fell out of the world: back to the start
        Transform.Position = pos;

        // A slight head bob sells the weight of walking.
        if (Eye is not null)
        {
            float speed = new Vector2(wish.X, wish.Z).Length();
            _bob += dt * (run ? 11f : 8f) * (speed > 0.1f && _grounded ? 1f : 0f);
            float amp = _grounded ? MathF.Min(speed, 5f) * 0.008f : 0f;
            Eye.LocalPosition = new Vector3(MathF.Cos(_bob * 0.5f) * amp * 0.5f, 1.6f + MathF.Sin(_bob) * amp, 0f);
        }
    }

    private Vector3 Collide(Vector3 pos, bool axisX)
    {
        var blocks = _blocks!.All;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var o = b.Offset;
            var min = b.Min + o; var max = b.Max + o;
            if (pos.X + Radius <= min.X || pos.X - Radius >= max.X || pos.Z + Radius <= min.Z || pos.Z - Radius >= max.Z) continue;
            float top = b.RampAxis != 0 ? b.TopAt(pos.X, pos.Z) : max.Y;
            if (top <= pos.Y + StepHeight) continue;        // low enough to step onto
            if (min.Y >= pos.Y + Height) continue;           // overhead
            if (b.RampAxis != 0) continue;                   // ramps are walked, never bumped
            if (axisX)
                pos.X = pos.X < (min.X + max.X) * 0.5f ? min.X - Radius : max.X + Radius;
            else
                pos.Z = pos.Z < (min.Z + max.Z) * 0.5f ? min.Z - Radius : max.Z + Radius;
        }
        return pos;
    }

    private float GroundHeight(Vector3 pos, out WalkBlock? on)
    {
        float best = float.NegativeInfinity;
        on = null;
        var blocks = _blocks!.All;
        float r = Radius * 0.7f;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var o = b.Offset;
            var min = b.Min + o; var max = b.Max + o;
            if (pos.X + r <= min.X || pos.X - r >= max.X || pos.Z + r <= min.Z || pos.Z - r >= max.Z) continue;
            float top = b.TopAt(Math.Clamp(pos.X, min.X, max.X), Math.Clamp(pos.Z, min.Z, max.Z));
            if (top > pos.Y + StepHeight) continue;
            if (top > best) { best = top; on = b; }
        }
        return best == float.NegativeInfinity ? -100f : best;
    }

    private bool HeadHit(Vector3 pos, out float ceiling)
    {
        ceiling = float.PositiveInfinity;
        var blocks = _blocks!.All;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var o = b.Offset;
            var min = b.Min + o; var max = b.Max + o;
            if (pos.X + Radius <= min.X || pos.X - Radius >= max.X || pos.Z + Radius <= min.Z || pos.Z - Radius >= max.Z) continue;
            if (min.Y < pos.Y + Height - 0.01f && min.Y > pos.Y + StepHeight && min.Y < ceiling) ceiling = min.Y;
        }
        return ceiling != float.PositiveInfinity && pos.Y + Height > ceiling;
    }
}
