using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Checks;

/// <summary>
/// A dim storeroom behind the settings screen, for judging the screen and what it changes by eye: the screen opens
/// on the first frame; closing it (Esc) shows the room through a camera that follows the field-of-view and
/// brightness settings, with the HUD's subtitles and a caption of heavy footsteps to the left and breathing behind.
/// </summary>
public static class SettingsCheckScene
{
    public const string Name = "SettingsCheck";

    public static void Build(Scene scene)
    {
        // Booted on its own (a test, a tool), the settings live in memory for the run.
        var engine = GameEngine.Current;
        if (engine.GetService<Hollowlight.Engine.Services.PreferenceStore>() is null && engine.GetService<Hollowlight.Game.Core.MemoryPreferences>() is null)
            engine.SetService(new Hollowlight.Game.Core.MemoryPreferences());
        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.045f, 0.05f, 0.065f);
        settings.Fog = FogMode.ExponentialSquared;
        settings.FogDensity = 0.05f;

        Box("Floor", new Vector3(0f, -0.5f, 4f), new Vector3(16f, 1f, 16f), "#343a42", 0.9f);
        Box("BackWall", new Vector3(0f, 2f, 11f), new Vector3(16f, 5f, 0.4f), "#4a525c", 0.8f);
        Box("LeftWall", new Vector3(-7f, 2f, 4f), new Vector3(0.4f, 5f, 16f), "#424a54", 0.8f);
        for (int i = 0; i < 5; i++)
            Box("Crate" + i, new Vector3(-4f + i * 2f, 0.45f + (i % 2) * 0.2f, 6f + (i % 3)), new Vector3(0.9f, 0.9f + (i % 2) * 0.4f, 0.9f), i % 2 == 0 ? "#6b5a44" : "#5a6470", 0.7f);
        // A shelf deep in the dark corner: the kind of place the brightness setting decides about.
        Box("Shelf", new Vector3(5.5f, 1f, 9.5f), new Vector3(2.5f, 2f, 0.6f), "#3a3f46", 0.8f);

        var lampGo = new GameObject("Lamp");
        lampGo.Transform.Position = new Vector3(-2f, 3.5f, 4f);
        var lamp = lampGo.AddComponent<Light>();
        lamp.Color = Rgba.FromHex("#ffc27a");
        lamp.Intensity = 2.2f;
        lamp.Range = 10f;

        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 1.7f, -3f);
        camGo.Transform.LookAt(new Vector3(0f, 1.2f, 8f));
        var cam = camGo.AddComponent<Camera>();
        cam.NearClip = 0.05f;
        cam.FarClip = 60f;
        camGo.AddComponent<DisplayFieldOfView>();
        camGo.AddComponent<Hollowlight.Engine.Audio.AudioListener>();

        HudBuilder.Build();
        new GameObject("Show").AddComponent<SettingsCheckShow>();
    }

    private static void Box(string name, Vector3 at, Vector3 size, string hex, float roughness)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().AddBox(Vector3.Zero, size).ToMesh("settings check " + name);
        r.Material = new Material(name) { BaseColor = Rgba.FromHex(hex), Roughness = roughness };
    }
}

/// <summary>Opens the settings screen on the first frame and keeps two threat captions coming.</summary>
public sealed class SettingsCheckShow : Behaviour
{
    private float _next;

    protected override void Start() => SettingsScreen.Open();

    protected override void Update()
    {
        if (Time.UnscaledTime < _next) return;
        _next = Time.UnscaledTime + 1f;
        Captions.Show(Captions.HeavyFootsteps, new Vector3(-6f, 0f, 1f));
        Captions.Show(Captions.Breathing, new Vector3(0f, 1.6f, -8f));
    }
}
