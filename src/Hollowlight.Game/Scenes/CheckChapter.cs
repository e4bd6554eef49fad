using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The lock on a chapter button of the menu: it opens once the player has watched <see cref="totalAds"/> rewarded
/// advertisements, counted under the preference <see cref="key"/>. A chapter script that writes 100 under its key
/// when the chapter starts keeps the chapter open from then on.
/// </summary>
public class CheckChapter : Behaviour
{
    /// <summary>The lock overlay, hidden once unlocked.</summary>
    public GameObject? lockObj;

    /// <summary>The frame of the chapter button.</summary>
    public Image? border;

    /// <summary>The frame picture of the unlocked state.</summary>
    public string? unlockSprite;

    /// <summary>Shows the counter, "watched/needed".</summary>
    public Text? text;

    /// <summary>Preference key of this chapter's unlock counter ("chapter2", "chapter3").</summary>
    public string key = string.Empty;

    /// <summary>Advertisements needed to unlock.</summary>
    public int totalAds = 3;

    /// <summary>Advertisements watched so far.</summary>
    public int currentAds;

    private Action<bool>? _onRewarded;
    private Selectable? _chapterButton;

    /// <summary>True once the lock is open (the overlay hidden).</summary>
    public bool IsUnlocked { get; private set; }

    /// <summary>Raised when the lock opens (at the menu's start or after the last advertisement).</summary>
    public SceneEvent unlocked { get; } = new();

    protected override void Start() => CheckUnlock();

    /// <summary>Shows the lock state from the stored counter; a lock never seen before stores 0.</summary>
    public void CheckUnlock()
    {
        // The cover sits inside the chapter button, so a tap on it or a key on the focused row would still reach
        // the button: a locked chapter's button takes neither until the lock opens.
        _chapterButton ??= GetComponent<Selectable>();
        if (!IsUnlocked && _chapterButton is { IsDestroyed: false }) _chapterButton.Interactable = false;
        if (string.IsNullOrEmpty(key))
        {
            GameLog.For<CheckChapter>().LogError("The chapter lock on {Object} has no preference key; it stays locked.", Name);
            UpdateText();
            return;
        }
        if (Prefs.HasKey(key))
        {
            currentAds = Prefs.GetInt(key, 0);
            if (currentAds >= totalAds)
            {
                Unlock();
                return;
            }
        }
        else
        {
            currentAds = 0;
            Prefs.SetInt(key, 0);
        }
        UpdateText();
    }

    /// <summary>Asks for one rewarded advertisement; whatever its result flag says, it counts once it calls back.</summary>
    public void WatchAds()
    {
        var ads = ManagerAds.ins;
        if (!EngineObject.Alive(ads))
        {
            GameLog.For<CheckChapter>().LogInformation("No ads manager; the chapter lock {Key} cannot count an advertisement.", key);
            return;
        }
        ads!.ShowRewarded(_onRewarded ??= OnRewarded);
    }

    private void OnRewarded(bool _)
    {
        if (IsDestroyed) return;
        currentAds += 1;
        if (!string.IsNullOrEmpty(key)) Prefs.SetInt(key, currentAds);
        UpdateText();
        if (currentAds >= totalAds) Unlock();
    }

    /// <summary>Writes the counter text.</summary>
    public void UpdateText()
    {
        if (EngineObject.Alive(text))
            text!.Value = currentAds.ToString(CultureInfo.InvariantCulture) + "/" + totalAds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The unlocked look: no overlay, the unlocked frame.</summary>
    public void Unlock()
    {
        if (EngineObject.Alive(lockObj)) lockObj!.SetActive(false);
        if (EngineObject.Alive(border)) border!.Sprite = unlockSprite;
        _chapterButton ??= GetComponent<Selectable>();
        if (_chapterButton is { IsDestroyed: false }) _chapterButton.Interactable = true;
        bool first = !IsUnlocked;
        IsUnlocked = true;
        if (first) unlocked.Invoke();
    }
}
