using Hollowlight.Engine;
using Hollowlight.Game.Audio;

namespace Hollowlight.Game.Items;

/// <summary>
/// Something the player can act on. The behaviour sits on the object that carries the visuals; the selectable
/// collider sits on a child on the "Item" layer, so the crosshair (and the drone) act on the collider's parent.
/// </summary>
public class Item : Behaviour
{
    /// <summary>Run when a selection succeeds; chapter scripts and counters hook their reactions here.</summary>
    public SceneEvent success = new();

    private ItemGlow? _glow;

    /// <summary>
    /// The player's pick-up (<paramref name="isPlaySound"/> true) or a silent selection by code (hints, chapter
    /// set-up). The base plays "click" and runs <see cref="success"/>.
    /// </summary>
    public virtual void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Core.Constant.click);
        success.Invoke();
    }

    /// <summary>The crosshair's accent: on while the view centre rests on this item.</summary>
    public virtual void SetHighlighted(bool highlighted)
    {
        if (!EngineObject.Alive(_glow)) _glow = GetComponent<ItemGlow>();
        _glow?.SetHighlighted(highlighted);
    }

    /// <summary>Whether the crosshair's accent is on.</summary>
    public bool IsHighlighted => EngineObject.Alive(_glow) && _glow!.IsHighlighted;

    /// <summary>The item a hit collider stands for: the behaviour on the collider's parent, or null.</summary>
    public static Item? FromCollider(Collider? hit)
    {
        if (!EngineObject.Alive(hit)) return null;
        var parent = hit!.Transform.Parent;
        return parent is null ? null : parent.GameObject.GetComponent<Item>();
    }

    /// <summary>Plays a named sound through the game's audio facade; nothing when the scene has none.</summary>
    protected static void PlaySound(string name) => AudioManager.ins?.PLaySound(name);

    /// <summary>The scene's inventory, or null when the scene has no registry or no inventory.</summary>
    protected static ItemManager? Inventory
    {
        get
        {
            var registry = Core.GameManager.ins;
            var inventory = EngineObject.Alive(registry) ? registry!.itemManager : null;
            return EngineObject.Alive(inventory) ? inventory : null;
        }
    }
}
