/*
 * Checks the poses an Animator writes to a rig: fades, blend states, relative curves, float
 * curves, late binding, and the ready-made RigClips. Most tests build a controller from clips that
 * hold Body at a known Z, attach it with the fixture's Animate, advance the engine and compare
 * local transforms, so a blended Z shows directly how much each clip contributes. The last two
 * tests switch the animator to manual updates and step it themselves.
 */
using System.Numerics;
using Hollowlight.Engine.Animation;
using static Hollowlight.Engine.Tests.Animation.AnimationFixture;

namespace Hollowlight.Engine.Tests.Animation;

public sealed class AnimatorPoseTests
{
    /// <summary>
    /// A, B and C hold Body at Z 0, 2 and 4, so halfway from A to B reads 1. A is added first and
    /// is the state that plays when a test asks for none.
    /// </summary>
    private static AnimatorController ThreeHolds(out AnimatorState a, out AnimatorState b, out AnimatorState c)
    {
        var ctrl = new AnimatorController();
        a = ctrl.AddState("A", Hold("a", 0f));
        b = ctrl.AddState("B", Hold("b", 2f));
        c = ctrl.AddState("C", Hold("c", 4f));
        return ctrl;
    }

    [Fact]
    public void Cross_fade_blends_the_poses_and_ends_in_the_target_state_and_pose()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var anim = f.Animate(rig, ThreeHolds(out _, out _, out _));
        // One frame in state A first, so that the fade has a pose to start from.
        f.Engine.Tick(Frame);
        var body = Part(rig, "Body");

        anim.CrossFade("B", 0.5f);
        f.Run(0.25f);
        Assert.True(anim.IsInTransition);
        // The target already counts as the playing state in the middle of the fade; the state
        // being left is found through GetPreviousStateInfo.
        Assert.True(anim.IsPlaying("B"));
        Assert.Equal("A", anim.GetPreviousStateInfo().Name);
        // 0.25 s of a 0.5 s fade is half way, so Z is the mean of 0 and 2.
        Assert.Equal(1f, body.LocalPosition.Z, 2);
        Assert.Equal(0.5f, anim.TransitionProgress, 2);

        // Brings the total to 0.55 s, just past the end of the fade.
        f.Run(0.3f);
        Assert.False(anim.IsInTransition);
        Assert.Equal(2f, body.LocalPosition.Z, 5);
        Assert.Equal(0f, body.LocalPosition.Y, 5); // an absolute curve owns all three axes
    }

    [Fact]
    public void An_interrupted_fade_continues_from_the_pose_on_screen()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var anim = f.Animate(rig, ThreeHolds(out _, out _, out _));
        f.Engine.Tick(Frame);
        var body = Part(rig, "Body");

        anim.CrossFade("B", 0.5f);
        f.Run(0.25f);
        // Kept as the lower bound below: dropping back to A's pose would fall under it, and
        // jumping to B or C would pass the upper bound. An even 0.5 s fade covers 1/30 of the way
        // per frame, about 0.1 of the 3 units left to C.
        float z = body.LocalPosition.Z; // about 1
        anim.CrossFade("C", 0.5f);
        f.Engine.Tick(Frame);
        // One frame into the new fade the pose moved a little from where it was, towards C; not to A, B or C.
        Assert.InRange(body.LocalPosition.Z, z, z + 0.2f);
        f.Run(0.6f);
        Assert.Equal(4f, body.LocalPosition.Z, 5);
    }

    [Fact]
    public void A_transition_with_exit_time_cross_fades_at_the_end_of_the_clip()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var ctrl = ThreeHolds(out var a, out var b, out _);
        // Hold makes looping clips, so looping is turned off on the state to give it an end to
        // leave from.
        a.Loop = false;
        a.AddExitTransition(b, 0.2f);
        var anim = f.Animate(rig, ctrl);
        f.Run(0.9f);
        Assert.True(anim.IsPlaying("A"));
        f.Run(0.2f); // 1.1 s: 0.1 s into the fade
        Assert.True(anim.IsInTransition);
        // The fade runs from 1.0 s to 1.2 s, so at 1.1 s Z is near 1. The wide range allows for a
        // frame or two of difference.
        Assert.InRange(Part(rig, "Body").LocalPosition.Z, 0.5f, 1.5f);
        // At 1.3 s the fade is over and only B's pose is left.
        f.Run(0.2f);
        Assert.Equal(2f, Part(rig, "Body").LocalPosition.Z, 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.25f, 2.5f)]
    [InlineData(1.5f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(5f, 4f)]     // beyond the last threshold: the last clip
    [InlineData(-1f, 0f)]
    public void A_1d_blend_mixes_the_neighbouring_clips_by_the_parameter(float forward, float expectedZ)
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var ctrl = new AnimatorController().AddFloat("Forward");
        // Between two thresholds the clips mix in proportion: 1.25 is a quarter of the way from
        // walk (Z 2) to run (Z 4), giving 2.5. Outside the thresholds the nearest end clip plays
        // alone. The clip lengths differ, but each pose is constant, so timing cannot affect Z.
        ctrl.AddBlendState("Locomotion", "Forward",
            new BlendChild(0f, Hold("idle", 0f, 3f)),
            new BlendChild(1f, Hold("walk", 2f, 1f)),
            new BlendChild(2f, Hold("run", 4f, 0.5f)));
        var anim = f.Animate(rig, ctrl);
        anim.SetFloat("Forward", forward);
        f.Engine.Tick(Frame);
        Assert.Equal(expectedZ, Part(rig, "Body").LocalPosition.Z, 4);
    }

    [Fact]
    public void A_blend_state_keeps_its_clips_in_step_with_a_mixed_pass_length()
    {
        using var f = new AnimationFixture();
        var ctrl = new AnimatorController().AddFloat("Forward");
        ctrl.AddBlendState("Locomotion", "Forward", new BlendChild(1f, Hold("walk", 0f, 1f)), new BlendChild(2f, Hold("run", 0f, 0.5f)));
        var anim = f.Animate(f.Rig(), ctrl);
        anim.SetFloat("Forward", 1.5f);
        f.Engine.Tick(Frame);
        // At 1.5 both clips weigh one half, so a pass lasts 0.5 * 1 + 0.5 * 0.5 = 0.75 s.
        Assert.Equal(0.75f, anim.GetCurrentStateInfo().Length, 4);
        f.Engine.Run(44, Frame); // 45 frames in all: 0.75 s, one mixed pass
        // Normalized time must read 1 at the end of the pass and not start again from 0.
        Assert.Equal(1f, anim.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Relative_curves_animate_around_each_rigs_own_rest_pose()
    {
        using var f = new AnimationFixture();
        var clip = new AnimationClip("nod", 1f, loop: false);
        // A relative curve is added to the rest pose, so its first key is zero and the last lowers
        // Body by half a metre from wherever it rests.
        clip.Position("Body", relative: true).Add(0f, Vector3.Zero).Add(1f, new Vector3(0f, -0.5f, 0f));
        clip.Rotation("Body/Head", relative: true).AddEuler(0f, Vector3.Zero).AddEuler(1f, new Vector3(30f, 0f, 0f));
        var ctrl = new AnimatorController();
        ctrl.AddState("Nod", clip);

        var tall = f.Rig("Tall");
        // The rest pose is changed before the animator is attached and run, so the new values are
        // the ones the curves build on.
        Part(tall, "Body").LocalPosition = new Vector3(0f, 2f, 0f);
        Part(tall, "Body/Head").LocalRotation = Quaternions.Euler(0f, 90f, 0f);
        var small = f.Rig("Small");
        f.Animate(tall, ctrl);
        f.Animate(small, ctrl);
        f.Run(1.2f);

        // Rest heights of 2 and 1 give 1.5 and 0.5 from the same clip. After 1.2 s the non-looping
        // clip holds its last key.
        Assert.Equal(1.5f, Part(tall, "Body").LocalPosition.Y, 4);
        Assert.Equal(0.5f, Part(small, "Body").LocalPosition.Y, 4);
        // The rest rotation stands on the left, so the 30 degree nod turns about the head's own
        // axes; the other order would give a different pose.
        var expected = Quaternions.Euler(0f, 90f, 0f) * Quaternions.Euler(30f, 0f, 0f);
        Assert.True(Quaternions.Angle(expected, Part(tall, "Body/Head").LocalRotation) < 0.01f);
    }

    [Fact]
    public void Bones_no_clip_animates_stay_free_for_scripts()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var anim = f.Animate(rig, ThreeHolds(out _, out _, out _));
        var arm = Part(rig, "Body/ArmL");
        // The clips key only Body. ArmL is its child, but its local position belongs to the script
        // and must survive 30 animated frames.
        arm.LocalPosition = new Vector3(5f, 5f, 5f);
        f.Run(0.5f);
        Assert.Equal(new Vector3(5f, 5f, 5f), arm.LocalPosition);
    }

    [Fact]
    public void The_rig_is_bound_again_when_a_part_is_replaced_or_appears_later()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var clip = new AnimationClip("wave", 1f, loop: true);
        clip.Position("Body/ArmL").Add(0f, new Vector3(7f, 0f, 0f), KeyInterpolation.Constant);
        // The rig has no Tail yet, so this path cannot be bound on the first frame and causes the
        // single warning.
        clip.Position("Body/Tail").Add(0f, new Vector3(0f, 0f, -3f), KeyInterpolation.Constant);
        var ctrl = new AnimatorController();
        ctrl.AddState("Wave", clip);
        f.Animate(rig, ctrl);
        f.Engine.Tick(Frame);
        Assert.Single(f.Log.Warnings); // no "Body/Tail" yet

        EngineObject.Destroy(Part(rig, "Body/ArmL").GameObject);
        // These frames run with ArmL gone, and the last assertion shows that its absence added no
        // warning.
        f.Run(0.1f); // a part removed in play is not a content error
        var newArm = new GameObject("ArmL", Part(rig, "Body"));
        var tail = new GameObject("Tail", Part(rig, "Body"));
        // One frame is enough to bind both the replacement arm and the part that never existed
        // before.
        f.Engine.Tick(Frame);
        Assert.Equal(new Vector3(7f, 0f, 0f), newArm.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, -3f), tail.Transform.LocalPosition);
        Assert.Single(f.Log.Warnings);
    }

    /// <summary>
    /// Plays a state from Update and notes in LateUpdate where Body is, so a test can tell whether
    /// the pose was written between the two. Animator and Body must be set before the first frame.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        public Animator? Animator;
        public Transform? Body;
        /// <summary>
        /// NaN equals no expected value, so the test cannot pass if LateUpdate did not run.
        /// </summary>
        public float SeenInLateUpdate = float.NaN;
        public bool PlayNext;

        protected override void Update()
        {
            // The flag is cleared at once, so C is started in a single frame.
            if (PlayNext) { Animator!.Play("C"); PlayNext = false; }
        }

        protected override void LateUpdate() => SeenInLateUpdate = Body!.LocalPosition.Z;
    }

    [Fact]
    public void A_state_played_in_update_is_posed_before_late_update_of_the_same_frame()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var anim = f.Animate(rig, ThreeHolds(out _, out _, out _));
        var probe = rig.AddComponent<FrameProbe>();
        probe.Animator = anim;
        probe.Body = Part(rig, "Body");
        f.Engine.Tick(Frame);
        Assert.Equal(0f, probe.SeenInLateUpdate);
        probe.PlayNext = true;
        f.Engine.Tick(Frame);
        // 4 is C's pose; a pose written one frame late would still read 0 from A.
        Assert.Equal(4f, probe.SeenInLateUpdate);
    }

    [Fact]
    public void An_animator_added_before_its_rig_is_built_binds_on_its_first_frame()
    {
        using var f = new AnimationFixture();
        var root = new GameObject("Npc");
        var anim = f.Animate(root, ThreeHolds(out _, out _, out _));
        // Play comes before Body exists. Nothing may be reported as missing at this point, because
        // binding waits for the first frame.
        anim.Play("C");
        var body = new GameObject("Body", root.Transform);
        f.Engine.Tick(Frame);
        Assert.Equal(4f, body.Transform.LocalPosition.Z);
        Assert.Empty(f.Log.Problems);
    }

    private sealed class Lamp : Behaviour, IAnimatedFloatTarget
    {
        public float Intensity = 1f;
        /// <summary>
        /// Answers slot 0 for the one property it knows and -1 for any other name. Get and Set
        /// ignore the slot because there is only one.
        /// </summary>
        public int BindAnimatedFloat(string property) => property == "Intensity" ? 0 : -1;
        public float GetAnimatedFloat(int slot) => Intensity;
        public void SetAnimatedFloat(int slot, float value) => Intensity = value;
    }

    [Fact]
    public void Float_curves_drive_a_component_float_or_an_animator_parameter()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var lamp = Part(rig, "Body/Head").GameObject.AddComponent<Lamp>();
        var clip = new AnimationClip("flicker", 1f, loop: false);
        clip.Float("Body/Head", "Intensity").Add(0f, 1f, KeyInterpolation.Linear).Add(1f, 0f);
        // The empty path means the rig's root, where the animator sits, and 'Glow' is a parameter
        // of its controller, so the curve writes the parameter.
        clip.Float("", "Glow").Add(0f, 0f, KeyInterpolation.Linear).Add(1f, 10f);
        var ctrl = new AnimatorController().AddFloat("Glow");
        ctrl.AddState("Flicker", clip);
        var anim = f.Animate(rig, ctrl);
        f.Run(0.5f);
        // Half way through the clip, Intensity has gone from 1 to 0.5 and Glow from 0 to 5.
        Assert.Equal(0.5f, lamp.Intensity, 2);
        Assert.Equal(5f, anim.GetFloat("Glow"), 1);
        Assert.Empty(f.Log.Warnings);
    }

    [Fact]
    public void Data_edited_after_binding_is_picked_up()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var clip = Hold("a", 1f);
        var ctrl = new AnimatorController().AddTrigger("Go");
        var a = ctrl.AddState("A", clip);
        var anim = f.Animate(rig, ctrl);
        f.Engine.Tick(Frame);

        // The clip, the controller and state A are all changed after a frame has already run with
        // them, so anything cached at binding has to be refreshed.
        clip.Position("LegL").Add(0f, new Vector3(0f, 3f, 0f), KeyInterpolation.Constant);
        var b = ctrl.AddState("B", Hold("b", 6f));
        // With a duration of 0 there is no fade, so B's full pose is expected one frame after the
        // trigger.
        a.AddTransition(b).WhenTrigger("Go").WithDuration(0f);
        f.Engine.Tick(Frame);
        Assert.Equal(3f, Part(rig, "LegL").LocalPosition.Y);
        anim.SetTrigger("Go");
        f.Engine.Tick(Frame);
        Assert.True(anim.IsPlaying("B"));
        Assert.Equal(6f, Part(rig, "Body").LocalPosition.Z);
    }

    [Fact]
    public void Rig_clips_build_for_the_parts_a_rig_names_and_move_them()
    {
        using var f = new AnimationFixture();
        // A rig without a named head: the clips must leave out the head's curves instead of
        // failing, which the binding check and the head's unchanged pose confirm.
        var rig = PrimitiveRig.Default with { Head = null };
        var clips = new[]
        {
            RigClips.Idle(rig), RigClips.Walk(rig), RigClips.Run(rig), RigClips.Attack(rig, hitEvent: "Hit"),
            RigClips.Sit(rig), RigClips.WakeUp(rig), RigClips.HandBob("Body/ArmR"), RigClips.HandReach("Body/ArmR", reachEvent: "Hit"),
        };
        foreach (var clip in clips)
        {
            Assert.DoesNotContain(clip.Bindings, b => b.Path == "Body/Head");
            var root = f.Rig(clip.Name);
            // Some of these clips fire 'Hit'; without a receiver each would log a warning and
            // break the check after the loop.
            root.AddComponent<EventReceiver>();
            var ctrl = new AnimatorController();
            ctrl.AddState(clip.Name, clip);
            var before = Snapshot(root);
            f.Animate(root, ctrl);
            // Stops at 30 % of the clip, because at the end of a loop the pose may match the
            // starting one.
            f.Run(clip.Length * 0.3f);
            Assert.NotEqual(before, Snapshot(root));
            // Index 2 is 'Body/Head' in the list of paths used by Snapshot, so the two must stay
            // in step.
            Assert.Equal(before[2], Snapshot(root)[2]); // the head is left alone
        }
        Assert.Empty(f.Log.Warnings);
        Assert.Equal(0.6f, RigClips.Run(rig).Length);
        Assert.True(RigClips.Walk(rig).Loop);
        Assert.False(RigClips.Sit(rig).Loop);
        Assert.Equal("Hit", Assert.Single(RigClips.Attack(rig, hitEvent: "Hit").Events).MethodName);

        static (Vector3, Quaternion)[] Snapshot(GameObject root)
            => new[] { "", "Body", "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR" }
                .Select(p => (Part(root, p).LocalPosition, Part(root, p).LocalRotation)).ToArray();
    }

    [Fact]
    public void Wake_up_starts_lying_and_ends_standing_without_moving_the_character_itself()
    {
        using var f = new AnimationFixture();
        var root = f.Rig();
        // The root is moved and turned away from the origin, so a clip that wrote to the root, or
        // worked in world space, would show up.
        root.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 5f), Quaternions.Euler(0f, 90f, 0f));
        var ctrl = new AnimatorController();
        ctrl.AddState("WakeUp", RigClips.WakeUp(PrimitiveRig.Default, duration: 2f, hipHeight: 1f));
        var anim = f.Animate(root, ctrl);
        // With manual updates the pose changes only through Advance, so exact clip times can be
        // reached without engine frames.
        anim.UpdateMode = AnimatorUpdateMode.Manual;
        var body = Part(root, "Body");

        anim.Advance(0.001f);
        Assert.InRange(body.LocalPosition.Y, -0.01f, 0.01f);                   // hips on the ground
        // The torso's up axis must point almost straight along -Z, within about 18 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.LocalRotation).Z < -0.95f); // torso lying back
        // Goes past the 2 s length, so the final pose is held: hips at the given height of 1 and
        // no rotation left.
        anim.Advance(2.5f);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
        Assert.True(Quaternions.Angle(Quaternion.Identity, body.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(3f, 0f, 5f), root.Transform.Position);
        Assert.True(Quaternions.Angle(Quaternions.Euler(0f, 90f, 0f), root.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_walk_cycle_swings_the_legs_in_opposition_and_closes_its_loop()
    {
        using var f = new AnimationFixture();
        var root = f.Rig();
        var walk = RigClips.Walk(PrimitiveRig.Default, cycle: 1f, strideDegrees: 30f);
        var ctrl = new AnimatorController();
        ctrl.AddState("Walk", walk);
        var anim = f.Animate(root, ctrl);
        anim.UpdateMode = AnimatorUpdateMode.Manual;

        // A tiny step makes the animator write its first pose, which is practically the one at
        // time 0.
        anim.Advance(0.001f);
        var legL = Part(root, "LegL").LocalRotation;
        var legR = Part(root, "LegR").LocalRotation;
        // Left forward (negative pitch), right back, by the stride.
        Assert.True(Vector3.Transform(-Vector3.UnitY, legL).Z > 0.45f);
        // A leg points down at rest. Turned by 30 degrees its direction has a Z of sin 30 = 0.5,
        // so 0.45 allows a small error but not a wrong sign or a shorter stride.
        Assert.True(Vector3.Transform(-Vector3.UnitY, legR).Z < -0.45f);
        anim.Advance(1f); // one full cycle later: the same pose
        // Half a degree of tolerance absorbs float error, while a gap between the last and first
        // keys would show as a larger angle.
        Assert.True(Quaternions.Angle(legL, Part(root, "LegL").LocalRotation) < 0.5f);
    }
}
