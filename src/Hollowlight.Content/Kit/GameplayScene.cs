using Hollowlight.Content.Art;
using Hollowlight.Content.Menu;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Kit;

/// <summary>What a gameplay scene chooses about its start-up; the rest is the same for every level.</summary>
public sealed record GameplaySetup
{
    /// <summary>The level's name: its root object and its log's category.</summary>
    public required string Name { get; init; }

    /// <summary>The chapter's tables; the HUD and the chapter script both read them from here.</summary>
    public ChapterData? Chapter { get; init; }

    public Atmosphere Atmosphere { get; init; } = Atmosphere.Lab;

    /// <summary>The level's palette; a new one when not given.</summary>
    public Palette? Palette { get; init; }

    /// <summary>The look sensitivity a first play starts with when the settings have never been saved (null: none is written).</summary>
    public float? DefaultSensitivity { get; init; } = 0.15f;

    /// <summary>Gives the registry an item manager (levels whose locks ask the inventory).</summary>
    public bool Items { get; init; }

    /// <summary>Counters of the HUD's item bar.</summary>
    public int ItemSlots { get; init; } = HudLayout.DefaultItemSlots;

    /// <summary>Reads the sound definitions and their clips; a headless host that only notes named sounds goes without.</summary>
    public bool LoadSounds { get; init; } = true;

    /// <summary>Adds the audio facade to the audio object (a host's recording subclass); the game's own when not given.</summary>
    public Func<GameObject, AudioManager>? AudioFacade { get; init; }
}

/// <summary>
/// The one start-up of the gameplay scenes: the services the host lacks (preferences, localization, the asset
/// loader with the voice clips), the registry and its layers, the audio rig with its voice player and the sound
/// definitions, the atmosphere, and a <see cref="Kit.Level"/> to build on; then, at <see cref="Complete"/>, the HUD
/// with the chapter's tables, the player rig at the start anchor, the drone's body and the point manager.
/// </summary>
/// <example>
/// <code>
/// var game = GameplayScene.Begin(engine, new GameplaySetup { Name = "Chapter1", Chapter = Chapter1Data.Data, Atmosphere = Atmosphere.Entrance });
/// var hall = game.Level.AddRoom("Reception", Frame.World, new Vector3(7f, 3f, 8f));
/// hall.Anchor(GameplayScene.PlayerStart, 0f, 0f, -2.6f);
/// game.Complete();
/// var script = game.AddScript&lt;Chapter1&gt;();
/// </code>
/// </example>
public sealed class GameplayScene
{
    /// <summary>The anchor the player starts at (and a lab's respawn), and the drone's, when the level has one.</summary>
    public const string PlayerStart = "PlayerStart", DroneStart = "DroneStart";

    /// <summary>Longest wait for the text tables before the scene goes on without them.</summary>
    public const float LocalizationWaitSeconds = 5f;

    private GameplayScene(GameEngine engine, GameplaySetup setup, ILogger log)
    {
        Engine = engine;
        Setup = setup;
        Log = log;
    }

    public GameEngine Engine { get; }
    public GameplaySetup Setup { get; }
    public ILogger Log { get; }

    /// <summary>True when the host registered no preference store and the scene keeps throwaway ones in memory.</summary>
    public bool OwnPreferences { get; private set; }

    public Localization Localization { get; private set; } = null!;
    public AssetLoader Assets { get; private set; } = null!;
    public GameManager Registry { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public ConversationAudio Voice { get; private set; } = null!;
    public SoundDatabase.Loaded Sounds { get; private set; } = null!;
    public RenderSettings Render { get; private set; } = null!;

    /// <summary>The light manager when the atmosphere has a lit mode.</summary>
    public LightManager? Lights { get; private set; }

    public Level Level { get; private set; } = null!;
    public Palette Palette => Level.Palette;

    // Made by Complete.
    public Hud Hud { get; private set; } = null!;
    public PlayerRigParts Rig { get; private set; } = null!;
    public PointManager Points { get; private set; } = null!;
    public Anchor Start { get; private set; } = null!;
    public bool IsComplete { get; private set; }

    /// <summary>Everything before the level's geometry: services, registry, audio, atmosphere and an empty level.</summary>
    public static GameplayScene Begin(GameEngine engine, GameplaySetup setup)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(setup);
        var game = new GameplayScene(engine, setup, engine.CreateLogger(setup.Name));
        game.BeginCore();
        return game;
    }

    private void BeginCore()
    {
        OwnPreferences = EnsurePreferences(Engine);
        // The main menu stores the settings; a level opened on its own still needs a look speed to turn the view.
        if (Setup.DefaultSensitivity is { } look && !Prefs.HasKey(Constant.sensitivity)) Prefs.SetFloat(Constant.sensitivity, look);
        ProceduralTextures.RegisterAll(TextureLibrary.For(Engine));
        Localization = EnsureLocalization(Engine, Log);
        Assets = EnsureAssetLoader(Engine);
        RegisterVoices(Engine, Assets, Log);

        Registry = SceneRegistry.Use();
        PlayerLayers.Install(Engine, Registry.layerData);
        if (Setup.Items && !EngineObject.Alive(Registry.itemManager)) Registry.itemManager = Registry.GameObject.AddComponent<ItemManager>();

        var audio = AudioSystem.For(Engine);
        Sounds = Setup.LoadSounds ? LoadSounds(Engine, audio.Mixer, Log) : new SoundDatabase.Loaded(new Bemla.Model.SoundControllerData(), []);
        // The voice player has its own source on the Voice group; the HUD's panel and the facade share it.
        var audioRoot = new GameObject("GameAudio");
        var voiceObject = new GameObject("Voice", audioRoot.Transform);
        var voiceSource = voiceObject.AddComponent<AudioSource>();
        voiceSource.PlayOnAwake = false;
        voiceSource.Output = audio.Mixer.FindGroup("Voice");
        Voice = voiceObject.AddComponent<ConversationAudio>();
        Voice.audioSource = voiceSource;
        var facade = Setup.AudioFacade?.Invoke(audioRoot);
        if (Setup.LoadSounds)
        {
            Audio = GameAudioRig.Build(audioRoot, Sounds.Data, Sounds.Music, audio.Mixer, Voice, manager: facade);
        }
        else
        {
            // Without the sound files there is no cue library and no music: the facade alone, with its voice.
            Audio = facade ?? audioRoot.AddComponent<AudioManager>();
            Audio.conversationAudio = Voice;
        }

        ApplyAtmosphere(Setup.Atmosphere, audio.Mixer);
        Level = new Level(Setup.Name, Setup.Palette);
    }

    private void ApplyAtmosphere(Atmosphere a, AudioMixer mixer)
    {
        Render = a.Apply();
        if (a.LitAmbient is { } lit)
        {
            Lights = Render.GameObject.AddComponent<LightManager>();
            Lights.renderSettings = Render;
            Lights.colorLight = lit;
            Lights.colorDark = a.Ambient;
            Registry.lightManager = Lights;
        }
        if (a.RoomTone is { } tone)
        {
            var clip = Sounds.Data.Find(tone) is { clips.Length: > 0 } item ? item.clips[0] : null;
            if (clip is null)
            {
                Log.LogError("The room tone {Tone} is not among the sound definitions; the level has no room tone.", tone);
                return;
            }
            var source = new GameObject("Room tone").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Volume = a.RoomToneVolume;
            source.Output = mixer.FindGroup("Ambience");
        }
    }

    /// <summary>
    /// Finishes the level and puts the player in it: the HUD with the chapter's tables, the player rig at the anchor
    /// <paramref name="startAnchor"/>, the drone's body and the point manager (start point, and the drone's start
    /// when the level has a <see cref="DroneStart"/> anchor). A missing start anchor fails the build.
    /// </summary>
    public GameplayScene Complete(string startAnchor = PlayerStart)
    {
        if (IsComplete) return this;
        Level.Finish();
        Start = Level.Anchor(startAnchor);
        Hud = HudBuilder.Build(options: new HudOptions { Chapter = Setup.Chapter, Voice = Voice, ItemSlots = Setup.ItemSlots });
        Rig = PlayerRig.Build(Start.Position, Start.Yaw, Hud.Controls, Hud.LookArea, Registry);
        DroneBody.Build(Rig.Drone.Transform);

        // The chapter script sits beside its point manager; the labs' directors find the points here too. A level that
        // made its own (content carrying one) keeps it.
        Points = OwnPoints() ?? new GameObject("Chapter").AddComponent<PointManager>();
        Points.playerStartPoint = Start.Transform;
        if (Level.TryGetAnchor(DroneStart, out var drone))
        {
            Points.droneStartPoint = drone.Transform;
            Points.droneTargetStartPoint = drone.Transform;
        }
        IsComplete = true;
        return this;
    }

    // The level's own point manager, if it built one (its Awake, which sets ins, waits for the end of the build).
    private PointManager? OwnPoints()
    {
        foreach (var points in EngineObject.FindObjectsOfType<PointManager>(includeInactive: true))
            if (ReferenceEquals(points.GameObject.Scene, Engine.Scenes.ActiveScene)) return points;
        return null;
    }

    /// <summary>Adds the chapter script beside the point manager, with the chapter's conversation table.</summary>
    public T AddScript<T>() where T : ChapterManager, new()
    {
        RequireComplete(typeof(T).Name);
        var script = Points.GameObject.AddComponent<T>();
        script.pointManager = Points;
        if (Setup.Chapter is { } chapter)
        {
            script.chapterData = chapter;
            script.tableReference = chapter.conversationTable;
        }
        return script;
    }

    /// <summary>Adds a test level's director, which puts a dead player back at the start anchor.</summary>
    public T AddDirector<T>(string? name = null) where T : LabDirector, new()
    {
        RequireComplete(typeof(T).Name);
        var director = new GameObject(name ?? Setup.Name).AddComponent<T>();
        director.respawn = Start.Position;
        return director;
    }

    private void RequireComplete(string what)
    {
        if (!IsComplete) throw new LevelBuildException($"Level '{Setup.Name}': {what} is added after Complete, which places the player.");
    }

    // ----- services the host may lack -----

    /// <summary>In-memory preferences when the host registered no store; true when it made them.</summary>
    public static bool EnsurePreferences(GameEngine engine)
    {
        if (engine.GetService<PreferenceStore>() is not null) return false;
        if (engine.GetService<MemoryPreferences>() is null) engine.SetService(new MemoryPreferences());
        return true;
    }

    /// <summary>The localization service, made and loaded when the host has none; waits a few seconds for the tables either way.</summary>
    public static Localization EnsureLocalization(GameEngine engine, ILogger log)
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
        return localization;
    }

    private static AssetLoader EnsureAssetLoader(GameEngine engine)
    {
        var loader = engine.GetService<AssetLoader>();
        if (loader is not null) return loader;
        loader = new AssetLoader(engine.Dispatcher, engine.CreateLogger("Assets"));
        engine.SetService(loader);
        return loader;
    }

    // Once per loader: a reloaded scene finds its voices already served (a second registration is a warning).
    private static void RegisterVoices(GameEngine engine, AssetLoader loader, ILogger log)
    {
        if (engine.GetService<VoiceRegistration>()?.Loader == loader) return;
        VoiceClips.RegisterLocales(engine, loader, ContentPaths.VoiceRoot, ContentPaths.VoiceFallback, log);
        engine.SetService(new VoiceRegistration(loader));
    }

    // The sound definitions and their clips are read once per engine and mixer: every scene after the first reuses them.
    private static SoundDatabase.Loaded LoadSounds(GameEngine engine, AudioMixer mixer, ILogger log)
    {
        if (engine.GetService<LoadedSounds>() is { } cached && ReferenceEquals(cached.Mixer, mixer)) return cached.Sounds;
        var sounds = SoundDatabase.LoadFolder(ContentPaths.Audio, mixer, log);
        engine.SetService(new LoadedSounds(mixer, sounds));
        return sounds;
    }

    private sealed record VoiceRegistration(AssetLoader Loader);

    private sealed record LoadedSounds(AudioMixer Mixer, SoundDatabase.Loaded Sounds);
}
