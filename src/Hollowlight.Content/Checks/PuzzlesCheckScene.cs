using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.Checks;

/// <summary>
/// The keypad, the nine-button panel (its first pattern flashing) and the rotation board with every light placed,
/// side by side on a dark wall: for judging the puzzle looks by eye and keeping their builders booting in the smoke run.
/// </summary>
public static class PuzzlesCheckScene
{
    public const string Name = "PuzzlesCheck";

    public static void Build(Scene scene)
    {
        var settings = new GameObject("Render Settings").AddComponent<RenderSettings>();
        settings.AmbientColor = new Rgba(0.06f, 0.065f, 0.08f);

        var wall = new GameObject("Wall").AddComponent<MeshRenderer>();
        wall.Mesh = new MeshBuilder().AddBox(new Vector3(0f, 1.4f, 0.1f), new Vector3(3f, 1.6f, 0.1f)).ToMesh("check wall");
        wall.Material = new Material("wall") { BaseColor = Rgba.FromHex("#30343a"), Roughness = 0.9f };

        var places = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var place = new GameObject("NotePlace" + i).Transform;
            place.Position = new Vector3(-1.25f + i * 0.16f, 1.95f, 0.04f);
            places.Add(place);
        }
        var keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(-0.9f, 1.3f, 0f), Quaternion.Identity, places);
        keypad.random = new Random(4);

        var panel = PuzzleVisuals.BuildNineButtonPanel("Panel", new Vector3(0f, 1.3f, 0f), Quaternion.Identity);
        panel.random = new Random(4);
        new GameObject("PanelStarter").AddComponent<StartPanel>().panel = panel;

        // The board faces −X; turned a quarter about Y it faces the camera like the others.
        var board = PuzzleVisuals.BuildRotationBoard("Board", new Vector3(0.95f, 1.35f, -0.02f), Quaternions.Euler(0f, -90f, 0f),
            new[,] { { 0, 1, 2 }, { 2, 0, 1 }, { 1, 2, 0 } });
        foreach (var line in board.Lines) foreach (var light in line.lights) light?.SetActive(true);
        board.currentLight = board.totalLight - 1;
        board.CheckLight();

        var lampGo = new GameObject("Lamp");
        lampGo.Transform.Position = new Vector3(0f, 2.2f, -1.2f);
        var lamp = lampGo.AddComponent<Light>();
        lamp.Color = Rgba.FromHex("#ffd9a8");
        lamp.Intensity = 2.4f;
        lamp.Range = 6f;

        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 1.35f, -2.1f);
        camGo.Transform.LookAt(new Vector3(0f, 1.35f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.05f;
        cam.FarClip = 10f;
    }

    /// <summary>Starts the panel's first turn on the first frame, as a trigger would in a level.</summary>
    public sealed class StartPanel : Behaviour
    {
        public NineButtonLock? panel;

        protected override void Start() => panel?.InitPuzzle();
    }
}
