/*
 * Advances iterator routines and timed calls on behalf of components, inside the engine's frame
 * loop. SequenceScheduler.Start runs a routine at once up to its first wait; Advance turns each
 * yielded value into a wait recorded on the Sequence, and RunFrameStep or RunEndOfFrame resumes it
 * when that wait is over. Repeat queues calls that RunFrameStep fires in game time. Stopping or
 * cancelling only marks an entry and lowers a counter on its owner; Compact drops it from the
 * lists later, so the loops can go by index while user code starts and stops work.
 */
using System.Collections;

namespace Quorvel.Platform;

/// <summary>Waits that a timed sequence can yield. Yielding null waits for the next frame.</summary>
public abstract class SequenceWait
{
}

/// <summary>Waits the given game seconds (stops while the time scale is 0). Reusable.</summary>
public sealed class WaitSeconds(float seconds) : SequenceWait
{
    /// <summary>
    /// Only the duration lives here; the deadline is worked out at each yield and kept in
    /// Sequence.ResumeAt, which is why one instance can serve many yields.
    /// </summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitRealSeconds(float seconds) : SequenceWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : SequenceWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds, tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : SequenceWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits for the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame : SequenceWait
{
    /// <summary>
    /// One shared instance is enough because the wait carries no state; Advance recognises it by
    /// type.
    /// </summary>
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}

/// <summary>A running timed sequence: an iterator advanced by the engine, owned by a component.</summary>
public sealed class Sequence
{
    /// <summary>
    /// Nested iterators, innermost last. Only the last one is advanced; the ones below resume when
    /// it ends.
    /// </summary>
    internal readonly List<IEnumerator> Stack = new(2);
    /// <summary>
    /// Decides which of the fields below count: ResumeAt for the two time kinds, Condition and
    /// ConditionWanted for Condition, Awaited for Sequence. The others may hold values from earlier
    /// waits.
    /// </summary>
    internal WaitKind Kind;
    /// <summary>
    /// A point on the game clock for GameTime, on the unscaled clock for RealTime.
    /// </summary>
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Condition;
    /// <summary>
    /// The result that ends the wait: true for WaitUntil, false for WaitWhile.
    /// </summary>
    internal bool ConditionWanted;
    internal Sequence? Awaited;
    private readonly SequenceScheduler scheduler;

    internal Sequence(SequenceScheduler scheduler, Component owner)
    {
        this.scheduler = scheduler;
        Owner = owner;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; }

    public void Stop() => scheduler.Finish(this);

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Condition,
        EndOfFrame,
        Sequence,
    }
}

/// <summary>A call scheduled after a delay and, when it has an interval, repeated in game time.</summary>
public sealed class RepeatingCall
{
    internal RepeatingCall(Component owner, Action action, double nextTime, float interval)
    {
        Owner = owner;
        Action = action;
        NextTime = nextTime;
        Interval = interval;
        IsActive = true;
    }

    public Component Owner { get; }

    internal Action Action { get; }

    internal double NextTime { get; set; }

    internal float Interval { get; }

    public bool IsActive { get; internal set; }

    public void Cancel()
    {
        // The check keeps a second Cancel from lowering the owner's counter twice.
        if (IsActive)
        {
            IsActive = false;
            Owner.ScheduledCalls--;
        }
    }
}

/// <summary>Runs timed sequences and repeating calls in the order they were started.</summary>
public sealed class SequenceScheduler
{
    private readonly Engine engine;
    private readonly List<Sequence> sequences = new();
    private readonly List<RepeatingCall> calls = new();
    /// <summary>
    /// Set when the list may hold dead entries, so Compact scans only when there is something to
    /// drop.
    /// </summary>
    private bool hasFinished;
    private bool hasCancelled;

    internal SequenceScheduler(Engine engine)
    {
        this.engine = engine;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in sequences)
            {
                // Finished sequences stay in the list until Compact, so the list's own count could
                // be too high.
                if (s.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(this, owner);
        // The caller still gets a Sequence, but one that never ran; a routine that yields it
        // carries on at once.
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            engine.Log.Warning($"Sequence not started: {owner.GetType().Name} on '{owner.SceneObject.Name}' is inactive.");
            return sequence;
        }

        // All bookkeeping comes before Advance, since the routine may end or be stopped within its
        // first step, and Finish does nothing for a sequence not yet marked as running.
        sequence.IsRunning = true;
        owner.RunningSequences++;
        sequence.Stack.Add(routine);
        sequences.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    /// <summary>
    /// The action never runs inside this call, even with a zero or negative delay; the earliest
    /// moment is the next frame step. A negative interval means a single run.
    /// </summary>
    internal RepeatingCall Repeat(Component owner, Action action, float delay, float interval)
    {
        var call = new RepeatingCall(owner, action, engine.Time.Time + Math.Max(0f, delay), interval);
        owner.ScheduledCalls++;
        calls.Add(call);
        return call;
    }

    internal void StopAll(Component owner)
    {
        // The owner's counter spares a scan of the whole list when nothing of its is running.
        if (owner.RunningSequences == 0)
        {
            return;
        }

        for (int i = 0; i < sequences.Count; i++)
        {
            if (sequences[i].Owner == owner)
            {
                Finish(sequences[i]);
            }
        }
    }

    internal void CancelRepeats(Component owner)
    {
        if (owner.ScheduledCalls == 0)
        {
            return;
        }

        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i].Owner == owner && calls[i].IsActive)
            {
                calls[i].Cancel();
                hasCancelled = true;
            }
        }
    }

    /// <summary>Deactivation or destruction ends what a component had running.</summary>
    internal void StopEverythingOf(Component owner)
    {
        StopAll(owner);
        CancelRepeats(owner);
    }

    /// <summary>
    /// Ends a sequence for every cause: normal end, Stop, exception or owner shutdown. Repeated
    /// calls do nothing, which keeps RunningSequences exact.
    /// </summary>
    internal void Finish(Sequence sequence)
    {
        if (!sequence.IsRunning)
        {
            return;
        }

        sequence.IsRunning = false;
        sequence.Stack.Clear();
        sequence.Owner.RunningSequences--;
        hasFinished = true;
    }

    /// <summary>Step 5 of the frame: due repeating calls, then sequences whose wait is over.</summary>
    internal void RunFrameStep()
    {
        var time = engine.Time;
        // The count is taken up front, so calls added by an action wait for the next frame step.
        int callCount = calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            var call = calls[i];
            if (!call.IsActive)
            {
                // RepeatingCall.Cancel cannot reach this flag, so a call cancelled from outside is
                // noticed here.
                hasCancelled = true;
                continue;
            }

            if (time.Time < call.NextTime)
            {
                continue;
            }

            if (call.Interval < 0f)
            {
                // Cancelled before the action runs, so the action already sees the call as
                // inactive and no longer counted.
                call.Cancel();
            }
            else
            {
                // Counted from the previous due time, not from now, so lateness does not add up:
                // due at 1.0 with interval 0.5 and run at 1.02, it is next due at 1.5. The minimum
                // keeps the due time moving when the interval is 0. An overdue call still runs
                // only once per frame step.
                call.NextTime += Math.Max(call.Interval, 1e-4f);
            }

            engine.GuardAction(call.Owner, call.Action, "repeating call");
            hasCancelled |= !call.IsActive;
        }

        int count = sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var sequence = sequences[i];
            if (sequence.IsRunning && IsDue(sequence, time))
            {
                Advance(sequence);
            }
        }

        Compact();
    }

    /// <summary>Step 8 of the frame: sequences waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        int count = sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var sequence = sequences[i];
            // YieldFrame is not checked, so a wait yielded earlier in this frame ends in this same
            // frame. A routine that yields the wait again here is not revisited until the next
            // frame's end.
            if (sequence.IsRunning && sequence.Kind == Sequence.WaitKind.EndOfFrame)
            {
                Advance(sequence);
            }
        }

        Compact();
    }

    private bool IsDue(Sequence sequence, EngineTime time)
    {
        // A wait yielded in frame 10 ends in frame 11 at the earliest, even WaitSeconds(0).
        // Waiting on another sequence is exempt and may end in the frame it began.
        if (time.FrameCount <= sequence.YieldFrame && sequence.Kind != Sequence.WaitKind.Sequence)
        {
            return false;
        }

        switch (sequence.Kind)
        {
            case Sequence.WaitKind.NextFrame:
                return true;
            case Sequence.WaitKind.GameTime:
                return time.Time >= sequence.ResumeAt;
            case Sequence.WaitKind.RealTime:
                return time.UnscaledTime >= sequence.ResumeAt;
            case Sequence.WaitKind.Condition:
                bool value;
                try
                {
                    value = sequence.Condition!();
                }
                catch (Exception e)
                {
                    engine.ReportException(e, sequence.Owner, "sequence condition");
                    Finish(sequence);
                    return false;
                }

                return value == sequence.ConditionWanted;
            case Sequence.WaitKind.Sequence:
                // Any end of the awaited sequence releases the waiter, including a stop or an
                // exception.
                return sequence.Awaited is not { IsRunning: true };
            default:
                return false;
        }
    }

    private void Advance(Sequence sequence)
    {
        while (sequence.IsRunning && sequence.Stack.Count > 0)
        {
            var top = sequence.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportException(e, sequence.Owner, "timed sequence");
                Finish(sequence);
                return;
            }

            // The routine may have stopped itself during MoveNext; Finish has then emptied the
            // stack, and the removal below would fail.
            if (!sequence.IsRunning)
            {
                return;
            }

            if (!moved)
            {
                // The inner iterator is done; the loop resumes the one that yielded it in the same
                // frame, or leaves when none remains.
                sequence.Stack.RemoveAt(sequence.Stack.Count - 1);
                continue;
            }

            sequence.YieldFrame = engine.Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    sequence.Kind = Sequence.WaitKind.NextFrame;
                    return;
                case WaitSeconds wait:
                    sequence.Kind = Sequence.WaitKind.GameTime;
                    sequence.ResumeAt = engine.Time.Time + wait.Seconds;
                    return;
                case WaitRealSeconds wait:
                    sequence.Kind = Sequence.WaitKind.RealTime;
                    sequence.ResumeAt = engine.Time.UnscaledTime + wait.Seconds;
                    return;
                case WaitUntil wait:
                    sequence.Kind = Sequence.WaitKind.Condition;
                    sequence.Condition = wait.Condition;
                    sequence.ConditionWanted = true;
                    return;
                case WaitWhile wait:
                    sequence.Kind = Sequence.WaitKind.Condition;
                    sequence.Condition = wait.Condition;
                    sequence.ConditionWanted = false;
                    return;
                case WaitEndOfFrame:
                    sequence.Kind = Sequence.WaitKind.EndOfFrame;
                    return;
                // Runs as part of this sequence, starting immediately, so stopping the sequence
                // ends both. A yielded Sequence, by contrast, runs on its own and is only watched.
                case IEnumerator nested:
                    sequence.Stack.Add(nested);
                    continue;
                case Sequence other:
                    sequence.Kind = Sequence.WaitKind.Sequence;
                    sequence.Awaited = other;
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    return;
                // An unrecognised value, such as a number, acts like null.
                default:
                    sequence.Kind = Sequence.WaitKind.NextFrame;
                    return;
            }
        }

        Finish(sequence);
    }

    /// <summary>Drops finished sequences and cancelled calls (each frame step, and when a scene unloads).</summary>
    internal void Compact()
    {
        if (hasFinished)
        {
            sequences.RemoveAll(static s => !s.IsRunning);
            hasFinished = false;
        }

        if (hasCancelled)
        {
            calls.RemoveAll(static c => !c.IsActive);
            hasCancelled = false;
        }
    }
}
