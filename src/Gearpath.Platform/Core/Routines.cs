/*
 * Runs enumerator-based routines that pause at the values they yield. RoutineScheduler.Start steps
 * a routine at once to its first wait and keeps it in a list; the two Resume passes step it again
 * when that wait is over. Routine.Step advances the innermost enumerator, and SetWait turns the
 * yielded value into the wait state that IsReady later tests against the engine's frame count and
 * time. Stopping only clears IsRunning, and the next Resume pass removes the routine from the
 * list.
 */
using System.Collections;

namespace Gearpath.Platform.Core;

/// <summary>Resumes after a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once the condition holds; tested once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>A running resumable routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    /// <summary>
    /// The body lies at the bottom and the innermost nested enumerator on top; only the top one is
    /// advanced.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Wait { get; private set; }

    internal float ResumeTime { get; private set; }

    internal int ResumeFrame { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Routine? Awaited { get; private set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(Engine engine)
    {
        while (IsRunning)
        {
            // Tested on each turn because the code just run may have destroyed the owner.
            if (!Owner.IsAlive)
            {
                IsRunning = false;
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it on the stack do not get to handle it.
                engine.Log.Exception(exception, $"routine of {Owner.GetType().Name} on '{Owner.GameObject.Name}'");
                IsRunning = false;
                return;
            }
            if (!moved)
            {
                // A finished nested enumerator hands back to the one that yielded it within the
                // same step, without costing a frame.
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsRunning = false;
                    return;
                }
                continue;
            }
            if (SetWait(top.Current, engine))
            {
                return;
            }
        }
    }

    /// <summary>
    /// EndOfFrame falls to the false arm because Resume handles that wait without asking here. A
    /// wait on another routine ends when that one is no longer running, whether it finished, failed
    /// or was stopped.
    /// </summary>
    internal bool IsReady(Engine engine) => Wait switch
    {
        WaitKind.NextFrame => engine.Time.FrameCount >= ResumeFrame,
        WaitKind.Seconds => engine.Time.FrameCount >= ResumeFrame && engine.Time.Time >= ResumeTime,
        WaitKind.Until => engine.Time.FrameCount >= ResumeFrame && EvaluateCondition(engine),
        WaitKind.Routine => !Awaited!.IsRunning,
        _ => false,
    };

    /// <summary>Records what the routine waits for; false when it continues at once (a nested routine was pushed).</summary>
    private bool SetWait(object? yielded, Engine engine)
    {
        Condition = null;
        Awaited = null;
        // Holds frame, time and condition waits until a later frame: WaitForSeconds(0) yielded in
        // frame 10 resumes in frame 11 at the earliest.
        ResumeFrame = engine.Time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                Wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds wait:
                Wait = WaitKind.Seconds;
                ResumeTime = engine.Time.Time + wait.Seconds;
                return true;
            case WaitUntil until:
                Wait = WaitKind.Until;
                Condition = until.Condition;
                return true;
            case WaitForEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                return true;
            case Routine other:
                Wait = WaitKind.Routine;
                // Has no frame limit, so list order decides: if the awaited routine stands earlier
                // in the list and ends in a Resume pass, this one goes on in that same pass,
                // otherwise in the next.
                Awaited = other;
                return true;
            case IEnumerator nested:
                // Step loops on after false, so the nested enumerator runs to its first wait
                // straight away.
                _stack.Push(nested);
                return false;
            default:
                // Values of other types, such as a yielded number, wait one frame just as null
                // does.
                Wait = WaitKind.NextFrame;
                return true;
        }
    }

    private bool EvaluateCondition(Engine engine)
    {
        try
        {
            return Condition!();
        }
        catch (Exception exception)
        {
            engine.Log.Exception(exception, $"routine condition of {Owner.GetType().Name} on '{Owner.GameObject.Name}'");
            // A condition that throws ends the routine; otherwise it would throw and be logged
            // again each frame.
            IsRunning = false;
            return false;
        }
    }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        Until,
        EndOfFrame,
        Routine,
    }
}

/// <summary>Runs the resumable routines: frame, time and condition waits after the per-frame calls, end-of-frame waits after drawing.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine of {owner.GetType().Name} not started: '{owner.GameObject.Name}' is inactive.");
            // The caller still gets a Routine, already stopped, so another routine that yields it
            // is not left waiting.
            routine.Stop();
            return routine;
        }
        // Added before the first step, so that a StopAll called from the routine's own code finds
        // it.
        _routines.Add(routine);
        routine.Step(_engine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        // Only flags are changed here, not the list, so a routine may call this while Resume is
        // walking by index.
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    internal void StopAll(GameObject gameObject)
    {
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner.GameObject, gameObject))
            {
                routine.Stop();
            }
        }
    }

    internal void ResumeFrameWaits() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrameWaits() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // The count is fixed up front: routines started during the pass have already had their
        // first step and wait for a later pass. Nothing is removed until the loop is over, so the
        // indices stay valid.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning || !routine.Owner.IsAlive)
            {
                routine.Stop();
                continue;
            }
            var isEndOfFrame = routine.Wait == Routine.WaitKind.EndOfFrame;
            // Each pass takes only its own kind of wait. An end-of-frame wait needs no further
            // test, so one yielded during the frame pass resumes in the end-of-frame pass that
            // follows.
            if (isEndOfFrame == endOfFrame && (isEndOfFrame || routine.IsReady(_engine)))
            {
                routine.Step(_engine);
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
