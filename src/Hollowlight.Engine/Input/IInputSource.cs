namespace Hollowlight.Engine;

/// <summary>
/// Where input comes from: the window backend, a replayed script, or nothing (headless). Called once per frame
/// at the start of the frame, after the state's edges were cleared; it reports what changed since the last
/// call through the state's writing methods (<see cref="InputState.SetKey"/>, <see cref="InputState.MoveMouse"/>,
/// <see cref="InputState.PointerDown"/>...). The host also reads <see cref="InputState.CursorLock"/> and
/// <see cref="InputState.CursorVisible"/> here and applies them to the window.
/// Report the mouse position before its buttons, so a press lands where the mouse is; a polling backend may
/// report every key's held state every frame (unchanged states make no edges).
/// </summary>
public interface IInputSource
{
    void Sample(InputState state, GameTime time);
}

/// <summary>Feeds input from several sources, in order (for example the window and a replayed script).</summary>
public sealed class CompositeInputSource : IInputSource
{
    private readonly IInputSource[] _sources;

    public CompositeInputSource(params IInputSource[] sources) => _sources = sources ?? [];

    public void Sample(InputState state, GameTime time)
    {
        for (int i = 0; i < _sources.Length; i++) _sources[i].Sample(state, time);
    }
}
