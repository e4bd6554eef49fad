namespace Bemla.Model;

/// <summary>One tag: a lower-case name and the ID sounds refer to it by.</summary>
public struct TagData
{
    public string name;
    public int ID;

    public TagData(string name, int id)
    {
        this.name = name;
        ID = id;
    }

    /// <summary>What lookups give when nothing matches: no name, ID −1.</summary>
    public static TagData Empty => new(string.Empty, -1);

    public override readonly string ToString() => $"{name} ({ID})";
}

/// <summary>
/// The tag table. Names are stored lower-case and compared without case, so "Music" finds "music"; IDs are never
/// reused, so removing a tag cannot make another one's sounds match.
/// </summary>
public sealed class SoundTags
{
    public List<TagData> _tagsData = [];

    /// <summary>The ID the next new tag gets.</summary>
    public int _lastID;

    /// <summary>Adds a tag unless the name is empty or already present.</summary>
    public void SetTag(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (IndexOfName(name) >= 0) return;
        _tagsData.Add(new TagData(name.ToLowerInvariant(), _lastID));
        _lastID++;
    }

    /// <summary>The ID of the tag called <paramref name="name"/> (any case); −1 when there is none or the name is empty.</summary>
    public int GetTagIDByName(string? name)
    {
        // Comparing without case is the same as lower-casing the request, without building a new string per play.
        int i = IndexOfName(name);
        return i < 0 ? -1 : _tagsData[i].ID;
    }

    public string GetTagNameByID(int id)
    {
        int i = IndexOfId(id);
        return i < 0 ? string.Empty : _tagsData[i].name;
    }

    public TagData GetTagDataByName(string? name)
    {
        int i = IndexOfName(name);
        return i < 0 ? TagData.Empty : _tagsData[i];
    }

    public TagData GetTagDataByID(int id)
    {
        int i = IndexOfId(id);
        return i < 0 ? TagData.Empty : _tagsData[i];
    }

    public TagData[] ToArray() => [.. _tagsData];

    public string[] ToArrayNames() => [.. _tagsData.Select(t => t.name)];

    public int[] ToArrayIDs() => [.. _tagsData.Select(t => t.ID)];

    public void RemoveByTag(TagData data)
    {
        for (int i = 0; i < _tagsData.Count; i++)
        {
            if (_tagsData[i].ID == data.ID && string.Equals(_tagsData[i].name, data.name, StringComparison.Ordinal))
            {
                _tagsData.RemoveAt(i);
                return;
            }
        }
    }

    private int IndexOfName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < _tagsData.Count; i++)
            if (string.Equals(_tagsData[i].name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private int IndexOfId(int id)
    {
        for (int i = 0; i < _tagsData.Count; i++)
            if (_tagsData[i].ID == id) return i;
        return -1;
    }
}
