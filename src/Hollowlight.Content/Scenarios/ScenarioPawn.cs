using System.Numerics;
using System.Text;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// What the runner sees of whoever the controls drive now: the walking player or the drone it flies. It only reads
/// the scene (position, view, what the crosshair rests on); every change it wants goes through <see cref="ScenarioInput"/>.
/// </summary>
public sealed class ScenarioPawn
{
    /// <summary>How far "ahead" looks for the failure message, metres.</summary>
    public const float AheadDistance = 25f;

    public Player? Player => EngineObject.Alive(Player.ins) ? Player.ins : null;

    public bool Exists => Player is not null;

    /// <summary>The drone has the controls.</summary>
    public bool Flying => Player is { controlState: ControlState.DroneControl };

    /// <summary>The body the move keys push: the player's, or the drone's while it flies.</summary>
    public Transform? Body
    {
        get
        {
            var p = Player;
            if (p is null) return null;
            if (Flying && EngineObject.Alive(p.droneController)) return p.droneController!.Transform;
            return p.Transform;
        }
    }

    /// <summary>The live look camera (the one mouse movement turns).</summary>
    public Transform? Eye
    {
        get
        {
            var live = GameManager.ins?.cameraController?.cameraControl;
            if (EngineObject.Alive(live)) return live!.Transform;
            var p = Player;
            var cam = Flying ? p?.droneController?.cameracontrol : p?.playerController?.cameracontrol;
            return EngineObject.Alive(cam) ? cam!.Transform : null;
        }
    }

    public Vector3 Position => Body?.Position ?? Vector3.Zero;

    public Vector3 EyePosition => Eye?.Position ?? Position;

    public Vector3 Forward => Eye?.Forward ?? Body?.Forward ?? Vector3.UnitZ;

    /// <summary>World yaw of the view, degrees: 0 along +z, 90 along +x.</summary>
    public float Yaw => YawOf(Forward);

    /// <summary>Pitch of the view, degrees, up positive.</summary>
    public float Pitch => MathF.Asin(Math.Clamp(Forward.Y, -1f, 1f)) * (180f / MathF.PI);

    /// <summary>The controls answer: the player is alive, has control, and the game is not paused.</summary>
    public bool CanControl => Player is { canControl: true, isDie: false } && Time.TimeScale > 0f;

    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, the short way round (-180..180).</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Horizontal distance from the body to <paramref name="point"/>.</summary>
    public float FlatDistanceTo(Vector3 point)
    {
        var d = point - Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>What the view's centre rests on within <see cref="AheadDistance"/>: the object and how far.</summary>
    public bool TryAhead(out GameObject what, out float distance)
    {
        what = null!;
        distance = 0f;
        var eye = Eye;
        if (eye is null) return false;
        int mask = GameManager.ins is { IsDestroyed: false } gm ? gm.layerData.Crosshair.Value : LayerMask.Everything.Value;
        if (!Physics.Raycast(eye.Position, eye.Forward, out var hit, AheadDistance, mask, hitTriggers: false)) return false;
        what = hit.Collider.GameObject;
        distance = hit.Distance;
        return true;
    }

    /// <summary>The item the crosshair rests on now (its behaviour object), or null.</summary>
    public GameObject? ItemUnderCrosshair
    {
        get
        {
            var c = Crosshair.ins;
            if (!EngineObject.Alive(c) || !c!.HasHit) return null;
            var hit = c.hit.Collider;
            if (hit is null || hit.IsDestroyed) return null;
            int itemLayer = GameEngine.Current.Layers.NameToLayer(Constant.Item);
            if (itemLayer < 0 || hit.GameObject.Layer != itemLayer) return null;
            return hit.Transform.Parent?.GameObject ?? hit.GameObject;
        }
    }

    /// <summary>Where the player stands and what it sees, for a failure message.</summary>
    public string Describe()
    {
        if (!Exists) return "there is no player in the scene";
        var sb = new StringBuilder();
        sb.Append(Flying ? "the drone was at " : "the player stood at ").Append(ScenarioText.Point(Position));
        sb.Append(" facing ").Append(ScenarioText.Degrees(Yaw)).Append(" (pitch ").Append(ScenarioText.Degrees(Pitch)).Append(')');
        if (TryAhead(out var what, out float d))
            sb.Append("; ahead: '").Append(TargetResolver.PathOf(what)).Append("' at ").Append(ScenarioText.Metres(d));
        else sb.Append("; nothing ahead within ").Append(ScenarioText.Metres(AheadDistance));
        var item = ItemUnderCrosshair;
        if (item is not null) sb.Append("; crosshair on item '").Append(item.Name).Append('\'');
        var p = Player!;
        if (p.isDie) sb.Append("; the player is dead");
        else if (!p.canControl) sb.Append("; the controls are off");
        if (Time.TimeScale == 0f) sb.Append("; the game is paused");
        return sb.ToString();
    }
}
