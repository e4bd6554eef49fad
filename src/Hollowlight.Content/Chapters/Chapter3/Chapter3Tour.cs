using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The deep wing shown room by room, for looking at it and for screenshots: the chapter as it is built, with its
/// triggers and gates switched off, the figure hanging, the emitters and the gallery's first wave on, and the player
/// put at one viewpoint after another every <see cref="Chapter3Tour.Seconds"/> s (unscaled). Each view is logged with
/// its number and name; F12 (or an input script's <c>key tap F12</c>) saves the frame.
/// </summary>
public static class Chapter3TourScene
{
    public const string Name = "Chapter3Tour";

    /// <summary>The views: room, position and yaw in the room's frame, pitch (positive looks down).</summary>
    public static readonly (string Name, string Room, Vector3 At, float Yaw, float Pitch)[] Views =
    [
        ("gallery", "PumpGallery", new(0f, 0f, -4.2f), 0f, 4f),
        ("gallery-lockers", "PumpGallery", new(2f, 0f, 2f), -120f, 10f),
        ("gallery-corner", "PumpGallery", new(-1f, 0f, 1f), 130f, 14f),
        ("sump", "Sump", new(-2.5f, 0f, -4f), 35f, -12f),
        ("stair", "Stair", new(0f, 0f, -6.4f), 0f, -18f),
        ("hollow-ledge", "Hollow", new(-30f, 0f, -20f), 70f, 2f),
        ("hollow-bridge", "Hollow", new(3f, 0f, -14f), -10f, 6f),
        ("hollow-far", "Hollow", new(-6f, 0f, 24f), 160f, 4f),
        ("canal-dock", "Canal", new(0f, 0f, -18.5f), 0f, 8f),
        ("canal-landing", "Canal", new(-2.5f, 0f, 18.5f), 200f, 6f),
        ("scaffold-foot", "Scaffold", new(0f, 4f, -6.4f), 20f, -22f),
        ("scaffold-top", "Scaffold", new(-5.5f, 10f, -2.5f), 120f, 22f),
        ("bulb-corridor", "BulbCorridor", new(0f, 0f, -8.5f), 0f, 0f),
        ("midway", "Midway", new(10f, 0f, -8f), -110f, 4f),
        ("gallery-stall", "Midway", new(0f, 0f, 0.8f), 0f, 4f),
        ("maze", "LaserMaze", new(0f, 0f, -8.2f), 0f, 2f),
        ("cage", "Cage", new(0f, 0f, -9.5f), 0f, -6f),
        ("cage-emitter", "Cage", new(-7f, 0f, 7f), 135f, 4f),
        ("lift-hall", "LiftHall", new(0f, 0f, -3.5f), 0f, 2f),
        // Last: into the cabin, and the chapter's end plays (the climb under the completion screen, the ending panel).
        (EndView, "LiftHall", new(-6.6f, 0f, 0f), -90f, 0f),
    ];

    /// <summary>The tour's last view: the player in the cabin, where the game's end is played.</summary>
    public const string EndView = "the-end";

    public static void Build(GameEngine engine, Scene scene)
    {
        var parts = Chapter3Level.Build(engine);
        var tour = new GameObject("Tour").AddComponent<Chapter3Tour>();
        tour.parts = parts;
    }
}

/// <summary>Puts the player at the tour's views in turn.</summary>
public sealed class Chapter3Tour : Behaviour
{
    /// <summary>Seconds of each view; the first comes once the chapter's opening (black screen, 5 s) is over.</summary>
    public const float Seconds = 2f, FirstAt = 6f;

    public Chapter3Parts? parts;
    private int _next;
    private float _clock;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake() => _log = GameEngine.Current.CreateLogger("Chapter3Tour");

    protected override void Start()
    {
        if (parts is null) return;
        foreach (var t in EngineObject.FindObjectsOfType<OnceTrigger>(includeInactive: true)) t.Enabled = false;
        foreach (var gate in parts.CheckPoints) gate?.SetActive(false);
        parts.Alien?.GameObject.SetActive(true);
        parts.Alien?.animator?.Play(Hollowlight.Game.Core.Constant.Hang);
        foreach (var e in parts.Registry.laserGuns) e.OnActive(true);
        parts.Registry.shootingRange?.PrepareTarget();
        parts.Piece<Hollowlight.Game.Items.Key>("Card").GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (parts is null || _next >= Chapter3TourScene.Views.Length) return;
        // The ad network's consent dialog of a first run would hold the game over the views: the tour agrees.
        if (Hollowlight.Game.Services.ManagerAds.ins is { Overlay.IsShowingConsent: true } ads) ads.Overlay.AnswerConsent(true);
        // The hint pop-up would stop the game over the views; the tour has no use for it.
        if (parts.Hints is { Enabled: true } hints)
        {
            hints.StopAllCoroutines();
            hints.Enabled = false;
        }
        _clock += Time.UnscaledDeltaTime;
        if (_clock < FirstAt + _next * Seconds) return;
        var (name, roomName, at, yaw, pitch) = Chapter3TourScene.Views[_next];
        var room = parts.Level.Room(roomName);
        var player = Player.ins;
        if (player is not null)
        {
            player.PlayerTeleport(room.Frame.ToWorld(at), room.Frame.Facing(yaw));
            var look = player.playerController?.cameracontrol;
            if (look is not null && look.sensitivity > 0f) player.SetVerticalValue(-pitch / look.sensitivity);
            parts.Game.Hud.Manager.OnControl(false);
        }
        if (name == Chapter3TourScene.EndView && parts.Script is { } script)
        {
            // The cabin's report, then step 23: step 24 sends the lift up and the end follows.
            script.GoToElevator();
            script.SetStep(23);
        }
        _log.LogInformation("Tour view {Index} {Name}", _next, name);
        _next++;
    }
}

/// <summary>
/// Fixed spots of the deep wing for <c>--bench</c>: the chapter as built, the player put at one view once the opening
/// is over and left there with the controls on. "Chapter3BenchHollow" stands on the near ledge looking across the
/// chasm (the busiest view of the wing); "Chapter3BenchCanal" is aboard the boat on the canal, the traffic light
/// cycling and the boat sailing on green and stopping otherwise, as a careful player rides it (the hazard).
/// </summary>
public static class Chapter3BenchScene
{
    public const string Hollow = "Chapter3BenchHollow", Canal = "Chapter3BenchCanal";

    public static void BuildHollow(GameEngine engine, Scene scene) => Build(engine, "Hollow", new Vector3(-30f, 0f, -20f), 70f, ride: false);

    public static void BuildCanal(GameEngine engine, Scene scene) => Build(engine, "Canal", new Vector3(0f, 0f, -18.6f), 0f, ride: true);

    private static void Build(GameEngine engine, string room, Vector3 at, float yaw, bool ride)
    {
        var parts = Chapter3Level.Build(engine);
        var hold = new GameObject("BenchSpot").AddComponent<Chapter3BenchSpot>();
        hold.parts = parts;
        hold.room = room;
        hold.at = at;
        hold.yaw = yaw;
        hold.ride = ride;
    }
}

/// <summary>Puts the player at the bench's spot once the chapter's opening is over; on the canal, sails the boat on green.</summary>
public sealed class Chapter3BenchSpot : Behaviour
{
    public Chapter3Parts? parts;
    public string room = "Hollow";
    public Vector3 at;
    public float yaw;
    public bool ride;
    private bool _placed;
    private float _clock;

    protected override void Update()
    {
        if (parts is null) return;
        _clock += Time.DeltaTime;
        if (Hollowlight.Game.Services.ManagerAds.ins is { Overlay.IsShowingConsent: true } ads) ads.Overlay.AnswerConsent(true);
        if (parts.Hints is { Enabled: true } hints)
        {
            hints.StopAllCoroutines();
            hints.Enabled = false;
        }
        if (!_placed && _clock > Chapter3.RegainControlSeconds + 0.5f && Player.ins is { } player)
        {
            _placed = true;
            foreach (var t in EngineObject.FindObjectsOfType<OnceTrigger>(includeInactive: true)) t.Enabled = false;
            var frame = parts.Level.Room(room).Frame;
            if (ride && parts.Registry.boatControl is { } boat)
            {
                player.PlayerTeleport(boat.Transform.Position + new Vector3(0f, 0.7f, 0f), frame.Facing(yaw));
                boat.lightSystem?.OnActive(true);
            }
            else player.PlayerTeleport(frame.ToWorld(at), frame.Facing(yaw));
        }
        if (_placed && ride && parts.Registry.boatControl is { lightSystem: { } light } b && !(Player.ins?.isDie ?? true))
        {
            if (light.CurrentColor == Hollowlight.Game.Npc.TrafficLightSystem.Green) b.Move();
            else b.Stop();
            // At the landing it comes back to the dock and sails again, so the measured frames keep it moving.
            if (!b.IsMoving && Vector3.Distance(b.Transform.Position, b.targetTransforms[1].Position) < 1f)
            {
                b.SetPosition(0);
                Player.ins!.PlayerTeleport(b.Transform.Position + new Vector3(0f, 0.7f, 0f));
            }
        }
    }
}
