using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// The fire control of the gallery, on the on-screen fire button: a tap (or its key, or the left mouse button while
/// the view holds the cursor) fires the rifle and selects the gallery target under the crosshair, as the pick-up
/// path selects an item. Only targets are hit this way; the rifle itself and other items are left alone.
/// </summary>
public class FireControl : Behaviour
{
    public Gun? gun;

    /// <summary>Shots that found a target.</summary>
    public int Hits { get; private set; }

    public void Fire()
    {
        if (!EngineObject.Alive(gun)) return;
        gun!.Shooting();
        var aimed = AimedTarget();
        if (aimed is null) return;
        Hits++;
        aimed.Select(true);
    }

    /// <summary>The standing target the crosshair's ray rests on now, or null.</summary>
    public static TargetShooting? AimedTarget()
    {
        var crosshair = Crosshair.ins;
        if (!EngineObject.Alive(crosshair) || !crosshair!.HasHit) return null;
        var target = Item.FromCollider(crosshair.hit.Collider) as TargetShooting;
        return target is not null && target.IsActiveAndEnabled && !target.IsFalling ? target : null;
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || Input.CursorLock != CursorLockMode.Locked) return;
        if (Input.Current.State.GetMouseButtonDown(0)) Fire();
    }
}
