using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>A string handle: a table and a key, resolved in the selected locale when asked.</summary>
public struct LocalizedString
{
    public TableReference table;
    public string key;

    /// <summary>Points the handle at (<paramref name="_table"/>, <paramref name="_key"/>).</summary>
    public void SetReference(TableReference _table, string _key)
    {
        table = _table;
        key = _key ?? string.Empty;
    }

    /// <summary>The text in the selected locale; false when no table is configured (the caller keeps its text).</summary>
    public readonly bool TryGetLocalizedString(out string text) => LocalizedText.TryGet(table, key ?? string.Empty, out text);
}
