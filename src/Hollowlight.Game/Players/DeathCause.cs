namespace Hollowlight.Game.Players;

/// <summary>What ended the player's run, for the death panel's line.</summary>
public enum DeathCause
{
    Unknown,
    Monster,
    Laser,
    Fall,
    RedLight,
}
