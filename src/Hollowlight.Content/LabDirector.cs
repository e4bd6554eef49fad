using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content;

/// <summary>
/// What every test level without a chapter script needs: control handed back after the opening fade, and a death
/// undone after a short pause (the player put back at <see cref="respawn"/> with control), so it can be tried again.
/// </summary>
public abstract class LabDirector : Behaviour
{
    public Vector3 respawn;

    /// <summary>Seconds between a death and the respawn.</summary>
    public float respawnDelay = 2.5f;

    private bool _respawning;
    private WaitForSeconds? _wait;

    protected override void Start()
    {
        OnFirstFrame();
        // No chapter script gives control back after the opening fade.
        UIManager.ins?.ReturnBackScene();
    }

    /// <summary>The level's own first-frame work, before control comes back.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Puts the level's moving parts back before the player is.</summary>
    protected virtual void BeforeRespawn() { }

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
        BeforeRespawn();
        player.isDie = false;
        player.PlayerTeleport(respawn, Quaternion.Identity);
        player.IsControl(true);
        _respawning = false;
    }
}
