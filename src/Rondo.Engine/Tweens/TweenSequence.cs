namespace Rondo.Engine;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween. <see cref="Append"/> places a
/// tween at the end, <see cref="Join"/> at the start of the tween placed last (so they run together),
/// <see cref="Insert"/> at a given time; intervals add empty time; callbacks run when the timeline passes them.
/// A nested tween's own delay and loops count towards its length on the timeline; it starts (and reads its start
/// value) when the timeline reaches it. The layout is fixed once the sequence starts. Sequences default to the Linear
/// ease, applied to the timeline as a whole. Callbacks run only when the timeline moves forwards (not on the
/// backward half of a yoyo loop); Incremental loops play as Restart. A negative time or interval counts as 0.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastInsertTime;
    private double _local = -1;
    private int _seqLoop;
    private bool _laidOut;

    internal TweenSequence(TweenManager manager)
        : base(manager)
    {
        EaseType = Ease.Linear;
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _items.Count;

    public TweenSequence Append(Tween tween)
    {
        double span = Adopt(tween);
        AddItem(new Item(Duration, tween, null));
        _lastInsertTime = Duration;
        Duration = (float)(Duration + span);
        return this;
    }

    public TweenSequence Join(Tween tween)
    {
        double span = Adopt(tween);
        AddItem(new Item(_lastInsertTime, tween, null));
        Duration = (float)Math.Max(Duration, _lastInsertTime + span);
        return this;
    }

    public TweenSequence Insert(float atTime, Tween tween)
    {
        double at = ValidTime(atTime, nameof(atTime));
        double span = Adopt(tween);
        AddItem(new Item(at, tween, null));
        _lastInsertTime = at;
        Duration = (float)Math.Max(Duration, at + span);
        return this;
    }

    /// <summary>Places a tween at the very start, moving everything else later by its length.</summary>
    public TweenSequence Prepend(Tween tween)
    {
        double span = Adopt(tween);
        Shift(span);
        AddItem(new Item(0, tween, null));
        _lastInsertTime = 0;
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        EnsureOpen();
        Duration = (float)(Duration + ValidTime(seconds, nameof(seconds)));
        return this;
    }

    public TweenSequence PrependInterval(float seconds)
    {
        EnsureOpen();
        Shift(ValidTime(seconds, nameof(seconds)));
        return this;
    }

    public TweenSequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        AddItem(new Item(Duration, null, callback));
        return this;
    }

    public TweenSequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        double at = ValidTime(atTime, nameof(atTime));
        AddItem(new Item(at, null, callback));
        Duration = (float)Math.Max(Duration, at);
        return this;
    }

    public TweenSequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        AddItem(new Item(0, null, callback));
        return this;
    }

    private protected override void Startup()
    {
        _laidOut = true;

        // Stable: items at the same time keep the order they were added in.
        var ordered = _items.Select((item, index) => (item, index)).OrderBy(x => x.item.Start).ThenBy(x => x.index)
            .Select(x => x.item).ToList();
        _items.Clear();
        _items.AddRange(ordered);
        _local = -1;
        _seqLoop = 0;
    }

    private protected override void Apply(int loop, float fraction)
    {
        if (loop > _seqLoop)
        {
            // Finish the loop we were in, then begin the new one.
            bool wasBackward = LoopType == LoopType.Yoyo && (_seqLoop & 1) == 1;
            Drive(wasBackward ? 0 : Duration, callbacks: !wasBackward);
            bool nowBackward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
            if (!nowBackward)
            {
                Drive(0, callbacks: false);
                _local = -1;
            }

            _seqLoop = loop;
        }
        else if (loop < _seqLoop)
        {
            // Only an outer yoyo moves a nested sequence back across its loops: rewind and land silently.
            Drive(0, callbacks: false);
            _seqLoop = loop;
            Drive(TimelineAt(loop, fraction), callbacks: false);
            return;
        }

        double target = TimelineAt(loop, fraction);
        Drive(target, callbacks: !(LoopType == LoopType.Yoyo && (loop & 1) == 1));
    }

    private protected override void ShowStart()
    {
        if (_local > 0)
        {
            Drive(0, callbacks: false);
        }

        _local = -1;
        _seqLoop = 0;
    }

    private protected override void OnRewound()
    {
        _local = -1;
        _seqLoop = 0;
    }

    private protected override void OnKilled()
    {
        foreach (var item in _items)
        {
            item.Tween?.KillInternal();
        }
    }

    /// <summary>Moves the timeline from where it is to <paramref name="to"/>.</summary>
    private void Drive(double to, bool callbacks)
    {
        double from = _local;
        if (to >= from)
        {
            foreach (var item in _items)
            {
                if (item.Start > to)
                {
                    break;
                }

                if (item.Callback != null)
                {
                    if (callbacks && item.Start > from && item.Start <= to)
                    {
                        Invoke(item.Callback);
                    }

                    continue;
                }

                MoveChild(item, to);
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is { HasStarted: true })
                {
                    MoveChild(item, to);
                }
            }
        }

        _local = to;
    }

    private double TimelineAt(int loop, float fraction)
    {
        float t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - fraction : fraction;
        return Duration > 0 ? EaseValue(t) * (double)Duration : 0;
    }

    private static void MoveChild(Item item, double to)
    {
        var child = item.Tween!;
        if (child.IsKilled)
        {
            return;
        }

        if (child.IsTargetDead)
        {
            child.KillInternal();
            return;
        }

        double local = Math.Clamp(to - item.Start, 0, child.Span);
        if (child.HasStarted && child.Time == local)
        {
            return;
        }

        child.SetTime(local);
    }

    private double Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween.IsKilled)
        {
            throw new ArgumentException("A killed tween cannot be added to a sequence.", nameof(tween));
        }

        if (tween.IsNested)
        {
            throw new ArgumentException("The tween is already inside a sequence.", nameof(tween));
        }

        if (tween.HasStarted)
        {
            throw new ArgumentException("A tween that has started playing cannot be added to a sequence.", nameof(tween));
        }

        if (tween.IsEndless)
        {
            throw new ArgumentException("A tween with endless loops cannot be added to a sequence.", nameof(tween));
        }

        for (Tween? p = this; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, tween))
            {
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            }
        }

        if (!ReferenceEquals(tween.Manager, Manager))
        {
            throw new ArgumentException("The tween belongs to another engine.", nameof(tween));
        }

        tween.Parent = this;
        return tween.Span;
    }

    private void AddItem(Item item) => _items.Add(item);

    private void Shift(double by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i] = _items[i] with { Start = _items[i].Start + by };
        }

        _lastInsertTime += by;
        Duration = (float)(Duration + by);
    }

    private void EnsureOpen()
    {
        if (_laidOut || HasStarted)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has started.");
        }

        if (IsKilled)
        {
            throw new InvalidOperationException("The sequence was killed.");
        }

        if (IsNested)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it is inside another sequence.");
        }
    }

    /// <summary>Times and intervals must be finite; a negative one counts as 0.</summary>
    private static double ValidTime(float seconds, string name)
    {
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(name, "Times in a sequence must be finite numbers.");
        }

        return Math.Max(0f, seconds);
    }

    private readonly record struct Item(double Start, Tween? Tween, Action? Callback);
}
