using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Items;

/// <summary>A socket for a plug: it takes the carried plug when that plug is the one that fits it.</summary>
public class Socket : Lock
{
    public SocketSystem? socketSystem;

    /// <summary>Where the plug goes.</summary>
    public Transform? flugTrans;

    /// <summary>The carried plug fits this socket; the plug writes it when picked up.</summary>
    public bool ishaveFlug;

    /// <remarks>The inventory is not consulted: only the plug in the hand counts.</remarks>
    public override void Select(bool isPlaySound)
    {
        if (ishaveFlug)
        {
            if (isPlaySound) PlaySound(Constant.interact);
            Success();
        }
        else Defeat();
    }

    public override void Success()
    {
        var system = EngineObject.Alive(socketSystem) ? socketSystem : null;
        var plug = system?.currentFlug;
        if (!EngineObject.Alive(plug)) return; // nothing carried: nothing to connect
        success.Invoke();
        if (EngineObject.Alive(flugTrans))
        {
            flugTrans!.GameObject.SetActive(true);
            if (EngineObject.Alive(plug!.flug)) ItemHands.Place(plug.flug!.Transform, flugTrans, 1f);
        }
        system!.currentFlug = null;
        system.CheckLock();
        OnActive(false);
    }

    /// <summary>Connects the carried plug without asking whether it fits (scene event lists).</summary>
    public void AutoConnect() => Success();
}
