namespace Rondo.Engine;

/// <summary>
/// Plays the running engine's tweens: once per frame, after Update and the routines, it advances every top-level
/// tween by the frame's scaled time (or unscaled time for tweens set so). Tweens created during a tick (in a
/// callback) join at the next tick. A tween whose target is a destroyed engine object is killed (not completed)
/// before it would be advanced. A tween whose setter or getter throws is logged and killed; a throwing callback is
/// logged and the tween goes on.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private static EngineHost? _cachedHost;
    private static TweenManager? _cachedManager;

    private readonly EngineHost _host;
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _pending = new();
    private readonly Stack<List<Tween>> _spareLists = new();

    public TweenManager(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
    }

    /// <summary>The tween manager of the running engine, added to it on first use.</summary>
    public static TweenManager Current
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            if (ReferenceEquals(host, _cachedHost) && _cachedManager != null)
            {
                return _cachedManager;
            }

            var manager = host.GetSystem<TweenManager>();
            if (manager == null)
            {
                manager = new TweenManager(host);
                host.AddSystem(manager);
            }

            _cachedHost = host;
            _cachedManager = manager;
            return manager;
        }
    }

    /// <summary>Tweens in the manager, those waiting for their first tick included (not the ones inside sequences).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
            {
                if (!t.IsKilled && !t.IsNested)
                {
                    n++;
                }
            }

            foreach (var t in _pending)
            {
                if (!t.IsKilled && !t.IsNested)
                {
                    n++;
                }
            }

            return n;
        }
    }

    void IFrameSystem.Shutdown()
    {
        // The engine is going away: drop every tween without running callbacks into a dismantled world.
        _active.Clear();
        _pending.Clear();
    }

    /// <summary>Advances every playing tween by this frame's time.</summary>
    public void Tick()
    {
        var time = _host.Time;
        if (_pending.Count > 0)
        {
            foreach (var t in _pending)
            {
                if (!t.IsKilled && !t.IsNested)
                {
                    _active.Add(t);
                }
            }

            _pending.Clear();
        }

        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.IsKilled || t.IsNested)
            {
                // Killed, or moved into a sequence while waiting out its delay: the sequence plays it now.
                continue;
            }

            if (t.IsTargetDead)
            {
                t.KillInternal();
                continue;
            }

            if (t.IsPaused || t.IsComplete)
            {
                continue;
            }

            double dt = t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            try
            {
                t.Advance(dt);
                if (t.IsComplete && t.AutoKill)
                {
                    t.KillInternal();
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, t.Target);
                t.KillInternal();
            }
        }

        _active.RemoveAll(static t => t.IsKilled || t.IsNested);
    }

    /// <summary>Kills the top-level tweens whose target or id is <paramref name="targetOrId"/>.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachMatching(targetOrId, complete, static (t, c) =>
        {
            t.Kill(c);
            return true;
        });
    }

    public int KillAll(bool complete = false) => ForEachMatching(null, complete, static (t, c) =>
    {
        t.Kill(c);
        return true;
    });

    public int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachMatching(targetOrId, false, static (t, _) =>
        {
            if (t.IsComplete)
            {
                return false;
            }

            t.Complete();
            return true;
        });
    }

    public int Pause(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachMatching(targetOrId, false, static (t, _) =>
        {
            t.Pause();
            return true;
        });
    }

    public int Play(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachMatching(targetOrId, false, static (t, _) =>
        {
            t.Play();
            return true;
        });
    }

    /// <summary>True when a live, unfinished tween has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Any(_active, targetOrId) || Any(_pending, targetOrId);

        static bool Any(List<Tween> list, object key)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (IsLive(t) && Matches(t, key) && !t.IsComplete)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The live top-level tweens of a target or id.</summary>
    public IReadOnlyList<Tween> TweensOf(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var list = new List<Tween>();
        Collect(targetOrId, list);
        return list;
    }

    internal void AddPending(Tween tween) => _pending.Add(tween);

    private static bool IsLive(Tween t) => !t.IsKilled && !t.IsNested;

    private static bool Matches(Tween t, object key) => ReferenceEquals(t.Target, key) || (t.Id != null && t.Id.Equals(key));

    /// <summary>The live top-level tweens of a key (all of them for null), active ones first.</summary>
    private void Collect(object? key, List<Tween> into)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (IsLive(t) && (key == null || Matches(t, key)))
            {
                into.Add(t);
            }
        }

        for (int i = 0; i < _pending.Count; i++)
        {
            var t = _pending[i];
            if (IsLive(t) && (key == null || Matches(t, key)))
            {
                into.Add(t);
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> on each tween matching <paramref name="key"/> when the call began (a kill
    /// callback may start or kill others), through a list kept for reuse; returns how many it counted.
    /// </summary>
    private int ForEachMatching(object? key, bool flag, Func<Tween, bool, bool> action)
    {
        var list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>();
        try
        {
            Collect(key, list);
            int n = 0;
            for (int i = 0; i < list.Count; i++)
            {
                if (action(list[i], flag))
                {
                    n++;
                }
            }

            return n;
        }
        finally
        {
            list.Clear();
            _spareLists.Push(list);
        }
    }
}
