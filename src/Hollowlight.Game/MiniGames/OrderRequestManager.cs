using Hollowlight.Engine;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

/// <summary>The serving game's manager. Here only the dish being carried; orders and serving join this class with the mini-game work.</summary>
public partial class OrderRequestManager : Behaviour
{
    /// <summary>The dish the player carries, or null.</summary>
    public Food? currentfood;
}
