using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.MiniGames;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// A dish of the serving game. One dish is carried at a time, on a tray: picking one up puts the one carried so
/// far back on its table.
/// </summary>
public class Food : Key, IHeldItem
{
    /// <summary>The dish's size in the hand.</summary>
    public const float HeldScale = 0.3f;

    public OrderRequestManager? orderRequestManager;

    /// <summary>The dish's model object.</summary>
    public GameObject? food;

    /// <summary>The carried tray, shown while this dish is carried.</summary>
    public GameObject? tray;

    /// <summary>The model's local pose on its table, taken on the first frame.</summary>
    public Vector3 pos;
    public Quaternion rot = Quaternion.Identity;

    public int HandIndex => 1;

    protected override void Start()
    {
        if (!EngineObject.Alive(food)) return;
        pos = food!.Transform.LocalPosition;
        rot = food.Transform.LocalRotation;
    }

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.pickup);
        var orders = EngineObject.Alive(orderRequestManager) ? orderRequestManager : null;
        if (orders is null)
            GameLog.For<Food>().LogError("Dish '{Name}' has no order manager; no table will take it.", Name);
        else
        {
            var previous = orders.currentfood;
            if (EngineObject.Alive(previous))
            {
                previous!.GameObject.SetActive(true);
                previous.Cancel();
                if (EngineObject.Alive(previous.tray)) previous.tray!.SetActive(false);
            }
            orders.currentfood = this;
        }

        ItemHands.Hold(this);
        if (EngineObject.Alive(tray)) tray!.SetActive(true);
        success.Invoke();
        GameObject.SetActive(false);
    }

    public void PlaceInHand(Transform hand)
    {
        if (EngineObject.Alive(food)) ItemHands.Place(food!.Transform, hand, HeldScale);
    }

    /// <summary>Puts the model back on this dish's own place at its stored pose and full size.</summary>
    public void Cancel()
    {
        if (!EngineObject.Alive(food)) return;
        var t = food!.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = pos;
        t.LocalRotation = rot;
        t.LocalScale = Vector3.One;
    }
}
