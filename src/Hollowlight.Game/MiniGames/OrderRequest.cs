using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.MiniGames;

using Lock = Hollowlight.Game.Items.Lock;

/// <summary>
/// A table spot that asks for one dish (its <see cref="Lock.id"/>). Selecting it puts the carried dish down on it;
/// the right dish serves the request, a wrong one stays there until the player picks up another dish.
/// </summary>
public class OrderRequest : Lock
{
    public OrderRequestManager? orderRequestManager;

    /// <summary>Where a delivered dish is put.</summary>
    public Transform? foodTrans;

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.interact);
        if (!EngineObject.Alive(orderRequestManager))
        {
            GameLog.For<OrderRequest>().LogError("Order spot '{Name}' has no order manager; it takes no dish.", Name);
            return;
        }
        var dish = orderRequestManager!.currentfood;
        if (!EngineObject.Alive(dish)) return;

        if (EngineObject.Alive(dish!.food))
        {
            var model = dish.food!.Transform;
            model.SetParent(EngineObject.Alive(foodTrans) ? foodTrans : Transform, false);
            model.LocalPosition = Vector3.Zero;
            model.LocalRotation = Quaternion.Identity;
            model.LocalScale = Vector3.One;
        }
        if (EngineObject.Alive(dish.tray)) dish.tray!.SetActive(false);

        if (id != dish.id)
        {
            Defeat();
            return;
        }
        success.Invoke();
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
        orderRequestManager.CheckOrder();
        orderRequestManager.currentfood = null;
    }
}
