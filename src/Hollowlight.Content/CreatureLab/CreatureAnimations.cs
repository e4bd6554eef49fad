using System.Numerics;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// The animator controllers of the characters <see cref="CreatureKit"/> builds. Walkers share one layout: a
/// locomotion blend on "Forward" (0 idle, 1 walk, 1.5 run) and the scripted states the chapters fire by trigger,
/// bool or name; each kind gets its own clips (the monster heavy and slow, the jester quick and jerky, the guide
/// soft and slow).
/// </summary>
public static class CreatureAnimations
{
    /// <summary>Part names of every walker: torso "Body" with head and arms (forearms below them), legs with shins under the root.</summary>
    public static readonly PrimitiveRig Rig = new()
    {
        ForearmLeft = "Body/ArmL/ForearmL",
        ForearmRight = "Body/ArmR/ForearmR",
        ShinLeft = "LegL/ShinL",
        ShinRight = "LegR/ShinR",
    };

    public const string Locomotion = "Locomotion", Attack = "Attack", Scream = "Scream", Click = "Click", Break = "BreakGlass",
        Sit = "Sit", TakeKey = "TakeKey";

    /// <summary>How a kind of walker moves.</summary>
    public sealed record Gait(float IdlePeriod, float IdleSway, float WalkCycle, float WalkStride, float RunCycle, float RunStride, float RunLean, float AttackDuration, float Bob);

    public static readonly Gait Heavy = new(3.5f, 3f, 0.85f, 30f, 0.62f, 42f, 22f, 0.9f, 0.09f);
    public static readonly Gait Jerky = new(1.3f, 6f, 0.62f, 34f, 0.45f, 50f, 10f, 0.6f, 0.05f);
    public static readonly Gait Soft = new(4.5f, 4f, 1.3f, 18f, 0.8f, 30f, 6f, 1f, 0.025f);
    public static readonly Gait Light = new(2.5f, 2.5f, 0.9f, 24f, 0.55f, 40f, 12f, 0.7f, 0.03f);

    /// <summary>The method the scream calls on the character (its 3D growl).</summary>
    public const string GrowlEvent = nameof(NpcVoice.Growl);

    /// <summary>
    /// A walker's controller. With <paramref name="strikeEvent"/> the attack calls that method at the moment its arms
    /// come down (the chasing monster shakes the player's view there).
    /// </summary>
    public static AnimatorController Walker(string name, Gait g, string? strikeEvent = null)
    {
        var c = new AnimatorController(name)
            .AddFloat(Constant.Forward)
            .AddTrigger(Constant.IsAttack)
            .AddTrigger(Constant.IsScream)
            .AddTrigger(Constant.IsClick)
            .AddTrigger(Constant.BreakGlass)
            .AddBool(Constant.IsSit)
            .AddBool(Constant.IsTakeKey)
            .AddBool(Constant.IsBoost);
        var loco = c.AddBlendState(Locomotion, Constant.Forward,
            new BlendChild(0f, RigClips.Idle(Rig, g.IdlePeriod, g.IdleSway, 0.02f)),
            new BlendChild(NpcControl.WalkOffset, RigClips.Walk(Rig, g.WalkCycle, g.WalkStride, g.WalkStride * 0.8f, g.Bob)),
            new BlendChild(NpcControl.RunOffset, RigClips.Run(Rig, g.RunCycle, g.RunStride, g.RunStride, g.Bob * 1.6f, g.RunLean)));
        c.DefaultState = loco;

        Scripted(c, loco, Attack, RigClips.Attack(Rig, g.AttackDuration, hitEvent: strikeEvent), Constant.IsAttack);
        Scripted(c, loco, Scream, ScreamClip(), Constant.IsScream);
        Scripted(c, loco, Click, PressClip(), Constant.IsClick);
        Scripted(c, loco, Break, RigClips.Attack(Rig, 1.1f, 120f, name: "Smash"), Constant.BreakGlass);

        var sit = c.AddState(Sit, RigClips.Sit(Rig, 0.8f, 0.5f));
        loco.AddTransition(sit).WhenTrue(Constant.IsSit).WithDuration(0.3f);
        sit.AddTransition(loco).WhenFalse(Constant.IsSit).WithDuration(0.4f);
        var take = c.AddState(TakeKey, RaiseHandClip());
        loco.AddTransition(take).WhenTrue(Constant.IsTakeKey).WithDuration(0.3f);
        take.AddTransition(loco).WhenFalse(Constant.IsTakeKey).WithDuration(0.4f);

        var hang = c.AddState(Constant.Hang, HangClip());
        var drop = c.AddState(Constant.HangToIdle, DropClip());
        drop.AddExitTransition(loco, 0.3f);
        _ = hang;
        return c;
    }

    private static void Scripted(AnimatorController c, AnimatorState loco, string name, AnimationClip clip, string trigger)
    {
        var s = c.AddState(name, clip);
        c.AddAnyStateTransition(s).WhenTrigger(trigger).WithDuration(0.1f);
        s.AddExitTransition(loco, 0.3f);
    }

    /// <summary>Head thrown back, arms spread wide, the torso rearing.</summary>
    private static AnimationClip ScreamClip()
    {
        var clip = new AnimationClip("Scream", 1.6f);
        clip.AddEvent(0.15f, GrowlEvent);
        clip.Rotation("Body", true).AddEuler(0f, Vector3.Zero).AddEuler(0.3f, new Vector3(-18f, 0f, 0f)).AddEuler(1.3f, new Vector3(-14f, 0f, 0f)).AddEuler(1.6f, Vector3.Zero);
        clip.Rotation("Body/Head", true).AddEuler(0f, Vector3.Zero).AddEuler(0.3f, new Vector3(-35f, 0f, 0f)).AddEuler(1.3f, new Vector3(-30f, 6f, 0f)).AddEuler(1.6f, Vector3.Zero);
        clip.Rotation("Body/ArmL", true).AddEuler(0f, Vector3.Zero).AddEuler(0.35f, new Vector3(-30f, 0f, -75f)).AddEuler(1.3f, new Vector3(-35f, 0f, -70f)).AddEuler(1.6f, Vector3.Zero);
        clip.Rotation("Body/ArmR", true).AddEuler(0f, Vector3.Zero).AddEuler(0.35f, new Vector3(-30f, 0f, 75f)).AddEuler(1.3f, new Vector3(-35f, 0f, 70f)).AddEuler(1.6f, Vector3.Zero);
        return clip;
    }

    /// <summary>The right arm reaches forward to a button at chest height and comes back.</summary>
    private static AnimationClip PressClip()
    {
        var clip = new AnimationClip("Press", 1f);
        clip.Rotation("Body/ArmR", true).AddEuler(0f, Vector3.Zero).AddEuler(0.4f, new Vector3(-80f, 0f, 0f)).AddEuler(0.6f, new Vector3(-85f, 0f, 0f)).AddEuler(1f, Vector3.Zero);
        clip.Rotation("Body/ArmR/ForearmR", true).AddEuler(0f, Vector3.Zero).AddEuler(0.4f, new Vector3(-10f, 0f, 0f)).AddEuler(1f, Vector3.Zero);
        clip.Rotation("Body/Head", true).AddEuler(0f, Vector3.Zero).AddEuler(0.4f, new Vector3(12f, 0f, 0f)).AddEuler(1f, Vector3.Zero);
        return clip;
    }

    /// <summary>The right hand held up, palm out, swaying a little (held while the bool is set).</summary>
    private static AnimationClip RaiseHandClip()
    {
        var clip = new AnimationClip("RaiseHand", 2f, loop: true);
        clip.Rotation("Body/ArmR", true).AddEuler(0f, new Vector3(-150f, 0f, 10f)).AddEuler(1f, new Vector3(-145f, 0f, 18f)).AddEuler(2f, new Vector3(-150f, 0f, 10f));
        clip.Rotation("Body/Head", true).AddEuler(0f, new Vector3(-8f, 0f, 5f)).AddEuler(1f, new Vector3(-8f, 0f, -5f)).AddEuler(2f, new Vector3(-8f, 0f, 5f));
        return clip;
    }

    /// <summary>Hanging from both hands overhead, legs dangling and swinging slowly.</summary>
    private static AnimationClip HangClip()
    {
        var clip = new AnimationClip("Hang", 3f, loop: true);
        foreach (var (arm, side) in new[] { ("Body/ArmL", -1f), ("Body/ArmR", 1f) })
            clip.Rotation(arm, true).AddEuler(0f, new Vector3(-172f, 0f, side * 8f)).AddEuler(1.5f, new Vector3(-168f, 0f, side * 8f)).AddEuler(3f, new Vector3(-172f, 0f, side * 8f));
        foreach (var (leg, phase) in new[] { ("LegL", 0f), ("LegR", 0.4f) })
            clip.Rotation(leg, true).AddEuler(0f, new Vector3(10f + phase * 10f, 0f, 0f)).AddEuler(1.5f, new Vector3(-10f + phase * 10f, 0f, 0f)).AddEuler(3f, new Vector3(10f + phase * 10f, 0f, 0f));
        clip.Rotation("Body/Head", true).AddEuler(0f, new Vector3(25f, 0f, 0f)).AddEuler(3f, new Vector3(25f, 0f, 0f));
        return clip;
    }

    /// <summary>Letting go: arms come down, knees bend on landing, back to standing.</summary>
    private static AnimationClip DropClip()
    {
        var clip = new AnimationClip("HangToIdle", 1.2f);
        foreach (var (arm, side) in new[] { ("Body/ArmL", -1f), ("Body/ArmR", 1f) })
            clip.Rotation(arm, true).AddEuler(0f, new Vector3(-172f, 0f, side * 8f)).AddEuler(0.4f, new Vector3(-40f, 0f, side * 30f)).AddEuler(1.2f, Vector3.Zero);
        clip.Position("Body", true).Add(0f, Vector3.Zero).Add(0.45f, new Vector3(0f, -0.35f, 0f)).Add(1.2f, Vector3.Zero);
        foreach (var leg in new[] { "LegL", "LegR" })
            clip.Rotation(leg, true).AddEuler(0f, Vector3.Zero).AddEuler(0.45f, new Vector3(-40f, 0f, 0f)).AddEuler(1.2f, Vector3.Zero);
        foreach (var shin in new[] { "LegL/ShinL", "LegR/ShinR" })
            clip.Rotation(shin, true).AddEuler(0f, Vector3.Zero).AddEuler(0.45f, new Vector3(70f, 0f, 0f)).AddEuler(1.2f, Vector3.Zero);
        return clip;
    }

    /// <summary>The green monster: a slow swelling breath at rest and the lunge "1_Enemy_Attack 1" played by name.</summary>
    public static AnimatorController Green()
    {
        var idle = new AnimationClip("Breathe", 2.4f, loop: true);
        idle.Scale("Body").Add(0f, new Vector3(1f, 1f, 1f)).Add(1.2f, new Vector3(1.06f, 0.95f, 1.06f)).Add(2.4f, new Vector3(1f, 1f, 1f));
        foreach (var (t, i) in new[] { ("Tentacle0", 0), ("Tentacle1", 1), ("Tentacle2", 2), ("Tentacle3", 3) })
        {
            float p = i * 0.6f;
            var curve = RelativeRotation(idle, t);
            curve.AddEuler(0f, new Vector3(12f * MathF.Sin(p), 0f, 10f * MathF.Cos(p)))
                .AddEuler(1.2f, new Vector3(-12f * MathF.Sin(p), 0f, -10f * MathF.Cos(p)))
                .AddEuler(2.4f, new Vector3(12f * MathF.Sin(p), 0f, 10f * MathF.Cos(p)));
        }
        var lunge = new AnimationClip("Lunge", 1.3f);
        lunge.Position("Body", true).Add(0f, Vector3.Zero).Add(0.35f, new Vector3(0f, -0.15f, -0.25f)).Add(0.55f, new Vector3(0f, 0.35f, 1.1f)).Add(0.8f, new Vector3(0f, 0.2f, 0.9f)).Add(1.3f, Vector3.Zero);
        lunge.Rotation("Body/Jaw", true).AddEuler(0f, Vector3.Zero).AddEuler(0.4f, new Vector3(40f, 0f, 0f)).AddEuler(0.65f, new Vector3(45f, 0f, 0f)).AddEuler(0.8f, Vector3.Zero).AddEuler(1.3f, Vector3.Zero);
        var c = new AnimatorController("GreenMonster");
        var idleState = c.AddState("Idle", idle);
        c.DefaultState = idleState;
        var attack = c.AddState(GreenMonster.AttackState, lunge);
        attack.AddExitTransition(idleState, 0.3f);
        return c;

        static RotationCurve RelativeRotation(AnimationClip a, string path) => a.Rotation(path, true);
    }
}
