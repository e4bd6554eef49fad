using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Tweening;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A floor plate a character stands on. Only bodies on the registry's "Charactor" layers press it; any collider that
/// leaves releases it, so a second character on a pressed plate changes nothing and the first to step off frees it.
/// </summary>
public class PressurePlate : Behaviour
{
    public SceneEvent success = new();
    public SceneEvent defeat = new();

    /// <summary>The button's running tween; none at first.</summary>
    public Tween tween;

    /// <summary>The movable button; this object's own when left empty.</summary>
    public Transform? buttonTrans;

    public MeshRenderer? meshRenderer;
    public Material? materialOff;
    public Material? materialOn;

    /// <summary>Pressed.</summary>
    public bool isActivate;

    /// <summary>Local height of the pressed button.</summary>
    public const float PressedHeight = 0.1f;

    private float posOriginY;
    private GameObject? lastObject;

    /// <summary>The object that touched or left last.</summary>
    public GameObject? LastObject => lastObject;

    /// <summary>The button's rest height, taken on the first frame.</summary>
    public float RestHeight => posOriginY;

    private Transform Button => buttonTrans ?? Transform;

    protected override void Start() => posOriginY = Button.LocalPosition.Y;

    protected override void OnTriggerEnter(Collider other)
    {
        var registry = GameManager.ins;
        var mask = EngineObject.Alive(registry) ? registry!.layerData.Charactor : LayerMask.Nothing;
        if (!mask.Contains(other.GameObject.Layer) || isActivate) return;
        lastObject = other.GameObject;
        TurnOn();
        if (meshRenderer is not null && materialOn is not null) meshRenderer.Material = materialOn;
        success.Invoke();
        isActivate = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        lastObject = other.GameObject;
        if (!EngineObject.Alive(lastObject) || !isActivate) return;
        isActivate = false;
        TurnOff();
        if (meshRenderer is not null && materialOff is not null) meshRenderer.Material = materialOff;
        defeat.Invoke();
        lastObject = null;
    }

    /// <summary>Sinks the button over 1 s.</summary>
    public void TurnOn()
    {
        tween.Kill();
        tween = Button.DoLocalMoveY(PressedHeight, 1f);
    }

    /// <summary>Raises the button back to its rest height over 1 s.</summary>
    public void TurnOff()
    {
        tween.Kill();
        tween = Button.DoLocalMoveY(posOriginY, 1f);
    }
}
