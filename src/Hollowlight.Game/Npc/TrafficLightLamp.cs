using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Npc;

/// <summary>
/// The visible head of a traffic light: three bulbs stacked red, yellow, green that glow with the light's phase, and
/// a stop sign shown during red, so the phase reads by position and shape as well as by colour.
/// </summary>
public class TrafficLightLamp : Behaviour
{
    public TrafficLightSystem? source;

    /// <summary>The bulbs' own materials (not shared), top to bottom.</summary>
    public Material? redBulb, yellowBulb, greenBulb;

    /// <summary>Shown while the light is red.</summary>
    public GameObject? stopSign;

    /// <summary>How much a dark bulb still shows of its colour.</summary>
    public float dimFactor = 0.08f;

    private Rgba _shown = new(-1f, -1f, -1f, -1f);

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(source)) return;
        var c = source!.CurrentColor;
        if (c == _shown) return;
        _shown = c;
        Light(redBulb, TrafficLightSystem.Red, c == TrafficLightSystem.Red);
        Light(yellowBulb, TrafficLightSystem.Yellow, c == TrafficLightSystem.Yellow);
        Light(greenBulb, TrafficLightSystem.Green, c == TrafficLightSystem.Green);
        if (EngineObject.Alive(stopSign) && stopSign!.ActiveSelf != source.isRedLight) stopSign.SetActive(source.isRedLight);
    }

    private void Light(Material? bulb, Rgba colour, bool on)
    {
        if (bulb is null) return;
        bulb.BaseColor = on ? colour : colour * dimFactor;
        bulb.Emission = on ? colour * 1.6f : Rgba.Black;
    }
}
