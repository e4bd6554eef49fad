using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The menu's language choice: one check mark per available locale (same order as the localization system's list);
/// a choice selects the locale, moves the check mark and is stored under "localizationID".
/// </summary>
public class LanguegeManager : Behaviour
{
    /// <summary>One check mark per language, in the order of the available locales.</summary>
    public List<GameObject> icons = [];

    private WaitUntil? _ready;
    private Localization? _localization;

    /// <summary>Starts the language sequence for locale <paramref name="_id"/>.</summary>
    public void SetLanguege(int _id) => StartCoroutine(Languege(_id));

    /// <summary>
    /// Waits for the localization system, selects locale <paramref name="_id"/>, shows only its check mark and stores
    /// the index. An index outside the available locales selects nothing, leaves the marks and the stored value as
    /// they are and logs an error: a stale stored index (a locale removed since) must not blank the menu.
    /// </summary>
    public IEnumerator Languege(int _id)
    {
        var localization = Localization();
        if (localization is null)
        {
            GameLog.For<LanguegeManager>().LogError("No localization system is registered; language {Id} cannot be selected.", _id);
            yield break;
        }
        yield return _ready ??= new WaitUntil(() => _localization is null || _localization.IsInitialized);
        if ((uint)_id >= (uint)localization.AvailableLocales.Count)
        {
            GameLog.For<LanguegeManager>().LogError("Language index {Id} is outside the {Count} available locales; the language stays {Locale}.",
                _id, localization.AvailableLocales.Count, localization.SelectedLocale ?? "unset");
            yield break;
        }
        localization.SelectedLocaleIndex = _id;
        for (int i = 0; i < icons.Count; i++)
            if (EngineObject.Alive(icons[i])) icons[i].SetActive(i == _id);
        Prefs.SetInt(Constant.localizationID, _id);
    }

    /// <summary>Shows the check mark of the locale selected now (the first that matches; other marks stay as they are).</summary>
    public void CheckLocalization()
    {
        var localization = Localization();
        if (localization is null || localization.SelectedLocale is not { } selected) return;
        var locales = localization.AvailableLocales;
        for (int i = 0; i < icons.Count && i < locales.Count; i++)
        {
            if (!string.Equals(locales[i], selected, StringComparison.Ordinal)) continue;
            if (EngineObject.Alive(icons[i])) icons[i].SetActive(true);
            return;
        }
    }

    private Localization? Localization() => _localization ??= GameEngine.Current.GetService<Localization>();
}
