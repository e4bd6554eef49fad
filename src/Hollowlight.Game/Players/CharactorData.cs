namespace Hollowlight.Game.Players;

/// <summary>The speeds of one kind of character, shared by every body of that kind.</summary>
public sealed class CharactorData
{
    /// <summary>Walking speed, m/s.</summary>
    public float speed = 3f;

    /// <summary>Speed while a sprint runs, m/s; clearly above a walking monster's.</summary>
    public float speedSprint = 5.6f;

    /// <summary>Carried with the data; the jump strength is the movement component's own setting.</summary>
    public float jumpHeight = 1.1f;
}
