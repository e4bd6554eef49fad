using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// A bar nailed across a fence, knocked out with the tool the scene asks for (a key lock: kind <see cref="Lock.id"/>,
/// count <see cref="Lock.totalKey"/>). It falls under physics and tells its fence; its own success list is not run.
/// </summary>
public class WoodenBar : Lock
{
    /// <summary>The bar's rigid body, kinematic until knocked out.</summary>
    public Rigidbody? rb;
    public WoodenFence? woodenFence;

    /// <summary>Seconds after the fall when the bar asks for its fall's end, which no bar defines: the fallen bar stays where physics leaves it.</summary>
    public const float FinishAnimDelay = 5f;

    /// <summary>True once the bar has fallen.</summary>
    public bool IsKnockedOut { get; private set; }

    /// <remarks>A bar falls once: knocking at a fallen bar must not count it towards the fence again.</remarks>
    public override void Success()
    {
        if (IsKnockedOut) return;
        IsKnockedOut = true;
        if (EngineObject.Alive(rb)) rb!.IsKinematic = false;
        Invoke("FinishAnim", FinishAnimDelay);
        if (EngineObject.Alive(woodenFence)) woodenFence!.ChecKDisable();
        else GameLog.For<WoodenBar>().LogError("Wooden bar '{Name}' has no fence; the way stays as it is.", Name);
    }
}
