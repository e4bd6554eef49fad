namespace Hollowlight.Game.Core;

/// <summary>A localization string table, by name. An unset reference means "no table configured".</summary>
public readonly record struct TableReference(string? TableName)
{
    public bool IsConfigured => !string.IsNullOrEmpty(TableName);

    public override string ToString() => TableName ?? "(no table)";
}
