using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Chapters;

internal sealed partial class Wing
{
    /// <summary>
    /// The hint offers' pictures, by the index the script offers them with: 0 the first-aid cabinet (the batteries),
    /// 1 the washroom door's handle, 2 the open atrium shutter, 3 the Lamplighter in the hall, 4 the court's light
    /// pieces, 5 the light board with its rotors, 6 the key card in the guide's hand, 7 the switch behind the corridor
    /// grille, 8 the gap, 9 the stage switch and the stage door, 10 the keypad and the office window, 11 the notes
    /// inside the office, 12 the fuses, 13 the lift panel, 14 the service lift.
    /// </summary>
    public const int HintViews = 15;

    // Where each picture looks from and at (world points; rendered by --render-hints 1), and what it needs standing.
    private void BuildHintViews()
    {
        View(0, "Reception", V(2.5f, 1.65f, -1.6f), V(12.9f, 1.2f, -1f));
        View(1, "WashroomLobby", V(-8.6f, 1.65f, -2.2f), V(-13.1f, 1.05f, -0.7f));
        View(2, "Reception", V(0.4f, 1.65f, -3.2f), V(0f, 1.3f, 7f));
        View(3, "AtriumHall", V(1.8f, 1.65f, 5.9f), V(0f, 1.45f, 9.6f));
        View(4, "AtriumCourt", V(4.6f, 1.35f, 17.6f), V(3.1f, 0.55f, 16.2f));
        View(5, "AtriumCourt", V(7.3f, 1.6f, 16.5f), V(9.8f, 1.5f, 16.5f));
        View(6, "AtriumCourt", V(6.8f, 1.5f, 17.3f), V(8.4f, 1.3f, 17.8f));
        View(7, "StaffCorridor", V(7.2f, 1.5f, 26.9f), V(7f, 2.65f, 29.3f));
        View(8, "CollapsedCorridor", V(13.9f, 1.75f, 43.1f), V(17.8f, -0.2f, 43.6f));
        View(9, "MusicRoom", V(27.2f, 1.7f, 41.4f), V(33.5f, 3.4f, 44.2f));
        View(10, "NorthCorridor", V(39.5f, 1.65f, 28.4f), V(37.7f, 1.3f, 23.6f));
        View(11, "NorthCorridor", V(38.2f, 1.65f, 26f), V(35f, 1.2f, 26.3f));
        View(12, "Maintenance", V(14.3f, 1.6f, 30.2f), V(13.4f, 1.25f, 32.05f));
        View(13, "ControlRoom", V(14.2f, 1.65f, 23.7f), V(14.6f, 1.3f, 21.55f));
        View(14, "Landing", V(9.6f, 1.65f, 22.4f), V(9.9f, 1.2f, 26.6f));

        var stage = level.Root.AddComponent<HintStage>();
        // The shutter up, as it is when the offer comes.
        stage.before[2] = () => _doors[Chapter1Index.DoorAtriumShutter].SetDoor(true);
        // The guide at its place in the hall, looking at the player's way in.
        stage.before[3] = () => Guide.Transform.SetPositionAndRotation(V(0f, 0f, 9.6f), Facing(180f));
        // The pieces lying where they glow once the board asks for them.
        stage.before[4] = () => _pieces.ForEach(p => p.GameObject.SetActive(true));
        // Every piece on the board, the rows still mixed: the rotors' work to do.
        stage.before[5] = () =>
        {
            _pieces.ForEach(p => p.GameObject.SetActive(false));
            foreach (var p in _pieces.OfType<Hollowlight.Game.Items.LightRotate>())
                if (p.row < _board.Lines.Count && p.column < _board.Lines[p.row].lights.Count) _board.Lines[p.row].lights[p.column]?.SetActive(true);
        };
        // The guide beside the board, the card held out.
        stage.before[6] = () =>
        {
            Guide.Transform.SetPositionAndRotation(V(8.5f, 0f, 18f), Facing(-90f));
            Guide.animator?.SetBool(Constant.IsTakeKey, true);
            _guideCard.GameObject.SetActive(true);
        };
        // The service lift back up at the landing (where its first frame had it), its gate open.
        stage.before[14] = () =>
        {
            _serviceLift.ReStart();
            _doors[DoorLandingGate].SetDoor(true);
        };
        // The darker spots get a lamp of the picture's own, as a torch would light them.
        foreach (var (index, at) in new[] { (0, V(11f, 2.4f, -2f)), (4, V(3.4f, 1.8f, 15.4f)), (7, V(7f, 2.2f, 28f)), (8, V(16.5f, 2.4f, 43.6f)), (10, V(38.8f, 2.4f, 25.5f)), (11, V(35f, 2.4f, 26f)), (12, V(13.8f, 1.8f, 31.2f)) })
            Torch(stage, index, at);
    }

    private void Torch(HintStage stage, int index, Vector3 at)
    {
        var before = stage.before.GetValueOrDefault(index);
        stage.before[index] = () =>
        {
            before?.Invoke();
            level.Kit.PointLight("Hint lamp " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), at, Rgba.FromHex("#ffe2b8"), 0.9f, 6f);
        };
    }

    private void View(int index, string room, Vector3 eye, Vector3 target)
    {
        var d = target - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * (180f / MathF.PI);
        var anchor = level.AddAnchor(HintPictures.Anchor(index), eye, yaw, room);
        anchor.Transform.Rotation = Quaternions.Euler(pitch, yaw, 0f);
    }
}
