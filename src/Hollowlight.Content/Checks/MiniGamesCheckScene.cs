using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

using Key = Hollowlight.Engine.Key;

namespace Hollowlight.Content.Checks;

/// <summary>
/// The mini-games' back room on its own with the real player rig, HUD, inventory and audio: the colour screens, the
/// cup tray, the serving tables and the dynamo with the HUD's needle panel.
/// </summary>
public static class MiniGamesCheckScene
{
    public const string Name = "MiniGamesCheck";

    public static readonly Atmosphere Air = new()
    {
        Ambient = new Rgba(0.05f, 0.05f, 0.065f), FogColor = new Rgba(0.02f, 0.02f, 0.028f), FogDensity = 0.045f, Exposure = 1.15f,
    };

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Atmosphere = Air, Items = true, DefaultSensitivity = BoatCheckScene.DefaultSensitivity });
        var section = MiniGamesSection.Build(game.Level.Root.Transform, game.Palette);
        game.Level.AddAnchor(GameplayScene.PlayerStart, section.PlayerStartWorld);
        game.Complete();
        var stations = new GameObject(Name).AddComponent<Stations>();
        stations.player = game.Rig.Player;
        stations.camera = game.Rig.Camera;
        stations.roomCentre = section.Root.Position;
        stations.section = section;
        foreach (var target in StationTargets(section)) stations.targets.Add(target);
    }

    /// <summary>What the number keys 1 to 9 face, in order, then F1 to F8: the other cups, dishes and tables.</summary>
    public static IEnumerable<Transform> StationTargets(MiniGamesSection.Parts s)
    {
        yield return s.StartButton.Transform;
        yield return s.YesButton.Transform;
        yield return s.NoButton.Transform;
        yield return s.Tray.Transform;
        yield return s.Cups[0].Transform;
        yield return s.Dishes[0].Transform;
        yield return s.Spots[0].Transform;
        yield return s.Dynamo.Transform;
        yield return s.Bell.Transform;
        for (int i = 1; i < s.Cups.Count; i++) yield return s.Cups[i].Transform;
        for (int i = 1; i < s.Dishes.Count; i++) yield return s.Dishes[i].Transform;
        for (int i = 1; i < s.Spots.Count; i++) yield return s.Spots[i].Transform;
    }

    /// <summary>
    /// Gives control on the first frame (no chapter script here). The number keys (and F1 to F8) put the player in
    /// front of a station, the crosshair on it, so each game can be tried (and scripted) without walking the room.
    /// </summary>
    public sealed class Stations : Behaviour
    {
        public Player? player;
        public CameraControl? camera;
        public readonly List<Transform> targets = new();

        /// <summary>The room the stations belong to.</summary>
        public MiniGamesSection.Parts? section;

        /// <summary>Standing distance from a station, metres.</summary>
        public float distance = 1.4f;

        /// <summary>The room's middle: the player stands on the station's side that faces it.</summary>
        public System.Numerics.Vector3 roomCentre;

        protected override void Start() => UIManager.ins?.ReturnBackScene();

        protected override void Update()
        {
            for (int i = 0; i < targets.Count && i < 18; i++)
                if (Input.GetKeyDown(i < 9 ? Key.Digit1 + i : Key.F1 + (i - 9))) Face(i);
        }

        /// <summary>Puts the player in front of station <paramref name="index"/>, looking at it.</summary>
        public void Face(int index)
        {
            if (player is null || camera is null || (uint)index >= (uint)targets.Count) return;
            var target = targets[index].Position;
            // Stand on the side of the station that faces the room's middle.
            var away = new System.Numerics.Vector3(roomCentre.X - target.X, 0f, roomCentre.Z - target.Z);
            if (away.LengthSquared() < 1e-4f) away = -System.Numerics.Vector3.UnitZ;
            away = System.Numerics.Vector3.Normalize(away);
            var stand = new System.Numerics.Vector3(target.X, 0f, target.Z) + away * distance;
            stand.Y = player.Transform.Position.Y;
            var eye = stand + new System.Numerics.Vector3(0f, PlayerRig.EyeHeight, 0f);
            var d = target - eye;
            float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
            float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI);
            player.PlayerTeleport(stand, Quaternions.Euler(0f, yaw, 0f));
            if (camera.sensitivity > 0f) camera._mouseVerticalValue = -pitch / camera.sensitivity;
            camera.CamControl(0f, 0f);
        }
    }
}
