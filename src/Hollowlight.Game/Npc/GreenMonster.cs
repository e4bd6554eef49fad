using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Items;

namespace Hollowlight.Game.Npc;

/// <summary>A creature rooted in the scene that lunges when the drone bumps into it; it never walks.</summary>
public class GreenMonster : Behaviour, ICollisionDrone
{
    /// <summary>The animator state its lunge plays.</summary>
    public const string AttackState = "1_Enemy_Attack 1";

    public Animator? animator;

    /// <summary>The drone hit it: the lunge plays at once (the direction does not matter).</summary>
    public void OnConllisonDrone(Vector3 direction)
    {
        if (animator is not null && !animator.IsDestroyed) animator.Play(AttackState);
    }

    /// <summary>Wakes the animator, which starts its animation (scene event lists call it).</summary>
    public void Attack()
    {
        if (animator is not null && !animator.IsDestroyed) animator.Enabled = true;
    }
}
