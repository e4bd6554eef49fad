using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.Npc;

/// <summary>
/// The alien of the show and deep wings: it sits, presses buttons, hangs, and kills at arm's length when a scene
/// event asks it to. Unlike the chasing monster it turns back to its old facing after a kill and shakes the view itself.
/// </summary>
public class AlienControl : NpcControl
{
    /// <summary>Seconds from the kill to the death screen.</summary>
    public const float DeathScreenDelay = 1f;

    /// <summary>Seconds after a kill until the alien takes its old facing again.</summary>
    public const float RestoreFacingDelay = 2f;

    /// <summary>Seconds after a kill until the view shakes.</summary>
    public const float ShakeDelay = 1f;

    private WaitForSeconds? _restoreWait;

    /// <summary>The press animation (a scene event list or an animation calls it).</summary>
    public void OpenDoor() => Trigger(Constant.IsClick);

    /// <summary>The alien's kill: as the chasing monster's, with a shorter wait for the death screen, its facing restored after 2 s and the shake 1 s after.</summary>
    public void KillPlayer()
    {
        Trigger(Constant.IsAttack);
        var remembered = Transform.Rotation;
        if (!StrikePlayer(DeathScreenDelay)) return;
        StartCoroutine(RestoreFacing(remembered));
        Invoke(nameof(PLayerShake), ShakeDelay);
    }

    private IEnumerator RestoreFacing(Quaternion rotation)
    {
        yield return _restoreWait ??= new WaitForSeconds(RestoreFacingDelay);
        Transform.Rotation = rotation;
    }

    /// <summary>Plays "killplayer", then shakes the player's camera.</summary>
    public void PLayerShake()
    {
        AudioManager.ins?.PLaySound(Constant.killplayer);
        var camera = Player.ins?.playerController?.cameracontrol;
        if (camera is not null && !camera.IsDestroyed && !PlayOptions.FewerScares) camera.CameShake(BanbigControl.ShakeStrength, BanbigControl.ShakeDuration, BanbigControl.ShakeVibrato);
    }
}
