using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

// Taking the gallery's rifle or a laser emitter, and putting it down: the player steps to the gun's spot, the
// movement controls and the hand items go away, the view stays free within a pitch limit and the crosshair reaches
// 30 m; leaving puts everything back as it was.
public partial class Chapter3
{
    /// <summary>Where the player stands with respect to the guns.</summary>
    public enum GunStation
    {
        /// <summary>Walking freely.</summary>
        Free,
        /// <summary>Stepping to the rifle.</summary>
        TakingRifle,
        /// <summary>At the rifle: the view turns, the body does not walk.</summary>
        AtRifle,
        /// <summary>Stepping back from the rifle.</summary>
        LeavingRifle,
        /// <summary>Stepping to an emitter.</summary>
        TakingEmitter,
        /// <summary>Operating an emitter: it follows the crosshair.</summary>
        AtEmitter,
        /// <summary>Stepping back from an emitter.</summary>
        LeavingEmitter,
    }

    private Action? _onRifleTaken, _onRifleLeft, _onEmitterTaken, _onEmitterLeft;
    private float _emitterPitch;

    /// <summary>Where the player stands with respect to the guns now.</summary>
    public GunStation Station { get; private set; }

    /// <summary>The rifle's <c>success</c> list: the player takes it and the gallery's first wave stands up.</summary>
    public void StartShooting()
    {
        // Selecting the rifle again while holding it (its collider sits in front of the eye) or while at an emitter
        // would save the gun's spot as the pose to return to, and the player could never walk away.
        if (!CanTakeGun("rifle")) return;
        var gun = Registry()?.gun;
        var spot = PlayerTarget(2);
        var camera = CameraTransform();
        if (!EngineObject.Alive(gun) || spot is null || camera is null)
        {
            _log.LogError("Chapter 3 cannot hand over the rifle (rifle, player target 2 or camera missing).");
            return;
        }
        Station = GunStation.TakingRifle;
        player!.IsControl(false);
        Registry()?.ReTurnItems(0);
        ShowMoveControls(false);
        playerPos = player.Transform.Position;
        playerRot = player.Transform.Rotation;
        gun!.StartShootting(GunMoveSeconds);
        tween = camera.DoLocalRotate(Vector3.Zero, GunMoveSeconds);
        var body = player.Transform;
        body.DoMove(new Vector3(spot.Position.X, playerPos.Y, spot.Position.Z), GunMoveSeconds);
        body.DoRotate(new Vector3(0f, spot.EulerAngles.Y, 0f), GunMoveSeconds).OnComplete(_onRifleTaken ??= RifleTaken);
    }

    private void RifleTaken()
    {
        if (!EngineObject.Alive(player)) return;
        player!.SetMaxVerticalAngle(GalleryPitchLimit);
        var range = Registry()?.shootingRange;
        if (EngineObject.Alive(range)) range!.PrepareTarget();
        else _log.LogError("Chapter 3 has no shooting gallery; the rifle is held with nothing to shoot.");
        player.IsControl(true);
        // The turn levelled the view; the look input starts from there instead of snapping back to the old pitch.
        player.SetVerticalValue(0f);
        SetReach(GunReach);
        var gun = Registry()?.gun;
        var holder = player.GetHand(0)?.Parent;
        if (EngineObject.Alive(gun) && holder is not null) gun!.Transform.SetParent(holder, true);
        player.canControl = false;
        tween.Kill();
        Station = GunStation.AtRifle;
    }

    /// <summary>The leave button at the rifle: the rifle goes back on the counter, the player to where it stood.</summary>
    public void FinishShooting()
    {
        if (Station != GunStation.AtRifle)
        {
            _log.LogInformation("Chapter 3 was asked to put the rifle down while {Station}; nothing to do.", Station);
            return;
        }
        _log.LogInformation("finishLaser");
        Station = GunStation.LeavingRifle;
        player!.SetMaxVerticalAngle(WalkPitchLimit);
        var gun = Registry()?.gun;
        if (EngineObject.Alive(gun))
        {
            gun!.Transform.SetParent(null, true);
            gun.Retun(GunMoveSeconds);
        }
        var body = player.Transform;
        tween = body.DoRotate(playerRot, GunMoveSeconds);
        body.DoMove(playerPos, GunMoveSeconds).OnComplete(_onRifleLeft ??= RifleLeft);
    }

    private void RifleLeft()
    {
        if (EngineObject.Alive(player)) player!.canControl = true;
        Registry()?.GetItems(0);
        ShowMoveControls(true);
        SetReach(WalkReach);
        tween.Kill();
        Station = GunStation.Free;
    }

    /// <summary>Emitter <paramref name="id"/>'s <c>success</c> list: the player steps to it and aims it with the view.</summary>
    public void StartShootingLaser(int id)
    {
        var guns = Registry()?.laserGuns;
        var emitter = guns is not null && (uint)id < (uint)guns.Count && EngineObject.Alive(guns[id]) ? guns[id] : null;
        if (emitter is null)
        {
            _log.LogError("Chapter 3 has no laser emitter {Id}.", id);
            return;
        }
        if (!CanTakeGun("emitter"))
        {
            // Its selection switched its collider off; it must stay selectable once the player is free again.
            if (EngineObject.Alive(emitter.m_collider)) emitter.m_collider!.Enabled = true;
            return;
        }
        var camera = CameraTransform();
        if (!EngineObject.Alive(emitter.playerTrans) || camera is null)
        {
            _log.LogError("Laser emitter {Id} has no spot for the player (or the player no camera); it cannot be operated.", id);
            if (EngineObject.Alive(emitter.m_collider)) emitter.m_collider!.Enabled = true;
            return;
        }
        Station = GunStation.TakingEmitter;
        currentLaserGun = id;
        player!.IsControl(false);
        Registry()?.ReTurnItems(0);
        ShowMoveControls(false);
        playerPos = player.Transform.Position;
        playerRot = player.Transform.Rotation;
        player.SetVerticalValue(0f);
        var spot = emitter.playerTrans!.Position;
        var body = player.Transform;
        tween = body.DoMove(new Vector3(spot.X, playerPos.Y, spot.Z), GunMoveSeconds);
        body.DoRotate(new Vector3(0f, emitter.Transform.EulerAngles.Y, 0f), GunMoveSeconds);
        var aim = (EngineObject.Alive(emitter.hitPos) ? emitter.hitPos!.Position : emitter.Transform.Position + emitter.Transform.Forward * emitter.range) - camera.Position;
        _emitterPitch = aim.LengthSquared() > 1e-8f ? Quaternions.ToEuler(Quaternions.LookRotation(aim)).X : 0f;
        camera.DoLocalRotate(new Vector3(_emitterPitch, 0f, 0f), GunMoveSeconds).OnComplete(_onEmitterTaken ??= EmitterTaken);
    }

    private void EmitterTaken()
    {
        if (!EngineObject.Alive(player)) return;
        player!.IsControl(true);
        player.SetMaxVerticalAngle(EmitterPitchLimit);
        // The turn pitched the view at the beam's end; the look input starts from that pitch, not from level.
        var look = player.playerController?.cameracontrol;
        if (look is not null && look.sensitivity > 0f) player.SetVerticalValue(-EngineMath.WrapAngle(_emitterPitch) / look.sensitivity);
        SetReach(GunReach);
        var emitter = OperatedEmitter();
        var crosshair = Crosshair.ins;
        if (emitter is not null && EngineObject.Alive(crosshair)) emitter.lockAt = crosshair!.Transform;
        player.canControl = false;
        tween.Kill();
        Station = GunStation.AtEmitter;
    }

    /// <summary>The leave button at an emitter: it stops following the view and the player steps back; the locks are counted.</summary>
    public void FinishShootingLaser()
    {
        if (Station != GunStation.AtEmitter)
        {
            _log.LogInformation("Chapter 3 was asked to leave an emitter while {Station}; nothing to do.", Station);
            return;
        }
        Station = GunStation.LeavingEmitter;
        var emitter = OperatedEmitter();
        if (emitter is not null) emitter.lockAt = null;
        player!.SetMaxVerticalAngle(WalkPitchLimit);
        SetReach(WalkReach);
        if (emitter is not null && EngineObject.Alive(emitter.m_collider)) emitter.m_collider!.Enabled = true;
        var body = player.Transform;
        tween = body.DoRotate(playerRot, GunMoveSeconds);
        body.DoMove(playerPos, GunMoveSeconds).OnComplete(_onEmitterLeft ??= EmitterLeft);
    }

    private void EmitterLeft()
    {
        if (EngineObject.Alive(player)) player!.canControl = true;
        Registry()?.GetItems(0);
        ShowMoveControls(true);
        Station = GunStation.Free;
        CheckLaser();
        tween.Kill();
    }

    /// <summary>One leave button for both guns (the level binds it): whichever the player holds is put down.</summary>
    public void LeaveGun()
    {
        if (Station == GunStation.AtRifle) FinishShooting();
        else if (Station == GunStation.AtEmitter) FinishShootingLaser();
    }

    /// <summary>The emitter being operated, or null.</summary>
    public LaserGun? OperatedEmitter()
    {
        var guns = Registry()?.laserGuns;
        return guns is not null && (uint)currentLaserGun < (uint)guns.Count && EngineObject.Alive(guns[currentLaserGun]) ? guns[currentLaserGun] : null;
    }

    private bool CanTakeGun(string what)
    {
        if (!EngineObject.Alive(player))
        {
            _log.LogError("Chapter 3 has no player to take the {Gun}.", what);
            return false;
        }
        if (Station == GunStation.Free) return true;
        _log.LogInformation("The {Gun} was selected while the player is {Station}; ignored.", what, Station);
        return false;
    }

    private static void SetReach(float metres)
    {
        var crosshair = Crosshair.ins;
        if (EngineObject.Alive(crosshair)) crosshair!.maxdis = metres;
    }

    // The joystick, jump, teleport and drone buttons: hidden at a gun, shown again when the player walks.
    private void ShowMoveControls(bool shown)
    {
        var input = EngineObject.Alive(uiManager) ? uiManager!.inputControl : null;
        if (!EngineObject.Alive(input))
        {
            _log.LogError("Chapter 3's HUD has no touch controls to {Action}.", shown ? "show" : "hide");
            return;
        }
        Show(input!.joystick?.GameObject, shown);
        Show(input.jump, shown);
        Show(input.teleport?.GameObject, shown);
        Show(input.drone, shown);
    }

    private static void Show(GameObject? go, bool shown)
    {
        if (EngineObject.Alive(go)) go!.SetActive(shown);
    }
}
