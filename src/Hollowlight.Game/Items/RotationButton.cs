using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>A rotor of the rotation board; its inherited <see cref="Key.id"/> (0-3) is the rotor number and its own transform is what turns.</summary>
public class RotationButton : Key
{
    public Collider? m_collider;
    public RotationLock? rotationLock;

    public override void Select(bool isPlaySound)
    {
        if (isPlaySound) PlaySound(Constant.click);
        if (EngineObject.Alive(rotationLock)) rotationLock!.RotationLight(id);
        else GameLog.For<RotationButton>().LogError("Rotor '{Name}' has no board.", Name);
    }

    public void OnActive(bool isActive)
    {
        if (EngineObject.Alive(m_collider)) m_collider!.Enabled = isActive;
    }
}
