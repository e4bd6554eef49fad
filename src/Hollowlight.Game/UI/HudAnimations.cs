using Hollowlight.Engine.Animation;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>The HUD's two animations: the black fader and the completion screen. Both animate a <see cref="CanvasFader"/>.</summary>
public static class HudAnimations
{
    /// <summary>Length of the "TurnOn" state and seconds the black takes to clear ("TurnOff").</summary>
    public const float BlackOnSeconds = 0.5f;
    public const float BlackOffSeconds = 1f;

    /// <summary>Seconds the completion card takes to fade in.</summary>
    public const float CompleteFadeSeconds = 1f;

    public const string ClearState = "Clear";
    public const string CompleteState = "Complete";

    /// <summary>
    /// "TurnOn" (the default state): full black, so a scene opens black; the trigger "TurnOff" clears it to fully
    /// transparent over <see cref="BlackOffSeconds"/>, where it stays ("Clear"); "TurnOn" may be played again by name.
    /// </summary>
    public static AnimatorController BlackFader()
    {
        var on = new AnimationClip(Constant.TurnOn, BlackOnSeconds);
        on.Float("", CanvasFader.AlphaProperty).Add(0f, 1f, KeyInterpolation.Linear).Add(BlackOnSeconds, 1f, KeyInterpolation.Linear);
        var off = new AnimationClip(Constant.TurnOff, BlackOffSeconds);
        off.Float("", CanvasFader.AlphaProperty).Add(0f, 1f, KeyInterpolation.Linear).Add(BlackOffSeconds, 0f, KeyInterpolation.Linear);
        var clear = new AnimationClip(ClearState, 0.1f, loop: true);
        clear.Float("", CanvasFader.AlphaProperty).Add(0f, 0f, KeyInterpolation.Linear).Add(0.1f, 0f, KeyInterpolation.Linear);

        var c = new AnimatorController("BlackFader").AddTrigger(Constant.TurnOff);
        var onState = c.AddState(Constant.TurnOn, on);
        var offState = c.AddState(Constant.TurnOff, off);
        var clearState = c.AddState(ClearState, clear);
        c.DefaultState = onState;
        onState.AddTransition(offState).WhenTrigger(Constant.TurnOff).WithDuration(0f);
        offState.AddTransition(clearState).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    /// <summary>"Complete": the completion card fades in and stays.</summary>
    public static AnimatorController Completion()
    {
        var clip = new AnimationClip(CompleteState, CompleteFadeSeconds);
        clip.Float("", CanvasFader.AlphaProperty).Add(0f, 0f, KeyInterpolation.Linear).Add(CompleteFadeSeconds, 1f, KeyInterpolation.Linear);
        var c = new AnimatorController("Completion");
        c.AddState(CompleteState, clip);
        return c;
    }

    /// <summary>Seconds of one full swing of the needle panel's needle, there and back.</summary>
    public const float NeedleSwingSeconds = 2.4f;

    /// <summary>Degrees the needle swings either side of upright.</summary>
    public const float NeedleSwingDegrees = 72f;

    public const string NeedleSwingState = "Swing";

    /// <summary>"Swing": the needle sweeps from one side to the other and back, slowing at the ends, for ever.</summary>
    public static AnimatorController NeedleSwing()
    {
        float period = NeedleSwingSeconds, a = NeedleSwingDegrees;
        var clip = new AnimationClip(NeedleSwingState, period, loop: true);
        clip.Rotation("").AddEuler(0f, new System.Numerics.Vector3(0f, 0f, -a))
            .AddEuler(period * 0.25f, System.Numerics.Vector3.Zero, KeyInterpolation.Linear)
            .AddEuler(period * 0.5f, new System.Numerics.Vector3(0f, 0f, a))
            .AddEuler(period * 0.75f, System.Numerics.Vector3.Zero, KeyInterpolation.Linear)
            .AddEuler(period, new System.Numerics.Vector3(0f, 0f, -a));
        var c = new AnimatorController("NeedleSwing");
        c.AddState(NeedleSwingState, clip);
        return c;
    }
}
