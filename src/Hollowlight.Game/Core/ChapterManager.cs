using System.Collections;
using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Environment;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

using Hollowlight.Game.Players;

/// <summary>
/// Base of the chapter scripts: the chapter's current step and the machinery every chapter uses. A chapter
/// supplies its steps as parameterless methods named "Step" + number; entering a step calls that method by name on
/// the next invoke pass, never inside the caller.
/// </summary>
/// <remarks>
/// On its first frame the script registers itself and fetches the scene services (<see cref="GetIns"/>); a chapter
/// that overrides <see cref="Start"/> calls <c>base.Start()</c> first. Every timed sequence runs on this object in
/// game time, so it stands still while the game is paused and ends with the gameplay scene.
/// </remarks>
public class ChapterManager : Behaviour
{
    /// <summary>The chapter's conversation table; the chapter copies it into the conversation panel when it starts.</summary>
    public TableReference tableReference;

    /// <summary>
    /// The chapter's data (its tables, named once): when set, an unset <see cref="tableReference"/> takes its
    /// conversation table on the first frame, the same one the HUD was built with.
    /// </summary>
    public ChapterData? chapterData;
    public ReviveManager? reviveManager;
    public PointManager? pointManager;
    public AudioManager? audioManager;
    public PopUpChapter? popUpChapter;
    protected Player? player;
    protected UIManager? uiManager;
    protected LightManager? lightManager;

    /// <summary>Kept for the content; nothing reads it.</summary>
    public float startTime;

    /// <summary>The current step; 0 when the chapter starts.</summary>
    public int step;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private bool _reportedNoAudio;

    protected override void Awake() => _log = GameLog.For(GetType().Name);

    protected override void Start() => GetIns();

    /// <summary>Registers this script as the scene's running chapter and fetches the player, HUD, lighting and audio.</summary>
    public void GetIns()
    {
        if (chapterData is not null && !tableReference.IsConfigured) tableReference = chapterData.conversationTable;
        var game = GameManager.ins;
        if (EngineObject.Alive(game))
        {
            game!.chapterManager = this;
            lightManager = game.lightManager;
        }
        else
        {
            _log.LogError("No game registry in the scene; the chapter script runs unregistered.");
        }
        player = Player.ins;
        uiManager = UIManager.ins;
        audioManager = AudioManager.ins;
        if (!EngineObject.Alive(player)) _log.LogError("No player in the scene; step advances are not held back by a death.");
    }

    /// <summary>Enters step <paramref name="_step"/>.</summary>
    public void SetStep(int _step)
    {
        step = _step;
        StepManager();
    }

    /// <summary>Enters the next step after <paramref name="time"/> seconds of game time, unless the player is dead before or after the wait.</summary>
    public void CheckStep(float time) => StartCoroutine(StepAdvance(Seconds(time, nameof(CheckStep))));

    /// <summary>Enters the current step: calls the method "Step" + <see cref="step"/> on the next invoke pass; a step without a method does nothing.</summary>
    public virtual void StepManager() => Invoke(StepName(step), 0f);

    private static readonly string?[] s_stepNames = new string?[256];

    // Chapters have a few dozen steps; their names are built once rather than on every entry.
    private static string StepName(int n)
    {
        if ((uint)n >= (uint)s_stepNames.Length) return "Step" + n.ToString(CultureInfo.InvariantCulture);
        return s_stepNames[n] ??= "Step" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows conversation line <paramref name="_key"/> for the panel's current display time.</summary>
    public void UpdateConversation(string _key)
    {
        var panel = ConversationPanel();
        panel?.OnDisplay(_key);
    }

    /// <summary>Sets the conversation panel's display time (kept for later lines) and shows line <paramref name="_key"/>.</summary>
    public void UpdateConversation(string _key, float _timedelay)
    {
        var panel = ConversationPanel();
        panel?.OnDisplay(_key, _timedelay);
    }

    /// <summary>After <paramref name="_waitTime"/> seconds, shows line <paramref name="_key"/> with display time <paramref name="_timedelay"/>.</summary>
    public void UpdateConversation(string _key, float _timedelay, float _waitTime)
        => StartCoroutine(DelayedConversation(_key, _timedelay, Seconds(_waitTime, nameof(UpdateConversation))));

    /// <summary>Shows objective line <paramref name="_key"/>.</summary>
    public void UpdateObjective(string _key)
    {
        var panel = ObjectivePanel();
        panel?.OnDisplay(_key);
    }

    /// <summary>After <paramref name="_waitTime"/> seconds, shows objective line <paramref name="_key"/>.</summary>
    public void UpdateObjective(string _key, float _waitTime)
        => StartCoroutine(DelayedObjective(_key, Seconds(_waitTime, nameof(UpdateObjective))));

    /// <summary>Hides the objective line at once (0) or after <paramref name="_waiTime"/> seconds of game time.</summary>
    public void HideObjective(float _waiTime)
    {
        float wait = Seconds(_waiTime, nameof(HideObjective));
        if (wait == 0f) HideObjectiveNow();
        else StartCoroutine(DelayedHide(wait));
    }

    /// <summary>Records the respawn point a revive uses; nothing is written to the preference store.</summary>
    public void SaveData(int index)
    {
        if (EngineObject.Alive(pointManager)) pointManager!.indexRespawnPoint = index;
        else _log.LogError("Checkpoint {Index} passed but the chapter has no point manager; the respawn point is not recorded.", index);
    }

    /// <summary>Plays a named sound through the audio facade.</summary>
    public void PlaySound(string _name)
    {
        if (EngineObject.Alive(audioManager))
        {
            audioManager!.PLaySound(_name);
        }
        else if (!_reportedNoAudio)
        {
            _reportedNoAudio = true;
            _log.LogError("No audio facade in the scene; named sounds such as {Sound} are not played.", _name);
        }
    }

    private bool PlayerIsDead => player is { isDie: true };

    private IEnumerator StepAdvance(float time)
    {
        if (PlayerIsDead) yield break;
        yield return new WaitForSeconds(time);
        if (PlayerIsDead) yield break;
        step += 1;
        StepManager();
    }

    private IEnumerator DelayedConversation(string key, float timedelay, float wait)
    {
        yield return new WaitForSeconds(wait);
        ConversationPanel()?.OnDisplay(key, timedelay);
    }

    private IEnumerator DelayedObjective(string key, float wait)
    {
        yield return new WaitForSeconds(wait);
        ObjectivePanel()?.OnDisplay(key);
    }

    private IEnumerator DelayedHide(float wait)
    {
        yield return new WaitForSeconds(wait);
        HideObjectiveNow();
    }

    private void HideObjectiveNow()
    {
        // Hiding has no "HUD exists" rule of its own; without a panel there is nothing to hide, so say so and go on.
        if (EngineObject.Alive(uiManager) && EngineObject.Alive(uiManager!.objective)) uiManager.objective!.Hide();
        else _log.LogError("HideObjective without an objective panel; nothing to hide.");
    }

    // Without a HUD, line requests are skipped quietly: chapters run headless in tools and some scenes have none.
    private Conversation? ConversationPanel()
    {
        if (!EngineObject.Alive(uiManager)) return null;
        var panel = uiManager!.conversation;
        if (EngineObject.Alive(panel)) return panel;
        _log.LogError("The HUD has no conversation panel; the line is skipped.");
        return null;
    }

    private Objective? ObjectivePanel()
    {
        if (!EngineObject.Alive(uiManager)) return null;
        var panel = uiManager!.objective;
        if (EngineObject.Alive(panel)) return panel;
        _log.LogError("The HUD has no objective panel; the line is skipped.");
        return null;
    }

    private float Seconds(float value, string operation)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        _log.LogError("{Operation} was given {Seconds} s; 0 is used.", operation, value);
        return 0f;
    }
}
