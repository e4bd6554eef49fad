using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

using ColorLight = Hollowlight.Game.Environment.ColorLight;
using IColorLightLock = Hollowlight.Game.Environment.IColorLightLock;

/// <summary>
/// A set of colour lamps that must all show their own colour. The lamps report each arrival (+1) and departure
/// (−1); when every lamp shows its colour the set is done and the lamps are switched off in the done look.
/// </summary>
public class ColorLightLock : Behaviour, IColorLightLock
{
    /// <summary>The colour cycle its lamps step through.</summary>
    public List<Material> materials = new();

    IReadOnlyList<Material> IColorLightLock.materials => materials;
    public Material? materialDone;
    public List<ColorLight> colorLights = new();
    public SceneEvent done = new();

    /// <summary>Lamps now showing their target colour.</summary>
    public int currentLight;

    public void CheckLight(int i)
    {
        if (colorLights.Count == 0)
        {
            GameLog.For<ColorLightLock>().LogError("Colour-lamp set '{Name}' has no lamps; it can never be done.", Name);
            return;
        }
        currentLight += i;
        if (currentLight >= colorLights.Count) Done();
    }

    public void Done()
    {
        done.Invoke();
        AudioManager.ins?.PLaySound(Constant.success);
        for (int i = 0; i < colorLights.Count; i++)
        {
            var lamp = colorLights[i];
            if (!EngineObject.Alive(lamp)) continue;
            if (EngineObject.Alive(lamp.m_collider)) lamp.m_collider!.Enabled = false;
            if (EngineObject.Alive(lamp.meshRenderer) && materialDone is not null) lamp.meshRenderer!.Material = materialDone;
        }
    }
}
