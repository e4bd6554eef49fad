using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// Story mode's answer to a death. Monsters, lasers, falls and the red light still catch the player, but instead of
/// the death panel and its video the screen fades to black and the chapter's revive handler runs the revive of the
/// last respawn point exactly as a rewarded video would (so that stretch of the chapter is reset the same way), then
/// the screen fades back. A scene without a chapter (the labs) puts the player back by itself; the fade waits for it.
/// </summary>
public sealed class StoryRevive : Behaviour
{
    /// <summary>Seconds of the fade to black and of the fade back.</summary>
    public const float FadeSeconds = 0.8f;

    /// <summary>Seconds the screen stays black before the revive.</summary>
    public const float HoldSeconds = 0.3f;

    /// <summary>The longest the fade waits for a scene that revives by itself.</summary>
    public const float GiveUpSeconds = 10f;

    public ScreenFade? fade;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private WaitForSecondsRealtime? _fadeWait, _holdWait;
    private float _waited;

    /// <summary>A story-mode revive is under way (from the death until the screen has cleared).</summary>
    public bool Running { get; private set; }

    /// <summary>Story-mode revives done in this scene.</summary>
    public int Count { get; private set; }

    protected override void Awake() => _log = GameLog.For<StoryRevive>();

    /// <summary>
    /// Takes over a death when story mode is on: true when it did (the caller shows no death panel). A death while one
    /// is already being undone (a chase that catches again behind the fade) is swallowed.
    /// </summary>
    public bool TryBegin()
    {
        if (!PlayOptions.StoryMode || !IsActiveAndEnabled) return false;
        if (Running) return true;
        Running = true;
        StartCoroutine(Sequence());
        return true;
    }

    private IEnumerator Sequence()
    {
        fade?.FadeTo(1f, FadeSeconds);
        yield return _fadeWait ??= new WaitForSecondsRealtime(FadeSeconds);
        yield return _holdWait ??= new WaitForSecondsRealtime(HoldSeconds);
        var revive = GameManager.ins?.chapterManager?.reviveManager;
        if (EngineObject.Alive(revive)) revive!.ReviveWithoutVideo();
        else _log.LogInformation("Story mode: no chapter revive handler here; waiting for the scene to put the player back.");
        _waited = 0f;
        // The revive routine runs on the next invoke pass and teleports the player there; a frame later the view is right.
        yield return null;
        while (!(Player.ins is { isDie: false }) && _waited < GiveUpSeconds)
        {
            _waited += GameEngine.Current.Time.UnscaledDeltaTime;
            yield return null;
        }
        yield return null;
        if (_waited >= GiveUpSeconds) _log.LogError("Story mode: the player was not revived within {Seconds} s; the screen clears anyway.", GiveUpSeconds);
        fade?.FadeTo(0f, FadeSeconds);
        yield return _fadeWait;
        Count++;
        Running = false;
    }

    protected override void OnDisable() => Running = false;
}
