using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The HUD's hub: shows and hides the controls and panels, fades the black screen, pauses and resumes the game
/// (time scale and audio), runs the death panel's timing, starts the completion screen and the revive, and returns
/// to the main menu. <see cref="HudBuilder"/> builds it with its whole canvas.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>The HUD of the current gameplay scene, or null.</summary>
    public static UIManager? ins;

    public InputControl? inputControl;
    public ItemUiManager? itemUiManager;
    public Pause? pause;
    public GameObject? pauseIcon;
    public Objective? objective;
    public Conversation? conversation;
    public CameraInputHandle? cameraInputHandle;
    public PopUp? popUp;
    public GameObject? deadUI;
    public Complete? complete;

    /// <summary>Kept for the content; nothing reads it.</summary>
    public GameObject? joystick;

    /// <summary>The death panel's second button, shown 2 s after the panel.</summary>
    public GameObject? noThank;

    /// <summary>The full-screen black fader (state "TurnOn", trigger "TurnOff").</summary>
    public Animator? blackSceneAnim;
    public GameObject? tutorialDroneControl;
    public ControlPanel? controlPanel;

    /// <summary>The audio facade, taken on the first frame.</summary>
    public AudioManager? audioManager;

    /// <summary>Seconds the death panel waits before showing <see cref="noThank"/>.</summary>
    public const float NoThankDelay = 2f;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private WaitForSeconds? _noThankWait;

    /// <summary>The last value passed to <see cref="OnControl"/>, or null before any call.</summary>
    public bool? ControlsShown { get; private set; }

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<UIManager>();
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Shows the black screen and lets it clear (trigger "TurnOff"); takes the audio facade.</summary>
    public void Init()
    {
        if (EngineObject.Alive(blackSceneAnim))
        {
            blackSceneAnim!.GameObject.SetActive(true);
            blackSceneAnim.SetTrigger(Constant.TurnOff);
        }
        else
        {
            _log.LogError("The HUD has no black fader; the scene starts without the fade.");
        }
        audioManager = AudioManager.ins;
    }

    /// <summary>Hides the black screen.</summary>
    public void ReturnBackScene()
    {
        if (EngineObject.Alive(blackSceneAnim)) blackSceneAnim!.GameObject.SetActive(false);
    }

    /// <summary>The controls, and the pause button, conversation, objective and item bar with them.</summary>
    public void OnUI(bool isActive)
    {
        OnControl(isActive);
        SetShown(pauseIcon, isActive);
        if (EngineObject.Alive(conversation)) conversation!.GameObject.SetActive(isActive);
        if (EngineObject.Alive(objective)) objective!.GameObject.SetActive(isActive);
        if (EngineObject.Alive(itemUiManager)) itemUiManager!.GameObject.SetActive(isActive);
    }

    /// <summary>Shows or hides the touch controls and switches the look area on or off.</summary>
    public void OnControl(bool isActive)
    {
        ControlsShown = isActive;
        if (EngineObject.Alive(inputControl)) inputControl!.GameObject.SetActive(isActive);
        if (EngineObject.Alive(cameraInputHandle)) cameraInputHandle!.Enabled = isActive;
    }

    /// <summary>Shows or hides the player's buttons (sprint, teleport, jump).</summary>
    public void OnPLayerControl(bool isActive)
    {
        if (EngineObject.Alive(inputControl)) inputControl!.OnPlayerControl(isActive);
        else _log.LogError("The HUD has no touch controls; the player buttons cannot be switched.");
    }

    /// <summary>Shows or hides the drone button and the teleport button.</summary>
    public void OnDroneControl(bool isActive)
    {
        if (!EngineObject.Alive(inputControl)) return;
        SetShown(inputControl!.drone, isActive);
        SetShown(inputControl.teleport?.GameObject, isActive);
    }

    /// <summary>Opens (time stops, audio pauses) or closes (time and audio resume) the pause menu.</summary>
    public void OnPause(bool isActive)
    {
        if (EngineObject.Alive(pause)) pause!.GameObject.SetActive(isActive);
        // A hint's "Need a hint?" notice would stand, dimmed, over the pause card's title; its card still opens after.
        if (isActive && EngineObject.Alive(popUp) && popUp!.popupnotice is { IsDestroyed: false, ActiveSelf: true } notice) notice.SetActive(false);
        SetScaleTime(isActive ? 0 : 1);
    }

    /// <summary>Shows the drone tutorial overlay with time stopped, or hides it with time running; audio is left alone.</summary>
    public void OnTutorialDroneControl(bool isActive)
    {
        SetShown(tutorialDroneControl, isActive);
        Time.TimeScale = isActive ? 0f : 1f;
    }

    /// <summary>Sets the time scale; 0 pauses all game audio, anything else resumes it.</summary>
    public void SetScaleTime(int time)
    {
        if (time < 0)
        {
            _log.LogError("Time scale {Scale} asked for; 0 is used.", time);
            time = 0;
        }
        Time.TimeScale = time;
        if (time != 0) HudAudio.Current.Resume();
        else HudAudio.Current.Pause();
    }

    /// <summary>The death panel: the death music at once, the panel after <paramref name="time"/> s, its second button 2 s later.</summary>
    public void OnDead(bool isActive, float time)
    {
        // Story mode undoes the death behind a fade: no death panel, no video.
        if (isActive && GetComponent<StoryRevive>() is { } story && story.TryBegin()) return;
        HudAudio.Current.PlayMusic(2, 1f);
        SetShown(noThank, false);
        if (!float.IsFinite(time) || time < 0f)
        {
            _log.LogError("The death panel was asked to wait {Seconds} s; it shows at once.", time);
            time = 0f;
        }
        StartCoroutine(DeadSequence(isActive, time));
    }

    private IEnumerator DeadSequence(bool isActive, float time)
    {
        yield return new WaitForSeconds(time);
        SetShown(deadUI, isActive);
        if (isActive)
        {
            // Behind the death panel the world keeps moving; only the cues and the voice fall silent.
            Time.TimeScale = 1f;
            HudAudio.Current.PauseSound();
        }
        yield return _noThankWait ??= new WaitForSeconds(NoThankDelay);
        if (deadUI is { IsDestroyed: false, ActiveSelf: true }) SetShown(noThank, true);
    }

    /// <summary>Starts the completion screen.</summary>
    public void OnComplete()
    {
        if (EngineObject.Alive(complete)) complete!.ChapterComplete();
        else _log.LogError("The HUD has no completion screen; the chapter cannot move on.");
    }

    /// <summary>The revive button: starts the chapter's revive, then lets time and audio run.</summary>
    public void Revive()
    {
        var revive = GameManager.ins?.chapterManager?.reviveManager;
        if (EngineObject.Alive(revive)) revive!.RespawmManager();
        else _log.LogError("No running chapter with a revive handler; the revive does nothing.");
        SetScaleTime(1);
    }

    /// <summary>Leaves the chapter for the main menu, with an interstitial when the ads manager exists.</summary>
    public void LoadMainScene()
    {
        SetScaleTime(1);
        Advertising.Current?.ShowInterstitial(null);
        // An unregistered scene is logged by the scene manager and the chapter keeps running.
        GameEngine.Current.Scenes.LoadScene(Constant.MainScene);
    }

    /// <summary>The button sound.</summary>
    public void PlaySound()
    {
        if (!EngineObject.Alive(audioManager)) audioManager = AudioManager.ins;
        if (EngineObject.Alive(audioManager)) audioManager!.PLaySound(Constant.click);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is { IsDestroyed: false }) go.SetActive(shown);
    }
}
