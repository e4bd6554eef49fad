using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Tweening;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Services;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The launch screen: loads the main menu in the background with its activation held, fills the loading bar over
/// <see cref="BarSeconds"/> and lets the menu open when the bar is full; at <see cref="timeLoading"/> it offers the
/// app-open advertisement, whose closing opens the menu too, whichever comes first.
/// </summary>
public class LoadingScene : Behaviour
{
    /// <summary>Seconds the loading bar takes to fill.</summary>
    public const float BarSeconds = 9f;

    /// <summary>Seconds before the app-open advertisement is requested.</summary>
    public float timeLoading = 8f;

    /// <summary>The loading bar; its fill amount grows from its scene value to 1.</summary>
    public Image? image;

    /// <summary>Not read.</summary>
    public float currentime;

    private SceneLoadOperation? _menu;
    private Action? _allow;
    private ManagerAds? _adsListened;

    /// <summary>The held load of the main menu, once started.</summary>
    public SceneLoadOperation? MenuLoad => _menu;

    /// <summary>Selects a returning player's stored language before the menu does, so this screen and the app-open card speak it too.</summary>
    public LanguegeManager? language;

    protected override void Start()
    {
        if (EngineObject.Alive(language) && Prefs.HasKey(Constant.localizationID)) language!.SetLanguege(Prefs.GetInt(Constant.localizationID, 0));
        StartCoroutine(Loading());
    }

    protected override void OnDestroy()
    {
        // The ads manager outlives this scene; its close list must not keep calling into a finished load.
        if (_adsListened is not null && _allow is not null) _adsListened.closeOpenAds.RemoveListener(_allow);
        _adsListened = null;
    }

    private IEnumerator Loading()
    {
        _menu = GameEngine.Current.Scenes.LoadSceneAsync(Constant.MainScene);
        if (_menu is not null) _menu.AllowSceneActivation = false;
        _allow = AllowMenu;
        if (EngineObject.Alive(image)) image!.DoFillAmount(1f, BarSeconds).SetEase(Ease.Linear).OnComplete(_allow);
        else StartCoroutine(FillWithoutBar());

        yield return new WaitForSeconds(timeLoading);
        var ads = ManagerAds.ins;
        if (EngineObject.Alive(ads))
        {
            ads!.ShowAppOpenAd();
            ads.closeOpenAds.AddListener(_allow);
            _adsListened = ads;
        }
    }

    // No bar to tween: the same 9 s still pass before the menu may open.
    private IEnumerator FillWithoutBar()
    {
        yield return new WaitForSeconds(BarSeconds);
        AllowMenu();
    }

    private void AllowMenu()
    {
        if (_menu is not null) _menu.AllowSceneActivation = true;
    }
}
