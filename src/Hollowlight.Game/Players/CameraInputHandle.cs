using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.Players;

/// <summary>
/// The drag-to-look area: a finger dragged on it (or the mouse, pressed on it or with the cursor locked) gives the
/// look vector the camera switcher turns the view by. The view turns only while the finger moves.
/// </summary>
public class CameraInputHandle : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>The look vector consumed every frame.</summary>
    public Vector2 m_playerTouchVectorOutput;

    private bool _isPlayerTouchingPanel;
    private float _speedRotate = 2f;
    private int touchID;

    /// <summary>Blend factor of new drag deltas, clamped to 0..1 when used.</summary>
    public float _smoothingFactor = 2f;

    /// <summary>The look-speed slider of the settings.</summary>
    public Slider? slider;

    /// <summary>Look input per pixel of mouse movement with a locked cursor, relative to a touch drag.</summary>
    public float mouseLookScale = 0.5f;

    private int _trackedFrame = -1;
    private DesktopSettings? _settings;

    // The player's look options: invert Y for every look input, the sensitivity for the mouse.
    private float InvertSign => Settings is { InvertY: true } ? -1f : 1f;
    private DesktopSettings? Settings => _settings ??= GameEngine.Current.GetService<DesktopSettings>();

    public bool IsTouched => _isPlayerTouchingPanel;

    public float SpeedRotate => _speedRotate;

    /// <summary>The index (among this frame's touches) of the touch that drives the view.</summary>
    public int TouchID => touchID;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.IsKeyboard) return;
        OnDrag(eventData);
        _isPlayerTouchingPanel = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Screen y grows downwards; a drag upwards is positive look input.
        var delta = new Vector2(eventData.Delta.X, -eventData.Delta.Y * InvertSign);
        m_playerTouchVectorOutput = Vector2.Lerp(m_playerTouchVectorOutput, delta, Math.Clamp(_smoothingFactor, 0f, 1f)) * _speedRotate;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.IsKeyboard) return;
        _isPlayerTouchingPanel = false;
        m_playerTouchVectorOutput = Vector2.Zero;
    }

    /// <summary>Takes the look speed from the settings slider.</summary>
    public void SetSpeedRotate()
    {
        if (slider is { IsDestroyed: false } && float.IsFinite(slider.Value)) _speedRotate = slider.Value;
    }

    /// <summary>The look vector of this frame (the touch tracking runs first, once per frame).</summary>
    public Vector2 PlayerJoystickOutputVector()
    {
        TrackTouches();
        return m_playerTouchVectorOutput;
    }

    protected override void Update() => TrackTouches();

    /// <summary>
    /// Picks the finger that drives the view and stops the turn when it rests. With a locked cursor the mouse's
    /// movement is the look input instead.
    /// </summary>
    public void TrackTouches()
    {
        int frame = Time.FrameCount;
        if (frame == _trackedFrame) return;
        _trackedFrame = frame;
        var state = Input.Current.State;
        int count = state.PointerCount;
        if (count > 0)
        {
            touchID = 0;
            if (count == 2) touchID = state.GetPointer(0).Position.X > state.GetPointer(1).Position.X ? 0 : 1;
            if (_isPlayerTouchingPanel && state.GetPointer(touchID).Phase != PointerPhase.Moved) m_playerTouchVectorOutput = Vector2.Zero;
        }
        if (state.CursorLock == CursorLockMode.Locked && !_isPlayerTouchingPanel && IsActiveAndEnabled)
        {
            var d = state.MouseDelta;
            float scale = mouseLookScale * _speedRotate * (Settings?.MouseSensitivity ?? 1f);
            m_playerTouchVectorOutput = new Vector2(d.X, -d.Y * InvertSign) * scale;
        }
    }

    protected override void OnDisable()
    {
        _isPlayerTouchingPanel = false;
        m_playerTouchVectorOutput = Vector2.Zero;
    }
}
