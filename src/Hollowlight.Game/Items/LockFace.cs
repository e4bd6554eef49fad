using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Items;

/// <summary>
/// The state lamp of a lock. Our renderers carry one material each, so a lock's model keeps its state lamp as its
/// own renderer (the "face"), and the lock's second material slot is that renderer's material. A lock without a
/// face, or asked to show no material, keeps its look.
/// </summary>
public static class LockFace
{
    /// <summary>The slot that shows a lock's state.</summary>
    public const int Slot = 1;

    /// <summary>Shows <paramref name="material"/> on the face and records it in the lock's last-read slots.</summary>
    public static void Show(MeshRenderer? face, Material? material, Material?[]? materials)
    {
        if (face is null || face.IsDestroyed || material is null) return;
        face.Material = material;
        if (materials is { Length: > Slot }) materials[Slot] = material;
    }
}
