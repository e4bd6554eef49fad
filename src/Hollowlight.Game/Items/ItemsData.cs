namespace Hollowlight.Game.Items;

/// <summary>The item table of a chapter's content: a display name key and a lock name key per key kind. Nothing reads it in play.</summary>
public sealed class ItemsData
{
    public List<_Item> items = new();
}

/// <summary>One row of <see cref="ItemsData"/>.</summary>
public sealed class _Item
{
    public string namekey = string.Empty;
    public string namelock = string.Empty;
    public int id;
}
