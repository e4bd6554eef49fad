using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The show wing's registry: the shared lists by index, plus the colour test of the ride's control booth, the laser
/// barrier of the backstage passage, the spot where the jester lifts the player up, the bar's serving game and the
/// pane the jester smashes.
/// </summary>
public class ObjectChapter2 : ObjectManager
{
    /// <summary>The colour test in the ride's control booth (the hint of step 35 solves it).</summary>
    public GuessColor? guessColor;

    /// <summary>The laser barrier of the backstage passage; the first hint switches it off.</summary>
    public GameObject? laser;

    /// <summary>The spot the player selects to be lifted up by the jester; shown at step 32, hidden at step 35.</summary>
    public Item? JesterBoost;

    /// <summary>The bar's serving game, woken at step 19.</summary>
    public OrderRequestManager? orderRequestManager;

    /// <summary>The pane between the bar and the ride's queue, smashed by the jester at step 17.</summary>
    public Glass? glass;
}
