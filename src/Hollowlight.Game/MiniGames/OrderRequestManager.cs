using Hollowlight.Engine;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.MiniGames;

/// <summary>The serving game's manager: counts the requests served and reports once all of them are.</summary>
public partial class OrderRequestManager : Behaviour
{
    /// <summary>Run once every request is served.</summary>
    public SceneEvent success = new();

    /// <summary>Requests to serve.</summary>
    public int totalOrder = 1;

    /// <summary>Requests served so far.</summary>
    public int currentOrder;

    /// <summary>The dish the player carries, or null.</summary>
    public Food? currentfood;

    public void CheckOrder()
    {
        currentOrder += 1;
        if (currentOrder >= totalOrder) success.Invoke();
    }
}
