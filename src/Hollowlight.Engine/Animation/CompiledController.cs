/*
 * Turns an AnimatorController into arrays that refer to each other by index, with -1 for "none".
 * The constructor does all the work, and its order matters: parameters first, because blend states
 * look up their slot, then states, which fill the shared clip list as they go, then transitions,
 * which need the complete state table. Broken content is logged and left out or downgraded instead
 * of throwing. Thresholds and parameter types are copied here, so a change to them shows only in a
 * newly built instance, whereas values read through the Source references stay live.
 */
namespace Hollowlight.Engine.Animation;

/// <summary>
/// A controller turned into indices: parameters and states by hash, conditions pointing at parameter slots,
/// clips listed once. Scalars that content may tune at run time (speeds, durations, exit times) are read from
/// the source objects when used, so only structural edits rebuild this.
/// </summary>
internal sealed class CompiledController
{
    internal readonly struct Condition(int parameter, ConditionMode mode, float threshold, AnimatorParameterType type)
    {
        /// <summary>
        /// Index into Parameters, at or above 0, because a transition with an unresolved parameter
        /// is dropped before it is stored.
        /// </summary>
        public readonly int Parameter = parameter;
        public readonly ConditionMode Mode = mode;
        public readonly float Threshold = threshold;
        public readonly AnimatorParameterType Type = type;
    }

    internal sealed class Transition(AnimatorTransition source, int destination, Condition[] conditions)
    {
        public readonly AnimatorTransition Source = source;
        /// <summary>
        /// Index into States, checked to be the very state object the source transition names.
        /// </summary>
        public readonly int Destination = destination;
        public readonly Condition[] Conditions = conditions;
    }

    internal sealed class State(AnimatorState source, int[] clips, float[] thresholds, int blendParameter)
    {
        public readonly AnimatorState Source = source;
        /// <summary>Clip indices: one for a plain state, the children for a blend, none for an empty state.</summary>
        public readonly int[] Clips = clips;
        /// <summary>
        /// Parallel to Clips for a blend: Thresholds[i] belongs to Clips[i]. A plain state has one
        /// clip and no thresholds, so the lengths differ there.
        /// </summary>
        public readonly float[] Thresholds = thresholds;
        /// <summary>Float parameter slot of a blend state, or -1.</summary>
        public readonly int BlendParameter = blendParameter;
        /// <summary>
        /// Empty until the constructor's second pass over the states fills it.
        /// </summary>
        public Transition[] Transitions = [];
    }

    public readonly int Version;
    public readonly AnimatorController Source;
    public readonly AnimatorParameter[] Parameters;
    public readonly State[] States;
    public readonly Transition[] AnyState;
    public readonly AnimationClip[] Clips;
    public readonly int DefaultState;
    private readonly Dictionary<int, int> _parameterByHash;
    private readonly Dictionary<int, int> _stateByHash;

    public CompiledController(AnimatorController controller, int version)
    {
        Source = controller;
        Version = version;
        Parameters = [.. controller.Parameters];
        _parameterByHash = new Dictionary<int, int>(Parameters.Length);
        // The first parameter with a given hash wins. A later duplicate keeps its slot in the
        // array but cannot be found by hash.
        for (int i = 0; i < Parameters.Length; i++) _parameterByHash.TryAdd(Parameters[i].NameHash, i);

        var clips = new List<AnimationClip>();
        // Returns the clip's existing index or appends it, so states sharing a clip share one
        // index. With two clips listed, the second yields 1 and a new one gets 2.
        int ClipIndex(AnimationClip clip)
        {
            int i = clips.IndexOf(clip);
            if (i < 0) { i = clips.Count; clips.Add(clip); }
            return i;
        }

        var states = controller.States;
        States = new State[states.Count];
        _stateByHash = new Dictionary<int, int>(states.Count);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            _stateByHash.TryAdd(s.NameHash, i);
            if (s.IsBlend)
            {
                int param = ParameterIndex(Animator.StringToHash(s.BlendParameter!));
                // The sign test must come first, since a missing parameter gives -1, which would
                // throw as an array index.
                if (param < 0 || Parameters[param].Type != AnimatorParameterType.Float)
                {
                    AnimationLog.Error("Controller '{Controller}': blend state '{State}' reads '{Parameter}', which is not a float parameter; it plays its first clip.", controller.Name, s.Name, s.BlendParameter);
                    param = -1;
                }
                var children = s.BlendChildren;
                var idx = new int[children.Count];
                var thr = new float[children.Count];
                for (int c = 0; c < children.Count; c++) { idx[c] = ClipIndex(children[c].Clip); thr[c] = children[c].Threshold; }
                States[i] = new State(s, idx, thr, param);
            }
            else
            {
                States[i] = new State(s, s.Clip is null ? [] : [ClipIndex(s.Clip)], [], -1);
            }
        }
        // Taken only after every state has been visited, because ClipIndex appends to the list
        // during that loop.
        Clips = [.. clips];

        // A separate pass, because a transition may point forward: while state 0 was being built,
        // States[2] was still null.
        for (int i = 0; i < states.Count; i++)
            States[i].Transitions = CompileTransitions(states[i].Transitions, states[i].Name);
        AnyState = CompileTransitions(controller.AnyStateTransitions, "any state");
        DefaultState = controller.DefaultState is { } d ? StateIndex(d.NameHash) : -1;
    }

    public int ParameterIndex(int hash) => _parameterByHash.TryGetValue(hash, out int i) ? i : -1;

    public int StateIndex(int hash) => _stateByHash.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>
    /// Keeps the source order but closes gaps: if the second of three transitions is dropped, the
    /// third ends up at index 1. Go through Transition.Source, not the index, to get back to the
    /// source object.
    /// </summary>
    private Transition[] CompileTransitions(IReadOnlyList<AnimatorTransition> list, string from)
    {
        var result = new List<Transition>(list.Count);
        foreach (var t in list)
        {
            int dest = StateIndex(t.Destination.NameHash);
            // A hash match alone is not enough, since a different state object can carry the same
            // name hash; the reference comparison settles it.
            if (dest < 0 || !ReferenceEquals(States[dest].Source, t.Destination))
            {
                AnimationLog.Error("Controller '{Controller}': a transition from {From} leads to '{State}' of another controller; it is ignored.", Source.Name, from, t.Destination.Name);
                continue;
            }
            if (!t.HasExitTime && t.Conditions.Count == 0)
            {
                AnimationLog.Error("Controller '{Controller}': the transition from {From} to '{State}' has neither conditions nor an exit time, so it would fire every frame; it is ignored.", Source.Name, from, t.Destination.Name);
                continue;
            }
            var conds = new Condition[t.Conditions.Count];
            bool ok = true;
            for (int c = 0; c < conds.Length && ok; c++)
            {
                var cond = t.Conditions[c];
                int p = ParameterIndex(Animator.StringToHash(cond.Parameter));
                if (p < 0)
                {
                    AnimationLog.Error("Controller '{Controller}': the transition from {From} to '{State}' tests unknown parameter '{Parameter}'; it is ignored.", Source.Name, from, t.Destination.Name, cond.Parameter);
                    ok = false;
                    break;
                }
                var type = Parameters[p].Type;
                if (!Fits(type, cond.Mode))
                {
                    AnimationLog.Error("Controller '{Controller}': the transition from {From} to '{State}' tests {Type} parameter '{Parameter}' with {Mode}; it is ignored.", Source.Name, from, t.Destination.Name, type, cond.Parameter, cond.Mode);
                    ok = false;
                    break;
                }
                conds[c] = new Condition(p, cond.Mode, cond.Threshold, type);
            }
            // One bad condition discards the whole transition. The loop stops early in that case,
            // so the remaining entries of conds are default values that would point at parameter
            // slot 0.
            if (ok) result.Add(new Transition(t, dest, conds));
        }
        return [.. result];
    }

    /// <summary>
    /// A parameter type without an arm here fits no mode, so transitions testing it are dropped; a
    /// new type needs its own arm.
    /// </summary>
    private static bool Fits(AnimatorParameterType type, ConditionMode mode) => type switch
    {
        AnimatorParameterType.Float => mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEquals,
        AnimatorParameterType.Int => mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEquals,
        AnimatorParameterType.Bool => mode is ConditionMode.True or ConditionMode.False,
        // A trigger may also be read as a bool (True/False), which tests it without using it up.
        AnimatorParameterType.Trigger => mode is ConditionMode.Trigger or ConditionMode.True or ConditionMode.False,
        _ => false,
    };
}
