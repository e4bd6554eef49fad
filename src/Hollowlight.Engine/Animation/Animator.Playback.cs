/*
 * Plays a compiled controller on a rig by blending clip curves into one slot per path and writing
 * the result to transforms, components and parameters. Bind resolves clip paths to slots and
 * records rest poses, and must run before any pose is evaluated, because AddClip finds its slots
 * through the maps it builds. Each pass of Advance then moves state times and the fade, queues
 * passed events, tries transitions, sums weighted samples in the slots, writes the pose, and only
 * then calls event receivers. Rest poses outlive a rebind, since they fill whatever weight the
 * clips leave over and are the base of relative curves.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// A state being played: State indexes the compiled controller's states, and -1 means none.
    /// Time counts whole plays, so 2.25 is a quarter into the third loop.
    /// </summary>
    private struct Playing(int state, double time)
    {
        public int State = state;
        /// <summary>Normalised time, unwrapped (kept in double so hours of looping keep their precision).</summary>
        public double Time = time;
        /// <summary>
        /// Time before the last step. The span from PrevTime to Time is what event collection and
        /// exit times test, so both must be updated together.
        /// </summary>
        public double PrevTime = time;
        /// <summary>Entered since the last pass: events exactly at the entry time still fire.</summary>
        public bool Entered = true;
    }

    /// <summary>
    /// Combined as flags in Animated, Written and SnapMask, so each channel of a transform is
    /// blended and written separately from the others.
    /// </summary>
    private const byte PosBit = 1, RotBit = 2, ScaleBit = 4;

    /// <summary>One bound transform: its rest pose, this pass's weighted sums, and the pose frozen when a fade is interrupted.</summary>
    private struct TransformSlot
    {
        public string Path;
        public Transform? Target;
        /// <summary>
        /// Written holds the channels the last pass drove, and SnapMask those of them that were
        /// frozen. A channel whose bit is clear has no meaningful value in the matching fields.
        /// </summary>
        public byte Animated, Written, SnapMask;
        public Vector3 RestPos, RestScale, AccPos, AccScale, SnapPos, SnapScale;
        public Quaternion RestRot, AccRot, SnapRot;
        /// <summary>
        /// Sums of the weights added this pass, per channel. A sum below 1 tells WritePose how much
        /// rest pose to mix in.
        /// </summary>
        public float WPos, WRot, WScale;
    }

    /// <summary>
    /// A float curve's destination: either a component (Target with TargetSlot) or an animator
    /// parameter (Parameter). -1 marks the unused index, and a slot with neither still exists but
    /// writes nothing.
    /// </summary>
    private struct FloatSlot
    {
        public string Path, Property;
        public Transform? Owner;
        public IAnimatedFloatTarget? Target;
        public int TargetSlot, Parameter;
        /// <summary>
        /// Last is the value most recently written. A snapshot copies it to Snap.
        /// </summary>
        public float Rest, Acc, W, Last, Snap;
        public bool Written, SnapValid;
    }

    /// <summary>A clip's curves with the slot each one writes (-1: its path is missing).</summary>
    private sealed class ClipMap
    {
        /// <summary>
        /// Number of bindings seen when the map was built; ClipsChanged compares it with the clip
        /// to notice added curves.
        /// </summary>
        public int BindingCount;
        public Vector3Curve[] Pos = [];
        public int[] PosSlot = [];
        public bool[] PosRelative = [];
        public RotationCurve[] Rot = [];
        public int[] RotSlot = [];
        public bool[] RotRelative = [];
        public Vector3Curve[] Scale = [];
        public int[] ScaleSlot = [];
        public FloatCurve[] Floats = [];
        public int[] FloatSlot = [];
    }

    /// <summary>
    /// Shared by all clips: curves of different clips on the same path use the same slot, which is
    /// what lets their samples add up to a blend.
    /// </summary>
    private TransformSlot[] _slots = [];
    private FloatSlot[] _floatSlots = [];
    private ClipMap[] _maps = [];
    private HashSet<string>? _reportedNames;
    /// <summary>
    /// Paths that resolved at least once. Bind uses it to tell a removed part from a path the rig
    /// never had.
    /// </summary>
    private HashSet<string>? _everBound;

    private Playing _current = new(-1, 0.0);
    private Playing _previous = new(-1, 0.0);
    /// <summary>
    /// While _fading is set, _fromSnapshot chooses what is faded out: the frozen pose if true, the
    /// still running _previous if false.
    /// </summary>
    private bool _fading, _fromSnapshot;
    private float _fadeElapsed, _fadeDuration;
    /// <summary>
    /// Set for the length of a pass, so that an event receiver calling Advance cannot start a
    /// second pass inside the first.
    /// </summary>
    private bool _stepping;
    /// <summary>
    /// Filled before transitions are tried and emptied after the pose is written, so events of a
    /// state that is left in this pass still fire.
    /// </summary>
    private readonly List<(int Clip, int Event)> _eventQueue = new(4);

    // ----- binding -----

    private Transform? Resolve(string path)
    {
        var root = _gameObject?.Transform;
        if (root is null) return null;
        return path.Length == 0 ? root : root.Find(path);
    }

    /// <summary>
    /// Rebuilds slots and maps from the controller's clips; _cc must be set. The new arrays replace
    /// the old only at the end, so old rest values can be carried over while building.
    /// </summary>
    private void Bind()
    {
        _needsBind = false;
        var clips = _cc!.Clips;
        var old = new Dictionary<Transform, TransformSlot>();
        // Keyed by transform rather than path, so an object that is now found at another path
        // keeps its rest pose.
        foreach (var s in _slots) if (s.Target is not null) old.TryAdd(s.Target, s);
        var oldFloats = _floatSlots;

        var slots = new List<TransformSlot>();
        var floats = new List<FloatSlot>();
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        var maps = new ClipMap[clips.Length];

        // Returns the slot of a path, creating it on first use. A missing object gets a slot too,
        // with a null Target, so PathsMoved can notice when it appears.
        int TransformSlotOf(string path, byte bit)
        {
            if (!byPath.TryGetValue(path, out int i))
            {
                var t = Resolve(path);
                var s = new TransformSlot { Path = path, Target = t };
                if (t is not null)
                {
                    (_everBound ??= new HashSet<string>(StringComparer.Ordinal)).Add(path);
                    // A transform bound before may be showing an animated pose. If its rest height
                    // is 1 and a clip holds it at 1.4, reading it again would make 1.4 the rest,
                    // and relative curves would drift with each rebind.
                    if (old.TryGetValue(t, out var known))
                    {
                        s.RestPos = known.RestPos; s.RestRot = known.RestRot; s.RestScale = known.RestScale;
                    }
                    else
                    {
                        s.RestPos = t.LocalPosition; s.RestRot = t.LocalRotation; s.RestScale = t.LocalScale;
                    }
                }
                else if (!WasBound(path))
                {
                    // Only a path the rig never had is a content error; a part removed in play just stops being animated.
                    ReportName(path, "no object at rig path '{Path}'; its curves do nothing until one appears");
                }
                i = slots.Count;
                slots.Add(s);
                byPath.Add(path, i);
            }
            // The list returns a copy of the struct, so the changed flag has to be stored back.
            var slot = slots[i];
            slot.Animated |= bit;
            slots[i] = slot;
            return i;
        }

        // Finds or creates the slot for a float. The first live component that accepts the
        // property wins; only when none does, and the path is empty, is a float parameter of that
        // name tried.
        int FloatSlotOf(string path, string property)
        {
            for (int i = 0; i < floats.Count; i++)
                if (floats[i].Path == path && floats[i].Property == property) return i;
            var f = new FloatSlot { Path = path, Property = property, Owner = Resolve(path), TargetSlot = -1, Parameter = -1 };
            if (f.Owner is not null)
            {
                var comps = f.Owner.GameObject._components;
                for (int c = 0; c < comps.Count && f.Target is null; c++)
                {
                    if (comps[c] is not IAnimatedFloatTarget target || comps[c]._destroyed) continue;
                    int slot = target.BindAnimatedFloat(property);
                    if (slot >= 0) { f.Target = target; f.TargetSlot = slot; }
                }
                if (f.Target is not null) f.Rest = f.Target.GetAnimatedFloat(f.TargetSlot);
                else if (path.Length == 0)
                {
                    int p = _cc.ParameterIndex(StringToHash(property));
                    if (p >= 0 && _cc.Parameters[p].Type == AnimatorParameterType.Float) { f.Parameter = p; f.Rest = _floats[p]; }
                }
            }
            // The value read above may itself be the result of animation, so the rest value of the
            // matching old slot replaces it.
            foreach (var o in oldFloats)
                if (o.Path == path && o.Property == property && ReferenceEquals(o.Owner, f.Owner)) { f.Rest = o.Rest; break; }
            if (f.Target is null && f.Parameter < 0)
                ReportName(path + "." + property, "nothing animatable for the float '{Path}'; its curve does nothing");
            floats.Add(f);
            return floats.Count - 1;
        }

        // Splits each clip's bindings by kind into parallel arrays: index i of the curve, slot and
        // relative arrays describes one binding.
        for (int c = 0; c < clips.Length; c++)
        {
            var bindings = clips[c].Bindings;
            var map = new ClipMap { BindingCount = bindings.Count };
            var pos = new List<(Vector3Curve, int, bool)>();
            var rot = new List<(RotationCurve, int, bool)>();
            var scl = new List<(Vector3Curve, int)>();
            var flt = new List<(FloatCurve, int)>();
            foreach (var b in bindings)
            {
                switch (b.Property)
                {
                    case AnimatedProperty.LocalPosition: pos.Add(((Vector3Curve)b.Curve, TransformSlotOf(b.Path, PosBit), b.Relative)); break;
                    case AnimatedProperty.LocalRotation: rot.Add(((RotationCurve)b.Curve, TransformSlotOf(b.Path, RotBit), b.Relative)); break;
                    case AnimatedProperty.LocalScale: scl.Add(((Vector3Curve)b.Curve, TransformSlotOf(b.Path, ScaleBit))); break;
                    case AnimatedProperty.Float: flt.Add(((FloatCurve)b.Curve, FloatSlotOf(b.Path, b.FloatName ?? string.Empty))); break;
                }
            }
            map.Pos = [.. pos.Select(x => x.Item1)]; map.PosSlot = [.. pos.Select(x => x.Item2)]; map.PosRelative = [.. pos.Select(x => x.Item3)];
            map.Rot = [.. rot.Select(x => x.Item1)]; map.RotSlot = [.. rot.Select(x => x.Item2)]; map.RotRelative = [.. rot.Select(x => x.Item3)];
            map.Scale = [.. scl.Select(x => x.Item1)]; map.ScaleSlot = [.. scl.Select(x => x.Item2)];
            map.Floats = [.. flt.Select(x => x.Item1)]; map.FloatSlot = [.. flt.Select(x => x.Item2)];
            maps[c] = map;
        }

        _slots = [.. slots];
        _floatSlots = [.. floats];
        _maps = maps;
        // A frozen pose refers to the old slots; fading on from it would mix unrelated bones.
        if (_fading && _fromSnapshot) _fading = false;
    }

    private bool WasBound(string path) => _everBound?.Contains(path) ?? false;

    /// <summary>
    /// Counting is enough to find new curves, because a clip's bindings are only ever added. Edited
    /// curves need no rebind, as the maps hold the curve objects themselves.
    /// </summary>
    private bool ClipsChanged()
    {
        var clips = _cc!.Clips;
        if (_maps.Length != clips.Length) return true;
        for (int i = 0; i < clips.Length; i++)
            if (_maps[i].BindingCount != clips[i].Bindings.Count) return true;
        return false;
    }

    /// <summary>
    /// Looks each path up again and compares by reference, which catches objects that were removed,
    /// replaced or have newly appeared. A path that was missing and still is counts as unmoved.
    /// </summary>
    private bool PathsMoved()
    {
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
            if (!ReferenceEquals(Resolve(slots[i].Path), slots[i].Target)) return true;
        var floats = _floatSlots;
        for (int i = 0; i < floats.Length; i++)
            if (!ReferenceEquals(Resolve(floats[i].Path), floats[i].Owner)) return true;
        return false;
    }

    /// <summary>
    /// Logs a name once per animator. One set serves rig paths, floats and event methods, and the
    /// fragment must contain the {Path} placeholder that receives the name.
    /// </summary>
    private void ReportName(string name, string what)
    {
        _reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_reportedNames.Add(name)) return;
#pragma warning disable CA2254 // the fragments are constants
        Log.LogWarning("Animator on '{Object}': " + what + ".", ObjectName, name);
#pragma warning restore CA2254
    }

    private string ObjectName => _gameObject?.Name ?? "?";

    // ----- the pass -----

    /// <summary>
    /// Moves the animator on by <paramref name="deltaSeconds"/> (before its <see cref="Speed"/>): state times, fades,
    /// transitions, the pose, then the events passed. The animation system calls it every frame unless the mode is
    /// <see cref="AnimatorUpdateMode.Manual"/>. No time and nothing to apply leaves everything as it is.
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        if (_stepping || !_live || !EnsureReady()) return;
        CheckBindings();
        // Zero, negative and non-finite deltas become 0. Such a pass goes on only if _poseDirty is
        // set, which writes the pose without time passing.
        float d = float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds * _speed : 0f;
        if (d <= 0f && !_poseDirty) return;
        if (_current.State < 0) { _poseDirty = false; return; }
        _stepping = true;
        try
        {
            // Events are collected here, before TryTransitions can replace _current. Only the
            // current state's events are queued, so a state being faded out stays silent.
            AdvanceTime(ref _current, d);
            CollectEvents(ref _current);
            if (_fading)
            {
                // The outgoing state keeps playing during a fade, whereas a snapshot stands still.
                if (!_fromSnapshot) AdvanceTime(ref _previous, d);
                _fadeElapsed += d;
                if (_fadeElapsed >= _fadeDuration) _fading = false;
            }
            // A transition taken here shows in this same pass: a cut poses the new state at its
            // offset, and a fade starts with weight 0 for it.
            if (d > 0f) TryTransitions();
            EvaluatePose();
            _poseDirty = false;
            // Receivers may Play, set parameters or disable this animator; a nested Advance from them is ignored.
            DispatchEvents();
        }
        finally
        {
            // Must run even if evaluation throws, or every later call would return at the guard.
            _stepping = false;
        }
    }

    private void AdvanceTime(ref Playing p, float d)
    {
        var st = _cc!.States[p.State];
        // Set even when no time passes, so that the span already handled is not tested again.
        p.PrevTime = p.Time;
        if (d <= 0f) return;
        // Converts seconds to plays: 0.5 s at state speed 1 in a 2 s clip adds 0.25.
        p.Time += d * st.Source.Speed / StateLength(st);
    }

    /// <summary>
    /// A blended state lasts the weighted mean of its two active clips: lengths 1.0 and 0.6 with wb
    /// 0.25 give 0.9 s. Without clips the length is 1 s, so time still passes and exit times can be
    /// reached.
    /// </summary>
    private float StateLength(CompiledController.State st)
    {
        var clips = st.Clips;
        if (clips.Length == 0) return 1f;
        if (clips.Length == 1) return _cc!.Clips[clips[0]].Length;
        BlendWeights(st, out int a, out int b, out float wb);
        return _cc!.Clips[clips[a]].Length * (1f - wb) + _cc.Clips[clips[b]].Length * wb;
    }

    /// <summary>The two neighbouring children around the blend parameter and the weight of the upper one.</summary>
    private void BlendWeights(CompiledController.State st, out int a, out int b, out float wb)
    {
        // Needs at least one threshold, in ascending order. With thresholds 0, 2, 6 and a value of
        // 3, the loop stops at i = 1, giving a = 1, b = 2 and wb = (3 - 2) / 4 = 0.25.
        var thr = st.Thresholds;
        int n = thr.Length;
        float v = st.BlendParameter >= 0 ? _floats[st.BlendParameter] : thr[0];
        // At or beyond either end, a single child plays alone (a equals b), so weights never
        // extrapolate.
        if (v <= thr[0]) { a = b = 0; wb = 0f; return; }
        if (v >= thr[n - 1]) { a = b = n - 1; wb = 0f; return; }
        int i = 0;
        while (i < n - 2 && v >= thr[i + 1]) i++;
        float span = thr[i + 1] - thr[i];
        a = i;
        b = i + 1;
        wb = span > 0f ? (v - thr[i]) / span : 1f;
    }

    private static float ClipTime(double normalized, bool loop, float length)
    {
        // At 2.25 a looping 2 s clip is sampled at 0.5 s, while a non-looping one holds its end at
        // 2 s. A looping clip at a whole number is sampled at 0.
        double n = loop ? normalized - Math.Floor(normalized) : Math.Min(normalized, 1.0);
        return (float)(n * length);
    }

    // ----- transitions -----

    private void TryTransitions()
    {
        // Fires at most one transition per pass. Any-state transitions come before the state's
        // own, and within each array the first that holds wins, so array order is priority.
        var cc = _cc!;
        var any = cc.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Without this test, a condition that stays true would restart the current state in
            // every pass.
            if (t.Destination == _current.State && !t.Source.CanTransitionToSelf) continue;
            if (Holds(t)) { Fire(t); return; }
        }
        // A fade runs to its end before the destination's own transitions are read; any-state ones can cut in.
        if (_fading) return;
        var own = cc.States[_current.State].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (Holds(own[i])) { Fire(own[i]); return; }
        }
    }

    /// <summary>
    /// The exit time and all conditions must hold together; a transition with neither holds at
    /// once.
    /// </summary>
    private bool Holds(CompiledController.Transition t)
    {
        var src = t.Source;
        if (src.HasExitTime && !ExitReached(src.ExitTime)) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            bool ok;
            switch (c.Type)
            {
                case AnimatorParameterType.Float:
                    {
                        float v = _floats[c.Parameter];
                        ok = c.Mode switch
                        {
                            ConditionMode.Greater => v > c.Threshold,
                            ConditionMode.Less => v < c.Threshold,
                            ConditionMode.Equals => MathF.Abs(v - c.Threshold) <= 1e-5f,
                            _ => MathF.Abs(v - c.Threshold) > 1e-5f,
                        };
                        break;
                    }
                case AnimatorParameterType.Int:
                    {
                        int v = _ints[c.Parameter];
                        // Greater and Less compare with the unrounded threshold, so 3 is greater
                        // than 2.5. The equality modes round first, and MathF.Round takes halves
                        // to the even number, so 2.5 matches 2.
                        ok = c.Mode switch
                        {
                            ConditionMode.Greater => v > c.Threshold,
                            ConditionMode.Less => v < c.Threshold,
                            ConditionMode.Equals => v == (int)MathF.Round(c.Threshold),
                            _ => v != (int)MathF.Round(c.Threshold),
                        };
                        break;
                    }
                default:
                    // The remaining parameter types are kept in _ints as zero or non-zero.
                    ok = c.Mode == ConditionMode.False ? _ints[c.Parameter] == 0 : _ints[c.Parameter] != 0;
                    break;
            }
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Below 1 on a looping state the exit time comes round once per loop (the frame that crosses it); otherwise it holds from the moment it is reached.</summary>
    private bool ExitReached(float exitTime)
    {
        var st = _cc!.States[_current.State];
        double now = _current.Time, prev = _current.PrevTime;
        // Compares how many times the exit point has been passed. For exit 0.75, going from 1.70
        // to 1.80 gives floor(1.05) = 1 against floor(0.95) = 0, so it holds; the next step to
        // 1.90 gives 1 against 1. If another condition fails in the crossing frame, the transition
        // waits a whole loop.
        if (st.Source.Loop && exitTime < 1f)
            return Math.Floor(now - exitTime) > Math.Floor(prev - exitTime);
        return now >= exitTime;
    }

    private void Fire(CompiledController.Transition t)
    {
        // Consumes only the triggers of the transition that fires. One that does not hold leaves
        // its triggers set for a later pass.
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].Mode == ConditionMode.Trigger) _ints[conds[i].Parameter] = 0;
        BeginFade(t.Destination, t.Source.Duration, t.Source.Offset);
    }

    /// <summary>
    /// Duration is in seconds after the animator's speed is applied, offset in normalised time.
    /// With no duration, or no state to fade from, the change is a cut.
    /// </summary>
    private void BeginFade(int state, float duration, float offset)
    {
        var next = new Playing(state, offset);
        if (duration <= 0f || _current.State < 0)
        {
            _current = next;
            _fading = false;
            return;
        }
        if (_fading)
        {
            // Interrupted: fade from the pose on screen rather than snap to either end of the old fade.
            TakeSnapshot();
            _fromSnapshot = true;
        }
        else
        {
            // Copied with its time, so the outgoing state plays on from where it is. This must
            // happen before _current is overwritten.
            _previous = _current;
            _fromSnapshot = false;
        }
        _current = next;
        _fading = true;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void TakeSnapshot()
    {
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            // Freezes only channels the last pass drove; the others belong to scripts, and fading
            // from them would take them over.
            s.SnapMask = s.Target is null ? (byte)0 : s.Written;
            if (s.SnapMask == 0) continue;
            s.SnapPos = s.Target!.LocalPosition;
            s.SnapRot = s.Target.LocalRotation;
            s.SnapScale = s.Target.LocalScale;
        }
        var floats = _floatSlots;
        for (int i = 0; i < floats.Length; i++)
        {
            ref var f = ref floats[i];
            f.SnapValid = f.Written;
            f.Snap = f.Last;
        }
    }

    // ----- the pose -----

    private void EvaluatePose()
    {
        // Sums must start from zero, since several clips may add to one slot and the last pass's
        // totals are still there.
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            s.AccPos = default; s.AccRot = default; s.AccScale = default;
            s.WPos = s.WRot = s.WScale = 0f;
        }
        var floats = _floatSlots;
        for (int i = 0; i < floats.Length; i++) { floats[i].Acc = 0f; floats[i].W = 0f; }

        if (_fading)
        {
            // At 0.1 s of a 0.4 s fade the current state weighs 0.25 and the outgoing pose 0.75.
            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            AddState(in _current, w);
            if (_fromSnapshot) AddSnapshot(1f - w);
            else AddState(in _previous, 1f - w);
        }
        else
        {
            AddState(in _current, 1f);
        }
        WritePose();
    }

    private void AddState(in Playing p, float weight)
    {
        if (weight <= 0f || p.State < 0) return;
        var st = _cc!.States[p.State];
        var clips = st.Clips;
        // A state without clips adds no weight, so a fade into it leads back towards the rest
        // pose.
        if (clips.Length == 0) return;
        bool loop = st.Source.Loop;
        if (clips.Length == 1)
        {
            var clip = _cc.Clips[clips[0]];
            AddClip(clips[0], ClipTime(p.Time, loop, clip.Length), weight);
            return;
        }
        // Both children are sampled at the same normalised time, each scaled to its own length, so
        // clips of different lengths stay in phase.
        BlendWeights(st, out int a, out int b, out float wb);
        if (wb < 1f)
        {
            var ca = _cc.Clips[clips[a]];
            AddClip(clips[a], ClipTime(p.Time, loop, ca.Length), weight * (1f - wb));
        }
        if (b != a && wb > 0f)
        {
            var cb = _cc.Clips[clips[b]];
            AddClip(clips[b], ClipTime(p.Time, loop, cb.Length), weight * wb);
        }
    }

    private void AddClip(int clipIndex, float t, float w)
    {
        var map = _maps[clipIndex];
        var slots = _slots;
        for (int i = 0; i < map.Pos.Length; i++)
        {
            int si = map.PosSlot[i];
            ref var s = ref slots[si];
            if (s.Target is null) continue;
            var v = map.Pos[i].Evaluate(t);
            // Rest is added before weighting: rest 1 and curve 0.2 at weight 0.5 contribute 0.6.
            if (map.PosRelative[i]) v += s.RestPos;
            s.AccPos += v * w;
            s.WPos += w;
        }
        for (int i = 0; i < map.Rot.Length; i++)
        {
            int si = map.RotSlot[i];
            ref var s = ref slots[si];
            if (s.Target is null) continue;
            var q = map.Rot[i].Evaluate(t);
            // With the rest rotation on the left, the curve's turn is made about the part's own
            // axes at rest.
            if (map.RotRelative[i]) q = s.RestRot * q;
            // q and -q are the same rotation, but summing opposite signs would cancel them.
            // Aligning each sample with the rest rotation lets the sum act as a blend.
            if (Quaternion.Dot(q, s.RestRot) < 0f) q = -q;
            s.AccRot += q * w;
            s.WRot += w;
        }
        for (int i = 0; i < map.Scale.Length; i++)
        {
            int si = map.ScaleSlot[i];
            ref var s = ref slots[si];
            if (s.Target is null) continue;
            s.AccScale += map.Scale[i].Evaluate(t) * w;
            s.WScale += w;
        }
        var floats = _floatSlots;
        for (int i = 0; i < map.Floats.Length; i++)
        {
            ref var f = ref floats[map.FloatSlot[i]];
            f.Acc += map.Floats[i].Evaluate(t) * w;
            f.W += w;
        }
    }

    private void AddSnapshot(float w)
    {
        if (w <= 0f) return;
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (s.SnapMask == 0 || s.Target is null) continue;
            if ((s.SnapMask & PosBit) != 0) { s.AccPos += s.SnapPos * w; s.WPos += w; }
            if ((s.SnapMask & RotBit) != 0)
            {
                var q = Quaternion.Dot(s.SnapRot, s.RestRot) < 0f ? -s.SnapRot : s.SnapRot;
                s.AccRot += q * w;
                s.WRot += w;
            }
            if ((s.SnapMask & ScaleBit) != 0) { s.AccScale += s.SnapScale * w; s.WScale += w; }
        }
        var floats = _floatSlots;
        for (int i = 0; i < floats.Length; i++)
        {
            ref var f = ref floats[i];
            if (!f.SnapValid) continue;
            f.Acc += f.Snap * w;
            f.W += w;
        }
    }

    /// <summary>Fills what the weights leave with the rest pose and writes only what some clip drove this pass, so unanimated bones stay free for scripts.</summary>
    private void WritePose()
    {
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            var t = s.Target;
            byte written = 0;
            if (t is null) { s.Written = 0; continue; }
            Vector3 pos = default, scale = default;
            Quaternion rot = default;
            // Total weight 0.25 with a curve value of 2 and a rest of 1 gives 0.5 + 0.75 = 1.25.
            // At full weight the rest adds nothing, and Max stops a rounding excess from
            // subtracting it.
            if (s.WPos > 0f) { pos = s.AccPos + s.RestPos * MathF.Max(0f, 1f - s.WPos); written |= PosBit; }
            // A weighted sum of quaternions is not of unit length, so it is normalised before use
            // as a rotation.
            if (s.WRot > 0f) { rot = Quaternions.Normalize(s.AccRot + s.RestRot * MathF.Max(0f, 1f - s.WRot)); written |= RotBit; }
            if (s.WScale > 0f) { scale = s.AccScale + s.RestScale * MathF.Max(0f, 1f - s.WScale); written |= ScaleBit; }
            // Stored even when zero, because TakeSnapshot reads it to decide what to freeze.
            s.Written = written;
            if (written == 0) continue;
            if ((written & (PosBit | RotBit)) == (PosBit | RotBit))
            {
                // The transform is left untouched when the pose equals what it already holds.
                if (pos != t.LocalPosition || rot != t.LocalRotation) t.SetLocalPositionAndRotation(pos, rot);
            }
            else if ((written & PosBit) != 0)
            {
                if (pos != t.LocalPosition) t.LocalPosition = pos;
            }
            else if ((written & RotBit) != 0)
            {
                if (rot != t.LocalRotation) t.LocalRotation = rot;
            }
            if ((written & ScaleBit) != 0 && scale != t.LocalScale) t.LocalScale = scale;
        }
        var floats = _floatSlots;
        for (int i = 0; i < floats.Length; i++)
        {
            ref var f = ref floats[i];
            if (f.W <= 0f) { f.Written = false; continue; }
            // A value written to a parameter is seen by conditions and blends from the next pass
            // on, as transitions were already tried in this one.
            float v = f.Acc + f.Rest * MathF.Max(0f, 1f - f.W);
            if (f.Target is not null) f.Target.SetAnimatedFloat(f.TargetSlot, v);
            else if (f.Parameter >= 0) _floats[f.Parameter] = v;
            f.Last = v;
            f.Written = true;
        }
    }

    // ----- events -----

    /// <summary>Queues each event the current state passed this frame: once per pass, every loop of a looping state, including times a long frame jumped over.</summary>
    private void CollectEvents(ref Playing p)
    {
        // Cleared before any early return, so the inclusive entry test applies to one pass only.
        bool entered = p.Entered;
        p.Entered = false;
        var st = _cc!.States[p.State];
        var clips = st.Clips;
        if (clips.Length == 0) return;
        int ci = clips[0];
        if (clips.Length > 1)
        {
            BlendWeights(st, out int a, out int b, out float wb);
            // Only the heavier child of a blend supplies events, so similar clips do not both call
            // the same method; an even split goes to the lower one.
            ci = clips[wb > 0.5f ? b : a];
        }
        var clip = _cc.Clips[ci];
        var events = clip.Events;
        if (events.Count == 0) return;
        double prev = p.PrevTime, now = p.Time;
        // Backward or unchanged time passes nothing, except that a state just entered still checks
        // its entry time.
        if (now < prev || (now == prev && !entered)) return;
        float len = clip.Length;
        if (!st.Source.Loop)
        {
            for (int e = 0; e < events.Count; e++)
            {
                // Capped because a clip's length can be shortened after its events were added.
                double x = Math.Min(events[e].Time / len, 1.0);
                // The start of the span is excluded after entry, since an event exactly there
                // already fired in the pass that ended on it.
                if ((entered ? x >= prev : x > prev) && x <= now) _eventQueue.Add((ci, e));
            }
            return;
        }
        long k0 = (long)Math.Floor(prev), k1 = (long)Math.Floor(now);
        // A stall that spans many loops replays only the last few, not thousands of calls.
        if (k1 - k0 > 8) k0 = k1 - 8;
        // Goes through each loop touched. From 1.9 to 2.3, an event at 0.2 gives 1.2, which is
        // outside, and 2.2, which fires; one at the very end gives 2.0 for k = 1 and fires too.
        for (long k = k0; k <= k1; k++)
        {
            for (int e = 0; e < events.Count; e++)
            {
                double x = k + Math.Min(events[e].Time / len, 1.0);
                if ((entered ? x >= prev : x > prev) && x <= now) _eventQueue.Add((ci, e));
            }
        }
    }

    private void DispatchEvents()
    {
        if (_eventQueue.Count == 0) return;
        var go = _gameObject;
        var clips = _cc?.Clips;
        for (int q = 0; q < _eventQueue.Count && go is not null && clips is not null; q++)
        {
            var (ci, ei) = _eventQueue[q];
            // Entries are indices into the clips taken before the loop, and any that are out of
            // range are skipped.
            if (ci >= clips.Length || ei >= clips[ci].Events.Count) continue;
            string method = clips[ci].Events[ei].MethodName;
            bool received = false;
            var comps = go._components;
            // The count is fixed before the calls, so components a receiver adds do not get this
            // event; the second bound covers components it removes.
            int n = comps.Count;
            for (int i = 0; i < n && i < comps.Count; i++)
            {
                // The animator is not a receiver: an event named like one of its own methods must not drive it.
                if (comps[i] is not Behaviour b || b._destroyed || ReferenceEquals(b, this)) continue;
                var call = MethodCache.Resolve(b.GetType(), method, Log);
                if (call is null) continue;
                // Set before the call, so a receiver that throws is logged for that and not also
                // reported as missing.
                received = true;
                try { call(b); }
                catch (Exception ex) { Log.LogError(ex, "Animation event {Method} on '{Object}' threw.", method, ObjectName); }
            }
            if (!received) ReportName(method, "clip event {Path} has no receiver on this object");
        }
        _eventQueue.Clear();
    }
}
