/*
 * Runs a session at the gallery rifle or at a laser emitter, from the interaction event that
 * starts it to the player's return. Start wires the guns' and the gallery's events to this class.
 * TakeRifle and Operate check that a session may begin and hand over to Enter, which glides the
 * player into place and then sets up the chosen weapon. Leave undoes the weapon's setup and Exit
 * glides the player back. Both directions share one mode field, the saved player pose and the list
 * of hidden controls, so a session has to finish leaving before the next can begin.
 */
using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// Puts the player at the gallery's rifle or at a laser emitter and back, the way the last chapter's script does:
/// the player is moved to the gun's spot and turned over half a second, the movement controls go away, the view stays
/// free within a pitch limit and the crosshair reaches 30 m; leaving restores all of it. It adds the fire and leave
/// buttons to the scene's HUD when there is one, restarts a lost gallery after a pause while the rifle is held, and
/// switches the emitters on at the start.
/// </summary>
public sealed class ShootingStations : Behaviour
{
    public const float MoveSeconds = 0.5f;
    public const float GalleryPitch = 45f, EmitterPitch = 25f, GunReach = 30f;

    public ShootingRange? range;
    public Gun? gun;
    public Collider? rifleCollider;

    /// <summary>Where the player stands to shoot; its yaw is the facing.</summary>
    public Transform? rifleSpot;
    public List<LaserGun> laserGuns = new();

    /// <summary>Seconds after a lost wave before the gallery starts again from wave 1.</summary>
    public float retryDelay = 2.5f;

    private enum Mode { Free, Moving, Rifle, Emitter }

    /// <summary>
    /// Goes Free, Moving, then Rifle or Emitter, then Moving and Free again. Entry needs Free and
    /// Leave needs Rifle or Emitter, so requests that arrive during a glide are turned down.
    /// </summary>
    private Mode _mode;
    private LaserGun? _emitter;
    private Vector3 _savedPos;
    private Quaternion _savedRot;
    /// <summary>
    /// The gun's parent before it went to the player's hand, recorded in Enter so that Leave can
    /// attach it there again.
    /// </summary>
    private Transform? _gunParent;
    private ShootingControls? _controls;
    /// <summary>
    /// Each movement control hidden for the session, with the active state it had beforehand.
    /// </summary>
    private readonly List<(GameObject Go, bool Active)> _hidden = new();
    /// <summary>
    /// Built from retryDelay at the first retry and reused, so changing retryDelay after that has
    /// no effect here.
    /// </summary>
    private WaitForSeconds? _retryWait;

    public bool HoldsRifle => _mode == Mode.Rifle;
    /// <summary>
    /// Null during both glides, even though _emitter itself stays set until Exit ends.
    /// </summary>
    public LaserGun? OperatedEmitter => _mode == Mode.Emitter ? _emitter : null;
    public ShootingControls? Controls => _controls;

    protected override void Start()
    {
        var ui = UIManager.ins;
        if (EngineObject.Alive(ui) && EngineObject.Alive(ui!.inputControl))
            _controls = ShootingHud.Build(ui.inputControl!.Transform, ui.GetComponent<KeyLabels>(), gun, Leave);
        if (EngineObject.Alive(gun)) gun!.success.AddListener(TakeRifle);
        for (int i = 0; i < laserGuns.Count; i++)
        {
            // Declared inside the loop so that each listener captures its own emitter; capturing
            // the loop index instead would leave them all reading its final value.
            var emitter = laserGuns[i];
            emitter.success.AddListener(() => Operate(emitter));
            emitter.OnActive(true);
        }
        if (EngineObject.Alive(range)) range!.defeat.AddListener(OnLost);
    }

    public void TakeRifle()
    {
        if (_mode != Mode.Free || !EngineObject.Alive(gun) || !EngineObject.Alive(rifleSpot)) return;
        var player = Player.ins;
        if (!EngineObject.Alive(player)) return;
        if (EngineObject.Alive(rifleCollider)) rifleCollider!.Enabled = false;
        gun!.StartShootting(MoveSeconds);
        player!.SetVerticalValue(0f);
        StartCoroutine(Enter(player, rifleSpot!.Position, rifleSpot.EulerAngles.Y, 0f, null));
    }

    public void Operate(LaserGun emitter)
    {
        // A refused request switches the emitter's collider on, as Leave does after a session, so
        // that the emitter is not left without it.
        if (_mode != Mode.Free || !EngineObject.Alive(emitter.playerTrans))
        {
            if (EngineObject.Alive(emitter.m_collider)) emitter.m_collider!.Enabled = true;
            return;
        }
        var player = Player.ins;
        if (!EngineObject.Alive(player)) return;
        player!.SetVerticalValue(0f);
        // The pitch is worked out from where the eye will be after the glide, not from where the
        // player stands now.
        var eye = EyeHeightAt(player, emitter.playerTrans!.Position);
        // Without a hit point, the aim falls on a point 5 units straight ahead of the emitter.
        var aim = (EngineObject.Alive(emitter.hitPos) ? emitter.hitPos!.Position : emitter.Transform.Position + emitter.Transform.Forward * 5f) - eye;
        float pitch = Quaternions.ToEuler(Quaternions.LookRotation(aim)).X;
        // Brings the angle into a signed range, so 350 becomes -10 and the view turns by the short
        // way.
        if (pitch > 180f) pitch -= 360f;
        StartCoroutine(Enter(player, emitter.playerTrans.Position, emitter.Transform.EulerAngles.Y, pitch, emitter));
    }

    private static Vector3 EyeHeightAt(Player player, Vector3 spot)
    {
        // Uses the camera's local height, or the rig's constant when there is no camera. The
        // player's own Y is kept because Enter moves only in X and Z.
        var cam = player.playerController?.cameracontrol;
        float eye = cam is null ? PlayerRig.EyeHeight : cam.Transform.LocalPosition.Y;
        return new Vector3(spot.X, player.Transform.Position.Y + eye, spot.Z);
    }

    private IEnumerator Enter(Player player, Vector3 spot, float yaw, float pitch, LaserGun? emitter)
    {
        _mode = Mode.Moving;
        _savedPos = player.Transform.Position;
        _savedRot = player.Transform.Rotation;
        player.IsControl(false);
        HideMoveControls(player);
        // Only X and Z come from the spot; the player's height stays as it was, so a marker placed
        // above the floor does not lift them.
        var target = new Vector3(spot.X, _savedPos.Y, spot.Z);
        var turn = Quaternions.Euler(0f, yaw, 0f);
        var eye = player.playerController?.cameracontrol?.Transform;
        var eyeFrom = eye?.LocalRotation ?? Quaternion.Identity;
        var eyeTo = Quaternions.Euler(pitch, 0f, 0f);
        yield return Move(player, _savedPos, target, _savedRot, turn, eye, eyeFrom, eyeTo);

        var crosshair = Crosshair.ins;
        if (EngineObject.Alive(crosshair)) crosshair!.maxdis = GunReach;
        if (emitter is null)
        {
            player.SetMaxVerticalAngle(GalleryPitch);
            // A cleared gallery stays cleared: the rifle can still be fired, but no wave starts again.
            if (EngineObject.Alive(range) && !range!.isSuccess) range.PrepareTarget();
            var hand = player.GetHand(0);
            // Recorded even when no hand holder is found, since Leave sets the parent back in
            // either case.
            _gunParent = gun!.Transform.Parent;
            if (hand?.Parent is { } holder) gun.Transform.SetParent(holder, true);
            _mode = Mode.Rifle;
        }
        else
        {
            player.SetMaxVerticalAngle(EmitterPitch);
            // The accumulated look value starts from the pitch the turn ended on, so the first mouse move does not jump.
            var cam = player.playerController?.cameracontrol;
            // For example, a pitch of 10 with a sensitivity of 2 gives -5. The check on
            // sensitivity keeps the division away from zero.
            if (cam is not null && cam.sensitivity > 0f) player.SetVerticalValue(-pitch / cam.sensitivity);
            if (EngineObject.Alive(crosshair)) emitter.lockAt = crosshair!.Transform;
            _emitter = emitter;
            _mode = Mode.Emitter;
        }
        player.IsControl(true);
        // Stays false for the whole session; Exit sets it to true once the player is back.
        player.canControl = false;
        ShowShootingControls(emitter is null);
    }

    /// <summary>Leaves the rifle or the emitter: everything back as it was before.</summary>
    public void Leave()
    {
        var player = Player.ins;
        if (!EngineObject.Alive(player) || (_mode != Mode.Rifle && _mode != Mode.Emitter)) return;
        var crosshair = Crosshair.ins;
        // The reach and the pitch limit return to fixed values, not to ones saved on entry.
        if (EngineObject.Alive(crosshair)) crosshair!.maxdis = 5f;
        player!.SetMaxVerticalAngle(Player.DefaultMaxVerticalAngle);
        if (_mode == Mode.Rifle)
        {
            gun!.Transform.SetParent(_gunParent, true);
            gun.Retun(MoveSeconds);
        }
        else if (_emitter is not null)
        {
            _emitter.lockAt = null;
            if (EngineObject.Alive(_emitter.m_collider)) _emitter.m_collider!.Enabled = true;
        }
        if (_controls is not null) _controls.Panel.SetActive(false);
        StartCoroutine(Exit(player));
    }

    private IEnumerator Exit(Player player)
    {
        // Has to be read before the next line overwrites the mode, because it decides whether the
        // rifle's collider comes back at the end.
        bool rifle = _mode == Mode.Rifle;
        _mode = Mode.Moving;
        player.IsControl(false);
        // The eye is passed as null, so only the body is moved and the two default rotations go
        // unused.
        yield return Move(player, player.Transform.Position, _savedPos, player.Transform.Rotation, _savedRot, null, default, default);
        player.IsControl(true);
        player.canControl = true;
        RestoreMoveControls();
        if (rifle && EngineObject.Alive(rifleCollider)) rifleCollider!.Enabled = true;
        _emitter = null;
        // Set last, so that no new session can overwrite the saved pose or the hidden list while
        // this one is still using them.
        _mode = Mode.Free;
    }

    private static IEnumerator Move(Player player, Vector3 fromPos, Vector3 toPos, Quaternion fromRot, Quaternion toRot, Transform? eye, Quaternion eyeFrom, Quaternion eyeTo)
    {
        float t = 0f;
        while (t < MoveSeconds)
        {
            t += Time.DeltaTime;
            // Clamping makes the last step land exactly on the target: at 0.51 s the ratio is 1.02
            // and becomes 1.
            float f = EngineMath.Clamp01(t / MoveSeconds);
            player.PlayerTeleport(Vector3.Lerp(fromPos, toPos, f), Quaternion.Slerp(fromRot, toRot, f));
            if (eye is not null) eye.LocalRotation = Quaternion.Slerp(eyeFrom, eyeTo, f);
            yield return null;
        }
    }

    private void OnLost()
    {
        if (_mode == Mode.Rifle) StartCoroutine(Retry());
    }

    private IEnumerator Retry()
    {
        yield return _retryWait ??= new WaitForSeconds(retryDelay);
        // Checked again after the wait, since the player may have left the rifle or the gallery
        // may already be running.
        if (_mode == Mode.Rifle && EngineObject.Alive(range) && !range!.IsRunning) range.PrepareTarget();
    }

    private void HideMoveControls(Player player)
    {
        _hidden.Clear();
        // Falls back to the HUD's input when the player has none; with neither, the list stays
        // empty and there is nothing to restore.
        var input = player.InputControl ?? UIManager.ins?.inputControl;
        if (input is null) return;
        Hide(input.joystick?.GameObject);
        Hide(input.jump);
        Hide(input.drone);
        Hide(input.teleport?.GameObject);
    }

    private void Hide(GameObject? go)
    {
        if (go is null || !EngineObject.Alive(go)) return;
        // The state is stored before the object is switched off, so a control that was already
        // hidden stays hidden after the session.
        _hidden.Add((go, go.ActiveSelf));
        go.SetActive(false);
    }

    private void RestoreMoveControls()
    {
        foreach (var (go, active) in _hidden)
            if (EngineObject.Alive(go)) go.SetActive(active);
        _hidden.Clear();
    }

    private void ShowShootingControls(bool rifle)
    {
        if (_controls is null) return;
        _controls.Panel.SetActive(true);
        // The panel serves both weapons, but the fire button is shown only for the rifle.
        _controls.FireButton.GameObject.SetActive(rifle);
    }
}
