using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The cut-scene of step 2: the player comes to at the bottom of the fall. Black at first, then the view opens on
/// its side, looking up at the hole it fell through; two heavy blinks; the head turns at the sound of something
/// (the "What...?" at 3 s); the last of the floor comes down (the script's camera shake at 4.15 s); the view rights
/// itself and the player is up on its feet when step 3 gives control back at 7.5 s.
/// </summary>
/// <remarks>
/// The script puts the look camera (the camera control) at player target 0 and shakes it; this timeline turns only
/// the eye under it (the object carrying the camera), so the two compose instead of fighting over one transform. It
/// also holds the body at the landing spot, which makes the camera's placement relative to where the body lies
/// (<see cref="TimelinePlayer.Play"/> applies the tracks before the script places the camera).
/// </remarks>
public static class Chapter3Waking
{
    /// <summary>Seconds the cut-scene lasts: it ends level, before step 3 arrives at 7.5 s.</summary>
    public const float Seconds = 7.4f;

    /// <summary>The eye's turn (pitch, yaw, roll, degrees) at each key, from lying on its side to upright.</summary>
    public static readonly (float Time, Vector3 Euler)[] EyeKeys =
    [
        (0f, new Vector3(-55f, 0f, 75f)),
        (1.6f, new Vector3(-50f, 8f, 68f)),
        (3.0f, new Vector3(-34f, -14f, 40f)),
        (4.1f, new Vector3(-22f, -6f, 18f)),
        (5.6f, new Vector3(-8f, 0f, 6f)),
        (7.0f, Vector3.Zero),
        (Seconds, Vector3.Zero),
    ];

    /// <summary>When the view is black: out cold at first, then two slow blinks.</summary>
    public static readonly (float Start, float End)[] Blinks = [(0f, 1.1f), (1.55f, 1.8f), (2.6f, 2.75f)];

    /// <summary>
    /// Fills <paramref name="director"/>: the body held at <paramref name="landing"/> (world position and yaw), the
    /// eye (<paramref name="eye"/>, the camera object under the look camera) turning from lying to upright, and the
    /// black card in front of the eye (<paramref name="blackout"/>) shown while the eyes are shut.
    /// </summary>
    public static TimelinePlayer Build(TimelinePlayer director, Transform body, Transform eye, GameObject? blackout, Vector3 landing, float landingYaw)
    {
        var hold = Quaternions.Euler(0f, landingYaw, 0f);
        director.AddTransformTrack(body, worldSpace: true)
            .PositionKey(0f, landing, KeyInterpolation.Constant)
            .RotationKey(0f, hold, KeyInterpolation.Constant)
            .PositionKey(Seconds, landing, KeyInterpolation.Constant)
            .RotationKey(Seconds, hold, KeyInterpolation.Constant);
        var view = director.AddTransformTrack(eye);
        foreach (var (time, euler) in EyeKeys) view.EulerKey(time, euler);
        if (blackout is not null)
        {
            var shut = director.AddActivationTrack(blackout);
            foreach (var (start, end) in Blinks) shut.Active(start, end);
            blackout.SetActive(false);
        }
        director.Duration = Seconds;
        return director;
    }
}
