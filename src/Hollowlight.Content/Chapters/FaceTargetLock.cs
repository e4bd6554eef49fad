using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

using Hollowlight.Game.Players;

/// <summary>Where a face-target lock leaves the camera's pitch.</summary>
public enum LockCamera
{
    /// <summary>The camera levels out (pitch 0).</summary>
    Level,

    /// <summary>The camera pitches toward the target.</summary>
    Aim,
}

/// <summary>The two turns a face-target lock starts: the camera's pitch and the body's yaw.</summary>
public readonly record struct LockTurn(Tween Camera, Tween Body);

/// <summary>
/// The scripted turn of the chapters: the player stops, the camera levels or aims, and camera and body turn toward a
/// point over a set time. The turn is measured from the player's feet (the body's position), so a point meant to be
/// looked at straight on stands one eye height below what the player should see.
/// </summary>
public static class FaceTargetLock
{
    /// <summary>Seconds of the chapters' usual turn.</summary>
    public const float Seconds = 1f;

    /// <summary>
    /// Turns <paramref name="player"/> toward <paramref name="target"/> over <paramref name="seconds"/>. With
    /// <paramref name="controlsOff"/> the body's controls and the HUD's touch controls go off first.
    /// </summary>
    public static LockTurn Turn(Player player, UIManager? hud, Vector3 target, bool controlsOff, LockCamera camera, float seconds = Seconds)
    {
        if (controlsOff)
        {
            player.IsControl(false);
            if (EngineObject.Alive(hud)) hud!.OnControl(false);
        }
        player.SetVerticalValue(0f);
        var controller = player.playerController;
        controller?.animator?.SetFloat(Constant.Forward, 0f);

        var angles = Angles(player.Transform.Position, target);
        var look = controller?.cameracontrol;
        Tween cameraTurn = default;
        if (EngineObject.Alive(look))
            cameraTurn = look!.Transform.DoLocalRotate(camera == LockCamera.Aim ? new Vector3(angles.X, 0f, 0f) : Vector3.Zero, seconds);
        var bodyTurn = player.Transform.DoRotate(new Vector3(0f, angles.Y, 0f), seconds);
        return new LockTurn(cameraTurn, bodyTurn);
    }

    /// <summary>Pitch (x) and yaw (y), degrees in [0, 360), of the rotation that looks from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Vector3 Angles(Vector3 from, Vector3 to)
    {
        var e = Quaternions.ToEuler(Quaternions.LookRotation(to - from));
        return new Vector3(e.X, e.Y, 0f);
    }
}
