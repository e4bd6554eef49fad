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
    private Vector3 _groundLast;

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
        if (player.controlState is ControlState.DroneControl or ControlState.BoatControl) return true;
        // A floor that moved since the last frame carries the player: a lift, a platform, the boat's deck.
        var ground = player.playerController?._character?.Controller?.GroundCollider?.Transform;
        if (ground is null || ground.IsDestroyed)
        {
            _ground = null;
            return false;
        }
        var at = ground.Position;
        bool moved = ReferenceEquals(ground, _ground) && Vector3.DistanceSquared(at, _groundLast) > 1e-8f;
        _ground = ground;
        _groundLast = at;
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
