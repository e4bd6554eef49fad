namespace Hollowlight.Engine;

/// <summary>
/// Input written by code for the coming frames: each queued write runs at the next sample, in order.
/// For tests and scenario steps ("press W now", "release it two frames later").
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly Queue<Action<InputState>> _next = new();

    /// <summary>Runs <paramref name="write"/> on the state at the start of the next frame.</summary>
    public ManualInputSource Next(Action<InputState> write)
    {
        _next.Enqueue(write ?? throw new ArgumentNullException(nameof(write)));
        return this;
    }

    public int Pending => _next.Count;

    public void Sample(InputState state, GameTime time)
    {
        while (_next.Count > 0) _next.Dequeue()(state);
    }
}
