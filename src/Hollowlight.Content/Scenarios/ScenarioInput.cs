using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// The runner's hands: keys, mouse and pointers written into the frame's input state exactly as the window backend
/// reports a player's, at the start of the frame. It remembers what it holds, so it lets go of its own keys (and only
/// those) when a step ends, and a tap goes down in one frame and up at the start of the next. What it holds is
/// reported again every frame, as a polling keyboard does, so a key the game let go of behind its back (an ad card
/// that took the input for a while) is down again when the game listens again.
/// </summary>
public sealed class ScenarioInput
{
    private readonly bool[] _held = new bool[Keys.Count];
    private readonly bool[] _kept = new bool[Keys.Count];
    private readonly List<Key> _tapped = new(4);
    private readonly HashSet<int> _pointers = new();
    private InputState? _state;
    private bool _mouseHeld;

    /// <summary>The player's bindings: actions are pressed through the keys bound to them now.</summary>
    public InputMap Map { get; private set; } = InputMap.CreateDefault();

    /// <summary>The state of the frame being sampled.</summary>
    public InputState State => _state ?? throw new InvalidOperationException("Input is written only while the runner samples a frame.");

    /// <summary>Mouse movement written this frame, pixels.</summary>
    public Vector2 SentMouseDelta { get; private set; }

    internal void BeginFrame(InputState state, InputMap map)
    {
        _state = state;
        Map = map;
        SentMouseDelta = default;
        foreach (var k in _tapped) Release(k);
        _tapped.Clear();
        for (int i = 1; i < _held.Length; i++)
            if (_held[i]) state.SetKey((Key)i, true);
        if (_mouseHeld) state.SetMouseButton(0, true);
    }

    internal void EndFrame() => _state = null;

    public bool IsHeld(Key key) => (uint)key < (uint)_held.Length && _held[(int)key];

    public void Hold(Key key)
    {
        if (key == Key.None || IsHeld(key)) return;
        _held[(int)key] = true;
        State.SetKey(key, true);
    }

    public void Release(Key key)
    {
        if (!IsHeld(key)) return;
        _held[(int)key] = false;
        _kept[(int)key] = false;
        State.SetKey(key, false);
    }

    /// <summary>Holds or releases, as <paramref name="down"/> says.</summary>
    public void Set(Key key, bool down)
    {
        if (down) Hold(key); else Release(key);
    }

    /// <summary>Down now, up at the start of the next frame: one press the game sees as a key going down.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        _tapped.Add(key);
    }

    /// <summary>The first key bound to <paramref name="action"/>; false when the player's bindings leave it without one.</summary>
    public bool TryKeyOf(string action, out Key key)
    {
        key = Key.None;
        if (!Map.TryGetAction(action, out var a) || a.Bindings.Length == 0) return false;
        key = a.Bindings[0];
        return true;
    }

    /// <summary>Mouse movement with the cursor captured (mouse look).</summary>
    public void MoveMouseBy(Vector2 delta)
    {
        State.AddMouseDelta(delta);
        SentMouseDelta += delta;
    }

    public void MoveMouseTo(Vector2 position) => State.MoveMouse(position);

    public void MouseButton(bool down)
    {
        if (down == _mouseHeld) return;
        _mouseHeld = down;
        State.SetMouseButton(0, down);
    }

    /// <summary>A finger (id 1 and up) or the mouse (id 0) goes down at a screen point.</summary>
    public void PointerDown(int id, Vector2 at)
    {
        if (id == 0) { MoveMouseTo(at); MouseButton(true); return; }
        _pointers.Add(id);
        State.PointerDown(id, at);
    }

    public void PointerMove(int id, Vector2 to)
    {
        if (id == 0) MoveMouseTo(to);
        else State.PointerMove(id, to);
    }

    public void PointerUp(int id)
    {
        if (id == 0) { MouseButton(false); return; }
        if (_pointers.Remove(id)) State.PointerUp(id);
    }

    /// <summary>Holds <paramref name="key"/> past the end of the step that pressed it, until a step releases it.</summary>
    public void Keep(Key key)
    {
        Hold(key);
        if (IsHeld(key)) _kept[(int)key] = true;
    }

    /// <summary>
    /// Lets go of every key, button and finger the runner holds, except the keys kept with <see cref="Keep"/> unless
    /// <paramref name="kept"/>; the player's own stay as they are.
    /// </summary>
    public void ReleaseAll(bool kept = false)
    {
        for (int i = 1; i < _held.Length; i++)
            if (_held[i] && (kept || !_kept[i])) Release((Key)i);
        _tapped.Clear();
        MouseButton(false);
        foreach (var id in _pointers) State.PointerUp(id);
        _pointers.Clear();
    }
}
