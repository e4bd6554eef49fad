using Hollowlight.Content.Kit;
using Hollowlight.Game.Environment;
using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Content.Sandbox;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Checks;

/// <summary>
/// The shell the revive and tutorial checks share: a service corridor with tiled floor, concrete walls, ceiling
/// panels and tubes, the registry, the game audio, the real HUD and the player rig at the corridor's back.
/// </summary>
internal static class CheckHall
{
    public const float HalfWidth = 3f, Height = 3.2f, Back = -4f;

    public static readonly Material Wall = new("Wall") { BaseColor = Rgba.FromHex("#56616c"), TextureKey = ProceduralTextures.Concrete, Roughness = 0.85f };
    public static readonly Material Floor = new("Floor") { BaseColor = Rgba.FromHex("#4f5a55"), TextureKey = ProceduralTextures.Tiles, Roughness = 0.45f };
    public static readonly Material Ceiling = new("Ceiling") { BaseColor = Rgba.FromHex("#5f646b"), TextureKey = ProceduralTextures.CeilingPanel, Roughness = 0.9f };
    public static readonly Material Trim = new("Trim") { BaseColor = Rgba.FromHex("#1c2024"), Roughness = 0.5f };
    public static readonly Material Metal = new("Metal") { BaseColor = Rgba.FromHex("#3e4a52"), TextureKey = ProceduralTextures.Rust, Roughness = 0.4f };
    public static readonly Material Hazard = new("Hazard") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Hazard, Roughness = 0.6f };
    public static readonly Material Poster = new("Poster") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Poster, Roughness = 0.8f };
    public static readonly Material TubeGlow = new("Tube glow") { BaseColor = Rgba.FromHex("#c8e8ff"), Emission = Rgba.FromHex("#c8e8ff"), Unlit = true };

    public sealed record Parts(GameManager Registry, Hud Hud, PlayerRigParts Rig, LevelKit Kit, Transform Root);

    public static Parts Build(GameEngine engine, string name, float front, Vector3 playerStart)
    {
        ProceduralTextures.RegisterAll(TextureLibrary.For(engine));
        // The checks run without the main menu, which is what stores the settings; keep them in memory then.
        if (engine.GetService<PreferenceStore>() is null && engine.GetService<MemoryPreferences>() is null)
            engine.SetService(new MemoryPreferences());
        if (!Prefs.HasKey(Constant.sensitivity)) Prefs.SetFloat(Constant.sensitivity, 0.15f);

        var registry = new GameObject("GameManager").AddComponent<GameManager>();
        PlayerLayers.Install(engine, registry.layerData);
        var audio = Hollowlight.Engine.Audio.AudioSystem.For(engine);
        var sounds = SoundDatabase.LoadFolder(ContentPaths.Audio, audio.Mixer, engine.CreateLogger(name));
        GameAudioRig.Build(new GameObject("GameAudio"), sounds.Data, sounds.Music, audio.Mixer);

        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.05f, 0.055f, 0.075f);
        settings.Fog = FogMode.ExponentialSquared;
        settings.FogColor = new Rgba(0.018f, 0.022f, 0.03f);
        settings.FogDensity = 0.06f;
        settings.Exposure = 1.15f;

        var root = new GameObject("Level");
        var kit = new LevelKit(root.Transform);
        kit.UvScale(Wall, 2.5f); kit.UvScale(Floor, 2f); kit.UvScale(Ceiling, 1.2f); kit.UvScale(Hazard, 0.5f);
        const float t = 0.3f;
        kit.Box(Floor, new Vector3(-HalfWidth, -1f, Back), new Vector3(HalfWidth, 0f, front), solid: true);
        kit.Box(Ceiling, new Vector3(-HalfWidth, Height, Back), new Vector3(HalfWidth, Height + t, front));
        kit.Box(Wall, new Vector3(-HalfWidth - t, 0f, Back), new Vector3(-HalfWidth, Height, front), solid: true);
        kit.Box(Wall, new Vector3(HalfWidth, 0f, Back), new Vector3(HalfWidth + t, Height, front), solid: true);
        kit.Box(Wall, new Vector3(-HalfWidth, 0f, Back - t), new Vector3(HalfWidth, Height, Back), solid: true);
        kit.Box(Wall, new Vector3(-HalfWidth, 0f, front), new Vector3(HalfWidth, Height, front + t), solid: true);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (HalfWidth - 0.02f);
            kit.Box(Trim, new Vector3(x - 0.03f, 0f, Back), new Vector3(x + 0.03f, 0.14f, front));
            kit.Box(Metal, new Vector3(x - 0.07f, Height - 0.45f, Back), new Vector3(x + 0.07f, Height - 0.33f, front));
        }
        kit.Prop("Poster", Mesh.CreateQuad(), Poster, new Vector3(-HalfWidth + 0.01f, 1.7f, 1f), Quaternions.Euler(0f, -90f, 0f), new Vector3(0.7f, 1f, 1f));
        for (float z = 0f; z < front; z += 6f)
        {
            var at = new Vector3(0f, Height - 0.08f, z);
            kit.Box(TubeGlow, at + new Vector3(-0.6f, -0.03f, -0.05f), at + new Vector3(0.6f, 0.03f, 0.05f));
            var light = kit.PointLight("Tube " + z, at - new Vector3(0f, 0.3f, 0f), Rgba.FromHex("#d8f0ff"), 1.1f, 8f);
            if (((int)z / 6) % 2 == 1)
            {
                var f = light.GameObject.AddComponent<FlickeringLight>();
                f.Light = light; f.BaseIntensity = 1.1f; f.Seed = (uint)z; f.BurstInterval = 3f;
            }
        }

        var hud = HudBuilder.Build();
        var rig = PlayerRig.Build(playerStart, 0f, hud.Controls, hud.LookArea, registry);
        Hollowlight.Content.PlayerLab.PlayerLabScene.BuildDroneBody(rig.Drone.Transform);
        return new Parts(registry, hud, rig, kit, root.Transform);
    }
}
