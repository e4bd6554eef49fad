namespace Hollowlight.Game.Players;

/// <summary>Who receives the movement input.</summary>
public enum ControlState
{
    PlayerControl = 0,
    DroneControl = 1,
    BoatControl = 2,
}
