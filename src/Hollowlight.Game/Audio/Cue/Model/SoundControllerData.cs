namespace Bemla.Model;

/// <summary>
/// The sound database: categories of named sounds and the tag table. Built by the content (for the game, from
/// the sound definitions file, see <c>Hollowlight.Game.Audio.SoundDatabase</c>) and read by the controller.
/// </summary>
public sealed class SoundControllerData
{
    /// <summary>Categories in designer order; a request without a category searches them in this order.</summary>
    public CategoryItem[] items = [];

    /// <summary>Editor display state only.</summary>
    public bool foldOutCategories, foldOutTags;

    public string assetName = string.Empty;
    public SoundTags soundTags = new();

    /// <summary>The first sound item called <paramref name="name"/> in any category, or null (for content checks).</summary>
    public SoundItem? Find(string name)
    {
        foreach (var c in items)
            foreach (var s in c.soundItems)
                if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }
}
