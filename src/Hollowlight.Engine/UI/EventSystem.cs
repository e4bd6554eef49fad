using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.UI;

/// <summary>
/// Turns the frame's pointers into UI events, like a touch screen, in FrameStart right after input is sampled.
/// For each pointer: the top-most raycast target under it is found; at the press the nearest
/// <see cref="IPointerDownHandler"/> above it takes the press (else the nearest click handler) and the nearest
/// <see cref="IDragHandler"/> becomes the drag target; moving beyond <see cref="DragThreshold"/> pixels starts the
/// drag and rules out a click; at the release the press target gets pointer-up, then a click if the pointer is
/// still over it, then the drag target gets end-drag. Pointers are independent: one can drag a joystick while
/// another presses a button. The mouse also hovers (enter/exit) without a press. Keys bound to controls
/// (<see cref="Selectable.BoundAction"/>) press them. Event data objects are pooled; a steady frame allocates nothing.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    /// <summary>Runs right after <see cref="InputSystem.FrameStartOrder"/>.</summary>
    public const int FrameStartOrder = -900;

    private enum Ev { Down, Up, Click, Enter, Exit, InitDrag, BeginDrag, Drag, EndDrag }

    private readonly GameEngine _engine;
    private readonly UISystem _ui;
    private readonly ILogger _log;
    private readonly List<PointerEventData> _active = new(InputState.MaxPointers);
    private readonly Stack<PointerEventData> _pool = new(InputState.MaxPointers);
    private readonly PointerEventData _mouse = new();
    private readonly List<(Selectable Control, PointerEventData Data)> _keyPresses = new(4);
    private readonly List<Selectable> _scratch = new(32);
    private int _stamp;
    private InputSystem? _input;

    internal EventSystem(GameEngine engine, UISystem ui)
    {
        _engine = engine;
        _ui = ui;
        _log = engine.CreateLogger("UI");
        _mouse.Reset(0);
    }

    /// <summary>The event system of the current engine.</summary>
    public static EventSystem Current => UISystem.Of(GameEngine.Current).Events;

    /// <summary>Movement in screen pixels from the press after which a press becomes a drag and no longer clicks.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>False stops all pointer and key processing (held presses are released first).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether pointer <paramref name="pointerId"/> (0 is the mouse, pressed or not) is over a raycast target this frame.</summary>
    public bool IsPointerOverUI(int pointerId) => GetObjectUnder(pointerId) is not null;

    /// <summary>Whether a screen position is over a raycast target now.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => _ui.Raycast(screenPosition) is not null;

    /// <summary>The object under pointer <paramref name="pointerId"/> as of this frame's processing, or null.</summary>
    public GameObject? GetObjectUnder(int pointerId)
    {
        if (pointerId == 0) return _mouse.PointerCurrentRaycast;
        var d = Find(pointerId);
        return d?.PointerCurrentRaycast;
    }

    public void Run(SystemPhase phase, GameTime time)
    {
        _input ??= InputSystem.Of(_engine);
        var state = _input.State;
        if (!Enabled)
        {
            CancelAll();
            return;
        }
        ProcessPointers(state);
        ProcessKeys(state);
    }

    // ----- pointers -----

    private void ProcessPointers(InputState state)
    {
        _stamp++;
        bool mousePointerDown = false;
        for (int i = 0; i < state.PointerCount; i++)
        {
            var p = state.GetPointer(i);
            var data = p.Id == 0 ? _mouse : Find(p.Id) ?? Rent(p.Id);
            if (p.Id == 0 && p.IsDown) mousePointerDown = true;
            else data._seenStamp = _stamp;

            if (p.PressedThisFrame)
            {
                data.Position = p.PressPosition;
                var pressHit = RaycastObject(p.PressPosition);
                data.PointerCurrentRaycast = pressHit;
                UpdateHover(data, pressHit);
                Press(data, pressHit, p.PressPosition);
            }
            var hit = RaycastObject(p.Position);
            data.PointerCurrentRaycast = hit;
            UpdateHover(data, hit);
            var delta = p.Position - data.Position;
            data.Position = p.Position;
            data.Delta = delta;
            if (delta != Vector2.Zero) Move(data);

            if (p.ReleasedThisFrame)
            {
                Release(data, hit, p.Phase == PointerPhase.Canceled);
                if (p.Id != 0)
                {
                    UpdateHover(data, null);
                    Return(data);
                }
            }
        }
        // Touch pointers that vanished without a release (the source lost them): end them without a click.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var data = _active[i];
            if (data._seenStamp == _stamp) continue;
            Release(data, null, canceled: true);
            UpdateHover(data, null);
            Return(data);
        }
        // The mouse hovers even with no button down (also right after its release, where it is now).
        if (!mousePointerDown && state.MousePresent)
        {
            var hit = RaycastObject(state.MousePosition);
            _mouse.Position = state.MousePosition;
            _mouse.Delta = state.MouseDelta;
            _mouse.PointerCurrentRaycast = hit;
            UpdateHover(_mouse, hit);
            if (_mouse.PointerPress is not null || _mouse.Dragging) Release(_mouse, hit, canceled: true);
        }
    }

    private void Press(PointerEventData d, GameObject? hit, Vector2 at)
    {
        d.PressPosition = at;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.EligibleForClick = true;
        d.UseDragThreshold = true;
        d.Used = false;
        d.RawPointerPress = hit;
        var press = FindHandler(hit, Ev.Down);
        if (press is not null) Send(press, Ev.Down, d);
        else press = FindHandler(hit, Ev.Click);
        d.PointerPress = press;
        d.PointerDrag = FindHandler(hit, Ev.Drag);
        if (d.PointerDrag is not null) Send(d.PointerDrag, Ev.InitDrag, d);
    }

    private void Move(PointerEventData d)
    {
        if (d.PointerPress is null && d.PointerDrag is null) return;
        bool beyond = Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold;
        if (beyond) d.EligibleForClick = false;
        if (d.PointerDrag is null) return;
        if (!d.Dragging && (beyond || !d.UseDragThreshold))
        {
            if (!IsLive(d.PointerDrag)) { d.PointerDrag = null; return; }
            d.Dragging = true;
            Send(d.PointerDrag, Ev.BeginDrag, d);
        }
        if (d.Dragging && d.PointerDrag is not null && IsLive(d.PointerDrag)) Send(d.PointerDrag, Ev.Drag, d);
    }

    private void Release(PointerEventData d, GameObject? hit, bool canceled)
    {
        var press = d.PointerPress;
        if (press is not null && IsLive(press)) Send(press, Ev.Up, d);
        if (!canceled && press is not null && d.EligibleForClick && IsLive(press) && ReferenceEquals(FindHandler(hit, Ev.Click), press))
            Send(press, Ev.Click, d);
        if (d.Dragging && d.PointerDrag is not null && IsLive(d.PointerDrag)) Send(d.PointerDrag, Ev.EndDrag, d);
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
    }

    private void UpdateHover(PointerEventData d, GameObject? hit)
    {
        var target = FindHandler(hit, Ev.Enter);
        var old = d.PointerEnter;
        if (ReferenceEquals(target, old)) return;
        d.PointerEnter = target;
        if (old is not null && IsLive(old)) Send(old, Ev.Exit, d);
        if (target is not null) Send(target, Ev.Enter, d);
    }

    private void CancelAll()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var d = _active[i];
            Release(d, null, canceled: true);
            UpdateHover(d, null);
            Return(d);
        }
        Release(_mouse, null, canceled: true);
        UpdateHover(_mouse, null);
        _mouse.PointerCurrentRaycast = null;
        for (int i = _keyPresses.Count - 1; i >= 0; i--) EndKeyPress(i);
    }

    // ----- keys bound to controls -----

    private void ProcessKeys(InputState state)
    {
        var map = _input!.Map;
        for (int i = _keyPresses.Count - 1; i >= 0; i--)
        {
            var (control, _) = _keyPresses[i];
            bool gone = !EngineObject.Alive(control) || !control.IsActiveAndEnabled;
            if (gone || string.IsNullOrEmpty(control.BoundAction) || !map.IsHeld(control.BoundAction, state)) EndKeyPress(i);
        }
        var list = _ui.Selectables;
        if (list.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(list);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var s = _scratch[i];
            var action = s.BoundAction;
            if (string.IsNullOrEmpty(action) || !s.IsActiveAndEnabled || !map.WasPressed(action, state)) continue;
            if (!s.IsInteractable() || !IsReachable(s) || IsKeyPressed(s)) continue;
            var d = _pool.Count > 0 ? _pool.Pop() : new PointerEventData();
            d.Reset(PointerEventData.KeyboardPointerId);
            var center = s.RectTransform.GetScreenRect().Center;
            d.Position = d.PressPosition = center;
            d.PointerPress = d.RawPointerPress = d.PointerCurrentRaycast = s.GameObject;
            d.EligibleForClick = true;
            _keyPresses.Add((s, d));
            Send(s.GameObject, Ev.Down, d);
            if (IsLive(s.GameObject)) Send(s.GameObject, Ev.Click, d);
        }
        _scratch.Clear();
    }

    private bool IsKeyPressed(Selectable s)
    {
        for (int i = 0; i < _keyPresses.Count; i++)
            if (ReferenceEquals(_keyPresses[i].Control, s)) return true;
        return false;
    }

    private void EndKeyPress(int index)
    {
        var (control, data) = _keyPresses[index];
        _keyPresses.RemoveAt(index);
        if (EngineObject.Alive(control) && IsLive(control.GameObject)) Send(control.GameObject, Ev.Up, data);
        data.Reset(PointerEventData.KeyboardPointerId);
        _pool.Push(data);
    }

    // A key presses a control only where a tap at its centre would reach it.
    private bool IsReachable(Selectable s)
    {
        var hit = _ui.Raycast(s.RectTransform.GetScreenRect().Center);
        if (hit is null) return s.TargetGraphic is not { RaycastTarget: true };
        return hit.Transform.IsChildOf(s.Transform);
    }

    // ----- plumbing -----

    private GameObject? RaycastObject(Vector2 screen)
    {
        var g = _ui.Raycast(screen);
        return g is null ? null : g.GameObject;
    }

    private PointerEventData? Find(int id)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].PointerId == id) return _active[i];
        return null;
    }

    private PointerEventData Rent(int id)
    {
        var d = _pool.Count > 0 ? _pool.Pop() : new PointerEventData();
        d.Reset(id);
        _active.Add(d);
        return d;
    }

    private void Return(PointerEventData d)
    {
        int i = _active.IndexOf(d);
        if (i < 0) return;
        _active.RemoveAt(i);
        d.Reset(0);
        _pool.Push(d);
    }

    private static bool IsLive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    private static GameObject? FindHandler(GameObject? start, Ev kind)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.IsActiveAndEnabled && Handles(b, kind)) return t.GameObject;
        }
        return null;
    }

    private static bool Handles(Behaviour b, Ev kind) => kind switch
    {
        Ev.Down => b is IPointerDownHandler,
        Ev.Up => b is IPointerUpHandler,
        Ev.Click => b is IPointerClickHandler,
        Ev.Enter => b is IPointerEnterHandler,
        Ev.Exit => b is IPointerExitHandler,
        Ev.InitDrag => b is IInitializePotentialDragHandler,
        Ev.BeginDrag => b is IBeginDragHandler,
        Ev.Drag => b is IDragHandler,
        _ => b is IEndDragHandler,
    };

    private void Send(GameObject go, Ev kind, PointerEventData d)
    {
        var comps = go._components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Ev.Down: (b as IPointerDownHandler)?.OnPointerDown(d); break;
                    case Ev.Up: (b as IPointerUpHandler)?.OnPointerUp(d); break;
                    case Ev.Click: (b as IPointerClickHandler)?.OnPointerClick(d); break;
                    case Ev.Enter: (b as IPointerEnterHandler)?.OnPointerEnter(d); break;
                    case Ev.Exit: (b as IPointerExitHandler)?.OnPointerExit(d); break;
                    case Ev.InitDrag: (b as IInitializePotentialDragHandler)?.OnInitializePotentialDrag(d); break;
                    case Ev.BeginDrag: (b as IBeginDragHandler)?.OnBeginDrag(d); break;
                    case Ev.Drag: (b as IDragHandler)?.OnDrag(d); break;
                    case Ev.EndDrag: (b as IEndDragHandler)?.OnEndDrag(d); break;
                }
            }
            catch (Exception ex)
            {
                _log.LogError(ex, "A UI {Event} handler of {Type} on '{Object}' threw.", kind, b.GetType().Name, go.Name);
            }
        }
    }
}
