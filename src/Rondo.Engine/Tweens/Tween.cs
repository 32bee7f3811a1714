using System.Numerics;

namespace Rondo.Engine;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the previous ended, adding the same change again (sequences play it as Restart).</summary>
    Incremental,
}

/// <summary>
/// A running animation of values over time: a value tween (<see cref="Tweener{T}"/>), a shake (<see cref="ShakeTween"/>)
/// or a <see cref="TweenSequence"/> of them. Tweens live in the running engine's <see cref="TweenManager"/>, which
/// advances them once per frame after Update and the routines. A new tween starts at the next tween tick, and that
/// tick already advances it by the frame's time.
/// <para>
/// Callbacks: OnStart when it first starts playing (after its delay), OnUpdate after every advance, OnStepComplete at
/// the end of each loop, OnComplete when every loop is done, OnKill whenever it leaves the manager: killed, completed
/// (unless auto-kill is off) or auto-killed because its target was destroyed. <see cref="Kill"/> without completing
/// runs only OnKill. Adding a callback keeps the ones added before.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of a new value tween unless it sets another: quadratic, decelerating. Sequences default to Linear.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private double _time;
    private int _loop;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    internal Ease EaseType = DefaultEase;
    internal EaseCurve? Curve;
    internal Func<float, float>? CustomEase;
    internal float Overshoot = Eases.DefaultOvershoot;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        manager.AddPending(this);
    }

    internal TweenManager Manager { get; }

    internal TweenSequence? Parent { get; set; }

    /// <summary>What the tween animates; a destroyed engine object as target kills the tween. Kill(target) finds tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>An optional key; Kill(id) and the other group calls find tweens by it as well as by target.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay
    {
        get => _delay;
        internal set
        {
            EnsureLayoutOpen();
            _delay = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
        }
    }

    /// <summary>Number of loops; −1 loops without end.</summary>
    public int Loops
    {
        get => _loops;
        internal set
        {
            EnsureLayoutOpen();
            _loops = value < 0 ? -1 : Math.Max(1, value);
        }
    }

    public LoopType LoopType
    {
        get => _loopType;
        internal set => _loopType = value;
    }

    /// <summary>Advanced by unscaled (real) time: runs on while the time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Leave the manager when complete (true by default). A tween kept after completing can be restarted.</summary>
    public bool AutoKill { get; internal set; } = true;

    public bool IsEndless => _loops < 0;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float TotalDuration => IsEndless ? float.PositiveInfinity : _delay + Duration * _loops;

    /// <summary>Seconds since it started, counting the delay.</summary>
    public float Elapsed => (float)_time;

    public bool HasStarted { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Still in the manager (neither killed nor auto-killed).</summary>
    public bool IsActive => !IsKilled;

    public bool IsPaused { get; private set; }

    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;

    /// <summary>Inside a sequence, which plays it; it cannot be paused, completed or restarted on its own.</summary>
    public bool IsNested => Parent != null;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => IsComplete ? (IsEndless ? _loop + 1 : _loops) : _loop;

    // ---- the static entry: creation and group control, on the running engine's manager ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(TweenManager.Current, TweenMath.Float, getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(TweenManager.Current, TweenMath.Vector2, getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(TweenManager.Current, TweenMath.Vector3, getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(TweenManager.Current, TweenMath.Color, getter, setter, endValue, duration);

    /// <summary>Tweens only the alpha of a colour read and written through getter and setter.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter() with { A = a }), alpha, duration);
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> (nothing else is animated).</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float current = from;
        return To(() => current, v =>
        {
            current = v;
            onValue(v);
        }, to, duration).From(from);
    }

    public static TweenSequence Sequence() => new(TweenManager.Current);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (of scaled time unless unscaled).</summary>
    public static TweenSequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.IsUnscaled = unscaled;
        return s;
    }

    /// <summary>Shakes a vector around the value it has when the shake starts and puts it back at the end.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = ShakeTween.DefaultVibrato, float randomness = ShakeTween.DefaultRandomness, bool fadeOut = true) =>
        new(TweenManager.Current, getter, setter, duration, strength, vibrato, randomness, fadeOut, oneDimensional: false);

    /// <summary>Shakes a number around the value it has when the shake starts and puts it back at the end.</summary>
    public static ShakeTween Shake(Func<float> getter, Action<float> setter, float duration, float strength,
        int vibrato = ShakeTween.DefaultVibrato, float randomness = ShakeTween.DefaultRandomness, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new ShakeTween(TweenManager.Current, () => new Vector3(getter(), 0, 0), v => setter(v.X), duration,
            new Vector3(strength, 0, 0), vibrato, randomness, fadeOut, oneDimensional: true);
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; without completing unless asked. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenManager.Current.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    /// <summary>Completes (jumps to the end and runs the completion of) every tween of a target or id.</summary>
    public static int CompleteAll(object targetOrId) => TweenManager.Current.Complete(targetOrId);

    public static int PauseAll(object targetOrId) => TweenManager.Current.Pause(targetOrId);

    public static int PlayAll(object targetOrId) => TweenManager.Current.Play(targetOrId);

    public static bool IsTweening(object targetOrId) => TweenManager.Current.IsTweening(targetOrId);

    // ---- control of one tween ----

    public void Play()
    {
        if (WarnIfNested(nameof(Play)))
        {
            return;
        }

        IsPaused = false;
    }

    public void Pause()
    {
        if (WarnIfNested(nameof(Pause)))
        {
            return;
        }

        IsPaused = true;
    }

    public void TogglePause()
    {
        if (IsPaused)
        {
            Play();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>
    /// Stops the tween where it stands and runs OnKill (not OnComplete); with <paramref name="complete"/> it first
    /// jumps to the end and completes. Killing a tween inside a sequence drops it from the sequence. Idempotent.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete && !IsNested)
        {
            Complete();
        }

        KillInternal();
    }

    /// <summary>
    /// Jumps to the end values at once (the end of the current loop for endless loops), runs OnComplete, then, with
    /// auto-kill on, OnKill. A sequence runs the callbacks it passes on the way. Does nothing to a killed tween.
    /// </summary>
    public void Complete()
    {
        if (IsKilled || IsComplete || WarnIfNested(nameof(Complete)))
        {
            return;
        }

        if (IsEndless)
        {
            SetTime(_delay + Duration * ((HasStarted ? _loop : 0) + 1), forceComplete: true);
        }
        else
        {
            SetTime(TotalDuration);
        }

        if (AutoKill)
        {
            KillInternal();
        }
    }

    /// <summary>Rewinds to the start values and plays again from the beginning (its delay too unless told not to).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled)
        {
            Log.Warning("A killed tween cannot be restarted.");
            return;
        }

        if (WarnIfNested(nameof(Restart)))
        {
            return;
        }

        Rewind();
        IsPaused = false;
        if (!includeDelay && _delay > 0)
        {
            SetTime(_delay);
        }
    }

    // ---- internals shared by the kinds ----

    internal void AddStart(Action a) => _onStart += a;

    internal void AddUpdate(Action a) => _onUpdate += a;

    internal void AddStepComplete(Action a) => _onStepComplete += a;

    internal void AddComplete(Action a) => _onComplete += a;

    internal void AddKill(Action a) => _onKill += a;

    internal double Time => _time;

    internal double Span => IsEndless ? double.PositiveInfinity : _delay + (double)Duration * _loops;

    internal bool IsTargetDead => Target is EngineObject o && o.IsDestroyed;

    /// <summary>The manager's per-frame advance of a top-level tween.</summary>
    internal void Advance(double deltaTime)
    {
        if (IsKilled || IsPaused || IsComplete)
        {
            return;
        }

        SetTime(_time + deltaTime);
    }

    /// <summary>Moves the tween to <paramref name="time"/> (its delay included), applies the values and runs the callbacks passed.</summary>
    internal void SetTime(double time, bool forceComplete = false)
    {
        double span = Span;
        if (time < 0 || double.IsNaN(time))
        {
            time = 0;
        }

        if (time > span)
        {
            time = span;
        }

        _time = time;
        if (time < _delay)
        {
            if (HasStarted)
            {
                _loop = 0;
                ShowStart();
            }

            IsComplete = false;
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            Invoke(_onStart);
        }

        double p = time - _delay;
        int loop;
        float fraction;
        bool done;
        if (Duration <= 0f)
        {
            loop = IsEndless ? 0 : _loops - 1;
            fraction = 1f;
            done = true;
        }
        else
        {
            double n = p / Duration;
            if (forceComplete)
            {
                loop = Math.Max(0, (int)Math.Ceiling(n) - 1);
                fraction = 1f;
                done = true;
            }
            else if (!IsEndless && n >= _loops)
            {
                loop = _loops - 1;
                fraction = 1f;
                done = true;
            }
            else
            {
                loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(n));
                fraction = (float)(n - loop);
                done = false;
            }
        }

        int previousLoop = _loop;
        _loop = loop;
        Apply(loop, fraction);
        Invoke(_onUpdate);
        if (loop > previousLoop && _onStepComplete != null)
        {
            int crossed = Math.Min(loop - previousLoop, 1000);
            for (int i = 0; i < crossed; i++)
            {
                Invoke(_onStepComplete);
            }
        }

        if (done)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                Invoke(_onStepComplete);
                Invoke(_onComplete);
            }
        }
        else
        {
            IsComplete = false;
        }
    }

    /// <summary>Back to time 0, showing the start values of whatever has started.</summary>
    internal void Rewind()
    {
        _time = 0;
        if (HasStarted)
        {
            ShowStart();
        }

        _loop = 0;
        IsComplete = false;
        OnRewound();
    }

    internal void KillInternal()
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        Invoke(_onKill);
        OnKilled();
    }

    /// <summary>The eased progress for a loop's progress.</summary>
    internal float EaseValue(float t)
    {
        if (CustomEase != null)
        {
            return CustomEase(t);
        }

        if (Curve != null)
        {
            return Curve.Evaluate(t);
        }

        return Eases.Evaluate(EaseType, t, Overshoot);
    }

    internal void EnsureLayoutOpen()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("The delay and loops of a tween inside a sequence are fixed once it is added.");
        }
    }

    /// <summary>Captures the start values; runs once, when the tween first reaches the end of its delay.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the values of loop <paramref name="loop"/> at progress <paramref name="fraction"/> (0..1, not yet eased).</summary>
    private protected abstract void Apply(int loop, float fraction);

    /// <summary>Shows the values at time 0 (before or at the start), running no callbacks.</summary>
    private protected virtual void ShowStart() => Apply(0, 0f);

    private protected virtual void OnRewound()
    {
    }

    private protected virtual void OnKilled()
    {
    }

    private protected void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, Target);
        }
    }

    private bool WarnIfNested(string what)
    {
        if (Parent == null)
        {
            return false;
        }

        Log.Warning($"{what} is ignored on a tween inside a sequence; control the sequence instead.");
        return true;
    }
}
