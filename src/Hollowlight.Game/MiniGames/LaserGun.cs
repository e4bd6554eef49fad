using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

/// <summary>A laser emitter. Here only the id its receivers compare; the beam and its aiming join this class with the shooting work.</summary>
public partial class LaserGun : Item
{
    /// <summary>The laser lock this emitter can light.</summary>
    public int id;
}
