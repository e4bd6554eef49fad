using Hollowlight.Game.Players;

namespace Hollowlight.Content.PlayerLab;

/// <summary>
/// Runs the lab: the drone's engine starts on the first frame (its buttons appear), and a death is undone after a
/// short pause (the player is put back at the start with control), so the hall can be tried again and again.
/// </summary>
public sealed class PlayerLabDirector : LabDirector
{
    public DroneController? drone;

    protected override void OnFirstFrame() => drone?.StartEngine();
}
