using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>Lets animation clips fade a canvas subtree: the float "Alpha" is the alpha of the <see cref="CanvasGroup"/> on the same object.</summary>
public sealed class CanvasFader : Behaviour, IAnimatedFloatTarget
{
    public const string AlphaProperty = "Alpha";

    private CanvasGroup? _group;

    private CanvasGroup Group => _group is { IsDestroyed: false } ? _group : (_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>());

    public float Alpha { get => Group.Alpha; set => Group.Alpha = value; }

    public int BindAnimatedFloat(string property) => property == AlphaProperty ? 0 : -1;

    public float GetAnimatedFloat(int slot) => Group.Alpha;

    public void SetAnimatedFloat(int slot, float value) => Group.Alpha = value;
}
