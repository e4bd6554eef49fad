using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Items;

/// <summary>
/// The interactable accent: while the crosshair rests on the item its renderers take a cyan-lit twin of their
/// material and a faint cyan shell shows around the model. Swaps happen only when the state changes.
/// </summary>
public sealed class ItemGlow : Behaviour
{
    /// <summary>The renderers that light up.</summary>
    public readonly List<MeshRenderer> renderers = new();

    /// <summary>The translucent shell shown while highlighted (optional).</summary>
    public GameObject? rim;

    private readonly List<Material?> _normal = new();

    public bool IsHighlighted { get; private set; }

    // A collected item (or a plug whose model went to the hand) must not come back still lit.
    protected override void OnDisable() => SetHighlighted(false);

    public void SetHighlighted(bool highlighted)
    {
        if (highlighted == IsHighlighted) return;
        IsHighlighted = highlighted;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!EngineObject.Alive(r)) continue;
            while (_normal.Count <= i) _normal.Add(null);
            if (highlighted)
            {
                _normal[i] = r.Material;
                if (r.Material is not null) r.Material = ItemVisuals.Highlighted(r.Material);
            }
            else if (_normal[i] is not null) r.Material = _normal[i];
        }
        if (rim is { IsDestroyed: false }) rim.SetActive(highlighted);
    }
}
