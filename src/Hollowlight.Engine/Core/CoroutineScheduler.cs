/*
 * Runs IEnumerator sequences for behaviours in steps, each step going up to the next yield. Start
 * runs the first step at once; afterwards FramePass resumes sequences whose wait is over, and
 * SpecialPass those waiting for one given kind. Step advances the enumerator and SetWait records
 * what the yielded value asks for, which Ready tests later. Stopping only sets Done, and Compact
 * removes finished entries once no pass is running.
 */
using System.Collections;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>Advances timed sequences. Each sequence belongs to a behaviour and dies with its object's activation.</summary>
internal sealed class CoroutineScheduler(GameEngine engine)
{
    private readonly List<Coroutine> _running = new(256);
    /// <summary>
    /// Sequences started during a pass wait here until Compact moves them over. Otherwise the
    /// running loop would reach them, and SpecialPass could step them again at once.
    /// </summary>
    private readonly List<Coroutine> _added = new(32);
    /// <summary>
    /// Above zero while a pass is iterating _running; a counter rather than a flag, so a nested
    /// pass doesn't end the protection early.
    /// </summary>
    private int _passDepth;

    /// <summary>
    /// Includes stopped sequences that Compact hasn't removed yet.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    public Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner._destroyed || owner._gameObject is null || !owner._gameObject._activeInHierarchy)
        {
            engine.Log.LogWarning("Sequence {Routine} not started: '{Object}' is inactive or destroyed.", routine.GetType().Name, owner._gameObject?.Name);
            return null;
        }
        var co = new Coroutine
        {
            Owner = owner,
            OwnerEpoch = owner._epoch,
            Root = routine,
            Current = routine,
            // Started between frames, it belongs to the frame that just ended, so the next frame resumes it.
            LastStepFrame = engine.InTick ? engine.Time.FrameCount : engine.Time.FrameCount - 1,
        };
        // May finish the sequence, which then is never listed; the caller gets a coroutine that is
        // already done.
        Step(co);
        if (!co.Done) (_passDepth > 0 ? _added : _running).Add(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is not null) co.Done = true;
    }

    /// <summary>
    /// Matches the enumerator given to Start, not one nested inside it.
    /// </summary>
    public void Stop(Behaviour owner, IEnumerator routine)
    {
        StopRoutineIn(_running, owner, routine);
        StopRoutineIn(_added, owner, routine);
    }

    private static void StopRoutineIn(List<Coroutine> list, Behaviour owner, IEnumerator routine)
    {
        foreach (var co in list)
            if (ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.Root, routine)) co.Done = true;
    }

    public void StopAll(Behaviour owner)
    {
        StopAllIn(_running, owner);
        StopAllIn(_added, owner);
    }

    private static void StopAllIn(List<Coroutine> list, Behaviour owner)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Owner, owner)) list[i].Done = true;
    }

    /// <summary>The per-frame pass, after Update: resumes sequences whose wait is over.</summary>
    public void FramePass()
    {
        int frame = engine.Time.FrameCount;
        _passDepth++;
        var list = _running;
        for (int i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (co.Done) continue;
            // The epoch changes on every OnDisable, so a sequence ends here even if its owner has
            // been enabled again since. Checked before Ready, so conditions of a dead owner aren't
            // run.
            if (!OwnerAlive(co)) { co.Done = true; continue; }
            // Limits this pass to one step per frame number, so a sequence already stepped in this
            // frame waits for the next one, even with a zero-second wait.
            if (co.LastStepFrame == frame) continue;
            if (!Ready(co)) continue;
            co.LastStepFrame = frame;
            Step(co);
        }
        _passDepth--;
        Compact();
    }

    /// <summary>Resumes sequences waiting for a fixed step or the end of the frame.</summary>
    public void SpecialPass(WaitKind kind)
    {
        int frame = engine.Time.FrameCount;
        _passDepth++;
        var list = _running;
        for (int i = 0; i < list.Count; i++)
        {
            var co = list[i];
            if (co.Done || co.Waiting != kind) continue;
            if (!OwnerAlive(co)) { co.Done = true; continue; }
            // Recorded but not tested here, so several fixed steps in one frame can each resume
            // the sequence, while FramePass skips it for that frame.
            co.LastStepFrame = frame;
            Step(co);
        }
        _passDepth--;
        Compact();
    }

    private static bool OwnerAlive(Coroutine co)
    {
        var o = co.Owner!;
        return !o._destroyed && o._epoch == co.OwnerEpoch;
    }

    private bool Ready(Coroutine co)
    {
        try
        {
            switch (co.Waiting)
            {
                case WaitKind.NextFrame: return true;
                case WaitKind.ScaledSeconds: return engine.Time._time >= co.ResumeAt;
                case WaitKind.UnscaledSeconds: return engine.Time._unscaledTime >= co.ResumeAt;
                case WaitKind.Until: return ((WaitUntil)co.WaitObject!).Condition();
                case WaitKind.While: return !((WaitWhile)co.WaitObject!).Condition();
                case WaitKind.Custom: return !((CustomYieldInstruction)co.WaitObject!).KeepWaiting;
                // Done is also set by a stop or an exception, so the waiting sequence goes on in
                // those cases too.
                case WaitKind.Sequence: return ((Coroutine)co.WaitObject!).Done;
                // Kinds served by SpecialPass end up here and stay asleep in FramePass.
                default: return false;
            }
        }
        catch (Exception ex)
        {
            engine.Log.LogError(ex, "A wait condition of a sequence on '{Object}' failed; the sequence ends.", co.Owner?._gameObject?.Name);
            co.Done = true;
            return false;
        }
    }

    private void Step(Coroutine co)
    {
        // Blocks re-entry when code inside MoveNext leads back to this same sequence.
        if (co.Stepping) return;
        co.Stepping = true;
        try
        {
            while (true)
            {
                var it = co.Current!;
                bool moved = it.MoveNext();
                // The sequence may have been stopped from inside MoveNext; its yielded value is
                // then ignored.
                if (co.Done) break;
                if (!moved)
                {
                    if (co.Nested is { Count: > 0 })
                    {
                        // The parent resumes in the same step, so the end of a nested enumerator
                        // costs no extra frame.
                        co.Current = co.Nested.Pop();
                        continue;
                    }
                    co.Done = true;
                    break;
                }
                var y = it.Current;
                // A yielded enumerator starts right away, with its parent kept on the stack. An
                // exception at any depth ends the whole sequence.
                if (y is IEnumerator nested)
                {
                    (co.Nested ??= new Stack<IEnumerator>(2)).Push(it);
                    co.Current = nested;
                    continue;
                }
                SetWait(co, y);
                break;
            }
        }
        catch (Exception ex)
        {
            engine.Log.LogError(ex, "A sequence on '{Object}' threw; it ends.", co.Owner?._gameObject?.Name);
            co.Done = true;
        }
        finally
        {
            co.Stepping = false;
        }
    }

    private void SetWait(Coroutine co, object? y)
    {
        co.WaitObject = y as YieldInstruction;
        switch (y)
        {
            case null:
                co.Waiting = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.Waiting = WaitKind.ScaledSeconds;
                // At time 10 a wait of 0.5 gives 10.5, and the first frame pass at or past that
                // time resumes it.
                co.ResumeAt = engine.Time._time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.Waiting = WaitKind.UnscaledSeconds;
                co.ResumeAt = engine.Time._unscaledTime + w.Seconds;
                break;
            // Waiting for its own end would never finish, so this becomes a one-frame wait. It
            // must precede the general YieldInstruction case.
            case Coroutine other when ReferenceEquals(other, co):
                co.Waiting = WaitKind.NextFrame;
                break;
            case YieldInstruction yi:
                co.Waiting = yi.Kind;
                break;
            default:
                co.Waiting = WaitKind.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        // Removing entries during a pass would shift the indexes its loop relies on.
        if (_passDepth > 0) return;
        var list = _running;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var co = list[r];
            // Drops the references so that a coroutine handle kept by game code doesn't hold on to
            // the owner or enumerators. Done stays set for sequences waiting on it.
            if (co.Done) { co.Owner = null; co.Current = null; co.Root = null; co.WaitObject = null; continue; }
            // Moves survivors forward in order: with A, finished B and C, C lands at index 1 and
            // the last slot is cut off.
            list[w++] = co;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
        if (_added.Count > 0)
        {
            foreach (var co in _added)
                if (!co.Done) list.Add(co);
            _added.Clear();
        }
    }
}
