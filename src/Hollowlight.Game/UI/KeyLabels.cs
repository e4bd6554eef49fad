using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>
/// Shows each on-screen button's key ("Space", "F", "Esc") while the player uses the keyboard and mouse, and hides
/// the labels once a finger touches the screen. Labels refresh when the bindings change.
/// </summary>
public sealed class KeyLabels : Behaviour
{
    private readonly List<(Selectable Control, Text Label, GameObject Holder)> _labels = new();
    // The action whose key a label names, for controls the game presses itself on that key (not bound to it).
    private readonly List<string?> _actions = new();
    private InputSystem? _input;
    private int _mapVersion = -1;
    private InputMap? _map;
    private bool _shown;
    private bool _decided;

    /// <summary>True while the labels are shown (keyboard and mouse play).</summary>
    public bool Shown => _shown;

    /// <summary>Adds the label of <paramref name="control"/>'s bound key, shown and hidden with <paramref name="holder"/> (its backing chip; the label itself when null).</summary>
    public void Add(Selectable control, Text label, GameObject? holder = null) => Add(control, label, holder, null);

    /// <summary>As <see cref="Add(Selectable, Text, GameObject?)"/>, naming the key of <paramref name="action"/> instead of the control's bound one.</summary>
    public void Add(Selectable control, Text label, GameObject? holder, string? action)
    {
        _labels.Add((control, label, holder ?? label.GameObject));
        _actions.Add(action);
        _mapVersion = -1;
    }

    public IReadOnlyList<(Selectable Control, Text Label, GameObject Holder)> Labels => _labels;

    protected override void OnEnable() => _input = InputSystem.Of(GameEngine.Current);

    protected override void Update()
    {
        var input = _input ??= InputSystem.Of(GameEngine.Current);
        var state = input.State;
        bool shown = _shown;
        if (!_decided && state.MousePresent) { shown = true; _decided = true; }
        if (state.AnyKeyDown && state.TryGetKeyDown(out var key) && !Keys.IsMouseButton(key)) { shown = true; _decided = true; }
        if (state.MouseDelta != default) shown = true;
        for (int i = 0; i < state.PointerCount; i++)
        {
            var p = state.GetPointer(i);
            if (p.Id != 0 && p.PressedThisFrame) { shown = false; _decided = true; }
        }
        // A map swapped for another (saved bindings loaded) may carry the same version number.
        var map = input.Map;
        int version = map.Version;
        if (shown == _shown && version == _mapVersion && ReferenceEquals(map, _map)) return;
        _shown = shown;
        _mapVersion = version;
        _map = map;
        Refresh();
    }

    private void Refresh()
    {
        var map = InputSystem.Of(GameEngine.Current).Map;
        for (int i = 0; i < _labels.Count; i++)
        {
            var (control, label, holder) = _labels[i];
            if (!EngineObject.Alive(control) || !EngineObject.Alive(label) || holder.IsDestroyed) continue;
            string? action = _actions[i];
            string text = string.IsNullOrEmpty(action) ? control.BoundKeyLabel : map.GetLabel(action);
            label.Value = text;
            holder.SetActive(_shown && text.Length > 0);
        }
    }
}
