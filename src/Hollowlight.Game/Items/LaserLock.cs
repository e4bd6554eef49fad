using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.MiniGames;

namespace Hollowlight.Game.Items;

/// <summary>
/// A receiver a laser beam must reach: it is lit while the hit marker of its own emitter (a child of the
/// <see cref="LaserGun"/> with the same <see cref="id"/>) is inside its trigger volume, and runs <see cref="done"/>
/// and <see cref="defeat"/> on every change.
/// </summary>
public class LaserLock : Item
{
    /// <summary>The emitter that opens it.</summary>
    public int id;
    public SceneEvent done = new();
    public SceneEvent defeat = new();
    public Material? materialDone;

    /// <summary>The unlit look, taken from the renderer on the first frame.</summary>
    public Material? materialDefeat;
    public MeshRenderer? meshRenderer;
    public bool isdone;

    protected override void Start()
    {
        if (EngineObject.Alive(meshRenderer)) materialDefeat = meshRenderer!.Material;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isdone || !IsOwnBeam(other)) return;
        Show(materialDone);
        done.Invoke();
        isdone = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isdone || !IsOwnBeam(other)) return;
        Show(materialDefeat);
        defeat.Invoke();
        isdone = false;
    }

    private bool IsOwnBeam(Collider other)
    {
        var parent = other.Transform.Parent;
        var gun = parent?.GameObject.GetComponent<LaserGun>();
        return gun is not null && gun.id == id;
    }

    private void Show(Material? material)
    {
        if (EngineObject.Alive(meshRenderer) && material is not null) meshRenderer!.Material = material;
    }
}
