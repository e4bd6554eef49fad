using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Content.Sandbox;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// A gallery of the room mechanisms on one floor, with the real player, HUD and audio: a travelling platform (K
/// starts it), an oscillating lift, a spinning disc, a swing bridge the plate beside it turns, sweeping lasers, a
/// floor that breaks, and a tempered pane. A pressure plate at the start switches the hall between dark and light.
/// </summary>
public static class MechanismLabScene
{
    public const string Name = "MechanismLab";

    public static readonly Vector3 PlayerStart = new(0f, 0f, -8f);

    private static readonly Rgba LaserRed = Rgba.FromHex("#ff2a1a");
    private static readonly Rgba TubeWhite = Rgba.FromHex("#d8f0ff");

    /// <summary>What the gallery made, for tests and tools.</summary>
    public sealed class Parts
    {
        public MovePlatform Travelling = null!;
        public PlatformMovement Lift = null!;
        public PlatformRotation Disc = null!;
        public SwingBridge Bridge = null!;
        public LaserMove Laser = null!;
        public BrokenFloor Floor = null!;
        public TemperedGlass Pane = null!;
        public PressurePlate LightPlate = null!;
        public LightManager Lights = null!;
        public MechanismLabRows.Rows Rows = null!;
    }

    public static Parts Build(GameEngine engine, Scene scene)
    {
        ProceduralTextures.RegisterAll(TextureLibrary.For(engine));
        if (engine.GetService<Hollowlight.Engine.Services.PreferenceStore>() is null && engine.GetService<MemoryPreferences>() is null)
            engine.SetService(new MemoryPreferences());

        var registry = Hollowlight.Content.Menu.SceneRegistry.Use();
        registry.itemManager = registry.GameObject.AddComponent<Hollowlight.Game.Items.ItemManager>();
        PlayerLayers.Install(engine, registry.layerData);
        var audio = Hollowlight.Engine.Audio.AudioSystem.For(engine);
        var sounds = SoundDatabase.LoadFolder(ContentPaths.Audio, audio.Mixer, engine.CreateLogger(Name));
        GameAudioRig.Build(new GameObject("GameAudio"), sounds.Data, sounds.Music, audio.Mixer);

        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.Fog = FogMode.ExponentialSquared;
        settings.FogColor = new Rgba(0.018f, 0.022f, 0.03f);
        settings.FogDensity = 0.03f;
        var lights = settings.GameObject.AddComponent<LightManager>();
        lights.renderSettings = settings;
        lights.colorLight = new Rgba(0.32f, 0.33f, 0.36f);
        lights.colorDark = new Rgba(0.08f, 0.085f, 0.1f);
        registry.lightManager = lights;
        lights.DarkMode();

        var root = new GameObject("Hall");
        var kit = new LevelKit(root.Transform);
        var floor = new Material("Floor") { BaseColor = Rgba.FromHex("#4f5a55"), TextureKey = ProceduralTextures.Tiles, Roughness = 0.5f };
        kit.UvScale(floor, 2f);
        var slab = new GameObject("Floor", root.Transform) { Layer = PlayerLayers.Ground };
        slab.Transform.Position = new Vector3(0f, -0.5f, 6f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 36f);
        kit.Box(floor, new Vector3(-20f, -1f, -12f), new Vector3(20f, 0f, 24f));
        for (int i = 0; i < 4; i++)
            kit.PointLight("Tube" + i, new Vector3(-12f + i * 8f, 5f, 6f), TubeWhite, 0.9f, 12f);
        kit.Flush("Hall");

        var parts = new Parts { Lights = lights };

        // The plate at the start: standing on it lights the hall, stepping off darkens it.
        parts.LightPlate = MechanismKit.Plate(new Vector3(0f, 0f, -5f));
        parts.LightPlate.success.AddListener(lights.LightMode);
        parts.LightPlate.defeat.AddListener(lights.DarkMode);

        parts.Travelling = MechanismKit.TravellingPlatform(new Vector3(-12f, 0.15f, -2f), new Vector3(-12f, 2.15f, 8f), new Vector3(3f, 0.3f, 3f), 2f, loop: true);
        parts.Lift = MechanismKit.OscillatingPlatform(new Vector3(-6f, 1.2f, 4f), new Vector3(2.5f, 0.3f, 2.5f), new Vector3(0f, 2f, 0f), 1f);
        parts.Disc = MechanismKit.SpinningPlatform(new Vector3(0f, 0.15f, 6f), new Vector3(4f, 0.3f, 4f), 25f);
        parts.Bridge = MechanismKit.Bridge(new Vector3(6f, 0.2f, 2f), new Vector3(2f, 0.2f, 6f), angle: 90f, duration: 1.5f, delay: 0.3f);
        var bridgePlate = MechanismKit.Plate(new Vector3(9f, 0f, 0f));
        var bridge = parts.Bridge;
        bridgePlate.success.AddListener(() => bridge.OnRotate(1));

        parts.Laser = MechanismKit.SweepingLaser(new Vector3(0f, 0.9f, 14f), 8f, Vector3.UnitX, 6f, 2f, Direction.Z);
        kit.PointLight("Laser glow", new Vector3(0f, 1.2f, 14f), LaserRed, 0.6f, 4f);

        parts.Floor = MechanismKit.BreakingFloor(new Vector3(12f, 0.1f, 12f), 3, 3);
        parts.Pane = MechanismKit.TemperedPane(new Vector3(-8f, 1.5f, 16f), new Vector2(2.5f, 2f));

        parts.Rows = MechanismLabRows.Build(root.Transform);

        var director = new GameObject("MechanismLab").AddComponent<MechanismLabDirector>();
        director.travelling = parts.Travelling;
        director.traps = parts.Rows.Traps;

        var hud = HudBuilder.Build();
        var rig = PlayerRig.Build(PlayerStart, 0f, hud.Controls, hud.LookArea, registry);
        Hollowlight.Content.PlayerLab.PlayerLabScene.BuildDroneBody(rig.Drone.Transform);
        return parts;
    }
}

/// <summary>Sets the gallery going on its first frame: the travelling platform starts its endless run.</summary>
public sealed class MechanismLabDirector : Behaviour
{
    public MovePlatform? travelling;

    public TrapDoorSystem? traps;

    protected override void Start()
    {
        travelling?.Move();
        traps?.OnActive(true);
    }
}
