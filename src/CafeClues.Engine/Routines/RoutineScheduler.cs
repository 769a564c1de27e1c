/*
 * Drives iterator routines from two waiting lists, one resumed by RunFrame and one by RunFixed.
 * Start runs a routine's first step at once; StepBody advances the innermost iterator on the
 * routine's stack until a yielded value says what to wait for, then files the routine in the
 * matching list. Resume moves a list into _resuming, tests each routine and either steps it or
 * puts it back. Stopping only marks a routine done and empties its stack; Resume or Sweep drops it
 * from the lists later.
 */
using System.Collections;
using CafeClues.Engine.Logging;

namespace CafeClues.Engine;

/// <summary>Runs the routines of every component: per frame, per fixed step, after seconds or on conditions.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _frame = new();
    private readonly List<Routine> _fixed = new();
    private readonly List<Routine> _resuming = new();
    // routines whose step is running now (a step can start another routine, whose first step runs inside it)
    private readonly List<Routine> _stepping = new();
    private readonly GameRuntime _runtime;

    public RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// Routines taken out for a running pass are missing here until they are filed again, while
    /// stopped ones still count until a pass or sweep drops them.
    /// </summary>
    public int Count => _frame.Count + _fixed.Count;

    /// <summary>
    /// The first step runs before this returns, so a body that never yields comes back already
    /// done. With an inactive owner the result is done but not marked stopped.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"routine not started: {owner.gameObject.path} is inactive");
            r.isDone = true;
            return r;
        }
        Step(r);
        return r;
    }

    /// <summary>
    /// Leaves the lists alone, because a step may call this while Resume is enumerating _resuming,
    /// and changing that list would make the foreach throw.
    /// </summary>
    public void Stop(Routine r)
    {
        if (r.isDone)
        {
            return;
        }
        r.isDone = true;
        r.stopped = true;
        r.stack.Clear();
    }

    public void StopAll(Component owner)
    {
        // the routines taken out for the pass now running, and those mid-step, are in neither list
        StopWhere(_frame, owner, null);
        StopWhere(_fixed, owner, null);
        StopWhere(_resuming, owner, null);
        StopWhere(_stepping, owner, null);
    }

    public void StopAllOf(GameObject obj)
    {
        StopWhere(_frame, null, obj);
        StopWhere(_fixed, null, obj);
        StopWhere(_resuming, null, obj);
        StopWhere(_stepping, null, obj);
    }

    private void StopWhere(List<Routine> list, Component? owner, GameObject? obj)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // A given owner selects by component; without one, obj selects the routines of every
            // component on that object.
            if (owner != null ? r.owner == owner : r.owner.gameObject == obj)
            {
                Stop(r);
            }
        }
    }

    /// <summary>Resumes the routines waiting for a fixed step.</summary>
    public void RunFixed()
    {
        Resume(_fixed, fixedStep: true);
    }

    /// <summary>Resumes the routines waiting for a frame, for seconds, a condition or a request.</summary>
    public void RunFrame()
    {
        Resume(_frame, fixedStep: false);
    }

    private void Resume(List<Routine> list, bool fixedStep)
    {
        if (list.Count == 0)
        {
            return;
        }
        // The list is emptied before any step, so a routine that yields again is filed for the
        // next pass and cannot run twice in this one.
        _resuming.Clear();
        _resuming.AddRange(list);
        list.Clear();
        foreach (var r in _resuming)
        {
            if (r.isDone)
            {
                continue;
            }
            bool ready;
            try
            {
                // Being in the fixed list is condition enough. A condition that throws ends only
                // its own routine, and the pass goes on.
                ready = fixedStep || Ready(r);
            }
            catch (Exception e)
            {
                _runtime.ReportException(r.owner, "routine condition", e);
                Stop(r);
                continue;
            }
            if (!ready)
            {
                list.Add(r);
                continue;
            }
            Step(r);
        }
        _resuming.Clear();
    }

    private static bool Ready(Routine r)
    {
        switch (r.wait)
        {
            case Routine.RoutineWait.Seconds:
                return Time.timeAsDouble >= r.resumeAt;
            case Routine.RoutineWait.Condition:
                return r.condition!();
            case Routine.RoutineWait.Waitable:
                return r.waitable!.isDone;
            default:
                return true;
        }
    }

    private void Step(Routine r)
    {
        _stepping.Add(r);
        try
        {
            StepBody(r);
        }
        finally
        {
            // Steps nest, so the last entry is this routine: one started inside the step has
            // already been removed.
            _stepping.RemoveAt(_stepping.Count - 1);
        }
    }

    private void StepBody(Routine r)
    {
        while (true)
        {
            if (r.isDone)
            {
                return;
            }
            if (r.owner.destroyed || !r.owner.gameObject.activeInHierarchy)
            {
                Stop(r);
                return;
            }
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.ReportException(r.owner, "routine", e);
                Stop(r);
                return;
            }
            // The body may have stopped its own routine, which emptied the stack, so the Pop below
            // would throw.
            if (r.isDone)
            {
                return;
            }
            if (!moved)
            {
                // A finished nested iterator hands back to the one that yielded it within the same
                // step, with no frame between.
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    r.isDone = true;
                    return;
                }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    r.wait = Routine.RoutineWait.Frame;
                    _frame.Add(r);
                    return;
                case Wait.WaitFixedStep:
                    r.wait = Routine.RoutineWait.FixedStep;
                    _fixed.Add(r);
                    return;
                case WaitSeconds s:
                    r.wait = Routine.RoutineWait.Seconds;
                    // Yielded at time 10 with 0.5 seconds, the routine resumes on the first frame
                    // pass at 10.5 or later.
                    r.resumeAt = Time.timeAsDouble + s.seconds;
                    _frame.Add(r);
                    return;
                case WaitUntil u:
                    r.wait = Routine.RoutineWait.Condition;
                    r.condition = u.condition;
                    _frame.Add(r);
                    return;
                case IEnumerator nested:
                    // The nested iterator starts in this same step. This case precedes IWaitable,
                    // so an object that is both is run, not waited for.
                    r.stack.Push(nested);
                    continue;
                case IWaitable w:
                    // Waiting for something already done still costs one frame. A stopped Routine
                    // counts as done too, so its waiters go on.
                    if (w.isDone)
                    {
                        r.wait = Routine.RoutineWait.Frame;
                        _frame.Add(r);
                        return;
                    }
                    r.wait = Routine.RoutineWait.Waitable;
                    r.waitable = w;
                    _frame.Add(r);
                    return;
                default:
                    r.wait = Routine.RoutineWait.Frame;
                    _frame.Add(r);
                    return;
            }
        }
    }

    /// <summary>Drops finished routines and those of destroyed or inactive owners.</summary>
    public void Sweep()
    {
        Sweep(_frame);
        Sweep(_fixed);
    }

    private void Sweep(List<Routine> list)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (r.isDone || r.owner.destroyed || !r.owner.gameObject.activeInHierarchy)
            {
                Stop(r);
                list.RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        _frame.Clear();
        _fixed.Clear();
    }
}
