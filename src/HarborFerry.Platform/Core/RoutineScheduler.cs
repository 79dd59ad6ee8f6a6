/*
 * Advances coroutine-style routines and delayed calls against the engine clock. Run executes a
 * routine's first step at once; Resume then goes over the timers, then the routines, and hands
 * each routine whose wait is over to Step, which stores the next wait in the routine itself.
 * Stopping only sets IsDone, so list positions hold while callbacks run. Compact is what removes
 * finished entries, and it must not run inside Resume, whose loops rely on counts taken
 * beforehand.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Platform.Core;

/// <summary>
/// Runs timed routines and timers at step 6 of the frame. A routine's first step runs inside
/// <see cref="Start"/>; later steps resume once their wait is over, never in the frame they yielded in.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Seconds of tolerance for rounding in summed clock time: a wait due at 2.0 ends when the
    /// clock reads 1.9999999995.
    /// </summary>
    const double Slack = 1e-9;
    /// <summary>
    /// Misses are stored as null too, so a wrong name is not searched for by reflection on every
    /// call.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    readonly Engine _engine;
    readonly List<Routine> _routines = new(64);
    readonly List<GameTimer> _timers = new(16);

    internal RoutineScheduler(Engine engine) => _engine = engine;


    public Routine Start(Behaviour owner, IEnumerator steps) => Run(new Routine(owner, steps));

    /// <summary>A routine made now and started later with <see cref="Start(Routine)"/>, so starting it adds nothing.</summary>
    public Routine Prepare(Behaviour owner, IEnumerator steps) => new(owner, steps) { Prepared = true };

    /// <summary>Starts a routine made with <see cref="Prepare"/>; each is started once (a second start does nothing).</summary>
    public Routine Start(Routine prepared)
    {
        if (!prepared.Prepared || prepared.IsDone) return prepared;
        prepared.Prepared = false;
        return Run(prepared);
    }

    Routine Run(Routine r)
    {
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Write($"routine not started: '{owner.GameObject.Name}' is switched off");
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, so a StopOwnedBy call made within that step finds it.
        _routines.Add(r);
        Step(r);
        return r;
    }

    public Routine? StartByName(Behaviour owner, string methodName)
    {
        // Only a parameterless method whose return type is an IEnumerator qualifies; anything else
        // counts as not found.
        var m = MethodCache.GetOrAdd((owner.GetType(), methodName), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } mi
            && typeof(IEnumerator).IsAssignableFrom(mi.ReturnType) ? mi : null);
        if (m == null)
        {
            _engine.Log.Write($"routine '{methodName}' not found on {owner.GetType().Name}");
            return null;
        }
        return Start(owner, (IEnumerator)m.Invoke(owner, null)!);
    }

    /// <summary>
    /// A negative delay counts as 0. A negative interval means fire once, while 0 repeats on each
    /// new frame.
    /// </summary>
    public GameTimer AddTimer(Behaviour owner, Action action, float delay, float every)
    {
        var t = new GameTimer(owner, action, _engine.Clock.Time + Math.Max(0f, delay), every);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) t.IsDone = true;
        else _timers.Add(t);
        return t;
    }

    /// <summary>
    /// Marks without removing, so a routine or timer may call this while Resume is walking the
    /// lists.
    /// </summary>
    public void StopOwnedBy(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsDone = true;
        foreach (var t in _timers) if (t.Owner == owner) t.IsDone = true;
    }

    internal void Resume()
    {
        var clock = _engine.Clock;
        // Timers added by an action land beyond this count and wait for the next Resume.
        int timerCount = _timers.Count;
        for (int i = 0; i < timerCount; i++)
        {
            var t = _timers[i];
            if (t.IsDone || clock.Time + Slack < t.DueAt || t.LastFiredFrame == clock.Frame) continue;
            t.LastFiredFrame = clock.Frame;
            // State moves on before the action runs, so a Cancel inside it sticks. The next due
            // time builds on the old one, not on now: due at 1.0, every 0.5, fired at 1.02, next
            // due at 1.5.
            if (t.Every < 0) t.IsDone = true;
            else t.DueAt += Math.Max(t.Every, 1e-6f);
            try { t.Action(); }
            catch (Exception e) { _engine.ReportFault(t.Owner, "timer", e); }
        }

        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.YieldFrame >= clock.Frame) continue;
            // An awaited routine that was stopped counts as finished. If it ends earlier in this
            // same pass, its waiter goes on in this frame; if it sits later in the list, one frame
            // later.
            bool ready = r.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => clock.Time + Slack >= r.ResumeAt,
                WaitKind.Until => Test(r),
                WaitKind.Routine => r.Awaited!.IsDone,
                _ => true,
            };
            if (ready) Step(r);
        }
    }

    /// <summary>
    /// A throwing condition ends its routine, whereas a throwing repeating timer keeps its
    /// schedule.
    /// </summary>
    bool Test(Routine r)
    {
        try { return r.Until!(); }
        catch (Exception e)
        {
            _engine.ReportFault(r.Owner, "wait condition", e);
            r.IsDone = true;
            return false;
        }
    }

    // Advances one routine until it yields a wait or ends.
    void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportFault(r.Owner, "routine", e);
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.IsDone = true; return; }
                continue; // the awaiting frame goes on at once
            }
            r.YieldFrame = _engine.Clock.Frame;
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Kind = WaitKind.Seconds;
                    r.ResumeAt = _engine.Clock.Time + w.Value;
                    // Recycled only after its value has been read, since the object may then be
                    // reused.
                    Wait.Recycle(w);
                    return;
                case WaitUntil u:
                    r.Kind = WaitKind.Until;
                    r.Until = u.Condition;
                    return;
                case Routine other:
                    r.Kind = WaitKind.Routine;
                    r.Awaited = other;
                    return;
                // The nested sequence takes its first step in this same frame, and its parent
                // resumes when it runs out.
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                default:
                    r.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    static readonly Predicate<Routine> RoutineDone = static r => r.IsDone;
    static readonly Predicate<GameTimer> TimerDone = static t => t.IsDone;

    internal void Compact()
    {
        _routines.RemoveAll(RoutineDone);
        _timers.RemoveAll(TimerDone);
    }
}
