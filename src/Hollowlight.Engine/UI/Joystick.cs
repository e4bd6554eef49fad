using System.Numerics;

namespace Hollowlight.Engine.UI;

public enum JoystickAxes { Both, Horizontal, Vertical }

/// <summary>
/// An on-screen thumb stick. A press on its background moves the handle there at once (the press is handled like
/// a drag), dragging moves it within the background's radius times <see cref="HandleRange"/>, and the release
/// returns it to the centre with the output at zero. Output: <see cref="Horizontal"/> and <see cref="Vertical"/>
/// (y up), each -1..1, together at most 1 long; below <see cref="DeadZone"/> the output is zero. Put it on the
/// background object (with a raycast-target image); <see cref="Handle"/> is a child centred in it.
/// Subclasses change where the background sits by overriding the pointer handlers.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    private float _handleRange = 1f, _deadZone;
    private Vector2 _input;
    private int _pointerId = int.MinValue;

    /// <summary>The moving part; its anchored position is set from the input.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>The area the thumb moves in; this object's rectangle unless set.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get => _handleRange; set => _handleRange = float.IsFinite(value) ? MathF.Max(0f, value) : _handleRange; }

    /// <summary>Input shorter than this (0..1) reads as zero.</summary>
    public float DeadZone { get => _deadZone; set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _deadZone; }

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    /// <summary>Report -1, 0 or 1 on that axis instead of the analogue value.</summary>
    public bool SnapX { get; set; }
    public bool SnapY { get; set; }

    public float Horizontal => SnapX ? Snap(_input.X) : _input.X;
    public float Vertical => SnapY ? Snap(_input.Y) : _input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld => _pointerId != int.MinValue;

    protected RectTransform Area => Background ?? RectTransform.Of(GameObject);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // The first thumb keeps the stick; a second one on it is ignored.
        if (eventData.IsKeyboard || IsHeld) return;
        _pointerId = eventData.PointerId;
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId) return;
        var area = Area;
        var screen = area.GetScreenRect();
        float radius = screen.Width * 0.5f;
        if (radius <= 0f) return;
        var offset = eventData.Position - screen.Center;
        // Screen y grows down; the stick reports up as positive.
        var v = new Vector2(offset.X, -offset.Y) / radius;
        if (Axes == JoystickAxes.Horizontal) v.Y = 0f;
        else if (Axes == JoystickAxes.Vertical) v.X = 0f;
        float len = v.Length();
        if (len < _deadZone) v = Vector2.Zero;
        else if (len > 1f) v /= len;
        _input = v;
        if (Handle is { IsDestroyed: false })
        {
            var canvasRadius = area.GetCanvasRect().Size * 0.5f;
            Handle.AnchoredPosition = v * canvasRadius * _handleRange;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId) return;
        _pointerId = int.MinValue;
        ResetInput();
    }

    /// <summary>Centres the handle and zeroes the output.</summary>
    public void ResetInput()
    {
        _input = Vector2.Zero;
        if (Handle is { IsDestroyed: false }) Handle.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        _pointerId = int.MinValue;
        ResetInput();
    }

    private static float Snap(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;
}
