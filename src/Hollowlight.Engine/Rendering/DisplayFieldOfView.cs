namespace Hollowlight.Engine.Rendering;

/// <summary>
/// Keeps the camera on its object at the player's chosen field of view (plus <see cref="Offset"/>, so a wider
/// drone lens stays wider). Without display settings on the engine the camera keeps its own value.
/// </summary>
public sealed class DisplayFieldOfView : Behaviour
{
    private Camera? _camera;
    private IDisplaySettings? _display;
    private int _applied = int.MinValue;

    private float _offset;

    /// <summary>Degrees added to the player's choice; a change applies at once.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = float.IsFinite(value) ? value : 0f;
            _applied = int.MinValue;
            if (IsActiveAndEnabled) Apply();
        }
    }

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        _display = GameEngine.Current.GetService<IDisplaySettings>();
        _applied = int.MinValue;
        Apply();
    }

    protected override void LateUpdate()
    {
        _display ??= GameEngine.Current.GetService<IDisplaySettings>();
        Apply();
    }

    private void Apply()
    {
        var d = _display;
        if (d is null || _camera is null || d.Version == _applied) return;
        _applied = d.Version;
        _camera.FieldOfView = d.FieldOfView + _offset;
    }
}
