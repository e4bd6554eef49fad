using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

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

    /// <summary>The canal's air: cold and wet, a little more fog than a room.</summary>
    public static readonly Atmosphere Air = new()
    {
        Ambient = new Rgba(0.04f, 0.05f, 0.065f), FogColor = new Rgba(0.015f, 0.02f, 0.028f), FogDensity = 0.05f, Exposure = 1.15f,
    };

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Atmosphere = Air, DefaultSensitivity = DefaultSensitivity });
        var section = BoatSection.Build(game.Level.Root.Transform, game.Palette);
        game.Level.AddAnchor(GameplayScene.PlayerStart, section.PlayerStartWorld);
        game.Complete();
        game.AddDirector<Director>().section = section;
    }

    /// <summary>Gives control on the first frame (no chapter script here) and undoes a death after a pause.</summary>
    public sealed class Director : LabDirector
    {
        public BoatSection.Parts? section;

        public Director() => respawnDelay = 3.5f;

        protected override void BeforeRespawn() => section?.Reset();
    }
}
