using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Checks;

/// <summary>
/// The canal ride on its own with the real player rig, HUD and audio: walk onto the boat, sail with GO (G) and
/// STOP (B), and stop before the light turns red. A death is undone after a few seconds: back on the dock, the
/// boat back at its mooring, the light at rest.
/// </summary>
public static class BoatCheckScene
{
    public const string Name = "BoatCheck";

    public const float DefaultSensitivity = 0.15f;

    public static void Build(GameEngine engine, Scene scene)
    {
        ProceduralTextures.RegisterAll(TextureLibrary.For(engine));
        if (engine.GetService<Hollowlight.Engine.Services.PreferenceStore>() is null && engine.GetService<MemoryPreferences>() is null)
            engine.SetService(new MemoryPreferences());
        if (!Prefs.HasKey(Constant.sensitivity)) Prefs.SetFloat(Constant.sensitivity, DefaultSensitivity);

        var registry = new GameObject("GameManager").AddComponent<GameManager>();
        PlayerLayers.Install(engine, registry.layerData);
        var audio = Hollowlight.Engine.Audio.AudioSystem.For(engine);
        var sounds = SoundDatabase.LoadFolder(ContentPaths.Audio, audio.Mixer, engine.CreateLogger(Name));
        GameAudioRig.Build(new GameObject("GameAudio"), sounds.Data, sounds.Music, audio.Mixer);

        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.04f, 0.05f, 0.065f);
        settings.Fog = FogMode.ExponentialSquared;
        settings.FogColor = new Rgba(0.015f, 0.02f, 0.028f);
        settings.FogDensity = 0.05f;
        settings.Exposure = 1.15f;

        var section = BoatSection.Build(new GameObject("Level").Transform);
        var hud = HudBuilder.Build();
        var start = section.PlayerStartWorld;
        var rig = PlayerRig.Build(start, 0f, hud.Controls, hud.LookArea, registry);
        var points = new GameObject("PointManager").AddComponent<PointManager>();
        var playerStart = new GameObject("PlayerStart", points.Transform);
        playerStart.Transform.Position = start;
        points.playerStartPoint = playerStart.Transform;

        var director = new GameObject(Name).AddComponent<Director>();
        director.section = section;
        director.respawn = start;
        // The drone is part of the rig; it stays parked here, but its animator wants its body.
        Hollowlight.Content.Kit.DroneBody.Build(rig.Drone.Transform);
    }

    /// <summary>Gives control on the first frame (no chapter script here) and undoes a death after a pause.</summary>
    public sealed class Director : LabDirector
    {
        public BoatSection.Parts? section;

        public Director() => respawnDelay = 3.5f;

        protected override void BeforeRespawn() => section?.Reset();
    }
}
