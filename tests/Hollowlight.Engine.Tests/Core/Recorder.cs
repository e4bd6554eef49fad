/*
 * Supplies the probe behaviours and helpers that tests use to see which lifecycle hooks ran and in
 * what order. Several recorders can share one list, so the interleaving of their hooks across
 * objects shows up as plain strings. Journals attaches a recorder and points it at the caller's
 * list before handing it back.
 */
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests.Core;

/// <summary>Writes every lifecycle hook it receives, tagged with its label, to a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "?";
    public Action<Recorder>? OnUpdate;

    protected override void Awake() => Journal.Add($"{Label}.Awake");
    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected override void Start() => Journal.Add($"{Label}.Start");
    /// <summary>
    /// The journal entry comes before the callback, so whatever OnUpdate causes is logged after
    /// this object's own Update.
    /// </summary>
    protected override void Update() { Journal.Add($"{Label}.Update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

/// <summary>A behaviour with no per-frame hooks: the engine must never tick it.</summary>
internal sealed class Quiet : Behaviour
{
    public int Awakes;
    protected override void Awake() => Awakes++;
}

internal static class Journals
{
    public static Recorder Add(GameObject go, List<string> journal, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    public static Recorder Build(GameEngine engine, GameObject go, List<string> journal, string label)
    {
        // Journal and label are assigned inside the build bracket, so hooks that run at EndBuild
        // already write to the caller's list under the right label.
        engine.BeginBuild();
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        engine.EndBuild();
        return r;
    }
}
