using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Items;

/// <summary>A lamp of a <see cref="ColorLightLock"/>. Here only what the lock switches off when solved; the lamp's colour cycle joins this class with the light work.</summary>
public partial class ColorLight : Item
{
    public MeshRenderer? meshRenderer;
    public Collider? m_collider;
}
