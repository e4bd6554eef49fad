using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// A list of callbacks that content binds on a scene object (an item's success, a lock's defeat...).
/// Invoking calls them in order; one that throws is logged and the rest still run.
/// Callbacks added while the list runs wait for the next invocation.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _calls = new(2);

    public int Count => _calls.Count;

    public void AddListener(Action call) => _calls.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveListener(Action call) => _calls.Remove(call);

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke()
    {
        int n = _calls.Count;
        for (int i = 0; i < n && i < _calls.Count; i++)
        {
            try { _calls[i](); }
            catch (Exception ex) { SceneEventLog.Failed(ex); }
        }
    }

    public static SceneEvent operator +(SceneEvent e, Action call) { e.AddListener(call); return e; }
}

/// <summary>A scene event list whose callbacks take one argument.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> _calls = new(2);

    public int Count => _calls.Count;

    public void AddListener(Action<T> call) => _calls.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveListener(Action<T> call) => _calls.Remove(call);

    public void RemoveAllListeners() => _calls.Clear();

    public void Invoke(T arg)
    {
        int n = _calls.Count;
        for (int i = 0; i < n && i < _calls.Count; i++)
        {
            try { _calls[i](arg); }
            catch (Exception ex) { SceneEventLog.Failed(ex); }
        }
    }

    public static SceneEvent<T> operator +(SceneEvent<T> e, Action<T> call) { e.AddListener(call); return e; }
}

internal static class SceneEventLog
{
    public static void Failed(Exception ex)
    {
        var engine = GameEngine.CurrentOrNull;
        engine?.Log.LogError(ex, "A scene event callback threw; the other callbacks still run.");
    }
}
