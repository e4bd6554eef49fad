using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// Rewrites the HUD's objective and conversation lines in the new language when the player picks one during a
/// chapter: the panels look a key up once, when its line appears, so without this the lines on screen would stay
/// in the old language until the next one.
/// </summary>
public sealed class LocaleFollower : Behaviour
{
    private Localization? _localization;
    private Action<string>? _onLocaleChanged;

    /// <summary>Adds a follower to <paramref name="owner"/>'s object unless it has one.</summary>
    public static void Attach(Component owner)
    {
        if (owner.GetComponent<LocaleFollower>() is null) owner.GameObject.AddComponent<LocaleFollower>();
    }

    protected override void Start()
    {
        _localization = GameEngine.Current.GetService<Localization>();
        if (_localization is not null) _localization.LocaleChanged += _onLocaleChanged ??= OnLocaleChanged;
    }

    protected override void OnDestroy()
    {
        if (_localization is not null && _onLocaleChanged is not null) _localization.LocaleChanged -= _onLocaleChanged;
        _localization = null;
    }

    private static void OnLocaleChanged(string locale)
    {
        var ui = UIManager.ins;
        if (!EngineObject.Alive(ui)) return;
        // An emptied key is a conversation line already on its way out; it keeps the text it had.
        if (EngineObject.Alive(ui!.objective) && ui.objective!.key.Length > 0) ui.objective.GetString();
        if (EngineObject.Alive(ui.conversation) && ui.conversation!.key.Length > 0) ui.conversation.GetString();
    }
}
