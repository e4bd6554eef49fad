using Hollowlight.Engine;

namespace Hollowlight.Game.Players;

/// <summary>
/// The player character's facade: the one object chapter scripts, monsters and revive handlers talk to.
/// For now it carries only the death flag; movement, control and teleports come with the player work.
/// </summary>
/// <remarks>
/// The namespace is <c>Players</c>, not <c>Player</c>: a namespace named like this class would hide it from every
/// other <c>Hollowlight.Game.*</c> namespace.
/// </remarks>
public class Player : Behaviour
{
    /// <summary>The current player, or null.</summary>
    public static Player? ins;

    /// <summary>True from the player's death until a revive clears it; pending step advances are dropped meanwhile.</summary>
    public bool isDie;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }
}
