using Hollowlight.Engine;

namespace Hollowlight.Game.Core;

/// <summary>The four layer masks of a gameplay scene, set in the scene on its <see cref="GameManager"/>.</summary>
public sealed class LayerData
{
    /// <summary>What the player's movement treats as ground.</summary>
    public LayerMask Ground;

    /// <summary>Kept for the content; nothing reads it.</summary>
    public LayerMask Item;

    /// <summary>What the crosshair's ray and the laser guns' rays can hit.</summary>
    public LayerMask Crosshair;

    /// <summary>Which bodies press pressure plates.</summary>
    public LayerMask Charactor;
}
