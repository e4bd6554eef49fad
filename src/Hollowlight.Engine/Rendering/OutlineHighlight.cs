namespace Hollowlight.Engine.Rendering;

/// <summary>
/// The outline highlight: while this component is enabled, every <see cref="MeshRenderer"/> of its object and its
/// children draws a rim (<see cref="MeshRenderer.Outline"/>); disabling it, or deactivating the object, takes the rim
/// away. Switching it is the whole interface, so game code can hold one and call <c>Enabled = on</c>.
/// </summary>
public sealed class OutlineHighlight : Behaviour
{
    private readonly List<MeshRenderer> _renderers = new();
    private bool _collected;

    public Rgba Color { get; set; } = new(0.37f, 0.94f, 1f);

    /// <summary>Rim thickness in metres.</summary>
    public float Width { get; set; } = 0.03f;

    /// <summary>The renderers it outlines: its own and its children's, gathered when it is first enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Gathers the renderers again (after models were added under the object).</summary>
    public void Refresh()
    {
        bool on = IsActiveAndEnabled;
        if (on) Apply(false);
        Collect();
        if (on) Apply(true);
    }

    /// <summary>Outlines exactly <paramref name="renderers"/> from now on instead of the object's whole tree.</summary>
    public void SetRenderers(IEnumerable<MeshRenderer> renderers)
    {
        bool on = IsActiveAndEnabled;
        if (on) Apply(false);
        _renderers.Clear();
        _renderers.AddRange(renderers);
        _collected = true;
        if (on) Apply(true);
    }

    private void Collect()
    {
        _renderers.Clear();
        GetComponentsInChildren(_renderers, includeInactive: true);
        _collected = true;
    }

    protected override void OnEnable()
    {
        if (!_collected) Collect();
        Apply(true);
    }

    protected override void OnDisable() => Apply(false);

    private void Apply(bool on)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!EngineObject.Alive(r)) continue;
            r.Outline = on;
            if (!on) continue;
            r.OutlineColor = Color;
            r.OutlineWidth = Width;
        }
    }
}
