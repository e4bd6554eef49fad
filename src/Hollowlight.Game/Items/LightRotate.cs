using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>A light piece of the rotation board: picked up, it joins the board's queue of pieces to place.</summary>
public class LightRotate : Item
{
    public RotationLock? rotationLock;

    /// <summary>The board cell where this piece belongs.</summary>
    public int row, column;

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.pickup);
        success.Invoke();
        GameObject.SetActive(false);
        // The board places the pieces in the order they were picked up.
        if (EngineObject.Alive(rotationLock)) rotationLock!.lights.Add(this);
        else GameLog.For<LightRotate>().LogError("Light piece '{Name}' has no rotation board; it cannot be placed.", Name);
    }
}
