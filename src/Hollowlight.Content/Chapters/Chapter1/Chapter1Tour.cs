using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing shown room by room, for looking at it and for screenshots: the chapter as it is built, its
/// checkpoints off, what the script hides until later (the batteries, the light pieces) on show, and the player put
/// at one viewpoint after another every <see cref="Chapter1Tour.Seconds"/> s (unscaled). Each view is logged with its
/// number and name; F12 saves the frame.
/// </summary>
public static class Chapter1TourScene
{
    public const string Name = "Chapter1Tour";

    /// <summary>The views: world position and yaw (0 looks north, along +z), pitch (positive looks down).</summary>
    public static readonly (string Name, Vector3 At, float Yaw, float Pitch)[] Views =
    [
        ("reception", new(0f, 0f, -4f), 0f, 4f),
        ("reception-desk", new(5.2f, 0f, -3.2f), -50f, 8f),
        ("reception-doors", new(0f, 0f, 3.6f), 180f, 2f),
        ("washroom-lobby", new(-7.8f, 0f, -3.4f), -60f, 6f),
        ("washroom", new(-13.9f, 0f, -3.2f), -55f, 8f),
        ("first-aid", new(7.8f, 0f, -4.2f), 55f, 6f),
        ("atrium-hall", new(1f, 0f, 6.2f), -65f, -4f),
        ("atrium-hall-east", new(-5f, 0f, 11.2f), 110f, -2f),
        ("atrium-court", new(-1f, 0f, 13f), 25f, -6f),
        ("light-board", new(7.8f, 0f, 16.5f), 90f, 6f),
        ("court-stair", new(-4f, 0f, 13.2f), -25f, -14f),
        ("staff-corridor", new(7f, 0f, 22.4f), 0f, 2f),
        ("staff-corridor-north", new(7f, 0f, 30.2f), 0f, 2f),
        ("plate-room", new(4.2f, 0f, 40.4f), 35f, 6f),
        ("grate", new(7f, 0f, 45.2f), 0f, 6f),
        ("collapsed-corridor", new(12.2f, 0f, 43.6f), 90f, 8f),
        ("music-room", new(26.2f, 0f, 47.6f), 120f, 4f),
        ("music-stage", new(28.5f, 0f, 42.2f), 90f, -2f),
        ("north-corridor", new(38.8f, 0f, 45f), 180f, 2f),
        ("guard-office", new(38.7f, 0f, 26f), -90f, 8f),
        ("freight-hall", new(38.8f, 0f, 20.4f), 160f, 0f),
        ("freight-lift", new(35.5f, 0f, 13.5f), 90f, 2f),
        ("loading-west", new(31f, 0f, 18f), -90f, 2f),
        ("loading-north", new(21.5f, 0f, 20.2f), 0f, 2f),
        ("maintenance", new(19.2f, 0f, 29.6f), -80f, 6f),
        ("control-room", new(14.6f, 0f, 25.8f), 180f, 6f),
        ("landing", new(12.6f, 0f, 23.5f), -70f, 2f),
    ];

    public static void Build(GameEngine engine, Scene scene)
    {
        Chapter1Scene.Build(engine, scene);
        new GameObject("Tour").AddComponent<Chapter1Tour>();
    }
}

/// <summary>Puts the player at the tour's views in turn.</summary>
public sealed class Chapter1Tour : Behaviour
{
    /// <summary>Seconds of each view; the first comes once the chapter's opening (black screen, 5 s) is over.</summary>
    public const float Seconds = 3f, FirstAt = 6f;

    private int _next;
    private float _clock;
    private bool _set;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake() => _log = GameEngine.Current.CreateLogger("Chapter1Tour");

    protected override void Update()
    {
        if (GameManager.ins?.chapterManager is not Chapter1 { IsDestroyed: false } chapter) return;
        // The ad network's consent dialog of a first run would hold the game over the views: the tour agrees.
        if (Hollowlight.Game.Services.ManagerAds.ins is { Overlay.IsShowingConsent: true } ads) ads.Overlay.AnswerConsent(true);
        if (!_set)
        {
            _set = true;
            if (chapter.popUpChapter is { } hints)
            {
                hints.StopAllCoroutines();
                hints.Enabled = false;
            }
            chapter.pointManager?.checkPoint.ForEach(g => g?.SetActive(false));
            chapter.objectChapter?.GetItems(Chapter1Index.GroupBatteries);
            chapter.objectChapter?.GetItems(Chapter1Index.GroupLightPieces);
        }
        if (_next >= Chapter1TourScene.Views.Length) return;
        _clock += Time.UnscaledDeltaTime;
        if (_clock < FirstAt + _next * Seconds) return;
        var (name, at, yaw, pitch) = Chapter1TourScene.Views[_next];
        var player = Player.ins;
        if (player is not null)
        {
            player.PlayerTeleport(at, Quaternions.Euler(0f, yaw, 0f));
            var look = player.playerController?.cameracontrol;
            if (look is not null && look.sensitivity > 0f) player.SetVerticalValue(-pitch / look.sensitivity);
            UIManager.ins?.OnControl(false);
        }
        _log.LogInformation("Tour view {Index} {Name}", _next, name);
        _next++;
    }
}
