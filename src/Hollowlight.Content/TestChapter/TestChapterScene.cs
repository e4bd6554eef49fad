using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Content.Sandbox;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.TestChapter;

using Hollowlight.Game.Players;

/// <summary>
/// A small dark reception room that runs the whole game spine: the registry, a stand-in player, the HUD, the game
/// audio with voice and named sounds, a start point and <see cref="TestChapterScript"/>. Built in code.
/// </summary>
/// <remarks>
/// The scene brings the services it needs when the host has not registered them (preferences, localization, asset
/// loader, audio); a host that registers its own keeps them.
/// </remarks>
public static class TestChapterScene
{
    public const string Name = "TestChapter";
    public const string ConversationTable = "ConversationTest";
    public const string ObjectiveTable = "Objectives";

    /// <summary>Where the chapter puts the player: the back of the room, facing the desk.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0f, -2.6f);

    private const float LocalizationWaitSeconds = 5f;

    public static void Build(GameEngine engine, Scene scene)
    {
        var log = engine.CreateLogger("TestChapter");
        bool ownPreferences = EnsurePreferences(engine);
        EnsureLocalization(engine, log);
        var loader = EnsureAssetLoader(engine);
        var audio = AudioSystem.For(engine);

        BuildRoom(engine);
        BuildPlayer();

        var game = Hollowlight.Content.Menu.SceneRegistry.Use();
        game.layerData = new LayerData
        {
            Ground = LayerMask.GetMask("Default"),
            Item = LayerMask.GetMask("Default"),
            Crosshair = LayerMask.GetMask("Default"),
            Charactor = LayerMask.GetMask("Default"),
        };

        // The voice player has its own source on the Voice group; the HUD's panel and the facade share it.
        var audioRoot = new GameObject("GameAudio");
        var voiceObject = new GameObject("Voice", audioRoot.Transform);
        var voiceSource = voiceObject.AddComponent<AudioSource>();
        voiceSource.PlayOnAwake = false;
        voiceSource.Output = audio.Mixer.FindGroup("Voice");
        var voice = voiceObject.AddComponent<ConversationAudio>();
        voice.audioSource = voiceSource;

        HudBuilder.Build(options: new HudOptions
        {
            ObjectiveTable = new TableReference(ObjectiveTable),
            ConversationTable = new TableReference(ConversationTable),
            Voice = voice,
        });

        // Once per loader: a reloaded scene finds its voices already served (a second registration is a warning).
        if (engine.GetService<VoiceRegistration>()?.Loader != loader)
        {
            VoiceClips.RegisterLocales(engine, loader, ContentPaths.VoiceRoot, ContentPaths.VoiceFallback, log);
            engine.SetService(new VoiceRegistration(loader));
        }
        var sounds = SoundDatabase.LoadFolder(ContentPaths.Audio, audio.Mixer, log);
        GameAudioRig.Build(audioRoot, sounds.Data, sounds.Music, audio.Mixer, voice);

        var chapterObject = new GameObject("Chapter");
        var points = chapterObject.AddComponent<PointManager>();
        var start = new GameObject("PlayerStart", chapterObject.Transform);
        start.Transform.SetPositionAndRotation(StartPosition, Quaternion.Identity);
        points.playerStartPoint = start.Transform;
        var script = chapterObject.AddComponent<TestChapterScript>();
        script.pointManager = points;
        script.tableReference = new TableReference(ConversationTable);
        script.endsOnLastChapter = ownPreferences;
    }

    private sealed record VoiceRegistration(AssetLoader Loader);

    // Returns true when the scene made its own (in-memory) preferences because the host registered none.
    private static bool EnsurePreferences(GameEngine engine)
    {
        if (engine.GetService<PreferenceStore>() is not null) return false;
        if (engine.GetService<MemoryPreferences>() is null) engine.SetService(new MemoryPreferences());
        return true;
    }

    private static void EnsureLocalization(GameEngine engine, ILogger log)
    {
        var localization = engine.GetService<Localization>();
        if (localization is null)
        {
            localization = new Localization(ContentPaths.Localization, engine.Dispatcher, engine.CreateLogger("Localization"));
            engine.SetService(localization);
            localization.InitializeAsync();
        }
        // The first lines come seconds later, but a headless run gets there in a blink and a frame may ask for a text
        // at once: wait for the small tables here, whoever started loading them.
        var deadline = DateTime.UtcNow.AddSeconds(LocalizationWaitSeconds);
        while (!localization.IsInitialized && DateTime.UtcNow < deadline)
        {
            engine.Dispatcher.RunPending();
            if (!localization.IsInitialized) Thread.Sleep(1);
        }
        if (!localization.IsInitialized)
            log.LogError("The texts in {Folder} did not load within {Seconds} s; lines show their keys until they arrive.", localization.Folder, LocalizationWaitSeconds);
    }

    private static AssetLoader EnsureAssetLoader(GameEngine engine)
    {
        var loader = engine.GetService<AssetLoader>();
        if (loader is not null) return loader;
        loader = new AssetLoader(engine.Dispatcher, engine.CreateLogger("Assets"));
        engine.SetService(loader);
        return loader;
    }

    private static void BuildPlayer()
    {
        var go = new GameObject("Player") { Tag = "Player" };
        go.AddComponent<Player>();
        var eye = new GameObject("Eye", go.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        eye.Transform.LocalRotation = Quaternions.Euler(6f, 0f, 0f);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        cam.NearClip = 0.05f;
        cam.FarClip = 40f;
    }

    // A closed reception room, 7 x 3 x 8 m: tiled floor, concrete walls with a painted dado, ceiling panels, a
    // desk with a poster behind it, a locked door on the right, one failing tube and a red emergency lamp.
    private static void BuildRoom(GameEngine engine)
    {
        ProceduralTextures.RegisterAll(TextureLibrary.For(engine));
        var root = new GameObject("Room");
        var kit = new LevelKit(root.Transform);
        var wall = new Material("Wall") { BaseColor = Rgba.FromHex("#56616c"), TextureKey = ProceduralTextures.Concrete, Roughness = 0.85f };
        var dado = new Material("Wall paint") { BaseColor = Rgba.FromHex("#2c3d44"), TextureKey = ProceduralTextures.Concrete, Roughness = 0.55f };
        var floor = new Material("Floor") { BaseColor = Rgba.FromHex("#4f5a55"), TextureKey = ProceduralTextures.Tiles, Roughness = 0.45f };
        var ceiling = new Material("Ceiling") { BaseColor = Rgba.FromHex("#62676e"), TextureKey = ProceduralTextures.CeilingPanel, Roughness = 0.9f };
        var trim = new Material("Trim") { BaseColor = Rgba.FromHex("#1c2024"), Roughness = 0.5f };
        var wood = new Material("Desk") { BaseColor = Rgba.FromHex("#4a3426"), Roughness = 0.7f };
        var door = new Material("Door") { BaseColor = Rgba.FromHex("#3d4a4f"), TextureKey = ProceduralTextures.Rust, Roughness = 0.5f };
        var poster = new Material("Poster") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Poster, Roughness = 0.8f };
        var tube = new Material("Tube glow") { BaseColor = Rgba.FromHex("#c8e8ff"), Emission = Rgba.FromHex("#c8e8ff"), Unlit = true };
        var red = new Material("Emergency glow") { BaseColor = Rgba.FromHex("#ff3020"), Emission = Rgba.FromHex("#ff2010") * 0.8f, Unlit = true };
        kit.UvScale(wall, 2.5f); kit.UvScale(dado, 2.5f); kit.UvScale(floor, 2f); kit.UvScale(ceiling, 1.2f);

        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.035f, 0.04f, 0.055f);
        settings.Fog = FogMode.ExponentialSquared;
        settings.FogColor = new Rgba(0.015f, 0.018f, 0.025f);
        settings.FogDensity = 0.09f;
        settings.Exposure = 1.1f;

        const float hx = 3.5f, hz = 4f, h = 3f, t = 0.2f;
        kit.Box(floor, new Vector3(-hx, -t, -hz), new Vector3(hx, 0f, hz), solid: true);
        kit.Box(ceiling, new Vector3(-hx, h, -hz), new Vector3(hx, h + t, hz));
        kit.Box(wall, new Vector3(-hx - t, 0f, -hz), new Vector3(-hx, h, hz), solid: true);
        kit.Box(wall, new Vector3(hx, 0f, -hz), new Vector3(hx + t, h, hz), solid: true);
        kit.Box(wall, new Vector3(-hx, 0f, hz), new Vector3(hx, h, hz + t), solid: true);
        kit.Box(wall, new Vector3(-hx, 0f, -hz - t), new Vector3(hx, h, -hz), solid: true);
        // Dado and skirting along the four walls.
        kit.Box(dado, new Vector3(-hx, 0f, -hz), new Vector3(-hx + 0.02f, 1.1f, hz));
        kit.Box(dado, new Vector3(hx - 0.02f, 0f, -hz), new Vector3(hx, 1.1f, hz));
        kit.Box(dado, new Vector3(-hx, 0f, hz - 0.02f), new Vector3(hx, 1.1f, hz));
        kit.Box(dado, new Vector3(-hx, 0f, -hz), new Vector3(hx, 1.1f, -hz + 0.02f));
        kit.Box(trim, new Vector3(-hx, 1.1f, hz - 0.04f), new Vector3(hx, 1.16f, hz));
        kit.Box(trim, new Vector3(-hx, 1.1f, -hz), new Vector3(-hx + 0.04f, 1.16f, hz));
        kit.Box(trim, new Vector3(hx - 0.04f, 1.1f, -hz), new Vector3(hx, 1.16f, hz));
        // The reception desk with its counter top, and the poster behind it.
        kit.Box(wood, new Vector3(-1.6f, 0f, 1.8f), new Vector3(1.6f, 1.05f, 2.4f), solid: true);
        kit.Box(trim, new Vector3(-1.7f, 1.05f, 1.7f), new Vector3(1.7f, 1.12f, 2.5f));
        kit.Box(poster, new Vector3(-0.6f, 1.4f, hz - 0.03f), new Vector3(0.6f, 2.3f, hz - 0.01f));
        // The locked door on the right wall, in its frame.
        kit.Box(trim, new Vector3(hx - 0.08f, 0f, -1.1f), new Vector3(hx, 2.25f, 0.1f));
        kit.Box(door, new Vector3(hx - 0.1f, 0f, -1f), new Vector3(hx - 0.02f, 2.15f, 0f));
        // Fixtures: the tube over the desk, the emergency lamp over the door.
        kit.Box(tube, new Vector3(-0.7f, h - 0.08f, 1.0f), new Vector3(0.7f, h - 0.02f, 1.12f));
        kit.Box(red, new Vector3(hx - 0.08f, 2.45f, -0.65f), new Vector3(hx - 0.02f, 2.6f, -0.35f));
        kit.Flush("Reception");

        var tubeLight = kit.PointLight("Tube", new Vector3(0f, h - 0.25f, 1.05f), Rgba.FromHex("#d8f0ff"), 1.4f, 7f);
        var flicker = tubeLight.GameObject.AddComponent<FlickeringLight>();
        flicker.Light = tubeLight;
        flicker.Glow = tube;
        flicker.GlowColor = Rgba.FromHex("#c8e8ff");
        flicker.BaseIntensity = 1.4f;
        flicker.BurstInterval = 4f;
        flicker.Seed = 7;
        kit.PointLight("Emergency", new Vector3(hx - 0.4f, 2.4f, -0.5f), Rgba.FromHex("#ff2a1a"), 0.9f, 4.5f);
    }
}
