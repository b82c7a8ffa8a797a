using System.Collections;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Routines;

/// <summary>
/// A resumable procedure (a C# iterator) run by the host once per frame.
/// <para>Rules: the first stretch runs inside the call that starts it. Yielding <c>null</c> waits
/// one frame; <see cref="WaitForSeconds"/> waits scaled game time (stopped by a time scale of 0);
/// <see cref="WaitForSecondsRealtime"/> waits real time; yielding another <see cref="Routine"/>
/// waits until it ends, and the caller goes on in the same pass; yielding an
/// <see cref="IEnumerator"/> runs it inline as a nested routine, and the caller goes on in the
/// same pass when it ends. A routine ends silently, without running the rest of its body, when
/// it is stopped or its owner's object is destroyed or switched off; its <c>finally</c> blocks
/// (and <c>using</c> disposals) still run then, innermost nested routine first, at once — or, when
/// it stops itself from inside its body, as soon as that stretch returns.</para>
/// </summary>
public sealed class Routine
{
    /// <summary>A handle that is already over; returned when a routine could not start.</summary>
    public static readonly Routine Finished = new(null, null);

    private readonly Stack<IEnumerator> stack = new(2);
    private List<Routine>? waiters;

    internal RoutineWait wait;
    internal double waitUntil;
    internal long waitFrame;
    internal Routine? waitingOn;
    internal RoutineScheduler? scheduler;
    private bool running;

    internal Routine(Behaviour? owner, IEnumerator? body)
    {
        Owner = owner;
        if (body is null) IsDone = true;
        else stack.Push(body);
    }

    public Behaviour? Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when it ran to its end rather than being stopped.</summary>
    public bool Completed { get; private set; }

    /// <summary>Ends the routine silently.</summary>
    public void Stop() => End(false);

    internal void End(bool completed)
    {
        if (IsDone) return;
        IsDone = true;
        Completed = completed;
        // An iterator must not be disposed while it runs: its finally would run twice.
        if (!running) DisposeStack();
        Owner?.routines?.Remove(this);
        scheduler?.OnEnded(this);
        if (waiters is null) return;
        List<Routine> w = waiters;
        waiters = null;
        foreach (Routine r in w)
        {
            if (!r.IsDone && r.waitingOn == this)
            {
                r.waitingOn = null;
                r.wait = RoutineWait.None;
                r.Step();
            }
        }
    }

    /// <summary>Disposes what is left of the body, innermost first, so its finally blocks run.</summary>
    private void DisposeStack()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is not IDisposable d) continue;
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Hosting.GameHost.LogFor(Owner?.Host).Exception(e, $"Routine on {Owner?.Name ?? "?"} failed while ending");
            }
        }
    }

    internal void AddWaiter(Routine r) => (waiters ??= new List<Routine>(1)).Add(r);

    /// <summary>Runs until the next wait or the end.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            IEnumerator top = stack.Peek();
            bool more;
            running = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                running = false;
                Hosting.GameHost.LogFor(Owner?.Host).Exception(e, $"Routine on {Owner?.Name ?? "?"} failed");
                End(false);
                return;
            }
            running = false;
            if (IsDone)
            {
                DisposeStack(); // stopped from inside its own body
                return;
            }
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    End(true);
                    return;
                }
                continue; // the caller of a nested routine goes on in the same pass
            }
            if (Suspend(top.Current)) return;
        }
    }

    /// <summary>Interprets a yielded value; false means go on at once.</summary>
    private bool Suspend(object? yielded)
    {
        RoutineScheduler s = scheduler!;
        switch (yielded)
        {
            case null:
                wait = RoutineWait.Frame;
                waitFrame = s.FrameNumber;
                return true;
            case WaitForSeconds w:
                wait = RoutineWait.ScaledTime;
                waitUntil = s.ScaledTime + w.Seconds;
                waitFrame = s.FrameNumber;
                return true;
            case WaitForSecondsRealtime w:
                wait = RoutineWait.RealTime;
                waitUntil = s.RealTime + w.Seconds;
                waitFrame = s.FrameNumber;
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                wait = RoutineWait.Condition;
                waitingCondition = w;
                waitFrame = s.FrameNumber;
                return true;
            case Routine other:
                if (other.IsDone) return false;
                wait = RoutineWait.Routine;
                waitingOn = other;
                other.AddWaiter(this);
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as a plain yield does.
                wait = RoutineWait.Frame;
                waitFrame = s.FrameNumber;
                return true;
        }
    }

    internal WaitUntil? waitingCondition;

    /// <summary>Called once per frame by the scheduler: resumes when the wait is over.</summary>
    internal void Poll()
    {
        RoutineScheduler s = scheduler!;
        switch (wait)
        {
            case RoutineWait.Frame:
                if (s.FrameNumber > waitFrame) Resume();
                break;
            case RoutineWait.ScaledTime:
                if (s.FrameNumber > waitFrame && s.ScaledTime + RoutineScheduler.TimeSlack >= waitUntil) Resume();
                break;
            case RoutineWait.RealTime:
                if (s.FrameNumber > waitFrame && s.RealTime + RoutineScheduler.TimeSlack >= waitUntil) Resume();
                break;
            case RoutineWait.Condition:
                if (s.FrameNumber > waitFrame && waitingCondition!.Condition()) Resume();
                break;
        }
    }

    private void Resume()
    {
        wait = RoutineWait.None;
        waitingCondition = null;
        Step();
    }
}

internal enum RoutineWait
{
    None,
    Frame,
    ScaledTime,
    RealTime,
    Condition,
    Routine,
}
