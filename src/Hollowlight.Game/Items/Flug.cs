using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// A plug. One plug is carried at a time: picking one up returns the one carried so far to its place and tells
/// every socket of the machine whether the new plug fits it (the inherited <see cref="Key.id"/> is the socket's index).
/// </summary>
public class Flug : Key, IHeldItem
{
    /// <summary>The plug's size in the hand.</summary>
    public const float HeldScale = 0.5f;

    public SocketSystem? socketSystem;

    /// <summary>The plug's model object; it travels to the hand and on to the socket.</summary>
    public GameObject? flug;

    public int HandIndex => 1;

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.pickup);
        var system = EngineObject.Alive(socketSystem) ? socketSystem : null;
        if (system is null)
            GameLog.For<Flug>().LogError("Plug '{Name}' has no socket system; no socket will take it.", Name);
        else
        {
            var sockets = system.sockets;
            for (int i = 0; i < sockets.Count; i++)
                if (EngineObject.Alive(sockets[i])) sockets[i]!.ishaveFlug = i == id;
            GameLog.For<Flug>().LogInformation("Plug '{Name}' fits socket {Index}.", Name, id);

            var previous = system.currentFlug;
            if (EngineObject.Alive(previous)) previous!.ReturnToPlace();
            system.currentFlug = this;
        }

        ItemHands.Hold(this);
        success.Invoke();
        GameObject.SetActive(false); // the model, now in the hand, stays visible
    }

    public void PlaceInHand(Transform hand)
    {
        if (EngineObject.Alive(flug)) ItemHands.Place(flug!.Transform, hand, HeldScale);
    }

    /// <summary>Puts the plug back where it was picked up: its object active again, its model under it at full size.</summary>
    public void ReturnToPlace()
    {
        GameObject.SetActive(true);
        if (EngineObject.Alive(flug)) ItemHands.Place(flug!.Transform, Transform, 1f);
    }
}
