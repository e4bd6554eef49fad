namespace Hollowlight.Engine.Animation;

/// <summary>
/// A component whose floats clips may animate (a light's intensity, a material's fade...). The animator binds
/// each property name once, then writes through the slot, so no name is looked up per frame.
/// </summary>
public interface IAnimatedFloatTarget
{
    /// <summary>A slot (0 or above) for <paramref name="property"/>, or -1 when this component has no such float.</summary>
    int BindAnimatedFloat(string property);

    float GetAnimatedFloat(int slot);

    void SetAnimatedFloat(int slot, float value);
}
