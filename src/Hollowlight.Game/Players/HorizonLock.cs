using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Players;

/// <summary>
/// The horizon-lock comfort option: while the player rides something (flies the drone, sails the boat, stands on a
/// lift or any moving floor) the live camera's roll is taken out after everything else has moved it, so the horizon
/// stays level; its heading and pitch are kept. Off, it does nothing. On foot the view is left alone (a cut-scene may
/// tilt it on purpose; the shake has its own switch).
/// </summary>
public sealed class HorizonLock : Behaviour
{
    private Transform? _ground;
    private int _groundVersion;

    /// <summary>Frames in which the lock levelled the view.</summary>
    public int Levelled { get; private set; }

    protected override void LateUpdate()
    {
        var player = Player.ins;
        bool riding = player is { IsDestroyed: false } && Riding(player);
        if (!PlayOptions.HorizonLock || !riding) return;
        var cam = GameManager.ins?.cameraController?.cameraControl;
        if (cam is null || cam.IsDestroyed) return;
        if (Level(cam.Transform)) Levelled++;
    }

    private bool Riding(Player player)
    {
        // The boat's panel is the input hub's state; the drone is the player's own.
        if (player.controlState == ControlState.DroneControl || player.InputControl is { controlState: ControlState.BoatControl }) return true;
        // A floor that moved or turned since the last frame carries the player: a lift, a platform, the boat's deck.
        var ground = player.playerController?._character?.Controller?.GroundCollider?.Transform;
        if (ground is null || ground.IsDestroyed)
        {
            _ground = null;
            return false;
        }
        bool moved = ReferenceEquals(ground, _ground) && ground.Version != _groundVersion;
        _ground = ground;
        _groundVersion = ground.Version;
        return moved;
    }

    /// <summary>Takes the roll out of <paramref name="t"/>'s world rotation, keeping where it looks. False when it was level already or looks straight up or down.</summary>
    public static bool Level(Transform t)
    {
        var forward = t.Forward;
        if (MathF.Abs(forward.Y) > 0.999f) return false;
        if (MathF.Abs(RollDegrees(t.Rotation)) < 1e-3f) return false;
        t.Rotation = Quaternions.LookRotation(forward, Vector3.UnitY);
        return true;
    }

    /// <summary>How far the view leans sideways, degrees: the tilt of its right-hand direction out of the horizontal.</summary>
    public static float RollDegrees(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * (180f / MathF.PI);
    }
}
