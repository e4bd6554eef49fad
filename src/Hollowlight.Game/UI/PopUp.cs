using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.UI;

/// <summary>
/// The hint pop-up panel: presents the chapter's hint offer after a short notice, with the game paused, and leads
/// either to an interstitial (continue) or to a rewarded video that grants the hint.
/// </summary>
public class PopUp : Behaviour
{
    public LocalizedString localizedString;

    /// <summary>The current hint source; it registers itself.</summary>
    public PopUpChapter? popUpChapter;

    /// <summary>The hint text and the reward button's text.</summary>
    public Text? title;
    public Text? callbackTxt;

    /// <summary>The method of the hint source that grants the hint.</summary>
    public string callback = string.Empty;

    /// <summary>The hint picture.</summary>
    public Image? image;

    public TableReference hintTable;
    public TableReference callbackTable;

    /// <summary>The panel itself.</summary>
    public GameObject? popUpObj;

    /// <summary>The short notice shown before the panel.</summary>
    public GameObject? popupnotice;

    public AudioManager? audioManager;

    /// <summary>The named sound of the notice.</summary>
    public const string NoticeSound = "popupnotice";

    /// <summary>Seconds of game time the notice shows before the panel.</summary>
    public const float NoticeSeconds = 1f;

    private Action<bool>? _onRewarded;
    private WaitForSeconds? _noticeWait;

    /// <summary>Presents a hint offer: picture <paramref name="_sprite"/>, hint key <paramref name="_title"/>, button key <paramref name="_callbackTxt"/>, callback <paramref name="_callback"/>.</summary>
    public void OnPopUp(string? _sprite, string _title, string _callbackTxt, string _callback)
    {
        if (!EngineObject.Alive(audioManager)) audioManager = AudioManager.ins;
        if (EngineObject.Alive(audioManager)) audioManager!.PLaySound(NoticeSound);
        GetString(_title, _callbackTxt);
        callback = _callback ?? string.Empty;
        if (image is { IsDestroyed: false })
        {
            image.Sprite = _sprite;
            // Without a picture the widget would draw a plain block.
            image.Enabled = !string.IsNullOrEmpty(_sprite);
        }
        if (popupnotice is { IsDestroyed: false }) popupnotice.SetActive(true);
        StartCoroutine(ShowAfterNotice());
    }

    /// <summary>Resolves the two keys into the two text widgets, each only if its table is configured.</summary>
    public void GetString(string _title, string _callbackTxt)
    {
        localizedString.SetReference(hintTable, _title);
        if (localizedString.TryGetLocalizedString(out string text) && title is { IsDestroyed: false }) title.Value = text;
        localizedString.SetReference(callbackTable, _callbackTxt);
        if (localizedString.TryGetLocalizedString(out text) && callbackTxt is { IsDestroyed: false }) callbackTxt.Value = text;
    }

    /// <summary>The continue button: the game runs again, an interstitial shows if one can, the panel closes.</summary>
    public void Coutinue()
    {
        Time.TimeScale = 1f;
        Advertising.Current?.ShowInterstitial(null);
        HudAudio.Current.Resume();
        SetPanel(false);
    }

    /// <summary>
    /// The reward button: the game runs again and a rewarded video is asked for; when the ads manager calls back
    /// (whatever the result) the panel closes and the hint is granted. With no video ready the panel stays open.
    /// </summary>
    public void WatchAds()
    {
        Time.TimeScale = 1f;
        var ads = Advertising.Current;
        if (ads is null)
        {
            GameLog.For<PopUp>().LogInformation("No ads manager; the hint reward is not available.");
            return;
        }
        ads.ShowRewarded(_onRewarded ??= OnRewarded);
    }

    private void OnRewarded(bool rewarded)
    {
        HudAudio.Current.Resume();
        SetPanel(false);
        if (EngineObject.Alive(popUpChapter)) popUpChapter!.CallBack(callback);
        else GameLog.For<PopUp>().LogError("The hint pop-up has no hint source; hint {Callback} is not granted.", callback);
    }

    private IEnumerator ShowAfterNotice()
    {
        yield return _noticeWait ??= new WaitForSeconds(NoticeSeconds);
        if (popupnotice is { IsDestroyed: false }) popupnotice.SetActive(false);
        SetPanel(true);
        Time.TimeScale = 0f;
        HudAudio.Current.Pause();
    }

    private void SetPanel(bool shown)
    {
        if (popUpObj is { IsDestroyed: false }) popUpObj.SetActive(shown);
    }
}
