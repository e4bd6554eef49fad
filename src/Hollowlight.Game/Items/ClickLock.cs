using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Items;

/// <summary>
/// A target the drone must hit. It opens on the first touch and switches its collider off, so the flying drone
/// cannot hit it twice; it stays open until a revive routine clears <see cref="isOpen"/>.
/// </summary>
public class ClickLock : Behaviour, ICollisionDrone
{
    public SceneEvent success = new();
    public Collider? m_collider;

    /// <summary>The target's renderer; its face (slot 1) shows the state.</summary>
    public MeshRenderer? meshRenderer;
    public Material? materialOff, materialOn, materialDone;

    /// <summary>The renderer's materials as last read: slot 0 the body, slot 1 the face.</summary>
    public Material?[] materials = new Material?[2];
    public bool isOpen;

    /// <remarks>
    /// The direction is not used. Called directly (a hint), it runs <see cref="success"/> again even when open:
    /// only the switched-off collider keeps the drone from repeating it.
    /// </remarks>
    public void OnConllisonDrone(Vector3 direction)
    {
        success.Invoke();
        isOpen = true;
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = false;
        AudioManager.ins?.PLaySound(Constant.unlock);
        LockFace.Show(meshRenderer, materialDone, materials);
    }

    /// <summary>Arms or disarms the target; an open target is left as it is.</summary>
    public void SetActive(bool _isActive)
    {
        if (isOpen) return;
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = _isActive;
        LockFace.Show(meshRenderer, _isActive ? materialOn : materialOff, materials);
    }
}
