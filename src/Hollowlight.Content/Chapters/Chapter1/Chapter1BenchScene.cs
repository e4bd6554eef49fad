using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing held at one of its heavy moments for <c>--bench</c>: the atrium seen from its hall with the guide
/// in it (the busiest room), or the chase running down the loading corridor toward a player who watches it come (the
/// Porter cannot catch, so the moment lasts the whole measurement). The chapter is the one the game plays; only the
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
        new GameObject("Bench moment").AddComponent<Chapter1BenchMoment>().moment = moment;
    }
}

/// <summary>Sets the bench's moment up once the chapter's opening is over.</summary>
public sealed class Chapter1BenchMoment : Behaviour
{
    /// <summary>Seconds after the start: the opening's black screen (5 s) is gone.</summary>
    public const float At = 5.5f;

    public enum Moment { Start, Atrium, Chase }

    public Moment moment;
    private float _clock;
    private bool _done;

    protected override void Update()
    {
        if (GameManager.ins?.chapterManager is not Chapter1 { IsDestroyed: false } chapter) return;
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
        }
        chapter.dadadooControl?.Transform.SetPositionAndRotation(new Vector3(33.2f, 0f, 18f), Quaternions.Euler(0f, -90f, 0f));
        chapter.SetStep(34);
        player.PlayerTeleport(new Vector3(22.4f, 0f, 18f), Quaternions.Euler(0f, 90f, 0f));
        UIManager.ins?.OnControl(false);
    }
}
