/*
 * Turns trigger contacts into the player's death: the other collider's tag picks the cause, and
 * Player.IsDie() freezes the controls and asks for the death screen.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Players;

/// <summary>The player's kill sensor, on its trigger collider: deadly zones and laser beams end the run.</summary>
public class PlayerCollision : CharactorSensor
{
    public const string DeadZoneTag = "DeadZone";
    public const string LaserTag = "Laser";

    private Player? player;

    protected override void Start() => player = Player.ins;

    protected override void OnTriggerEnter(Collider other)
    {
        // Looks the player up again if the one cached in Start is missing or destroyed.
        if (!EngineObject.Alive(player)) player = Player.ins;
        // isDie stays set until a revive, so touching a second zone or beam while dead changes
        // nothing.
        if (player is null || player.isDie) return;
        var tag = other.GameObject.Tag;
        if (tag == DeadZoneTag)
        {
            // Set before IsDie(), which may log the cause and opens the death screen.
            player.deathCause = DeathCause.Fall;
            player.IsDie();
        }
        else if (tag == LaserTag)
        {
            player.deathCause = DeathCause.Laser;
            player.IsDie();
            AudioManager.ins?.PLaySound(Constant.laserHit);
        }
    }
}
