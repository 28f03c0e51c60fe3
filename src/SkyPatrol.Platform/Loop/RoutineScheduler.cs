using System.Collections;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Loop;

/// <summary>
/// Runs the resumable routines and delayed calls of one game instance. Main thread only.
/// Routines resume after the per-frame calls; end-of-frame waits after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameInstance game;
    private readonly List<Routine> routines = [];
    private readonly List<Routine> endOfFrame = [];
    private readonly List<DelayedCall> calls = [];
    private Routine[] snapshot = new Routine[64];
    private DelayedCall[] callSnapshot = new DelayedCall[16];

    internal RoutineScheduler(GameInstance game) => this.game = game;

    public int RoutineCount => routines.Count;

    public int DelayedCallCount => calls.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, name) { StartedFrame = game.Time.FrameCount };
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            game.Log.Warning($"Routine {name ?? body.GetType().Name} not started: {owner} is inactive.");
            routine.IsDone = true;
            return routine;
        }

        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.IsDone = true;
            }
        }
    }

    internal void Stop(Routine routine) => routine.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
            }
        }
    }

    internal bool IsRunning(Behaviour owner, string name)
    {
        foreach (var r in routines)
        {
            if (!r.IsDone && r.Owner == owner && r.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ends every routine of the object's behaviours (deactivated or destroyed).</summary>
    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in routines)
        {
            if (r.Owner.GameObject == obj)
            {
                r.IsDone = true;
            }
        }
    }

    internal void Invoke(Behaviour owner, Action method, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(method);
        calls.Add(new DelayedCall(owner, method, method.Method.Name, game.Time.TimeExact + Math.Max(0f, delay), rate) { Length = rate > 0f ? rate : Math.Max(0f, delay) });
    }

    internal void CancelInvoke(Behaviour owner, string? name)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && (name is null || c.Name == name))
            {
                c.Cancelled = true;
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in calls)
        {
            if (!c.Cancelled && c.Owner == owner && c.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelAllOf(Behaviour owner) => CancelInvoke(owner, null);

    /// <summary>
    /// The wait or delayed call due soonest: the real seconds from this frame's start until it is due, and
    /// how long it lasts in all; infinity and 0 when none is pending. A frame that runs on past that moment
    /// makes it late by as much, which is what long work that could go in a later frame (the driver's
    /// warm-up) looks at. A wait on a condition (a download, another routine) may end in any frame: it is
    /// due now, with no known length; <paramref name="conditions"/> false leaves those out. Scaled waits
    /// stand still while scaled time does.
    /// </summary>
    public (double Until, double Length) NextWait(bool conditions = true)
    {
        var until = double.PositiveInfinity;
        var length = 0d;
        var scale = game.Time.TimeScale;
        foreach (var r in routines)
        {
            var left = r.IsDone ? double.PositiveInfinity : r.Kind switch
            {
                WaitKind.ScaledSeconds when scale > 0f => (r.ResumeAt - game.Time.TimeExact) / scale,
                WaitKind.RealSeconds => r.ResumeAt - game.Time.UnscaledTimeExact,
                WaitKind.Condition when conditions => 0d,
                _ => double.PositiveInfinity,
            };
            if (left < until)
            {
                (until, length) = (left, r.Kind == WaitKind.Condition ? double.PositiveInfinity : r.WaitLength);
            }
        }

        foreach (var c in calls)
        {
            var left = c.Cancelled || scale <= 0f ? double.PositiveInfinity : (c.DueAt - game.Time.TimeExact) / scale;
            if (left < until)
            {
                (until, length) = (left, c.Length);
            }
        }

        return (Math.Max(0d, until), length);
    }

    /// <summary>Resumes the routines whose waits are over, then runs the delayed calls that are due.</summary>
    internal void RunFrame()
    {
        var count = routines.Count;
        if (snapshot.Length < count)
        {
            snapshot = new Routine[Math.Max(count, snapshot.Length * 2)];
        }

        routines.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var r = snapshot[i];
            if (r.IsDone || r.Kind == WaitKind.EndOfFrame || r.StartedFrame == game.Time.FrameCount && r.Kind == WaitKind.NextFrame)
            {
                continue;
            }

            if (IsDue(r))
            {
                Advance(r);
            }
        }

        Array.Clear(snapshot, 0, count);
        RunDelayedCalls();
        RemoveFinished();
    }

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var r in routines)
        {
            if (!r.IsDone && r.Kind == WaitKind.EndOfFrame)
            {
                endOfFrame.Add(r);
            }
        }

        foreach (var r in endOfFrame)
        {
            Advance(r);
        }

        endOfFrame.Clear();
        RemoveFinished();
    }

    /// <summary>Drops finished routines; a stopped routine's iterators are disposed so its using and finally blocks run.</summary>
    private void RemoveFinished()
    {
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            var r = routines[i];
            if (!r.IsDone)
            {
                continue;
            }

            while (r.Stack.Count > 0)
            {
                if (r.Stack.Pop() is IDisposable disposable)
                {
                    try
                    {
                        disposable.Dispose();
                    }
                    catch (Exception ex)
                    {
                        game.Log.Error($"Ending routine {r.Name} of {r.Owner} failed: {ex.Message}");
                    }
                }
            }

            routines.RemoveAt(i);
        }
    }

    private bool IsDue(Routine r) => r.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.ScaledSeconds => game.Time.TimeExact >= r.ResumeAt - 1e-9,
        WaitKind.RealSeconds => game.Time.UnscaledTimeExact >= r.ResumeAt - 1e-9,
        WaitKind.Condition => r.Wait is null || !r.Wait.KeepWaiting,
        _ => false,
    };

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                game.Log.Error($"Routine {r.Name ?? top.GetType().Name} of {r.Owner} failed: {ex}");
                r.IsDone = true;
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsDone = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    r.StartedFrame = game.Time.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.Kind = WaitKind.ScaledSeconds;
                    r.ResumeAt = game.Time.TimeExact + w.Seconds;
                    r.WaitLength = w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = WaitKind.RealSeconds;
                    r.ResumeAt = game.Time.UnscaledTimeExact + w.Seconds;
                    r.WaitLength = w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = WaitKind.EndOfFrame;
                    return;
                case IRoutineWait wait:
                    r.Kind = WaitKind.Condition;
                    r.Wait = wait;
                    if (wait.KeepWaiting)
                    {
                        return;
                    }

                    continue;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // A wait object, not a lambda: a lambda over the pattern variable makes the
                    // compiler allocate its closure on every pass through this switch, for every wait.
                    r.Kind = WaitKind.Condition;
                    r.Wait = new RoutineDone(other);
                    return;
                default:
                    r.Kind = WaitKind.NextFrame;
                    r.StartedFrame = game.Time.FrameCount;
                    return;
            }
        }
    }

    private void RunDelayedCalls()
    {
        var count = calls.Count;
        if (count == 0)
        {
            return;
        }

        if (callSnapshot.Length < count)
        {
            callSnapshot = new DelayedCall[Math.Max(count, callSnapshot.Length * 2)];
        }

        calls.CopyTo(callSnapshot);
        var now = game.Time.TimeExact;
        for (var i = 0; i < count; i++)
        {
            var c = callSnapshot[i];
            if (c.Cancelled || now < c.DueAt - 1e-9)
            {
                continue;
            }

            if (c.Owner.IsDestroyed)
            {
                c.Cancelled = true;
                continue;
            }

            if (c.Rate > 0f)
            {
                c.DueAt += c.Rate;
            }
            else
            {
                c.Cancelled = true;
            }

            try
            {
                c.Method();
            }
            catch (Exception ex)
            {
                game.Log.Error($"Delayed call {c.Name} of {c.Owner} failed: {ex}");
            }
        }

        Array.Clear(callSnapshot, 0, count);
        calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>Waits until another routine has finished.</summary>
    private sealed class RoutineDone(Routine other) : IRoutineWait
    {
        public bool KeepWaiting => !other.IsDone;
    }

    private sealed class DelayedCall(Behaviour owner, Action method, string name, double dueAt, float rate)
    {
        public Behaviour Owner { get; } = owner;

        public Action Method { get; } = method;

        public string Name { get; } = name;

        public double DueAt { get; set; } = dueAt;

        public float Rate { get; } = rate;

        /// <summary>Seconds from one call to the next (the first delay for a single call).</summary>
        public double Length { get; init; }

        public bool Cancelled { get; set; }
    }
}
