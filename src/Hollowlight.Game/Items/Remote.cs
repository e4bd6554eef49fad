using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Items;

/// <summary>The drone's remote control: picking it up puts it in hand 0, where it stays, visible, for the rest of the scene.</summary>
public class Remote : Item, IHeldItem
{
    /// <summary>The remote's size in the hand.</summary>
    public const float HeldScale = 0.4f;

    public int HandIndex => 0;

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.pickup);
        ItemHands.Hold(this);
        success.Invoke();
    }

    /// <remarks>
    /// Its selectable collider goes off in the hand: right in front of the camera it would otherwise catch the
    /// crosshair's ray and hide everything behind it.
    /// </remarks>
    public void PlaceInHand(Transform hand)
    {
        ItemHands.Place(Transform, hand, HeldScale);
        SetHighlighted(false);
        GetComponentsInChildren(s_colliders, includeInactive: true);
        foreach (var c in s_colliders) c.Enabled = false;
        s_colliders.Clear();
    }

    private static readonly List<Collider> s_colliders = new();
}
