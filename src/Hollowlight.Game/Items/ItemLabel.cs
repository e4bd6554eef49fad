using Hollowlight.Game.UI;

namespace Hollowlight.Game.Items;

/// <summary>
/// What the player calls an item when it is picked up ("Key card", "Battery"): the name of an <see cref="ItemLabel"/>
/// component on the item when content gave it one, else the name of its kind; null for things that stay in the
/// world when selected (switches, locks, buttons).
/// </summary>
public sealed class ItemLabel : Hollowlight.Engine.Behaviour
{
    public string label = string.Empty;

    /// <summary>The table of the content's own item names, keyed by their English.</summary>
    public const string Table = "Items";

    public static string? For(Item item)
    {
        var own = item.GetComponent<ItemLabel>();
        // A content's own name is looked up by its English words, so a chapter's pick-ups read in the player's language too.
        if (own is not null && own.label.Length > 0) return Hollowlight.Game.Core.LocalizedText.Find(Table, own.label, own.label);
        return item switch
        {
            Remote => UiText.Get("ItemRemote", "Remote control"),
            Flug => UiText.Get("ItemPlug", "Plug"),
            Food => UiText.Get("ItemDish", "Dish"),
            Battery => UiText.Get("ItemBattery", "Battery"),
            LightRotate => UiText.Get("ItemLightPiece", "Light piece"),
            // Keys of the kind a player presses where they are (a board's rotor, a keypad's key, a lamp's button).
            RotationButton or KeyBoard or ClickButton or LightCollor => null,
            Key => UiText.Get("ItemKeyCard", "Key card"),
            _ => null,
        };
    }
}
