using System.Numerics;

namespace Hollowlight.Engine.UI;

/// <summary>The tints of a control's graphic in its states, multiplied with the graphic's colour.</summary>
public record struct ColorBlock(Vector4 Normal, Vector4 Highlighted, Vector4 Pressed, Vector4 Disabled)
{
    public static ColorBlock Default => new(
        Vector4.One,
        new Vector4(0.96f, 0.96f, 0.96f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 1f),
        new Vector4(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the controls (<see cref="Button"/>, <see cref="Toggle"/>, <see cref="Slider"/>): interactable state,
/// state tints of the target graphic, and an optional input action whose key presses the control like a tap.
/// A control is interactable when <see cref="Interactable"/> is set and no canvas group above says otherwise.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _target;
    private UISystem? _ui;
    private int _pressCount, _hoverCount;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && ReferenceEquals(_target._tintOwner, this)) _target._tintOwner = null;
            _target = value;
            if (value is not null) value._tintOwner = this;
        }
    }

    /// <summary>
    /// Name of an <see cref="InputMap"/> action whose key presses this control: pointer-down and click on the
    /// key's press, pointer-up on its release. Only while a tap at the control's centre would reach it
    /// (it is shown, interactable and not covered).
    /// </summary>
    public string? BoundAction { get; set; }

    /// <summary>The label of <see cref="BoundAction"/>'s key, for a prompt on the control ("Space", "F").</summary>
    public string BoundKeyLabel => string.IsNullOrEmpty(BoundAction) ? string.Empty : InputSystem.Of(GameEngine.Current).Map.GetLabel(BoundAction);

    public bool IsPressed => _pressCount > 0;
    public bool IsHighlighted => _hoverCount > 0;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Interactable, and no enabled canvas group above blocks interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = GameObject.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    internal Vector4 CurrentTint(bool groupsInteractable)
    {
        var c = Colors;
        if (!Interactable || !groupsInteractable) return c.Disabled;
        if (_pressCount > 0) return c.Pressed;
        if (_hoverCount > 0) return c.Highlighted;
        return c.Normal;
    }

    protected override void Awake()
    {
        _ui = UISystem.Of(GameEngine.Current);
        RectTransform.Of(GameObject);
        if (_target is null) TargetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => (_ui ??= UISystem.Of(GameEngine.Current)).RegisterSelectable(this);

    protected override void OnDisable()
    {
        _pressCount = 0;
        _hoverCount = 0;
        _ui?.UnregisterSelectable(this);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => _pressCount++;

    public virtual void OnPointerUp(PointerEventData eventData) { if (_pressCount > 0) _pressCount--; }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hoverCount++;

    public virtual void OnPointerExit(PointerEventData eventData) { if (_hoverCount > 0) _hoverCount--; }
}
