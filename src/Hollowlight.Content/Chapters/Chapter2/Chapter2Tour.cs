using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The show wing shown room by room, for looking at it and for screenshots: the chapter as it is built, its gates and
/// hints off, every lamp lit as after the fuses, the cups out, the guests at their tables, the attendant at its desk
/// and the star out of its door; the player put at one viewpoint after another every <see cref="Chapter2Tour.Seconds"/>
/// s (unscaled). Each view is logged with its number and name; F12 on the keyboard saves the frame (an input
/// script's keys do not reach the renderer's F12: grab the window instead).
/// </summary>
public static class Chapter2TourScene
{
    public const string Name = "Chapter2Tour";

    /// <summary>The views: name, world position of the feet, yaw (0 north, 90 east) and pitch (positive looks down).</summary>
    public static readonly (string Name, Vector3 At, float Yaw, float Pitch)[] Views =
    [
        ("lift", new(0f, 0f, -1.1f), 0f, 2f),
        ("backstage", new(0f, 0f, 4f), 10f, 2f),
        ("laser-passage", new(-4f, 0f, 14.5f), -90f, 0f),
        ("prop-room", new(-18.9f, 0f, 14.5f), -65f, -4f),
        ("costume-store", new(-26.8f, 0f, 15.8f), -120f, 6f),
        ("stage", new(-25f, 0f, 19.5f), 45f, -4f),
        ("stage-curtain", new(-19f, 0f, 27f), 120f, -6f),
        ("vent", new(-12f, 2.4f, 31f), 0f, 4f),
        ("kitchen", new(-1.2f, 0f, 35.2f), 45f, 0f),
        ("bar", new(20.8f, 0f, 33.4f), -50f, 0f),
        ("bar-counter", new(11f, 0f, 45f), 200f, 8f),
        ("cloakroom", new(14.6f, 0f, 46.9f), -30f, 6f),
        ("cellar", new(12f, 0f, 31.2f), 200f, 6f),
        ("stage-box", new(20f, 0f, 46.8f), 0f, 6f),
        ("queue", new(25.2f, 0f, 35f), 0f, -2f),
        ("ride-hall", new(24f, 0f, 55.5f), 20f, -8f),
        ("ride-hall-booth", new(22f, 0f, 68f), 75f, -10f),
        ("booth", new(40.8f, 4f, 73f), 90f, 0f),
        ("exit-corridor", new(26f, 0f, 88f), 0f, 0f),
        ("tunnel-a", new(29.5f, 0f, 90.25f), 90f, 0f),
        ("junction", new(59.7f, 0f, 88.5f), 0f, 0f),
        ("tunnel-b", new(59.7f, 0f, 100f), 0f, 2f),
        ("tunnel-c", new(62.5f, 0f, 127.7f), 90f, 0f),
        ("lift-down", new(87.7f, 0f, 136f), 0f, 0f),
    ];

    public static void Build(GameEngine engine, Scene scene)
    {
        Chapter2Scene.Build(engine, scene);
        new GameObject("Tour").AddComponent<Chapter2Tour>();
    }
}

/// <summary>Puts the player at the tour's views in turn.</summary>
public sealed class Chapter2Tour : Behaviour
{
    /// <summary>Seconds of each view; the first comes once the chapter's opening (the lift ride, 5 s) is over.</summary>
    public const float Seconds = 2f, FirstAt = 6f;

    private int _next;
    private float _clock;
    private bool _staged;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake() => _log = GameEngine.Current.CreateLogger("Chapter2Tour");

    protected override void Update()
    {
        var script = EngineObject.FindObjectOfType<Chapter2>();
        if (script is null || _next >= Chapter2TourScene.Views.Length) return;
        // The ad network's consent dialog of a first run would hold the game over the views: the tour agrees.
        if (Hollowlight.Game.Services.ManagerAds.ins is { Overlay.IsShowingConsent: true } ads) ads.Overlay.AnswerConsent(true);
        // The hint pop-up would stop the game over the views; the tour has no use for it.
        if (script.popUpChapter is { Enabled: true } hints)
        {
            hints.StopAllCoroutines();
            hints.Enabled = false;
        }
        _clock += Time.UnscaledDeltaTime;
        if (_clock < FirstAt + _next * Seconds) return;
        if (!_staged)
        {
            _staged = true;
            Stage(script);
        }
        var (name, at, yaw, pitch) = Chapter2TourScene.Views[_next];
        var player = Player.ins;
        if (player is not null)
        {
            player.PlayerTeleport(at, Quaternions.Euler(0f, yaw, 0f));
            var look = player.playerController?.cameracontrol;
            if (look is not null && look.sensitivity > 0f) player.SetVerticalValue(-pitch / look.sensitivity);
            Hollowlight.Game.UI.UIManager.ins?.OnControl(false);
        }
        _log.LogInformation("Tour view {Index} {Name}", _next, name);
        _next++;
    }

    /// <summary>The wing as a player finds it room by room: lit, its cups out, its guests in and the star loose.</summary>
    internal static void Stage(Chapter2 script)
    {
        var points = script.pointManager;
        if (points is not null) foreach (var gate in points.checkPoint) gate?.SetActive(false);
        foreach (var light in EngineObject.FindObjectsOfType<Light>(includeInactive: true)) light.Enabled = true;
        GameManager.ins?.lightManager?.LightMode();
        var registry = script.objectChapter;
        if (registry is not null)
        {
            registry.GetItems(3);
            registry.GetItems(4);
            registry.GetItems(5);
        }
        foreach (var guest in script.alienSit)
        {
            guest.GameObject.SetActive(true);
            guest.animator?.SetBool(Constant.IsSit, true);
        }
        script.alienControl?.GameObject.SetActive(true);
        if (script.banbigControl is { } star)
        {
            star.Transform.SetParent(null, true);
            star.SetPosition(0);
        }
        if (registry is { doors.Count: > 1 }) registry.doors[1].OpenDoor();
    }
}
