using System.Numerics;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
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

    public static readonly Atmosphere Air = new()
    {
        Ambient = new Rgba(0.05f, 0.055f, 0.075f), FogColor = new Rgba(0.018f, 0.022f, 0.03f), FogDensity = 0.035f, Exposure = 1.2f,
    };

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Atmosphere = Air, DefaultSensitivity = DefaultSensitivity });
        var section = ShootingSection.Build(game.Level.Root.Transform, game.Palette);
        game.Level.AddAnchor(GameplayScene.PlayerStart, PlayerStart);
        game.Complete();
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
