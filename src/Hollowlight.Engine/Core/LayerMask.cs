namespace Hollowlight.Engine;

/// <summary>A set of layers (bit i = layer i).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The mask of the named layers; unknown names are ignored (and logged by the layer table).</summary>
    public static LayerMask GetMask(params string[] names) => GameEngine.Current.Layers.GetMask(names);

    public static int NameToLayer(string name) => GameEngine.Current.Layers.NameToLayer(name);

    public static string LayerToName(int layer) => GameEngine.Current.Layers.LayerToName(layer);

    public static LayerMask Of(int layer) => new(1 << layer);
}

/// <summary>The engine's 32 layer names. Content names its layers at start-up.</summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        for (int i = 0; i < 32; i++) _names[i] = string.Empty;
        _names[0] = "Default";
    }

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i].Length > 0 && string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] : string.Empty;

    public LayerMask GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return new LayerMask(mask);
    }
}
