using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>The player's inventory. A shell for now: items and their counts come with the item work.</summary>
public class ItemManager : Behaviour
{
}
