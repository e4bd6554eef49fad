using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Game.Items;

/// <summary>
/// Builds the keypad, the nine-button panel and the rotation board the way content places them, looks included.
/// Call inside <see cref="GameEngine.BeginBuild"/>/<see cref="GameEngine.EndBuild"/> so the puzzles wake with
/// their fields set. Every colour cue also has a shape or a mark, so no puzzle needs colour vision.
/// </summary>
public static class PuzzleVisuals
{
    public const float KeySpacing = 0.09f;
    public const float ButtonSpacing = 0.16f;
    public const float CellSpacing = 0.2f;

    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_sphere = Mesh.CreateSphere(16, 10);
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(16);
    private static readonly Mesh s_quad = Mesh.CreateQuad();

    private static readonly Material s_housing = new("PuzzleHousing") { BaseColor = new Rgba(0.16f, 0.17f, 0.18f), Roughness = 0.5f };
    private static readonly Material s_screen = new("KeypadScreen") { BaseColor = new Rgba(0.02f, 0.05f, 0.04f), Emission = new Rgba(0.02f, 0.08f, 0.05f) };
    private static readonly Material s_paper = new("Note") { BaseColor = new Rgba(0.86f, 0.82f, 0.7f), DoubleSided = true };
    private static readonly Material s_knob = new("Rotor") { BaseColor = new Rgba(0.45f, 0.42f, 0.38f), Roughness = 0.35f };

    /// <summary>Cap of an idle panel button.</summary>
    public static readonly Material ButtonIdle = new("ButtonIdle") { BaseColor = new Rgba(0.25f, 0.27f, 0.3f), Emission = new Rgba(0.03f, 0.03f, 0.04f) };
    public static readonly Material ButtonPrepare = new("ButtonPrepare") { BaseColor = new Rgba(0.9f, 0.85f, 0.6f), Emission = new Rgba(1f, 0.9f, 0.55f) };
    public static readonly Material ButtonCorrect = new("ButtonCorrect") { BaseColor = new Rgba(0.2f, 0.8f, 0.3f), Emission = new Rgba(0.15f, 0.9f, 0.3f) };
    public static readonly Material ButtonError = new("ButtonError") { BaseColor = new Rgba(0.8f, 0.15f, 0.1f), Emission = new Rgba(0.95f, 0.12f, 0.08f) };

    /// <summary>The colour of each board row's pieces; each row also has its own shape (sphere, cube, cylinder).</summary>
    public static readonly Rgba[] RowColours = [new(1f, 0.35f, 0.25f), new(0.35f, 1f, 0.45f), new(0.35f, 0.6f, 1f)];

    /// <summary>
    /// A keypad facing −Z (the player stands on its −Z side): a display, ten keys (1-9 in three rows, 0 below) and
    /// the eight note templates. The notes of the drawn code appear at <paramref name="notePlaces"/> (four).
    /// </summary>
    public static ElectricLock BuildKeypad(string name, Vector3 position, Quaternion rotation, IReadOnlyList<Transform> notePlaces, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var keypad = root.AddComponent<ElectricLock>();
        Box(root.Transform, "Housing", new Vector3(0f, 0.04f, 0.03f), new Vector3(0.34f, 0.5f, 0.04f), s_housing);
        Box(root.Transform, "Screen", new Vector3(0f, 0.22f, 0.005f), new Vector3(0.26f, 0.08f, 0.01f), s_screen);
        var display = Text(root.Transform, "Display", new Vector3(0f, 0.25f, -0.002f), 0.06f, ElectricLock.White);
        display.Unlit = true;
        keypad.passwordDisplayed = display;
        for (int digit = 0; digit <= 9; digit++)
        {
            int slot = digit == 0 ? 10 : digit - 1;
            var at = new Vector3((slot % 3 - 1) * KeySpacing, 0.1f - slot / 3 * KeySpacing, -0.01f);
            var key = ItemVisuals.Create<KeyBoard>("Key" + KeyBoard.Digit(digit), ItemLook.KeypadKey, at, root.Transform);
            key.id = digit;
            key.electricLock = keypad;
            var label = Text(key.Transform, "Label", new Vector3(0f, 0.02f, -0.04f), 0.04f, new Rgba(0.1f, 0.1f, 0.1f));
            label.Unlit = true;
            label.Text = KeyBoard.Digit(digit);
        }
        for (int digit = 1; digit <= 8; digit++) keypad.notes.Add(NoteTemplate(digit));
        foreach (var place in notePlaces) keypad.transforms.Add(place);
        root.AddComponent<PuzzleNumberKeys>();
        return keypad;
    }

    /// <summary>A note: a sheet with one digit written large, readable from its −Z side.</summary>
    public static Template NoteTemplate(int digit) => note =>
    {
        note.Name = "Note" + KeyBoard.Digit(digit);
        var sheet = new GameObject("Sheet", note.Transform);
        sheet.Transform.LocalScale = new Vector3(0.14f, 0.18f, 1f);
        var r = sheet.AddComponent<MeshRenderer>();
        r.Mesh = s_quad;
        r.Material = s_paper;
        r.CastShadows = false;
        var text = Text(note.Transform, "Digit", new Vector3(0f, 0.05f, -0.003f), 0.1f, new Rgba(0.12f, 0.05f, 0.04f));
        text.Text = KeyBoard.Digit(digit);
    };

    /// <summary>A nine-button panel facing −Z: buttons 0-8 row by row from the top left, and the turn counter above.</summary>
    public static NineButtonLock BuildNineButtonPanel(string name, Vector3 position, Quaternion rotation, Transform? parent = null, IReadOnlyList<int>? turns = null)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var panel = root.AddComponent<NineButtonLock>();
        if (turns is not null) { panel.turns.Clear(); panel.turns.AddRange(turns); }
        Box(root.Transform, "Housing", new Vector3(0f, 0.06f, 0.03f), new Vector3(0.56f, 0.68f, 0.04f), s_housing);
        var counter = Text(root.Transform, "Turn", new Vector3(0f, 0.3f, -0.002f), 0.08f, new Rgba(1f, 0.9f, 0.6f));
        counter.Unlit = true;
        panel.turnDisplayed = counter;
        for (int i = 0; i < 9; i++)
        {
            var at = new Vector3((i % 3 - 1) * ButtonSpacing, (1 - i / 3) * ButtonSpacing - 0.02f, 0f);
            var go = new GameObject("Button" + KeyBoard.Digit(i), root.Transform);
            go.Transform.LocalPosition = at;
            var button = go.AddComponent<ClickButton>();
            button.id = i;
            button.nineButtonLock = panel;
            // The crosshair's accent lights the frame: the cap's material is the button's state and must stay its own.
            var frame = Box(go.Transform, "Frame", new Vector3(0f, 0f, 0.005f), new Vector3(0.13f, 0.13f, 0.02f), s_housing);
            var cap = Box(go.Transform, "Cap", new Vector3(0f, 0f, -0.01f), new Vector3(0.1f, 0.1f, 0.02f), ButtonIdle);
            button.meshRenderer = cap;
            button.prepareMaterial = ButtonPrepare;
            button.correctMaterial = ButtonCorrect;
            button.errorMaterial = ButtonError;
            var mark = Text(go.Transform, "Mark", new Vector3(0f, 0.02f, -0.022f), 0.05f, new Rgba(0.05f, 0.05f, 0.05f));
            mark.Unlit = true;
            button.stateMark = mark;
            button.m_collider = ItemVisuals.AddSelectCollider(go.Transform, new Vector3(0.13f, 0.13f, 0.05f));
            go.AddComponent<ItemGlow>().renderers.Add(frame);
            panel.clickButtons.Add(button);
        }
        root.AddComponent<PuzzleNumberKeys>();
        return panel;
    }

    /// <summary>
    /// A rotation board facing −X (the player stands on its −X side; columns run toward −Z, rows downward):
    /// <paramref name="arrangement"/>[r, c] is the row whose piece starts in cell (r, c). Light models start hidden.
    /// </summary>
    public static RotationLock BuildRotationBoard(string name, Vector3 position, Quaternion rotation, int[,] arrangement, float totalLight = 9f, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var board = root.AddComponent<RotationLock>();
        board.totalLight = totalLight;
        Box(root.Transform, "Backboard", new Vector3(0.06f, 0f, 0f), new Vector3(0.04f, 0.7f, 0.7f), s_housing);
        board.m_collider = ItemVisuals.AddSelectCollider(root.Transform, new Vector3(0.1f, 0.7f, 0.7f));
        int rows = arrangement.GetLength(0), cols = arrangement.GetLength(1);
        for (int r = 0; r < rows; r++)
        {
            var line = new Line();
            for (int c = 0; c < cols; c++)
            {
                int owner = arrangement[r, c];
                line.ints.Add(owner);
                var model = LightModel(owner);
                model.Transform.SetParent(root.Transform, false);
                model.Transform.LocalPosition = CellPosition(r, c);
                model.SetActive(false);
                line.lights.Add(model);
            }
            board.Lines.Add(line);
        }
        for (int k = 0; k < 4; k++)
        {
            int r0 = k >> 1, c0 = k & 1;
            var go = new GameObject("Rotor" + KeyBoard.Digit(k), root.Transform);
            go.Transform.LocalPosition = (CellPosition(r0, c0) + CellPosition(r0 + 1, c0 + 1)) * 0.5f;
            var rotor = go.AddComponent<RotationButton>();
            rotor.id = k;
            rotor.rotationLock = board;
            var knob = new GameObject("Knob", go.Transform);
            knob.Transform.LocalPosition = new Vector3(-0.03f, 0f, 0f);
            knob.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
            knob.Transform.LocalScale = new Vector3(0.06f, 0.02f, 0.06f);
            var knobRenderer = knob.AddComponent<MeshRenderer>();
            knobRenderer.Mesh = s_cylinder;
            knobRenderer.Material = s_knob;
            var select = ItemVisuals.AddSelectCollider(go.Transform, new Vector3(0.06f, 0.07f, 0.07f));
            select.Transform.LocalPosition = new Vector3(-0.04f, 0f, 0f);
            rotor.m_collider = select;
            go.AddComponent<ItemGlow>().renderers.Add(knobRenderer);
            board.buttons.Add(rotor);
        }
        return board;
    }

    /// <summary>Where cell (r, c) sits on a board built by <see cref="BuildRotationBoard"/>, local to the board.</summary>
    public static Vector3 CellPosition(int r, int c) => new(0f, (1 - r) * CellSpacing, (1 - c) * CellSpacing);

    /// <summary>A light piece the player picks up; it belongs in cell (<paramref name="row"/>, <paramref name="column"/>).</summary>
    public static LightRotate AddLightPiece(RotationLock board, int row, int column, Vector3 position, Transform? parent = null)
    {
        var piece = ItemVisuals.Create<LightRotate>("LightPiece" + KeyBoard.Digit(row) + KeyBoard.Digit(column), ItemLook.LightPiece, position, parent);
        piece.rotationLock = board;
        piece.row = row;
        piece.column = column;
        return piece;
    }

    /// <summary>A light model of row <paramref name="owner"/>'s pieces: that row's colour and shape.</summary>
    public static GameObject LightModel(int owner)
    {
        var go = new GameObject("Light" + KeyBoard.Digit(owner));
        go.Transform.LocalScale = new Vector3(0.12f);
        var r = go.AddComponent<MeshRenderer>();
        int kind = ((owner % 3) + 3) % 3;
        r.Mesh = kind switch { 0 => s_sphere, 1 => s_cube, _ => s_cylinder };
        var colour = RowColours[kind];
        r.Material = new Material("Light" + KeyBoard.Digit(kind)) { BaseColor = colour, Emission = colour * 0.8f };
        r.CastShadows = false;
        return go;
    }

    private static MeshRenderer Box(Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = s_cube;
        r.Material = material;
        return r;
    }

    private static TextMesh Text(Transform parent, string name, Vector3 at, float size, Rgba colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var t = go.AddComponent<TextMesh>();
        t.CharacterSize = size;
        t.Color = colour;
        t.Alignment = TextAlignment.Center;
        return t;
    }
}
