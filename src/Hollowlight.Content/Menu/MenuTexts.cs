using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Engine.UI;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The menu's labels in the selected language: each label names its keys in the "Menu" table (several keys are
/// joined, as in "Chapter 2 · locked"), and all of them are written again whenever the language changes.
/// </summary>
public sealed class MenuTexts : Behaviour
{
    public const string Table = "Menu";

    private readonly List<(Text Text, string[] Keys, string Separator)> _labels = [];
    private Localization? _localization;
    private Action<string>? _onChanged;

    /// <summary>Bumped on every rewrite, so labels kept elsewhere (the intro's caption) know to look again.</summary>
    public int Version { get; private set; }

    public Text Add(Text text, string key)
    {
        _labels.Add((text, [key], string.Empty));
        return text;
    }

    public Text Add(Text text, string separator, params string[] keys)
    {
        _labels.Add((text, keys, separator));
        return text;
    }

    /// <summary>The text of <paramref name="key"/> in the selected language, or the key itself without texts.</summary>
    public string Get(string key) => _localization?.GetString(Table, key) ?? key;

    protected override void OnEnable()
    {
        _localization = GameEngine.Current.GetService<Localization>();
        if (_localization is not null) _localization.LocaleChanged += _onChanged ??= _ => Refresh();
        if (_localization is { IsInitialized: true }) Refresh();
    }

    protected override void OnDisable()
    {
        if (_localization is not null && _onChanged is not null) _localization.LocaleChanged -= _onChanged;
    }

    public void Refresh()
    {
        foreach (var (text, keys, separator) in _labels)
        {
            if (!EngineObject.Alive(text)) continue;
            text.Value = keys.Length == 1 ? Get(keys[0]) : string.Join(separator, keys.Select(Get));
        }
        Version++;
    }
}
