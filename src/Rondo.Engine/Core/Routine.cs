using System.Collections;

namespace Rondo.Engine;

/// <summary>
/// A frame-stepped routine: an iterator whose yields say what to wait for
/// (null: the next frame; <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another routine or iterator).
/// The handle stops it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Component? owner)
    {
        _scheduler = scheduler;
        _stack.Push(body);
        Owner = owner;
    }

    /// <summary>The component whose life bounds the routine, or null for the persistent runner.</summary>
    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Wait { get; private set; }

    internal double WaitUntilTime { get; private set; }

    internal int YieldFrame { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Routine? Awaited { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        Owner?.OwnedRoutines?.Remove(this);
        _scheduler.Forget(this);
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    internal void Step(GameTime time)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner is { IsDestroyed: false } ? Owner : null);
                Stop();
                return;
            }

            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }

                continue;
            }

            var current = top.Current;
            YieldFrame = time.FrameCount;
            Condition = null;
            Awaited = null;
            switch (current)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    Wait = WaitKind.Scaled;
                    WaitUntilTime = time.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    Wait = WaitKind.Real;
                    WaitUntilTime = time.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    _scheduler.QueueEndOfFrame(this);
                    return;
                case WaitUntil w:
                    Wait = WaitKind.Condition;
                    Condition = w.Condition;
                    return;
                case WaitWhile w:
                    Wait = WaitKind.Condition;
                    Condition = () => !w.Condition();
                    return;
                case Routine other:
                    Wait = WaitKind.Routine;
                    Awaited = other;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>Whether the per-frame pass should resume the routine now.</summary>
    internal bool ReadyInFramePass(GameTime time)
    {
        if (time.FrameCount <= YieldFrame)
        {
            return false;
        }

        return Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => time.ScaledTime >= WaitUntilTime,
            WaitKind.Real => time.RealtimeSinceStartup >= WaitUntilTime,
            WaitKind.Condition => SafeCondition(),
            WaitKind.Routine => Awaited == null || !Awaited.IsRunning,
            _ => false,
        };
    }

    private bool SafeCondition()
    {
        try
        {
            return Condition == null || Condition();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Stop();
            return false;
        }
    }

    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Real,
        EndOfFrame,
        Condition,
        Routine,
    }
}

/// <summary>Runs routines: the first step at start, the rest once per frame after Update, and at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly GameTime _time;
    private readonly List<Routine> _running = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _spareEndOfFrame = new();
    private readonly List<Routine> _tickBatch = new();
    private bool _ticking;

    internal RoutineScheduler(GameTime time) => _time = time;

    public int Count => _running.Count;

    /// <summary>Starts a routine owned by no component (it runs until it ends or is stopped).</summary>
    public Routine Run(IEnumerator body) => Start(body, null);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, owner);
        if (owner != null)
        {
            (owner.OwnedRoutines ??= new List<Routine>()).Add(routine);
        }

        _running.Add(routine);
        routine.Step(_time);
        return routine;
    }

    internal void Forget(Routine routine) => _running.Remove(routine);

    internal void QueueEndOfFrame(Routine routine) => _endOfFrame.Add(routine);

    /// <summary>Resumes every routine whose wait is over, in start order.</summary>
    internal void Tick()
    {
        if (_running.Count == 0)
        {
            return;
        }

        // Steps may start or stop routines: walk a copy, kept between frames (a fresh one if a step ticks again).
        var batch = _ticking ? new List<Routine>(_running) : _tickBatch;
        if (!_ticking)
        {
            batch.AddRange(_running);
        }

        bool outer = !_ticking;
        _ticking = true;
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var routine = batch[i];
                if (routine.IsRunning && routine.Wait != Routine.WaitKind.EndOfFrame && routine.ReadyInFramePass(_time))
                {
                    routine.Step(_time);
                }
            }
        }
        finally
        {
            if (outer)
            {
                _ticking = false;
                batch.Clear();
            }
        }
    }

    internal void EndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        // Routines that wait for the end of the frame again go to the other list, for the next frame.
        var batch = _endOfFrame;
        _endOfFrame = _spareEndOfFrame.Count == 0 && !ReferenceEquals(_spareEndOfFrame, batch) ? _spareEndOfFrame : new List<Routine>();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var routine = batch[i];
                if (routine.IsRunning && routine.Wait == Routine.WaitKind.EndOfFrame)
                {
                    routine.Step(_time);
                }
            }
        }
        finally
        {
            batch.Clear();
            _spareEndOfFrame = batch;
        }
    }

    internal void StopAll()
    {
        foreach (var routine in _running.ToArray())
        {
            routine.Stop();
        }

        _endOfFrame.Clear();
    }
}
