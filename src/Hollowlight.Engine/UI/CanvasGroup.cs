namespace Hollowlight.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree: <see cref="Alpha"/> multiplies down the tree, <see cref="Interactable"/>
/// false makes every control below non-interactable, <see cref="BlocksRaycasts"/> false lets pointers pass
/// through the subtree. <see cref="IgnoreParentGroups"/> starts afresh from this group. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha; }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}
