using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>Looks keys up in the localization the host registered, in the selected locale.</summary>
public static class LocalizedText
{
    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="table"/>. False when the table is not configured: the
    /// caller then keeps the text it showed before. Without a localization service the key itself is the text
    /// (logged once per engine).
    /// </summary>
    public static bool TryGet(TableReference table, string key, out string text)
    {
        text = string.Empty;
        if (!table.IsConfigured) return false;
        var engine = GameEngine.CurrentOrNull;
        var localization = engine?.GetService<Localization>();
        if (localization is null)
        {
            if (engine is not null && engine.GetService<MissingLocalizationMarker>() is null)
            {
                engine.SetService(new MissingLocalizationMarker());
                GameLog.For(nameof(LocalizedText)).LogError("No localization is registered on the engine; texts show their keys.");
            }
            text = key;
            return true;
        }
        text = localization.GetString(table.TableName!, key);
        return true;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="table"/> when the selected (or the first) locale has one;
    /// false otherwise, with nothing logged: for texts a caller has its own fallback for.
    /// </summary>
    public static bool TryFind(string table, string key, out string text)
    {
        var localization = GameEngine.CurrentOrNull?.GetService<Localization>();
        if (localization is not null && !string.IsNullOrEmpty(key) && localization.TryGetString(table, key, out var found))
        {
            text = found;
            return true;
        }
        text = string.Empty;
        return false;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="table"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static string Find(string table, string key, string fallback) => TryFind(table, key, out var text) ? text : fallback;

    private sealed class MissingLocalizationMarker;
}
