namespace Hollowlight.Engine.Services;

/// <summary>
/// One caller's reference to an asset loading through <see cref="AssetLoader"/>. Its state changes only on the main
/// thread, during <see cref="MainThreadDispatcher.RunPending"/>; hand it back with <see cref="AssetLoader.Release{T}"/>.
/// </summary>
public sealed class AssetHandle<T> : AssetLoader.IPendingHandle
{
    private readonly AssetLoader _loader;
    private Action<AssetHandle<T>>? _completed;

    internal AssetHandle(AssetLoader loader, string key)
    {
        _loader = loader;
        Key = key;
    }

    /// <summary>The key the asset was asked for by.</summary>
    public string Key { get; }

    /// <summary>True once the load has finished, well or badly.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when the load finished with a result.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The asset once <see cref="Succeeded"/>; default before, on failure and after release.</summary>
    public T? Result { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>True after <see cref="AssetLoader.Release{T}"/>; a released handle raises no more events.</summary>
    public bool IsReleased { get; private set; }

    internal AssetLoader.Entry? Entry { get; set; }

    /// <summary>
    /// Raised once, on the main thread inside <see cref="MainThreadDispatcher.RunPending"/>, when the load finishes.
    /// A handler added after that is called at the next <see cref="MainThreadDispatcher.RunPending"/>, so checking
    /// <see cref="IsDone"/> first is never needed to avoid missing it.
    /// </summary>
    public event Action<AssetHandle<T>>? Completed
    {
        add
        {
            if (value is null || IsReleased) return;
            if (IsDone) _loader.Dispatcher.Post(() => { if (!IsReleased) value(this); });
            else _completed += value;
        }
        remove => _completed -= value;
    }

    bool AssetLoader.IPendingHandle.Complete(object? result, string? error)
    {
        if (IsReleased || IsDone) return false;
        IsDone = true;
        Succeeded = error is null;
        Result = error is null ? (T?)result : default;
        Error = error;
        return true;
    }

    void AssetLoader.IPendingHandle.RaiseCompleted()
    {
        Action<AssetHandle<T>>? handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        // One subscriber that throws must not keep the others (or other handles) from hearing about the load.
        foreach (Action<AssetHandle<T>> handler in handlers.GetInvocationList().Cast<Action<AssetHandle<T>>>())
        {
            if (IsReleased) return;
            try
            {
                handler(this);
            }
            catch (Exception ex)
            {
                _loader.ReportHandlerFailure(Key, ex);
            }
        }
    }

    internal void MarkReleased()
    {
        IsReleased = true;
        Result = default;
        _completed = null;
        Entry = null;
    }
}
