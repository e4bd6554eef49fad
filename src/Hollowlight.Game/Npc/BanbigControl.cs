using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Npc;

/// <summary>
/// The chasing monster: once told to chase it re-aims at the player every <see cref="ReaimInterval"/> s, runs, and
/// kills the player when a check finds it within <see cref="KillReach"/> metres (in three dimensions).
/// </summary>
public class BanbigControl : NpcControl
{
    /// <summary>Seconds between two re-aims (and two reach checks) of the chase.</summary>
    public const float ReaimInterval = 0.2f;

    /// <summary>Straight-line distance at which a check catches the player, metres.</summary>
    public const float KillReach = 4f;

    /// <summary>Seconds from the kill to the death screen.</summary>
    public const float DeathScreenDelay = 2.5f;

    public static readonly Vector3 ShakeStrength = new(15f, 0f, 15f);
    public const float ShakeDuration = 2f;
    public const int ShakeVibrato = 10;

    /// <summary>The chase is on; a chapter script clears it directly to end a chase.</summary>
    public bool isChase;

    /// <summary>The chase may kill; a chapter script clears it directly to make a chase harmless.</summary>
    public bool canAttack;

    private WaitForSeconds? _reaimWait;
    private readonly ChaseSight _sight = new();
    private bool _chaseRunning;
    private bool _warnedNoPlayer;

    /// <summary>Raised after each kill of the chase (for sounds and scene wiring).</summary>
    public readonly SceneEvent killed = new();

    /// <summary>True while a grace after the player came back into sight holds back the catch (a Calm threat).</summary>
    public bool InGrace => _sight.InGrace;

    /// <summary>A chase sequence is running (it may still be finishing after <see cref="isChase"/> was cleared).</summary>
    public bool ChaseRunning => _chaseRunning;

    /// <summary>Starts the chase at running speed.</summary>
    public void Chase()
    {
        isChase = true;
        canAttack = true;
        isRun = true;
        currentSpeed = speedRun;
        offset = RunOffset;
        if (_chaseRunning) return; // the running sequence sees the flags again at its next check
        if (!IsActiveAndEnabled)
        {
            Log.LogError("'{Monster}' was told to chase while inactive; nothing happens.", Name);
            return;
        }
        StartCoroutine(ChaseSequence());
    }

    /// <summary>Ends the chase at its next check (within <see cref="ReaimInterval"/> s).</summary>
    public void CancelChase() => isChase = false;

    private IEnumerator ChaseSequence()
    {
        _chaseRunning = true;
        {
            EnableAgent();
            var threat = PlayOptions.Threat;
            if (agent is not null) agent.Speed = currentSpeed * threat.SpeedFactor;
            _sight.Reset();
            var wait = _reaimWait ??= new WaitForSeconds(ReaimInterval);
            while (isChase)
            {
                var player = Player.ins;
                bool hasPlayer = player is not null && !player.IsDestroyed;
                // The body is chased whatever the control state: a player flying the drone is caught where it stands.
                if (hasPlayer) SetDestination(player!.Transform.Position);
                else if (!_warnedNoPlayer)
                {
                    _warnedNoPlayer = true;
                    Log.LogWarning("'{Monster}' chases but there is no player.", Name);
                }
                SetForward(offset);
                yield return wait;
                player = Player.ins;
                if (player is null || player.IsDestroyed) continue;
                // The preset may change from the pause card mid-chase: the next leg runs at the new pace.
                threat = PlayOptions.Threat;
                if (agent is not null && agent.Enabled) agent.Speed = currentSpeed * threat.SpeedFactor;
                bool graced = threat.GraceSeconds > 0f && _sight.Graced(this, player, threat.GraceSeconds);
                if (canAttack && !graced && Vector3.Distance(Transform.Position, player.Transform.Position) <= KillReach * threat.ReachFactor)
                {
                    KillPlayer();
                    isChase = false;
                }
            }
            canAttack = false;
            // A script that ends the chase and sends the monster off in the same breath (chapter 2's end) has
            // started a move that owns the agent now: stopping it here would leave the monster running on the spot.
            if (!IsMoving)
            {
                if (agent is not null && !agent.IsDestroyed)
                {
                    agent.Speed = 0f;
                    agent.Enabled = false;
                }
                SetForward(0f);
            }
        }
        _chaseRunning = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Timed sequences end with the object; a later Chase must start a fresh one.
        _chaseRunning = false;
    }

    /// <summary>The kill: the attack trigger, the monster faces the player, the player dies with its camera on the monster's head, 4 m in front of it.</summary>
    public virtual void KillPlayer()
    {
        Trigger(Constant.IsAttack);
        if (StrikePlayer(DeathScreenDelay)) killed.Invoke();
    }

    /// <summary>Shakes the player's camera, then plays "killplayer" (the attack animation or a scene event list calls it).</summary>
    public void PLayerShake()
    {
        var camera = Player.ins?.playerController?.cameracontrol;
        if (camera is not null && !camera.IsDestroyed && !PlayOptions.FewerScares) camera.CameShake(ShakeStrength, ShakeDuration, ShakeVibrato);
        AudioManager.ins?.PLaySound(Constant.killplayer);
    }
}
