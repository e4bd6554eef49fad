using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>
/// What the event system knows about one pointer, handed to every handler. One object per pointer, reused for the
/// whole press and pooled afterwards: handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer id of presses made by a bound key (<see cref="Selectable.BoundAction"/>).</summary>
    public const int KeyboardPointerId = -1;

    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer (this frame).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (the pointer-down handler, else the click handler, above the hit).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer went down on (the hit graphic's object).</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events, once a drag handler was found at the press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer now (the top-most raycast target), or null.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received pointer-enter last.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a click if released now: the pointer has not moved beyond the drag threshold.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>A potential drag handler may set this false (in <see cref="IInitializePotentialDragHandler"/>) to start dragging at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsKeyboard => PointerId == KeyboardPointerId;

    /// <summary>Set by a handler to tell later handlers on the same object the event was dealt with.</summary>
    public bool Used { get; set; }

    internal int _seenStamp;

    internal void Reset(int id)
    {
        PointerId = id;
        Position = Delta = PressPosition = default;
        PointerPress = RawPointerPress = PointerDrag = PointerCurrentRaycast = PointerEnter = null;
        Dragging = EligibleForClick = Used = false;
        UseDragThreshold = true;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Sent to the object that took the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Sent when the pointer is released over the object that took the press, without having moved beyond the drag threshold.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Sent at the press to the drag handler found; it may switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
