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
/// The shooting section on its own with the real player, HUD and audio: walk to the gallery's counter and pick up the
/// rifle (F), fire with the left mouse button or E (the FIRE button on screen), leave with X; at the laser room
/// operate an emitter (F) and turn its beam onto its receiver with the view. H switches the monsters' outline (the
/// hint's reward in the chapter).
/// </summary>
public static class ShootingCheckScene
{
    public const string Name = "ShootingCheck";

    public const float DefaultSensitivity = 0.15f;

    /// <summary>In the lobby, straight behind the gallery's counter: a few steps forward reach the rifle.</summary>
    public static readonly Vector3 PlayerStart = ShootingSection.RifleSpot + new Vector3(ShootingSection.HoldOffset.X, 0f, -4f);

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
        settings.AmbientColor = new Rgba(0.05f, 0.055f, 0.075f);
        settings.Fog = FogMode.ExponentialSquared;
        settings.FogColor = new Rgba(0.018f, 0.022f, 0.03f);
        settings.FogDensity = 0.035f;
        settings.Exposure = 1.2f;

        var origin = new GameObject("ShootingCheck");
        var section = ShootingSection.Build(origin.Transform);

        var hud = HudBuilder.Build();
        var rig = PlayerRig.Build(PlayerStart, 0f, hud.Controls, hud.LookArea, registry);
        Hollowlight.Content.Kit.DroneBody.Build(rig.Drone.Transform);
        new GameObject("ShootingCheckDirector").AddComponent<Director>().range = section.Range;
    }

    /// <summary>The key that switches the monsters' outline, standing in for the hint that does it in the chapter.</summary>
    public const Key HintKey = Key.H;

    /// <summary>Gives the player control after the opening fade, as a chapter script would, and lets the hint key switch the outline.</summary>
    public sealed class Director : Behaviour
    {
        public Hollowlight.Game.MiniGames.ShootingRange? range;
        private bool _outlined;

        protected override void Start() => UIManager.ins?.ReturnBackScene();

        protected override void Update()
        {
            if (range is null || !Input.Current.State.GetKeyDown(HintKey)) return;
            _outlined = !_outlined;
            range.HighLightMonster(_outlined);
        }
    }
}
