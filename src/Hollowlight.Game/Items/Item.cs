using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>Something the player can select with the pick-up button while the crosshair rests on it.</summary>
public class Item : Behaviour
{
    public virtual void Select(bool isPlaySound)
    {
    }
}
