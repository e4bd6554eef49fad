using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.PlayerLab;

/// <summary>
/// Runs the lab: the drone's engine starts on the first frame (its buttons appear), and a death is undone after a
/// short pause (the player is put back at the start with control), so the hall can be tried again and again.
/// </summary>
public sealed class PlayerLabDirector : Behaviour
{
    public DroneController? drone;
    public Vector3 respawn;

    /// <summary>Seconds between a death and the respawn.</summary>
    public float respawnDelay = 2.5f;

    private bool _respawning;
    private WaitForSeconds? _wait;

    protected override void Start()
    {
        drone?.StartEngine();
        // The lab has no chapter script to give control back after the opening fade.
        UIManager.ins?.ReturnBackScene();
    }

    protected override void Update()
    {
        var player = Player.ins;
        if (player is null || !player.isDie || _respawning) return;
        _respawning = true;
        StartCoroutine(Respawn(player));
    }

    private IEnumerator Respawn(Player player)
    {
        yield return _wait ??= new WaitForSeconds(respawnDelay);
        player.isDie = false;
        player.PlayerTeleport(respawn, Quaternion.Identity);
        player.IsControl(true);
        _respawning = false;
    }
}
