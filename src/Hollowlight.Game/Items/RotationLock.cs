using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// The rotation board: light pieces are placed on its 3 × 3 cells, then four rotors each turn a 2 × 2 block
/// a quarter until every row holds only its own pieces. <see cref="Item.success"/> runs when the last piece is
/// placed, <see cref="done"/> when the board is in order.
/// </summary>
public partial class RotationLock : Lock
{
    public SceneEvent done = new();

    /// <summary>The four rotors; index = rotor number.</summary>
    public List<RotationButton?> buttons = new();

    public List<Line> Lines = new();

    /// <summary>Picked-up pieces not yet placed, in pick-up order.</summary>
    public List<LightRotate> lights = new();

    public float currentLight;
    public float totalLight;

    /// <summary>The running rotation's first slide, stopped when the rotation ends.</summary>
    public Hollowlight.Engine.Tweening.Tween tween;

    /// <summary>Shown when a hint solves the board.</summary>
    public GameObject? doneObj;

    public bool isUnLock;
    public bool isDone;

    private readonly WaitForSeconds _slide = new(0.5f);
    private readonly WaitForSeconds _turn = new(1f);
    private readonly GameObject?[] _moving = new GameObject?[4];
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>True while a rotor's two-second turn runs.</summary>
    public bool IsRotating { get; private set; }

    protected override void Awake() => _log = GameLog.For<RotationLock>();

    protected override void Start() => OnRotate(false);

    public void OnRotate(bool isActive)
    {
        foreach (var b in buttons) if (EngineObject.Alive(b)) b!.OnActive(isActive);
    }

    public override void Select(bool isPlaySound)
    {
        if (lights.Count > 0)
        {
            if (isPlaySound) PlaySound(Constant.click);
            Success();
        }
        else Defeat();
    }

    /// <summary>Places the first picked-up piece on its cell.</summary>
    public override void Success()
    {
        if (lights.Count == 0) return;
        var piece = lights[0];
        var model = EngineObject.Alive(piece) ? Cell(piece.row, piece.column) : null;
        if (model is not null) model.SetActive(true);
        else _log.LogError("Board '{Name}' has no light model for a piece; it still counts as placed.", Name);
        CheckLight();
        lights.RemoveAt(0);
    }

    /// <summary>One more light is in; the last one hands play over to the rotors.</summary>
    public void CheckLight()
    {
        currentLight += 1;
        if (currentLight == totalLight)
        {
            success.Invoke();
            OnActive(false);
            OnRotate(true);
        }
    }

    /// <summary>Turns rotor <paramref name="id"/>'s block a quarter, counter-clockwise.</summary>
    public void RotationLight(int id)
    {
        if ((uint)id > 3u)
        {
            _log.LogError("Board '{Name}' has rotors 0-3; rotor {Id} does nothing.", Name, id);
            return;
        }
        // The rotors are off during a turn and once in order; a press from code must not start a second turn.
        if (IsRotating || isUnLock) return;
        int r = id >> 1, c = id & 1;
        if (!HasBlock(r, c)) return;
        OnRotate(false);
        Rotation(r, c);
        PermuteModels(r, c);
        var rotor = buttons.Count > id ? buttons[id] : null;
        if (EngineObject.Alive(rotor) && IsActiveAndEnabled)
        {
            IsRotating = true;
            StartCoroutine(Turn(rotor!.Transform));
        }
        else _log.LogError("Board '{Name}' has no rotor {Id} or is inactive; the block turns unseen.", Name, id);
        CheckLock();
        if (!IsRotating && !isUnLock) OnRotate(true);
    }

    /// <summary>The values of the 2 × 2 block at (r, c) each move one cell counter-clockwise.</summary>
    public void Rotation(int r, int c)
    {
        if (!HasBlock(r, c)) return;
        var top = Lines[r].ints;
        var bottom = Lines[r + 1].ints;
        int a = top[c], b = top[c + 1], d = bottom[c], e = bottom[c + 1];
        top[c] = b;
        top[c + 1] = e;
        bottom[c] = a;
        bottom[c + 1] = d;
    }

    /// <summary>True when every row holds only its own pieces; the rotors then stay off.</summary>
    public bool CheckLock()
    {
        for (int i = 0; i < Lines.Count; i++)
            foreach (int v in Lines[i].ints)
                if (v != i) return false;
        OnRotate(false);
        isUnLock = true;
        return true;
    }

    /// <summary>The hint: the board is put in order, its light models hidden and <see cref="doneObj"/> shown.</summary>
    public override void AutoSolve()
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            for (int k = 0; k < line.ints.Count; k++) line.ints[k] = i;
            foreach (var light in line.lights) if (EngineObject.Alive(light)) light!.SetActive(false);
        }
        // In order means in order: the rotors must not be able to undo the hint.
        isUnLock = true;
        OnRotate(false);
        if (isDone) return;
        isDone = true;
        if (EngineObject.Alive(doneObj)) doneObj!.SetActive(true);
        done.Invoke();
    }

    private System.Collections.IEnumerator Turn(Transform rotor)
    {
        var board = Transform;
        for (int i = 0; i < 4; i++) if (EngineObject.Alive(_moving[i])) _moving[i]!.Transform.SetParent(rotor, true);
        Slide(-0.1f);
        yield return _slide;
        PlaySound(Constant.rotate);
        Hollowlight.Engine.Tweening.TransformTweens.DoLocalRotate(rotor, new Vector3(90f, 0f, 0f), 1f);
        yield return _turn;
        for (int i = 0; i < 4; i++) if (EngineObject.Alive(_moving[i])) _moving[i]!.Transform.SetParent(board, true);
        rotor.LocalRotation = Quaternion.Identity;
        Slide(0f);
        yield return _slide;
        IsRotating = false;
        if (isUnLock && !isDone)
        {
            done.Invoke();
            isDone = true;
        }
        tween.Kill();
        if (!isUnLock) OnRotate(true);
    }

    private void Slide(float x)
    {
        bool first = true;
        for (int i = 0; i < 4; i++)
        {
            var model = _moving[i];
            if (!EngineObject.Alive(model)) continue;
            var t = Hollowlight.Engine.Tweening.TransformTweens.DoLocalMoveX(model!.Transform, x, 0.5f);
            if (first) tween = t;
            first = false;
        }
    }

    // The light models follow the values: the same counter-clockwise move as Rotation.
    private void PermuteModels(int r, int c)
    {
        var top = Lines[r].lights;
        var bottom = Lines[r + 1].lights;
        if (top.Count <= c + 1 || bottom.Count <= c + 1)
        {
            for (int i = 0; i < 4; i++) _moving[i] = null;
            return;
        }
        var a = top[c]; var b = top[c + 1]; var d = bottom[c]; var e = bottom[c + 1];
        top[c] = b;
        top[c + 1] = e;
        bottom[c] = a;
        bottom[c + 1] = d;
        _moving[0] = a; _moving[1] = b; _moving[2] = d; _moving[3] = e;
    }

    private bool HasBlock(int r, int c)
    {
        if (Lines.Count > r + 1 && Lines[r].ints.Count > c + 1 && Lines[r + 1].ints.Count > c + 1) return true;
        _log.LogError("Board '{Name}' is too small for the block at ({Row}, {Column}); it needs 3 rows of 3 cells.", Name, r, c);
        return false;
    }

    private GameObject? Cell(int row, int column)
        => (uint)row < (uint)Lines.Count && (uint)column < (uint)Lines[row].lights.Count && EngineObject.Alive(Lines[row].lights[column])
            ? Lines[row].lights[column] : null;
}
