using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>
/// The HUD's pick-up button. The crosshair shows it while its ray rests on an item; pressing it selects that item.
/// While shown it also shows <see cref="CrosshairSensor"/> (the crosshair's "something here" mark).
/// </summary>
public class PickUp : Behaviour
{
    public GameObject? CrosshairSensor;

    /// <summary>The scene's crosshair; found on the first frame when not set.</summary>
    public IItemPointer? crosshair;

    protected override void Start()
    {
        crosshair ??= EngineObject.FindObjectOfType<IItemPointer>(includeInactive: true);
        // The button starts hidden; but when the crosshair itself is what first showed it, it stays.
        if (Target() is null) GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (CrosshairSensor is { IsDestroyed: false }) CrosshairSensor.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (CrosshairSensor is { IsDestroyed: false }) CrosshairSensor.SetActive(false);
    }

    /// <summary>
    /// Selects the item under the crosshair as the player; nothing when it carries no item, or when that item is
    /// already hidden (a second press in the frame that collected it).
    /// </summary>
    public void PickUpItem()
    {
        var item = Target();
        if (item is null) return;
        item.Select(true);
        Hollowlight.Game.UI.PickupToast.Announce(item);
    }

    private Item? Target()
    {
        var target = crosshair is EngineObject o && o.IsDestroyed ? null : crosshair?.CurrentItem;
        return target is { IsDestroyed: false, ActiveInHierarchy: true } ? target.GetComponent<Item>() : null;
    }
}
