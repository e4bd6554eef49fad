using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// The player's hand anchors, as carried items see them: hand 0 holds the remote, hand 1 a plug or a dish.
/// The player implements this (over its <c>handTransforms</c>); tests and content may pass any anchor.
/// </summary>
public interface IItemHands
{
    /// <summary>The anchor of hand <paramref name="index"/>, or null when there is no such hand.</summary>
    Transform? GetHand(int index);
}

/// <summary>Something that goes into a hand when picked up and can be placed under any anchor.</summary>
public interface IHeldItem
{
    /// <summary>Which hand the item goes to.</summary>
    int HandIndex { get; }

    /// <summary>Parents the carried model under <paramref name="hand"/> at its held pose.</summary>
    void PlaceInHand(Transform hand);
}

/// <summary>Finds the hand anchors: the engine's <see cref="IItemHands"/> service, else the first component in the scene that is one.</summary>
public static class ItemHands
{
    /// <summary>The anchor of hand <paramref name="index"/>; logs and returns null when the scene has none.</summary>
    public static Transform? Get(int index)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return null;
        var hand = engine.GetService<IItemHands>()?.GetHand(index);
        if (EngineObject.Alive(hand)) return hand;
        // Several objects may offer hands (the player, a test rig); the first that has this one wins. Runs on pick-up only.
        foreach (var candidate in EngineObject.FindObjectsOfType<IItemHands>())
        {
            hand = candidate.GetHand(index);
            if (EngineObject.Alive(hand)) return hand;
        }
        GameLog.For<IItemHands>().LogError("No hand {Index} to hold the item; it stays where it is.", index);
        return null;
    }

    /// <summary>Places <paramref name="item"/> in its hand if the scene has that hand; false when it has not.</summary>
    public static bool Hold(IHeldItem item)
    {
        var hand = Get(item.HandIndex);
        if (hand is null) return false;
        item.PlaceInHand(hand);
        return true;
    }

    /// <summary>Parents <paramref name="model"/> under <paramref name="anchor"/> at the origin, unrotated, at a uniform scale.</summary>
    public static void Place(Transform model, Transform anchor, float scale)
    {
        model.SetParent(anchor, false);
        model.LocalPosition = System.Numerics.Vector3.Zero;
        model.LocalRotation = System.Numerics.Quaternion.Identity;
        model.LocalScale = new System.Numerics.Vector3(scale);
    }
}

/// <summary>What the pick-up button asks of the crosshair: the object its ray last found on the "Item" layer.</summary>
public interface IItemPointer
{
    GameObject? CurrentItem { get; }
}
