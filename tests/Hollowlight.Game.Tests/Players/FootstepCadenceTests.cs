using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

using Key = Hollowlight.Engine.Key;

/// <summary>
/// Footsteps come one a stride at a walking or running pace, at most one every <see cref="HeadBob.minStepInterval"/>,
/// and not at all while the body is carried or thrown along the floor faster than anyone walks (a script's move, a
/// collapsing walkway): a footstep a frame would stack a dozen voices into a roar at the mix's limiter.
/// </summary>
[Collection(Registries.Name)]
public sealed class FootstepCadenceTests
{
    [Theory]
    // ground speed (m/s), footsteps in two seconds (low, high)
    [InlineData(3f, 7, 9)]     // a walk: 0.75 m strides
    [InlineData(5.6f, 14, 16)] // a sprint
    [InlineData(11f, 15, 17)]  // the long strides of a hint's multiplier: held to one every 0.12 s
    [InlineData(36f, 0, 0)]    // carried along by the level, not walking
    public void Footsteps_follow_the_stride_up_to_a_running_pace(float speed, int low, int high)
    {
        using var w = new PlayerWorld(w => PlayerWorld.Box("Floor", new(-200f, -1f, -200f), new(200f, 0f, 200f)));
        var data = new CharactorData { speed = speed };
        w.Player.playerController!.playerData = data;
        w.Key(Key.W, true);
        w.Run(0.5f);
        int before = w.Audio.Count(Constant.footstep);
        float z = w.Feet.Z;
        w.Run(2f);
        float covered = w.Feet.Z - z;
        int steps = w.Audio.Count(Constant.footstep) - before;
        Assert.True(covered > speed * 2f * 0.85f, $"the body covered only {covered:0.0} m in 2 s at {speed} m/s");
        Assert.InRange(steps, low, high);
    }
}
