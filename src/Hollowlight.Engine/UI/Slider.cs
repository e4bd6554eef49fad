/*
 * Turns pointer positions and assigned numbers into one bounded value and shows it by moving the
 * anchors of the fill and handle. A press or drag goes through Track, which converts the screen
 * position to a 0..1 fraction and assigns NormalizedValue. That setter, like the value and range
 * setters, ends in Set, which limits and stores the number, redraws, then notifies. UpdateVisuals
 * reads the stored value back as a fraction, so storing must come before drawing.
 */
using System.Numerics;

namespace Hollowlight.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider's track: the parent rectangle of <see cref="FillRect"/> (else of <see cref="HandleRect"/>, else the
/// slider's own). The fill is stretched to the value and the handle placed at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private RectTransform? _fill, _handle;

    public SceneEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Passing the stored value through Set again fits it to the new bound: with a value of 5, a
    /// minimum of 8 moves it to 8 and notifies.
    /// </summary>
    public float MinValue { get => _min; set { if (float.IsFinite(value)) { _min = value; Set(_value, true); } } }
    public float MaxValue { get => _max; set { if (float.IsFinite(value)) { _max = value; Set(_value, true); } } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change notifies <see cref="OnValueChanged"/>.</summary>
    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. Reversed bounds still work: from
        // 10 to 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set { if (float.IsFinite(value)) Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true); }
    }

    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!eventData.IsKeyboard) Track(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => Track(eventData);

    private void Track(PointerEventData e)
    {
        // Checked on each event, so a slider disabled in the middle of a drag stops following the
        // pointer.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var area = TrackRect().GetScreenRect();
        float t = Direction switch
        {
            SliderDirection.LeftToRight => Fraction(e.Position.X, area.XMin, area.Width),
            SliderDirection.RightToLeft => 1f - Fraction(e.Position.X, area.XMin, area.Width),
            // Screen y grows downwards: the bottom of the track is its largest y.
            SliderDirection.BottomToTop => 1f - Fraction(e.Position.Y, area.YMin, area.Height),
            _ => Fraction(e.Position.Y, area.YMin, area.Height),
        };
        NormalizedValue = t;
    }

    private static float Fraction(float p, float start, float length) => length <= 0f ? 0f : Math.Clamp((p - start) / length, 0f, 1f);

    private RectTransform TrackRect()
    {
        // The parent is measured because the fill's own rectangle changes with the value and would
        // distort the next reading.
        var child = _fill ?? _handle;
        var parent = child?.GameObject.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent ?? RectTransform;
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        // An unchanged value can still need redrawing: 5 moves from 0.5 to 0.25 when the range
        // grows from 0..10 to 0..20.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Anchors grow upwards, so top-to-bottom is the reversed vertical case. Right-to-left at
        // 0.25 fills from 0.75 to 1, with the handle at 0.75.
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fill is { IsDestroyed: false })
        {
            if (horizontal)
            {
                _fill.AnchorMin = new Vector2(reversed ? 1f - n : 0f, 0f);
                _fill.AnchorMax = new Vector2(reversed ? 1f : n, 1f);
            }
            else
            {
                _fill.AnchorMin = new Vector2(0f, reversed ? 1f - n : 0f);
                _fill.AnchorMax = new Vector2(1f, reversed ? 1f : n);
            }
        }
        if (_handle is { IsDestroyed: false })
        {
            float at = reversed ? 1f - n : n;
            _handle.AnchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            _handle.AnchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
