using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Game.Services;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>
/// A chapter's periodic hint pop-up. From its first frame it offers the current hint every <see cref="timedelay"/>
/// seconds of game time (the ads manager's <see cref="ManagerAds.timeShowAds"/> when above 0, else 30) through the
/// HUD's pop-up panel; a rewarded video there calls the offer's callback method by name on this component. Each
/// chapter derives its own with public parameterless callbacks "Callback0", "Callback1", ...
/// </summary>
/// <remarks>
/// The component starts disabled in content that enables it later (the chapter script, or the end of the first-play
/// tutorial): its first frame, and so its first wait, comes with that enabling. The panel stops time while it is
/// open, so the next wait only runs once the player has closed it. A derived pop-up that overrides
/// <see cref="Start"/> calls <c>base.Start()</c>.
/// </remarks>
public class PopUpChapter : Behaviour
{
    /// <summary>Seconds between offers when the ads manager gives none.</summary>
    public const float DefaultDelay = 30f;

    /// <summary>Seconds of game time between two offers; set on the first frame.</summary>
    public float timedelay = DefaultDelay;

    /// <summary>Hint pictures (sprite keys), addressed by <see cref="indexSprite"/>.</summary>
    public List<string?> sprites = new();

    /// <summary>Picture of the current hint offer.</summary>
    public int indexSprite;

    /// <summary>Localization key of the hint text (the pop-up panel's hint table).</summary>
    public string title = string.Empty;

    /// <summary>Localization key of the reward button's text (the pop-up panel's button table).</summary>
    public string callbacktxt = string.Empty;

    /// <summary>Name of this component's method that grants the hint.</summary>
    public string callback = string.Empty;

    /// <summary>The HUD's pop-up panel; found on the first frame when not set.</summary>
    public PopUp? popUp;

    /// <summary>Kept for the content; nothing reads it.</summary>
    public bool ispopup;

    private ILogger? _logger;

    // Fetched on first use, so a derived class that overrides Awake still reports its problems.
    private ILogger Log => _logger ??= GameLog.For(GetType().Name);
    private WaitUntil? _wait;
    private double _waitStart;
    private bool _reportedNoPanel;

    /// <summary>Number of offers handed to the panel so far.</summary>
    public int OffersShown { get; private set; }

    protected override void Start()
    {
        var ads = ManagerAds.ins;
        timedelay = EngineObject.Alive(ads) && ads!.timeShowAds > 0f && float.IsFinite(ads.timeShowAds) ? ads.timeShowAds : DefaultDelay;
        if (FindPanel() is { } panel) panel.popUpChapter = this;
        OnPopUP();
    }

    /// <summary>Replaces the current hint offer; the next offer shows it.</summary>
    public void SetPopUp(int _index, string _title, string _callbackTxt, string _callback)
    {
        indexSprite = _index;
        title = _title ?? string.Empty;
        callbacktxt = _callbackTxt ?? string.Empty;
        callback = _callback ?? string.Empty;
    }

    /// <summary>Starts one more offer loop.</summary>
    public void OnPopUP() => StartCoroutine(OfferLoop());

    /// <summary>Runs this component's method named <paramref name="str"/> on the next invoke pass; an unknown name runs nothing (logged).</summary>
    public void CallBack(string str)
    {
        if (string.IsNullOrEmpty(str) || !NamedMethods.Exists(GetType(), str))
        {
            Log.LogError("{Source} has no hint callback named '{Callback}'; the hint does nothing.", GetType().Name, str);
            return;
        }
        Invoke(str, 0f);
    }

    private IEnumerator OfferLoop()
    {
        while (true)
        {
            yield return OfferWait();
            var panel = FindPanel();
            if (panel is null) continue;
            panel.popUpChapter = this;
            OffersShown++;
            panel.OnPopUp(Sprite(), title, callbacktxt, callback);
        }
    }

    // The delay is fixed on the first frame; the puzzles preset scales it and is read every frame, so a player who
    // changes the preset from the pause card has the wait under way follow it. Only scaled game time counts (the
    // panel and the pause card stop it). One condition object for the loop's lifetime: no allocation while it runs.
    private WaitUntil OfferWait()
    {
        _waitStart = GameEngine.Current.Time.TimeAsDouble;
        return _wait ??= new WaitUntil(OfferDue);
    }

    // Scaled game time, compared the way a timed wait compares it, against the interval as it is now.
    private bool OfferDue() => GameEngine.Current.Time.TimeAsDouble >= _waitStart + timedelay * PlayOptions.HintDelayFactor;

    private string? Sprite()
    {
        if ((uint)indexSprite < (uint)sprites.Count) return sprites[indexSprite];
        // Content may leave the pictures out (the panel then hides the picture); a wrong index with pictures given is a mistake.
        if (sprites.Count > 0) Log.LogError("Hint picture {Index} does not exist ({Count} pictures); the offer shows none.", indexSprite, sprites.Count);
        return null;
    }

    private PopUp? FindPanel()
    {
        if (EngineObject.Alive(popUp)) return popUp;
        popUp = UIManager.ins?.popUp;
        if (EngineObject.Alive(popUp)) return popUp;
        popUp = null;
        if (!_reportedNoPanel) Log.LogError("There is no hint pop-up panel in the HUD; hint offers are skipped.");
        _reportedNoPanel = true;
        return null;
    }
}
