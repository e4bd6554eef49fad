namespace Hollowlight.Game.Items;

/// <summary>
/// What the player calls an item when it is picked up ("Key card", "Battery"): the name of an <see cref="ItemLabel"/>
/// component on the item when content gave it one, else the name of its kind; null for things that stay in the
/// world when selected (switches, locks, buttons).
/// </summary>
public sealed class ItemLabel : Hollowlight.Engine.Behaviour
{
    public string label = string.Empty;

    public static string? For(Item item)
    {
        var own = item.GetComponent<ItemLabel>();
        if (own is not null && own.label.Length > 0) return own.label;
        return item switch
        {
            Remote => "Remote control",
            Flug => "Plug",
            Food => "Dish",
            Battery => "Battery",
            LightRotate => "Light piece",
            // Keys of the kind a player presses where they are (a board's rotor, a keypad's key, a lamp's button).
            RotationButton or KeyBoard or ClickButton or LightCollor => null,
            Key => "Key card",
            _ => null,
        };
    }
}
