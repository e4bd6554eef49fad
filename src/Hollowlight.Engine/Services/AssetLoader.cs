using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Services;

/// <summary>
/// Loads assets by string key in the background and hands them to the main thread, sharing one copy per key.
/// </summary>
/// <remarks>
/// <para><b>Providers.</b> The content layer registers how keys load: one key (<see cref="Register{T}"/>), every key
/// with a prefix (<see cref="RegisterPrefix{T}"/>, the longest matching prefix wins, an exact key beats any prefix),
/// or a folder of files (<see cref="RegisterFolder{T}"/>). Providers run on the thread pool and may be cancelled when
/// every handle of a key is released before the load ends.</para>
/// <para><b>Completion.</b> A handle's state changes and its <see cref="AssetHandle{T}.Completed"/> event fire only on
/// the main thread during <see cref="MainThreadDispatcher.RunPending"/>, for failures too: an unknown key, a provider
/// that throws or returns null, or a type that does not match what the provider makes, each ends with
/// <see cref="AssetHandle{T}.Succeeded"/> false, an <see cref="AssetHandle{T}.Error"/> message and an error in the
/// log. The one exception: asking for a key that is already loaded gives a handle that is done at once (its
/// Completed still fires at the next RunPending).</para>
/// <para><b>Sharing.</b> Each <see cref="LoadAsync{T}"/> returns a new handle that counts one reference. Handles of
/// the same key share one load and one result; when the last is released the result is dropped (and disposed if it
/// is <see cref="IDisposable"/>). Failures are not kept: the next request for the key tries again.</para>
/// <para>All members are for the main thread only.</para>
/// </remarks>
public sealed partial class AssetLoader : IDisposable
{
    private readonly Dictionary<string, Provider> _byKey = new(StringComparer.Ordinal);
    private readonly List<Provider> _byPrefix = [];
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ILogger _logger;
    private bool _disposed;

    /// <summary>Creates a loader that completes its handles through <paramref name="dispatcher"/>.</summary>
    public AssetLoader(MainThreadDispatcher dispatcher, ILogger? logger = null)
    {
        Dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        _logger = logger ?? NullLogger.Instance;
    }

    internal MainThreadDispatcher Dispatcher { get; }

    /// <summary>Number of keys currently loaded or loading (held by at least one handle).</summary>
    public int LiveCount => _entries.Count;

    /// <summary>Registers the provider of one key; a second registration of the key replaces the first (logged).</summary>
    public void Register<T>(string key, Func<CancellationToken, Task<T>> load)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(load);
        CheckThread();
        if (_byKey.ContainsKey(key)) LogReplaced(_logger, key);
        _byKey[key] = new Provider(key, typeof(T), async (_, ct) => await load(ct).ConfigureAwait(false));
    }

    /// <summary>Registers the provider of every key that starts with <paramref name="prefix"/>; it receives the whole key.</summary>
    public void RegisterPrefix<T>(string prefix, Func<string, CancellationToken, Task<T>> load)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(load);
        CheckThread();
        int existing = _byPrefix.FindIndex(p => string.Equals(p.Match, prefix, StringComparison.Ordinal));
        var provider = new Provider(prefix, typeof(T), async (key, ct) => await load(key, ct).ConfigureAwait(false));
        if (existing >= 0)
        {
            LogReplaced(_logger, prefix + "*");
            _byPrefix[existing] = provider;
        }
        else
        {
            _byPrefix.Add(provider);
        }
        // Longest first, so the first match is the most specific one.
        _byPrefix.Sort((a, b) => b.Match.Length.CompareTo(a.Match.Length));
    }

    /// <summary>
    /// Serves keys starting with <paramref name="prefix"/> from files: the rest of the key, with '/' between
    /// sub-folders, names a file in <paramref name="folder"/> with the first of <paramref name="extensions"/> that
    /// exists (for example key "voice/CC110" with prefix "voice/" and extensions ".ogg", ".wav" tries
    /// <c>folder/CC110.ogg</c> then <c>folder/CC110.wav</c>). <paramref name="read"/> turns the file's path into the asset.
    /// Keys that would leave the folder ("..", rooted paths, back-slashes) fail.
    /// </summary>
    public void RegisterFolder<T>(string folder, IReadOnlyList<string> extensions,
        Func<string, CancellationToken, Task<T>> read, string prefix = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(prefix);
        string root = Path.GetFullPath(folder);
        string[] exts = [.. extensions.Select(e => e.StartsWith('.') ? e : "." + e)];
        RegisterPrefix(prefix, (key, ct) =>
        {
            string name = key[prefix.Length..];
            if (name.Length == 0 || name.Contains('\\') || Path.IsPathRooted(name) ||
                name.Split('/').Any(part => part is "" or "." or ".."))
                throw new ArgumentException($"key '{key}' does not name a file inside {root}");
            foreach (string ext in exts)
            {
                string path = Path.Combine(root, name + ext);
                if (File.Exists(path)) return read(path, ct);
            }
            throw new FileNotFoundException($"no file for key '{key}' in {root} (tried {string.Join(", ", exts)})");
        });
    }

    /// <summary>
    /// Starts loading <paramref name="key"/> as <typeparamref name="T"/>, or joins the load already running or done.
    /// Never throws for a bad key: the handle reports the failure on the main thread.
    /// </summary>
    public AssetHandle<T> LoadAsync<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
        var handle = new AssetHandle<T>(this, key);

        if (_entries.TryGetValue(key, out Entry? entry))
        {
            if (!typeof(T).IsAssignableFrom(entry.Type))
            {
                FailLater(handle, $"asset '{key}' is a {entry.Type.Name}, not a {typeof(T).Name}");
                return handle;
            }
            Attach(entry, handle);
            if (entry.IsDone) ((IPendingHandle)handle).Complete(entry.Result, null);
            return handle;
        }

        Provider? provider = FindProvider(key);
        if (provider is null)
        {
            FailLater(handle, $"no provider for asset key '{key}'");
            return handle;
        }
        if (!typeof(T).IsAssignableFrom(provider.Type))
        {
            FailLater(handle, $"asset '{key}' is a {provider.Type.Name}, not a {typeof(T).Name}");
            return handle;
        }

        entry = new Entry(this, key, provider.Type);
        _entries.Add(key, entry);
        Attach(entry, handle);
        CancellationToken token = entry.Cancellation.Token;
        Task<object?> load = Task.Run(() => provider.Load(key, token), token);
        load.ContinueWith(static (task, state) =>
        {
            var e = (Entry)state!;
            e.Owner.Dispatcher.Post(() => e.Owner.Finish(e, task));
        }, entry, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return handle;
    }

    /// <summary>
    /// Gives back one reference. The last reference of a key drops its result (disposing it when it is
    /// <see cref="IDisposable"/>) or cancels its load. Releasing a handle twice is logged and ignored.
    /// </summary>
    public void Release<T>(AssetHandle<T> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        CheckThread();
        if (handle.IsReleased)
        {
            LogReleasedTwice(_logger, handle.Key);
            return;
        }
        Entry? entry = handle.Entry;
        handle.MarkReleased();
        if (entry is null) return;

        entry.Handles.Remove(handle);
        if (--entry.References > 0) return;
        Drop(entry);
    }

    /// <summary>Cancels every load and drops every result; handles still held stay as they are.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (Entry entry in _entries.Values.ToList()) Drop(entry);
    }

    private void Drop(Entry entry)
    {
        if (entry.Dropped) return; // a failed load drops itself
        if (_entries.TryGetValue(entry.Key, out Entry? current) && ReferenceEquals(current, entry))
            _entries.Remove(entry.Key);
        entry.Dropped = true;
        if (entry.IsDone) DisposeResult(entry.Key, entry.Result);
        else entry.Cancellation.Cancel();
        entry.Result = null;
    }

    private void Finish(Entry entry, Task<object?> task)
    {
        entry.Cancellation.Dispose();
        if (entry.Dropped)
        {
            // Everyone let go while it was loading: nobody will ever see this result.
            if (task.IsCompletedSuccessfully) DisposeResult(entry.Key, task.Result);
            return;
        }

        string? error = null;
        if (task.IsFaulted)
        {
            Exception ex = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
            error = $"loading asset '{entry.Key}' failed: {ex.Message}";
            LogProviderFailed(_logger, entry.Key, ex);
        }
        else if (task.IsCanceled)
        {
            error = $"loading asset '{entry.Key}' was cancelled";
            LogFailed(_logger, error);
        }
        else if (task.Result is null)
        {
            error = $"the provider of asset '{entry.Key}' returned nothing";
            LogFailed(_logger, error);
        }

        if (error is null)
        {
            entry.IsDone = true;
            entry.Result = task.Result;
        }
        else
        {
            _entries.Remove(entry.Key);
            entry.Dropped = true;
        }

        // Handlers may release or load, which changes the list, so walk a copy.
        IPendingHandle[] waiting = [.. entry.Handles];
        if (error is not null) entry.Handles.Clear();
        foreach (IPendingHandle handle in waiting) handle.Complete(entry.Result, error);
        foreach (IPendingHandle handle in waiting) handle.RaiseCompleted();
    }

    private void Attach<T>(Entry entry, AssetHandle<T> handle)
    {
        entry.References++;
        entry.Handles.Add(handle);
        handle.Entry = entry;
    }

    private void FailLater<T>(AssetHandle<T> handle, string error)
    {
        LogFailed(_logger, error);
        Dispatcher.Post(() =>
        {
            IPendingHandle pending = handle;
            if (pending.Complete(null, error)) pending.RaiseCompleted();
        });
    }

    private Provider? FindProvider(string key)
    {
        if (_byKey.TryGetValue(key, out Provider? exact)) return exact;
        foreach (Provider p in _byPrefix)
            if (key.StartsWith(p.Match, StringComparison.Ordinal)) return p;
        return null;
    }

    private void DisposeResult(string key, object? result)
    {
        if (result is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception ex)
        {
            LogDisposeFailed(_logger, key, ex);
        }
    }

    private void CheckThread()
    {
        if (!Dispatcher.IsMainThread)
            throw new InvalidOperationException("The asset loader is for the main thread only.");
    }

    private sealed record Provider(string Match, Type Type, Func<string, CancellationToken, Task<object?>> Load);

    internal interface IPendingHandle
    {
        /// <summary>Sets the outcome; false when the handle was released or already done.</summary>
        bool Complete(object? result, string? error);

        void RaiseCompleted();
    }

    internal void ReportHandlerFailure(string key, Exception exception) => LogHandlerFailed(_logger, key, exception);

    internal sealed class Entry(AssetLoader owner, string key, Type type)
    {
        public AssetLoader Owner { get; } = owner;
        public string Key { get; } = key;
        public Type Type { get; } = type;
        public CancellationTokenSource Cancellation { get; } = new();
        public List<IPendingHandle> Handles { get; } = [];
        public int References { get; set; }
        public bool IsDone { get; set; }
        public bool Dropped { get; set; }
        public object? Result { get; set; }
    }

    [LoggerMessage(EventId = 1300, Level = LogLevel.Error, Message = "Asset load failed: {Error}")]
    private static partial void LogFailed(ILogger logger, string error);

    [LoggerMessage(EventId = 1301, Level = LogLevel.Error, Message = "Asset provider for '{Key}' threw")]
    private static partial void LogProviderFailed(ILogger logger, string key, Exception exception);

    [LoggerMessage(EventId = 1302, Level = LogLevel.Warning, Message = "Asset provider for '{Key}' registered twice; the later one is used")]
    private static partial void LogReplaced(ILogger logger, string key);

    [LoggerMessage(EventId = 1303, Level = LogLevel.Warning, Message = "Asset handle for '{Key}' released twice")]
    private static partial void LogReleasedTwice(ILogger logger, string key);

    [LoggerMessage(EventId = 1305, Level = LogLevel.Error, Message = "A Completed handler of asset '{Key}' threw; the other handlers still run")]
    private static partial void LogHandlerFailed(ILogger logger, string key, Exception exception);

    [LoggerMessage(EventId = 1304, Level = LogLevel.Error, Message = "Disposing asset '{Key}' threw")]
    private static partial void LogDisposeFailed(ILogger logger, string key, Exception exception);
}
