namespace Hollowlight.Engine.Audio;

/// <summary>
/// Hands whole states from one writer thread to one reader thread without locks or allocation. The writer fills
/// <see cref="Back"/> completely and publishes it; the reader takes the newest published state and keeps it until
/// it asks again. Neither side ever waits: a slow reader just skips states, a slow writer leaves the reader on the
/// state it has.
/// </summary>
internal sealed class TripleBuffer<T> where T : class
{
    private const int Fresh = 4; // bit set on the shared index while it holds an unread state
    private readonly T[] _buffers;
    private int _back;    // owned by the writer
    private int _shared;  // exchanged atomically (index | Fresh)
    private int _front;   // owned by the reader

    public TripleBuffer(Func<T> create)
    {
        _buffers = [create(), create(), create()];
        _back = 0;
        _shared = 1;
        _front = 2;
    }

    /// <summary>The writer's state to fill. Its content is stale (from an older publish): write every field.</summary>
    public T Back => _buffers[_back];

    public void Publish() => _back = Interlocked.Exchange(ref _shared, _back | Fresh) & 3;

    /// <summary>The reader's current state.</summary>
    public T Front => _buffers[_front];

    /// <summary>Takes the newest published state into <see cref="Front"/>; false when nothing new was published.</summary>
    public bool TryAcquire()
    {
        if ((Volatile.Read(ref _shared) & Fresh) == 0) return false;
        _front = Interlocked.Exchange(ref _shared, _front) & 3;
        return true;
    }
}
