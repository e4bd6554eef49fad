using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>A counter source in the chapter: registers its counter on the item bar and counts one per <see cref="AddItem"/> (scene event lists call it).</summary>
public class ItemUI : Behaviour
{
    public ItemUiManager? itemUiManager;

    /// <summary>The counter's picture, id and total.</summary>
    public string? sprite;
    public int id;
    public int total;

    protected override void Start() => Init();

    public void Init()
    {
        if (!EngineObject.Alive(itemUiManager)) itemUiManager = UIManager.ins?.itemUiManager;
        if (EngineObject.Alive(itemUiManager)) itemUiManager!.AddItemDisplay(id, sprite, total);
        else GameLog.For<ItemUI>().LogError("No item bar in the HUD; counter {Id} is not shown.", id);
    }

    public void AddItem()
    {
        if (EngineObject.Alive(itemUiManager)) itemUiManager!.UpdateItem(id);
    }
}
