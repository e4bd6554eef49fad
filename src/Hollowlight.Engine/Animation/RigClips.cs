using System.Numerics;

namespace Hollowlight.Engine.Animation;

/// <summary>
/// The part names of a character built from primitives, as paths from the animator's object. A part left null
/// is simply not animated. Limbs hang down from their pivots (hips, shoulders); +Z is the character's forward.
/// </summary>
public sealed record PrimitiveRig
{
    public string? Body { get; init; } = "Body";
    public string? Head { get; init; } = "Body/Head";
    public string? ArmLeft { get; init; } = "Body/ArmL";
    public string? ArmRight { get; init; } = "Body/ArmR";
    public string? ForearmLeft { get; init; }
    public string? ForearmRight { get; init; }
    public string? LegLeft { get; init; } = "LegL";
    public string? LegRight { get; init; } = "LegR";
    public string? ShinLeft { get; init; }
    public string? ShinRight { get; init; }

    /// <summary>Torso "Body" with "Head" and arms "ArmL"/"ArmR" under it, legs "LegL"/"LegR" under the root.</summary>
    public static PrimitiveRig Default { get; } = new();
}

/// <summary>
/// Procedural clips for primitive rigs: every curve is relative to the rest pose the animator finds, so the same
/// clip fits a tall guide and a small alien as long as their part names match. Angles are degrees; a positive
/// pitch swings a hanging limb backwards and tips an upright torso forwards.
/// </summary>
public static class RigClips
{
    private const int CycleSamples = 8;

    /// <summary>Standing still: a slow breath (torso rises by <paramref name="breath"/> metres) and a sway of <paramref name="swayDegrees"/>.</summary>
    public static AnimationClip Idle(PrimitiveRig rig, float period = 3f, float swayDegrees = 2f, float breath = 0.01f, string name = "Idle")
    {
        period = Positive(period, 3f);
        var clip = new AnimationClip(name, period, loop: true);
        CyclePos(clip, rig.Body, period, p => new Vector3(0f, breath * 0.5f * (1f - MathF.Cos(Tau * p)), 0f));
        CycleRot(clip, rig.Body, period, p => new Vector3(0f, 0f, swayDegrees * MathF.Sin(Tau * p)));
        CycleRot(clip, rig.Head, period, p => new Vector3(swayDegrees * 0.5f * MathF.Sin(Tau * p + 1f), 0f, -swayDegrees * 0.6f * MathF.Sin(Tau * p)));
        CycleRot(clip, rig.ArmLeft, period, p => new Vector3(swayDegrees * 0.5f * MathF.Sin(Tau * p), 0f, -swayDegrees * (0.5f + 0.5f * MathF.Sin(Tau * p))));
        CycleRot(clip, rig.ArmRight, period, p => new Vector3(swayDegrees * 0.5f * MathF.Sin(Tau * p), 0f, swayDegrees * (0.5f + 0.5f * MathF.Sin(Tau * p))));
        return clip;
    }

    /// <summary>One walking step cycle (left and right step) of <paramref name="cycle"/> seconds.</summary>
    public static AnimationClip Walk(PrimitiveRig rig, float cycle = 1f, float strideDegrees = 25f, float armSwingDegrees = 20f, float bob = 0.03f, string name = "Walk")
        => Gait(name, rig, Positive(cycle, 1f), strideDegrees, armSwingDegrees, bob, leanDegrees: 2f, kneeDegrees: 30f, elbowDegrees: 10f);

    /// <summary>A running cycle: longer strides, bent elbows and knees, a forward lean.</summary>
    public static AnimationClip Run(PrimitiveRig rig, float cycle = 0.6f, float strideDegrees = 45f, float armSwingDegrees = 40f, float bob = 0.06f, float leanDegrees = 12f, string name = "Run")
        => Gait(name, rig, Positive(cycle, 0.6f), strideDegrees, armSwingDegrees, bob, leanDegrees, kneeDegrees: 70f, elbowDegrees: 60f);

    private static AnimationClip Gait(string name, PrimitiveRig rig, float cycle, float stride, float armSwing, float bob, float leanDegrees, float kneeDegrees, float elbowDegrees)
    {
        var clip = new AnimationClip(name, cycle, loop: true);
        // The torso dips at each foot contact: twice per cycle.
        CyclePos(clip, rig.Body, cycle, p => new Vector3(0f, -bob * 0.5f * (1f + MathF.Cos(2f * Tau * p)), 0f));
        CycleRot(clip, rig.Body, cycle, p => new Vector3(leanDegrees, 4f * MathF.Sin(Tau * p), 0f));
        CycleRot(clip, rig.Head, cycle, p => new Vector3(-leanDegrees * 0.5f, -3f * MathF.Sin(Tau * p), 0f));
        // Left leg forward (negative pitch) at the start; the right one half a cycle later; arms mirror the legs.
        CycleRot(clip, rig.LegLeft, cycle, p => new Vector3(-stride * MathF.Cos(Tau * p), 0f, 0f));
        CycleRot(clip, rig.LegRight, cycle, p => new Vector3(stride * MathF.Cos(Tau * p), 0f, 0f));
        CycleRot(clip, rig.ShinLeft, cycle, p => new Vector3(kneeDegrees * MathF.Max(0f, MathF.Sin(Tau * p)), 0f, 0f));
        CycleRot(clip, rig.ShinRight, cycle, p => new Vector3(kneeDegrees * MathF.Max(0f, -MathF.Sin(Tau * p)), 0f, 0f));
        CycleRot(clip, rig.ArmLeft, cycle, p => new Vector3(armSwing * MathF.Cos(Tau * p), 0f, -3f));
        CycleRot(clip, rig.ArmRight, cycle, p => new Vector3(-armSwing * MathF.Cos(Tau * p), 0f, 3f));
        CycleRot(clip, rig.ForearmLeft, cycle, p => new Vector3(-elbowDegrees * (0.7f + 0.3f * MathF.Cos(Tau * p)), 0f, 0f));
        CycleRot(clip, rig.ForearmRight, cycle, p => new Vector3(-elbowDegrees * (0.7f - 0.3f * MathF.Cos(Tau * p)), 0f, 0f));
        return clip;
    }

    /// <summary>
    /// Both arms raise over the head and strike down, the torso winds back and lunges. Does not loop. With
    /// <paramref name="hitEvent"/> the clip calls that method at the strike (the moment a kill should land).
    /// </summary>
    public static AnimationClip Attack(PrimitiveRig rig, float duration = 0.8f, float raiseDegrees = 150f, string? hitEvent = null, string name = "Attack")
    {
        duration = Positive(duration, 0.8f);
        float wind = duration * 0.4f, strike = duration * 0.55f;
        var clip = new AnimationClip(name, duration);
        foreach (var arm in new[] { rig.ArmLeft, rig.ArmRight })
        {
            if (arm is null) continue;
            clip.Rotation(arm, true)
                .AddEuler(0f, Vector3.Zero)
                .AddEuler(wind, new Vector3(-raiseDegrees, 0f, 0f))
                .AddEuler(strike, new Vector3(-30f, 0f, 0f), KeyInterpolation.Linear)
                .AddEuler(duration, Vector3.Zero);
        }
        if (rig.Body is { } body)
        {
            clip.Rotation(body, true)
                .AddEuler(0f, Vector3.Zero)
                .AddEuler(wind, new Vector3(-10f, 0f, 0f))
                .AddEuler(strike, new Vector3(20f, 0f, 0f), KeyInterpolation.Linear)
                .AddEuler(duration, Vector3.Zero);
        }
        if (rig.Head is { } head)
        {
            clip.Rotation(head, true)
                .AddEuler(0f, Vector3.Zero)
                .AddEuler(wind, new Vector3(-15f, 0f, 0f))
                .AddEuler(strike, new Vector3(10f, 0f, 0f))
                .AddEuler(duration, Vector3.Zero);
        }
        if (hitEvent is not null) clip.AddEvent(strike, hitEvent);
        return clip;
    }

    /// <summary>Sits down over <paramref name="duration"/> seconds and holds: thighs forward, shins down, the torso lowered by <paramref name="drop"/> metres.</summary>
    public static AnimationClip Sit(PrimitiveRig rig, float duration = 0.6f, float drop = 0.45f, string name = "Sit")
    {
        duration = Positive(duration, 0.6f);
        var clip = new AnimationClip(name, duration);
        if (rig.Body is { } body)
            clip.Position(body, true).Add(0f, Vector3.Zero).Add(duration, new Vector3(0f, -drop, 0f));
        foreach (var leg in new[] { rig.LegLeft, rig.LegRight })
            if (leg is not null) clip.Rotation(leg, true).AddEuler(0f, Vector3.Zero).AddEuler(duration, new Vector3(-90f, 0f, 0f));
        foreach (var shin in new[] { rig.ShinLeft, rig.ShinRight })
            if (shin is not null) clip.Rotation(shin, true).AddEuler(0f, Vector3.Zero).AddEuler(duration, new Vector3(90f, 0f, 0f));
        foreach (var arm in new[] { rig.ArmLeft, rig.ArmRight })
            if (arm is not null) clip.Rotation(arm, true).AddEuler(0f, Vector3.Zero).AddEuler(duration, new Vector3(-35f, 0f, 0f));
        return clip;
    }

    /// <summary>
    /// Gets up from lying on the back: hips on the ground with the torso back and the legs forward, then sitting
    /// up, then rising to stand. Moves the parts only, never the character's own transform (which scripts place
    /// and turn), so <paramref name="hipHeight"/> (the rest height of the torso and leg pivots above the root)
    /// says how far the hips drop. Expects the legs beside the torso, not under it. Does not loop.
    /// </summary>
    public static AnimationClip WakeUp(PrimitiveRig rig, float duration = 2f, float hipHeight = 0.9f, string name = "WakeUp")
    {
        duration = Positive(duration, 2f);
        float sit = duration * 0.45f, crouch = duration * 0.75f;
        var clip = new AnimationClip(name, duration);
        var down = new Vector3(0f, -hipHeight, 0f);
        if (rig.Body is { } body)
        {
            clip.Position(body, true).Add(0f, down).Add(sit, down).Add(crouch, down * 0.45f).Add(duration, Vector3.Zero);
            clip.Rotation(body, true)
                .AddEuler(0f, new Vector3(-90f, 0f, 0f))
                .AddEuler(duration * 0.1f, new Vector3(-86f, 0f, 0f))
                .AddEuler(sit, new Vector3(0f, 0f, 0f))
                .AddEuler(crouch, new Vector3(25f, 0f, 0f))
                .AddEuler(duration, Vector3.Zero);
        }
        foreach (var leg in new[] { rig.LegLeft, rig.LegRight })
        {
            if (leg is null) continue;
            clip.Position(leg, true).Add(0f, down).Add(sit, down).Add(crouch, down * 0.45f).Add(duration, Vector3.Zero);
            clip.Rotation(leg, true)
                .AddEuler(0f, new Vector3(-90f, 0f, 0f))
                .AddEuler(sit, new Vector3(-90f, 0f, 0f))
                .AddEuler(crouch, new Vector3(-50f, 0f, 0f))
                .AddEuler(duration, Vector3.Zero);
        }
        foreach (var shin in new[] { rig.ShinLeft, rig.ShinRight })
        {
            if (shin is null) continue;
            clip.Rotation(shin, true)
                .AddEuler(0f, Vector3.Zero)
                .AddEuler(sit, new Vector3(20f, 0f, 0f))
                .AddEuler(crouch, new Vector3(90f, 0f, 0f))
                .AddEuler(duration, Vector3.Zero);
        }
        foreach (var arm in new[] { rig.ArmLeft, rig.ArmRight })
        {
            if (arm is null) continue;
            // Pushing off the ground behind while sitting up, then reaching forward for balance.
            clip.Rotation(arm, true)
                .AddEuler(0f, Vector3.Zero)
                .AddEuler(duration * 0.3f, new Vector3(40f, 0f, 0f))
                .AddEuler(crouch, new Vector3(-30f, 0f, 0f))
                .AddEuler(duration, Vector3.Zero);
        }
        if (rig.Head is { } head)
        {
            clip.Rotation(head, true)
                .AddEuler(0f, new Vector3(-20f, 0f, 0f))
                .AddEuler(sit * 0.8f, new Vector3(15f, 0f, 0f))
                .AddEuler(duration, Vector3.Zero);
        }
        return clip;
    }

    /// <summary>A held hand bobbing while walking: down twice per <paramref name="period"/> by <paramref name="amplitude"/> metres, with a slight sideways sway.</summary>
    public static AnimationClip HandBob(string handPath, float period = 1f, float amplitude = 0.015f, string name = "HandBob")
    {
        period = Positive(period, 1f);
        var clip = new AnimationClip(name, period, loop: true);
        CyclePos(clip, handPath, period, p => new Vector3(amplitude * 0.5f * MathF.Sin(Tau * p), -amplitude * 0.5f * (1f - MathF.Cos(2f * Tau * p)), 0f));
        return clip;
    }

    /// <summary>
    /// A hand reaching forward by <paramref name="distance"/> metres and back, turned slightly down at the far point.
    /// Does not loop. With <paramref name="reachEvent"/> the clip calls that method at the far point (press, grab).
    /// </summary>
    public static AnimationClip HandReach(string handPath, float distance = 0.25f, float duration = 0.6f, string? reachEvent = null, string name = "HandReach")
    {
        duration = Positive(duration, 0.6f);
        float far = duration * 0.45f;
        var clip = new AnimationClip(name, duration);
        clip.Position(handPath, true)
            .Add(0f, Vector3.Zero)
            .Add(far, new Vector3(0f, 0.03f, distance))
            .Add(duration, Vector3.Zero);
        clip.Rotation(handPath, true)
            .AddEuler(0f, Vector3.Zero)
            .AddEuler(far, new Vector3(15f, 0f, 0f))
            .AddEuler(duration, Vector3.Zero);
        if (reachEvent is not null) clip.AddEvent(far, reachEvent);
        return clip;
    }

    private const float Tau = MathF.PI * 2f;

    private static float Positive(float v, float fallback)
    {
        if (float.IsFinite(v) && v > 0f) return v;
        AnimationLog.Error("A rig clip duration or period of {Value} s is not valid; {Fallback} s is used.", v, fallback);
        return fallback;
    }

    /// <summary>Samples a periodic shape into evenly spaced smooth keys, first and last equal so the loop closes.</summary>
    private static void CyclePos(AnimationClip clip, string? path, float period, Func<float, Vector3> shape)
    {
        if (path is null) return;
        var curve = clip.Position(path, true);
        curve.Periodic = true;
        for (int i = 0; i <= CycleSamples; i++)
        {
            float p = i / (float)CycleSamples;
            curve.Add(p * period, shape(i == CycleSamples ? 0f : p));
        }
    }

    private static void CycleRot(AnimationClip clip, string? path, float period, Func<float, Vector3> eulerShape)
    {
        if (path is null) return;
        var curve = clip.Rotation(path, true);
        curve.Periodic = true;
        for (int i = 0; i <= CycleSamples; i++)
        {
            float p = i / (float)CycleSamples;
            curve.AddEuler(p * period, eulerShape(i == CycleSamples ? 0f : p));
        }
    }
}
