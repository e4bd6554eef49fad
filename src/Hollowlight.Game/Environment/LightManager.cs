using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Environment;

/// <summary>
/// The scene's ambient-light switch: one flat ambient colour for the lit rooms and one for the dark ones. It writes
/// the scene's <see cref="RenderSettings"/> (the one set here, else one on this object, made when missing).
/// </summary>
public class LightManager : Behaviour
{
    public Rgba colorLight = new(0.45f, 0.45f, 0.5f);
    public Rgba colorDark = new(0.02f, 0.02f, 0.03f);

    /// <summary>The scene's render settings; found or made on first use when empty.</summary>
    public RenderSettings? renderSettings;

    /// <summary>The ambient colour written last.</summary>
    public Rgba Ambient => Settings?.AmbientColor ?? colorDark;

    public void LightMode()
    {
        if (Settings is { } s) s.AmbientColor = colorLight;
    }

    public void DarkMode()
    {
        if (Settings is { } s) s.AmbientColor = colorDark;
    }

    // Null while the scene is torn down: a plate released by the teardown must not make settings on a dead object.
    private RenderSettings? Settings
    {
        get
        {
            if (EngineObject.Alive(renderSettings)) return renderSettings;
            if (IsDestroyed || GameObject.IsDestroyed) return null;
            renderSettings = GetComponent<RenderSettings>() ?? GameObject.AddComponent<RenderSettings>();
            return renderSettings;
        }
    }
}
