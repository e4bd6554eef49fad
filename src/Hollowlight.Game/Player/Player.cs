using Hollowlight.Engine;

namespace Hollowlight.Game.Player;

/// <summary>
/// The player character's facade: the one object chapter scripts, monsters and revive handlers talk to.
/// For now it carries only the death flag; movement, control and teleports come with the player work.
/// </summary>
/// <remarks>
/// The type shares its name with its namespace. Code in other <c>Hollowlight.Game.*</c> namespaces names it through
/// an alias declared inside the file's namespace (<c>namespace X; using Player = Hollowlight.Game.Player.Player;</c>),
/// because a namespace member wins over aliases declared outside it.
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
