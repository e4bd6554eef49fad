using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Checks;

/// <summary>
/// The first-play tutorial from its first hint to step 1 and the pick-up of the remote: a corridor with the remote
/// on a stand ahead of the player and a beacon over it (the chapter's pointer). On a play where "isTutorial" is
/// already stored the controls simply come on.
/// </summary>
public static class TutorialCheckScene
{
    public const string Name = "TutorialCheck";

    public static readonly Vector3 PlayerStart = new(0f, 0f, -2f);

    /// <summary>The remote sits at eye height, so the crosshair finds it when the player walks up to it.</summary>
    public static readonly Vector3 RemoteAt = new(0f, 1.5f, 9f);
    public const float Front = 14f;

    private static readonly Material s_remote = new("Remote") { BaseColor = Rgba.FromHex("#2a2f35"), Emission = Rgba.FromHex("#40e0ff") * 0.35f, Roughness = 0.35f };
    private static readonly Material s_beacon = new("Beacon") { BaseColor = Rgba.FromHex("#f2d24a"), Emission = Rgba.FromHex("#f2c020"), Unlit = true };
    private static readonly Mesh s_cube = Mesh.CreateCube();

    public static void Build(GameEngine engine, Scene scene)
    {
        var (game, hall) = CheckHall.Begin(engine, Name, Front, PlayerStart);
        var kit = hall.Kit;

        // The remote on a stand: the behaviour on the object named "Remote", its collider on a child on the item layer.
        kit.Box(game.Palette.Metal, new Vector3(RemoteAt.X - 0.25f, 0f, RemoteAt.Z - 0.25f), new Vector3(RemoteAt.X + 0.25f, RemoteAt.Y - 0.08f, RemoteAt.Z + 0.25f), solid: true);
        var remote = new GameObject(Constant.Remote, hall.Root.Transform).AddComponent<Remote>();
        remote.Transform.Position = RemoteAt;
        var shape = new GameObject("Collider", remote.Transform) { Layer = PlayerLayers.Item };
        shape.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        kit.Prop("Remote body", s_cube, s_remote, Vector3.Zero, Quaternions.Euler(0f, 25f, 0f), new Vector3(0.12f, 0.05f, 0.24f), remote.Transform).CastShadows = false;
        kit.PointLight("Remote glow", RemoteAt + new Vector3(0f, 0.3f, 0f), Rgba.FromHex("#5ff0ff"), 0.35f, 1.6f);

        // The chapter's pointer: a beacon over the remote, shown by the tutorial once the chapter has begun.
        var beacon = new GameObject("Indicator", hall.Root.Transform);
        beacon.Transform.Position = RemoteAt + new Vector3(0f, 0.7f, 0f);
        kit.Prop("Beacon", s_cube, s_beacon, Vector3.Zero, Quaternions.Euler(45f, 0f, 45f), new Vector3(0.16f), beacon.Transform).CastShadows = false;
        kit.PointLight("Beacon light", beacon.Transform.Position, Rgba.FromHex("#f2c020"), 0.6f, 3f, beacon.Transform);
        beacon.SetActive(false);

        game.Complete();
        var script = game.AddScript<TutorialCheckChapter>();
        script.indicator = beacon;
        var hints = game.Points.GameObject.AddComponent<ReviveCheckHints>();
        hints.Enabled = false;
        script.popUpChapter = hints;
    }
}

/// <summary>
/// The check's chapter script, doing what the first chapter does at its start: on a first play the tutorial
/// template goes under the HUD with the HUD hidden, and after <see cref="RegainControlSeconds"/> the tutorial's
/// first step runs; otherwise the hint pop-up starts and the controls come on.
/// </summary>
public sealed class TutorialCheckChapter : ChapterManager, IChapterIndicator
{
    public const float RegainControlSeconds = 5f;

    /// <summary>Seconds the remote is held in the hall before chapter 1 proper opens.</summary>
    public const float HandOverSeconds = 3f;

    /// <summary>The pointer over the remote.</summary>
    public GameObject? indicator;

    /// <summary>The first-play tutorial's template, instantiated under the HUD on a first play.</summary>
    public Template tutorial = TutorialBuilder.Template;

    /// <summary>The tutorial's component, on a first play.</summary>
    public Tutorial? _tutorial;

    private WaitForSeconds? _regain;

    protected override void Start()
    {
        base.Start();
        if (EngineObject.Alive(uiManager)) uiManager!.OnControl(false);
        if (EngineObject.Alive(popUpChapter)) popUpChapter!.SetPopUp(0, "H7", "CB0", "Callback0");
        CheckTutorial();
        StartCoroutine(RegainControl());
    }

    private void CheckTutorial()
    {
        if (Prefs.HasKey(Constant.isTutorial))
        {
            if (EngineObject.Alive(popUpChapter)) popUpChapter!.Enabled = true;
            return;
        }
        if (!EngineObject.Alive(uiManager)) return;
        _tutorial = EngineObject.Instantiate(tutorial, uiManager!.Transform).GetComponent<Tutorial>();
        uiManager.OnUI(false);
    }

    private IEnumerator RegainControl()
    {
        yield return _regain ??= new WaitForSeconds(RegainControlSeconds);
        if (EngineObject.Alive(uiManager)) uiManager!.ReturnBackScene();
        if (_tutorial is not null)
        {
            _tutorial.Step0();
            _tutorial.chapter1 = this;
            // Served as chapter 1's first-play content, the hall gives way to the chapter once the remote is taken.
            if (LoadChapter.ins is { } loader && GameEngine.Current.Scenes.ActiveScene?.Name == Constant.GamePlay)
            {
                while (!Prefs.HasKey(Constant.isTutorial)) yield return null;
                yield return new WaitForSecondsRealtime(HandOverSeconds);
                loader.Loadchapter(1);
            }
        }
        else if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnControl(true);
        }
    }

    public void OnIndicator(bool isActive)
    {
        if (indicator is { IsDestroyed: false } && indicator.ActiveSelf != isActive) indicator.SetActive(isActive);
    }

    // The chapter's first step: a light comes on over the way ahead.
    public void Step1() => PlaySound(Constant.lightturnon);
}
