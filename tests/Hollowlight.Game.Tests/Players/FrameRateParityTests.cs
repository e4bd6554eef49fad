using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

using Key = Hollowlight.Engine.Key;

/// <summary>
/// The same keys held for the same time must move the player the same way whether the game runs at 30, 60 or 144
/// frames a second: a speed or a jump that leans on the frame length shows up here as a different distance or apex.
/// </summary>
[Collection(Registries.Name)]
public sealed class FrameRateParityTests
{
    private const float Seconds = 2f;
    private const float Tolerance = 0.02f;
    private const float Reference = 60f;

    public enum Motion { Walk, Sprint, Jump }

    /// <summary>
    /// A player on a long flat floor, ticked at one frame rate. Keys go in through the input source like a window's
    /// would; what is measured is the body, not the controller's own bookkeeping.
    /// </summary>
    private sealed class Run : IDisposable
    {
        private readonly PlayerWorld _world;
        private readonly float _dt;

        public Run(float fps)
        {
            _dt = 1f / fps;
            _world = new PlayerWorld(_ => PlayerWorld.Box("Floor", new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 60f)));
            // Let the body settle on the floor at this frame rate before anything is pressed.
            Tick((int)MathF.Round(0.25f / _dt));
        }

        public PlayerWorld World => _world;

        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) _world.Engine.Tick(_dt);
        }

        public int Frames(float seconds) => (int)MathF.Round(seconds / _dt);

        public void Press(params Key[] keys) => _world.Input.Next(s => { foreach (var k in keys) s.SetKey(k, true); });

        public void Release(params Key[] keys) => _world.Input.Next(s => { foreach (var k in keys) s.SetKey(k, false); });

        /// <summary>Metres walked along +Z in <see cref="Seconds"/> with the keys held.</summary>
        public float Distance(bool sprint)
        {
            float z0 = _world.Feet.Z;
            if (sprint) Press(Key.W, Key.LeftShift);
            else Press(Key.W);
            Tick(Frames(Seconds));
            Assert.Equal(sprint, _world.Controls.isSprint);
            Assert.True(_world.Rig.Movement.IsGrounded, "still on the floor");
            return _world.Feet.Z - z0;
        }

        /// <summary>Highest the feet get above the floor after one tap of Space, and whether the body came back down.</summary>
        public float Apex()
        {
            float y0 = _world.Feet.Y, top = y0;
            Press(Key.Space);
            Tick();
            Release(Key.Space);
            Assert.False(_world.Rig.Movement.IsGrounded, "took off on the frame Space went down");
            int frames = Frames(1.5f);
            for (int i = 0; i < frames; i++)
            {
                Tick();
                top = MathF.Max(top, _world.Feet.Y);
            }
            Assert.True(_world.Rig.Movement.IsGrounded, "landed again");
            Assert.InRange(_world.Feet.Y - y0, -0.02f, 0.02f);
            return top - y0;
        }

        public float Measure(Motion motion) => motion switch
        {
            Motion.Walk => Distance(sprint: false),
            Motion.Sprint => Distance(sprint: true),
            _ => Apex(),
        };

        public void Dispose() => _world.Dispose();
    }

    private static float Measure(Motion motion, float fps)
    {
        using var run = new Run(fps);
        return run.Measure(motion);
    }

    [Theory]
    [InlineData(Motion.Walk, 30f)]
    [InlineData(Motion.Walk, 144f)]
    [InlineData(Motion.Sprint, 30f)]
    [InlineData(Motion.Sprint, 144f)]
    [InlineData(Motion.Jump, 30f)]
    [InlineData(Motion.Jump, 144f)]
    public void A_held_key_moves_the_player_as_far_at_any_frame_rate(Motion motion, float fps)
    {
        float reference = Measure(motion, Reference);
        float measured = Measure(motion, fps);

        // The 60 Hz figure itself must be what the character data asks for, or every rate could be equally wrong.
        using (var probe = new Run(Reference))
        {
            var data = probe.World.Rig.Controller.playerData!;
            float expected = motion switch
            {
                Motion.Walk => data.speed * Seconds,
                Motion.Sprint => data.speedSprint * Seconds,
                _ => probe.World.Rig.Movement.JumpHeight,
            };
            Assert.True(MathF.Abs(reference - expected) <= 0.05f * expected, $"{motion} at {Reference} Hz: {reference} m, expected about {expected} m");
        }

        Assert.True(MathF.Abs(measured - reference) <= Tolerance * reference,
            $"{motion} at {fps} Hz: {measured} m against {reference} m at {Reference} Hz ({(measured / reference - 1f) * 100f:+0.00;-0.00}%)");
    }
}
