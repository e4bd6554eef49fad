using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing held at one of its heavy moments for <c>--bench</c>: the atrium seen from its hall with the guide
/// in it (the busiest room), or the chase running down the loading corridor toward a player who watches it come (the
/// Porter cannot catch and comes at a walk, so the moment lasts the whole measurement). The chapter is the one the game plays; only the
/// player's place, the hints and the checkpoints are set aside.
/// </summary>
public static class Chapter1BenchScene
{
    public const string Start = "Chapter1BenchStart", Atrium = "Chapter1BenchAtrium", Chase = "Chapter1BenchChase";

    public static void BuildStart(GameEngine engine, Scene scene) => Build(engine, Chapter1BenchMoment.Moment.Start);

    public static void BuildAtrium(GameEngine engine, Scene scene) => Build(engine, Chapter1BenchMoment.Moment.Atrium);

    public static void BuildChase(GameEngine engine, Scene scene) => Build(engine, Chapter1BenchMoment.Moment.Chase);

    private static void Build(GameEngine engine, Chapter1BenchMoment.Moment moment)
    {
        Chapter1Scene.Build(engine, engine.Scenes.ActiveScene);
        // A later play: the first-play tutorial would hold the game behind its hints.
        if (EngineObject.FindObjectOfType<Chapter1>() is { } chapter) chapter.laterPlay = true;
        new GameObject("Bench moment").AddComponent<Chapter1BenchMoment>().moment = moment;
    }
}

/// <summary>Sets the bench's moment up once the chapter's opening is over.</summary>
public sealed class Chapter1BenchMoment : Behaviour
{
    /// <summary>Seconds after the start: the opening's black screen (5 s) is gone.</summary>
    public const float At = 5.5f;

    /// <summary>The Porter's pace in the chase bench (m/s): 23 m of corridor take it longer than the bench's frames.</summary>
    public const float PorterBenchSpeed = 0.8f;

    public enum Moment { Start, Atrium, Chase }

    public Moment moment;
    private float _clock;
    private bool _done;

    protected override void Update()
    {
        if (GameManager.ins?.chapterManager is not Chapter1 { IsDestroyed: false } chapter) return;
        // The ad network's consent dialog of a first run would stand over the view being measured.
        if (Hollowlight.Game.Services.ManagerAds.ins is { Overlay.IsShowingConsent: true } ads) ads.Overlay.AnswerConsent(true);
        // The chase's own start lets the Porter catch again: it never may here.
        if (_done && moment == Moment.Chase && chapter.banbigControl is { canAttack: true } running) running.canAttack = false;
        if (_done) return;
        _clock += Time.UnscaledDeltaTime;
        if (_clock < At) return;
        _done = true;
        if (chapter.popUpChapter is { } hints)
        {
            hints.StopAllCoroutines();
            hints.Enabled = false;
        }
        chapter.pointManager?.checkPoint.ForEach(g => g?.SetActive(false));
        var player = Player.ins;
        if (player is null || moment == Moment.Start) return;
        if (moment == Moment.Atrium)
        {
            player.PlayerTeleport(new Vector3(3.5f, 0f, 6.4f), Quaternions.Euler(0f, -40f, 0f));
            return;
        }
        // The Porter off the lift on the hall's floor, unable to catch; the chase and its music from step 34 on.
        var porter = chapter.banbigControl;
        if (porter is not null)
        {
            porter.Transform.SetParent(null, worldPositionStays: true);
            porter.Transform.Position = new Vector3(44f, 0f, 13.8f);
            porter.canAttack = false;
            // At a walk the run down the corridor lasts the whole measurement; a Porter that cannot catch would
            // otherwise reach the player and shove him about.
            porter.speedRun = PorterBenchSpeed;
        }
        chapter.dadadooControl?.Transform.SetPositionAndRotation(new Vector3(33.2f, 0f, 18f), Quaternions.Euler(0f, -90f, 0f));
        chapter.SetStep(34);
        // In the turn's corner, out of the guide's way north, looking down the corridor at the hall.
        player.PlayerTeleport(new Vector3(20.6f, 0f, 17.1f), Quaternions.Euler(0f, 88f, 0f));
        UIManager.ins?.OnControl(false);
    }
}
