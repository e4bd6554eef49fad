using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The main menu hub: continue, the chapter buttons, quit, reloading the menu, and the start-up checks (the
/// switches, the language and the sensitivity are restored on its first frame).
/// </summary>
public class MainSceneManager : Behaviour
{
    /// <summary>Seconds the loader holds the gameplay scene back after a chapter is chosen.</summary>
    public const float HoldSeconds = 0.5f;

    /// <summary>The menu of the running main scene, or null.</summary>
    public static MainSceneManager? ins;

    /// <summary>The chapter loader, found when first needed.</summary>
    public LoadChapter? loadChapter;

    public LanguegeManager? languegeManager;
    public Setting? setting;
    public Intro? intro;

    /// <summary>The menu's black fader ("TurnOn").</summary>
    public Animator? blackSceneAnim;

    /// <summary>The last sensitivity value read or set.</summary>
    public float sensitivity;

    /// <summary>The menu music.</summary>
    public AudioSource? audioSource;

    /// <summary>The notice marker shown when an update is available.</summary>
    public GameObject? circle;

    /// <summary>The in-app update service; not read.</summary>
    public IAppUpdateService? androidUpdateManager;

    private IAppUpdateService? _updates;
    private Action? _onUpdate;
    private WaitForSeconds? _hold;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<MainSceneManager>();
    }

    protected override void Start()
    {
        if (EngineObject.Alive(setting)) setting!.CheckStart();
        if (Prefs.HasKey(Constant.localizationID) && EngineObject.Alive(languegeManager))
            languegeManager!.SetLanguege(Prefs.GetInt(Constant.localizationID, 0));
        RestoreSensitivity();
        _updates = GameEngine.Current.GetService<IAppUpdateService>();
        if (_updates is not null) _updates.UpdateAvailable += _onUpdate ??= OnUpdateAvailable;
    }

    protected override void OnDestroy()
    {
        if (_updates is not null && _onUpdate is not null) _updates.UpdateAvailable -= _onUpdate;
        _updates = null;
        if (ReferenceEquals(ins, this)) ins = null;
    }

    private void RestoreSensitivity()
    {
        var slider = EngineObject.Alive(setting) ? setting!.slider : null;
        if (!Prefs.HasKey(Constant.sensitivity))
        {
            if (EngineObject.Alive(slider)) Prefs.SetFloat(Constant.sensitivity, slider!.Value);
            return;
        }
        sensitivity = Prefs.GetFloat(Constant.sensitivity, 0f);
        if (!float.IsFinite(sensitivity))
        {
            _log.LogError("The stored sensitivity is not a number; the slider keeps {Value}.", slider?.Value ?? 0f);
            sensitivity = slider?.Value ?? 0f;
            return;
        }
        if (EngineObject.Alive(slider)) slider!.Value = sensitivity;
    }

    private void OnUpdateAvailable()
    {
        if (EngineObject.Alive(circle)) circle!.SetActive(true);
        if (EngineObject.Alive(setting) && EngineObject.Alive(setting!.Update)) setting.Update!.SetActive(true);
    }

    /// <summary>Starts the stored chapter, or chapter 1 when none is stored (or the stored one is not a chapter).</summary>
    public void Continue()
    {
        int chapter = Prefs.HasKey(Constant.currentChapter) ? Prefs.GetInt(Constant.currentChapter, 1) : 1;
        if (chapter < 1 || chapter > Constant.maxChapter)
        {
            _log.LogError("The stored chapter {Chapter} is not one of 1 to {Max}; continuing with chapter 1.", chapter, Constant.maxChapter);
            chapter = 1;
        }
        Loadchapter(chapter);
    }

    /// <summary>Starts chapter <paramref name="index"/>: the intro for chapter 1, a black screen for the others.</summary>
    public void Loadchapter(int index)
    {
        Prefs.SetInt(Constant.currentChapter, index);
        if (index == 1)
        {
            StartCoroutine(LoadSequence(1, false));
            if (EngineObject.Alive(intro)) intro!.StartIntro();
            if (EngineObject.Alive(audioSource)) audioSource!.Pause();
        }
        else
        {
            if (EngineObject.Alive(blackSceneAnim))
            {
                blackSceneAnim!.GameObject.SetActive(true);
                blackSceneAnim.Play(Constant.TurnOn);
            }
            StartCoroutine(LoadSequence(index, true));
        }
    }

    private IEnumerator LoadSequence(int index, bool autoLoad)
    {
        if (!EngineObject.Alive(loadChapter)) loadChapter = LoadChapter.ins;
        var loader = loadChapter;
        if (!EngineObject.Alive(loader))
        {
            _log.LogError("No chapter loader exists; chapter {Chapter} cannot be loaded.", index);
            yield break;
        }
        loader!.sceneAutoLoad = false;
        loader.Loadchapter(index);
        yield return _hold ??= new WaitForSeconds(HoldSeconds);
        if (EngineObject.Alive(loader)) loader.sceneAutoLoad = autoLoad;
    }

    /// <summary>Loads the main menu again.</summary>
    public void LoadMainScene() => GameEngine.Current.Scenes.LoadScene(Constant.MainScene);

    /// <summary>Asks the host to end the application.</summary>
    public void QuitGame()
    {
        _log.LogInformation("quit");
        var lifetime = GameEngine.Current.GetService<AppLifetime>();
        if (lifetime is null) _log.LogInformation("No host to quit; the menu stays.");
        else lifetime.Quit();
    }

    /// <summary>Stores the slider's value as the look sensitivity.</summary>
    public void SetSensitivity()
    {
        var slider = EngineObject.Alive(setting) ? setting!.slider : null;
        if (!EngineObject.Alive(slider)) return;
        sensitivity = slider!.Value;
        Prefs.SetFloat(Constant.sensitivity, sensitivity);
    }
}
