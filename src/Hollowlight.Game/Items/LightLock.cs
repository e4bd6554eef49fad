using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>A key lock that stands for one light of a rotation board: opening it counts one placed light.</summary>
public class LightLock : Lock
{
    public GameObject? Onable;
    public GameObject? disable;
    public RotationLock? rotationLock;

    /// <summary>True once opened; a second opening would count its light twice.</summary>
    public bool IsOpen { get; private set; }

    public override void Success()
    {
        if (IsOpen) return;
        IsOpen = true;
        if (EngineObject.Alive(Onable)) Onable!.SetActive(true);
        if (EngineObject.Alive(disable)) disable!.SetActive(false);
        if (EngineObject.Alive(rotationLock)) rotationLock!.CheckLight();
        else GameLog.For<LightLock>().LogError("Light lock '{Name}' has no rotation board; its light is not counted.", Name);
    }

    public override void Defeat() { }
}
