using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The completion screen: its animation plays for <see cref="ShowSeconds"/> s of game time, then the next chapter
/// loads, or after the last chapter the end-of-game panel opens with the game paused.
/// </summary>
public class Complete : Behaviour
{
    /// <summary>The completion animation; enabling it plays it.</summary>
    public Animator? animator;

    /// <summary>The end-of-game panel.</summary>
    public GameObject? popUp;

    public UIManager? uIManager;

    /// <summary>
    /// What leaves the screen while the completion words show: the last objective, the corner buttons, the touch
    /// controls and key prompts (the subtitles stay: a chapter may still speak over its completion).
    /// </summary>
    public GameObject[] hideWhileShown = [];

    /// <summary>Seconds of game time the completion screen shows before the game moves on.</summary>
    public const float ShowSeconds = 5f;

    /// <summary>True from the moment the completion screen shows: the chapter is over and nothing can kill the player.</summary>
    public bool Shown { get; private set; }

    public void ChapterComplete()
    {
        Shown = true;
        if (EngineObject.Alive(animator)) animator!.Enabled = true;
        foreach (var go in hideWhileShown)
            if (go is { IsDestroyed: false }) go.SetActive(false);
        StartCoroutine(Completion());
    }

    private IEnumerator Completion()
    {
        yield return new WaitForSeconds(ShowSeconds);
        var game = GameManager.ins;
        if (!EngineObject.Alive(game))
        {
            GameLog.For<Complete>().LogError("No game registry in the scene; the completed chapter cannot move on.");
            yield break;
        }
        if (game!.CheckNextChapter()) yield break;
        if (popUp is { IsDestroyed: false }) popUp.SetActive(true);
        var hud = EngineObject.Alive(uIManager) ? uIManager : UIManager.ins;
        if (EngineObject.Alive(hud)) hud!.SetScaleTime(0);
        if (EngineObject.Alive(animator)) animator!.Enabled = false;
    }
}
