using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Content.Kit;
using Hollowlight.Content.Sandbox;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The dim 3D room behind the loading screen and the menu: a long hallway with one failing tube, a red exit lamp
/// and fog, seen by a camera that drifts slowly so the picture never quite holds still.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>The empty hall's air: darker than any level, the fog close.</summary>
    public static readonly Atmosphere Air = new()
    {
        Ambient = new Rgba(0.02f, 0.024f, 0.035f), FogColor = new Rgba(0.01f, 0.012f, 0.018f), FogDensity = 0.075f, Exposure = 1f,
    };

    public static Camera Build(GameEngine engine, uint seed)
    {
        ProceduralTextures.RegisterAll(TextureLibrary.For(engine));
        var root = new GameObject("Backdrop");
        var kit = new LevelKit(root.Transform);
        // The palette's shell in the hall's darker shades; the flickering tube has a glow of its own.
        var p = new Palette();
        var wall = p.Variant(p.Wall, "Menu wall", Rgba.FromHex("#4a525a"), 0.9f);
        var floor = p.Variant(p.Floor, "Menu floor", Rgba.FromHex("#3c4440"), 0.4f);
        var ceiling = p.Variant(p.Ceiling, "Menu ceiling", Rgba.FromHex("#50555c"));
        var door = p.Variant(p.Door, "Menu door", Rgba.FromHex("#2e3a3f"), 0.6f);
        var tube = p.Glow(Rgba.FromHex("#c8e8ff"), "Menu tube");
        var red = p.EmergencyGlow;
        kit.UvScale(wall, 2.5f); kit.UvScale(floor, 2f); kit.UvScale(ceiling, 1.2f);

        Air.Apply();

        const float hx = 1.6f, h = 3f, len = 24f;
        kit.Box(floor, new Vector3(-hx, -0.2f, -2f), new Vector3(hx, 0f, len));
        kit.Box(ceiling, new Vector3(-hx, h, -2f), new Vector3(hx, h + 0.2f, len));
        kit.Box(wall, new Vector3(-hx - 0.2f, 0f, -2f), new Vector3(-hx, h, len));
        kit.Box(wall, new Vector3(hx, 0f, -2f), new Vector3(hx + 0.2f, h, len));
        kit.Box(wall, new Vector3(-hx, 0f, len), new Vector3(hx, h, len + 0.2f));
        // Doors down the right wall, the last one open a crack; the exit lamp over the far end.
        for (int i = 0; i < 3; i++)
        {
            float z = 4f + i * 6f;
            kit.Box(door, new Vector3(hx - 0.06f, 0f, z), new Vector3(hx - 0.01f, 2.1f, z + 1f));
        }
        kit.Box(tube, new Vector3(-0.5f, h - 0.06f, 7.5f), new Vector3(0.5f, h - 0.02f, 7.6f));
        kit.Box(red, new Vector3(-0.3f, 2.45f, len - 0.05f), new Vector3(0.3f, 2.65f, len - 0.01f));
        kit.Flush("Hallway");

        var tubeLight = kit.PointLight("Hall tube", new Vector3(0f, h - 0.3f, 7.5f), Rgba.FromHex("#d8f0ff"), 1.1f, 8f);
        FlickeringLight.Wire(tubeLight, tube, seed, 3.5f);
        kit.PointLight("Exit glow", new Vector3(0f, 2.3f, len - 0.6f), Rgba.FromHex("#ff2a1a"), 0.9f, 6f);

        var eye = new GameObject("Menu camera");
        eye.Transform.Position = new Vector3(0.4f, 1.55f, 0f);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.NearClip = 0.05f;
        cam.FarClip = 40f;
        eye.AddComponent<CameraDrift>();
        return cam;
    }
}

/// <summary>Sways the menu camera a little, as if someone stood there breathing.</summary>
public sealed class CameraDrift : Behaviour
{
    public float Amplitude = 0.06f;
    public float Degrees = 2.5f;
    private Vector3 _origin;

    /// <summary>
    /// Captures the resting place once, so the position must be set before Start runs; a later move
    /// from outside is overwritten by Update.
    /// </summary>
    protected override void Start() => _origin = Transform.Position;

    protected override void Update()
    {
        // Unscaled time keeps the sway going while game time is slowed or stopped. Each pose is
        // computed from _origin and not from the last frame, so errors cannot build up. With the
        // defaults, x swings by 0.06, y by 0.03, and the angles cover 1 to 3 and -6.5 to -1.5
        // degrees.
        float t = Time.UnscaledTime;
        Transform.Position = _origin + new Vector3(MathF.Sin(t * 0.31f) * Amplitude, MathF.Sin(t * 0.53f) * Amplitude * 0.5f, 0f);
        Transform.Rotation = Quaternions.Euler(2f + MathF.Sin(t * 0.23f) * Degrees * 0.4f, -4f + MathF.Sin(t * 0.17f) * Degrees, 0f);
    }
}
