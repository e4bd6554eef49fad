/*
 * Checks that twenty animators and a timeline, once warmed up, run 600 frames without allocating
 * managed memory on the test's thread. One controller is shared by all the rigs, and the same
 * local function drives the warm-up and the measured frames, so both take the same paths. The step
 * counters prove that animation events fired during the run.
 */
using System.Numerics;
using Hollowlight.Engine.Animation;
using static Hollowlight.Engine.Tests.Animation.AnimationFixture;

namespace Hollowlight.Engine.Tests.Animation;

[Collection(SteadyStateCollection.Name)]
public sealed class AnimationAllocationTests
{
    private sealed class StepCounter : Behaviour
    {
        /// <summary>
        /// A plain number, because a growing list of calls would itself allocate inside the
        /// measured frames.
        /// </summary>
        public int Steps;
        private void Step() => Steps++;
    }

    [Fact]
    public void Animators_and_a_timeline_in_steady_state_allocate_nothing_per_frame()
    {
        using var f = new AnimationFixture();
        var rig = PrimitiveRig.Default;
        var walk = RigClips.Walk(rig);
        walk.AddEvent(0.25f, "Step");
        var ctrl = new AnimatorController().AddFloat("Forward").AddTrigger("IsAttack");
        var loco = ctrl.AddBlendState("Locomotion", "Forward", new BlendChild(0f, RigClips.Idle(rig)), new BlendChild(1f, walk), new BlendChild(2f, RigClips.Run(rig)));
        var attack = ctrl.AddState("Attack", RigClips.Attack(rig));
        ctrl.AddAnyStateTransition(attack).WhenTrigger("IsAttack").WithDuration(0.1f);
        attack.AddExitTransition(loco, 0.2f);

        var animators = new List<Animator>();
        var counters = new List<StepCounter>();
        for (int i = 0; i < 20; i++)
        {
            var root = f.Rig($"Npc{i}");
            counters.Add(root.AddComponent<StepCounter>());
            var a = f.Animate(root, ctrl);
            // Gives 0, 0.8 and 1.6 in turn, so the rigs sit on the idle threshold, between idle
            // and walk, and between walk and run.
            a.SetFloat("Forward", i % 3 * 0.8f);
            animators.Add(a);
        }
        var player = new GameObject("Director").AddComponent<TimelinePlayer>();
        // The keys span 100 s while the whole test plays 840 frames, or 14 s, so the track is
        // still moving when measuring ends.
        player.AddTransformTrack(new GameObject("Cam").Transform).PositionKey(0f, Vector3.Zero).PositionKey(100f, Vector3.One);
        player.Play();

        void Frames(int n)
        {
            for (int k = 0; k < n; k++)
            {
                // One attack every 40 frames, each on the next animator: 6 in the warm-up and 15
                // in the measured run.
                if (k % 40 == 0) animators[k / 40 % animators.Count].SetTrigger("IsAttack");
                f.Engine.Tick(Frame);
            }
        }

        Frames(240); // warm up: every path taken once (fades, interrupted fades, events)
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        // The difference is taken before the assertions, whose own allocations would otherwise be
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(counters.Sum(c => c.Steps) > 20, "the events did run");
        Assert.Empty(f.Log.Problems);
    }
}
