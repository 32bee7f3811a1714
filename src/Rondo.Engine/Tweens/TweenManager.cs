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
        int n = 0;
        foreach (var t in Matching(targetOrId))
        {
            t.Kill(complete);
            n++;
        }

        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in Live().ToList())
        {
            t.Kill(complete);
            n++;
        }

        return n;
    }

    public int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        foreach (var t in Matching(targetOrId))
        {
            if (!t.IsComplete)
            {
                t.Complete();
                n++;
            }
        }

        return n;
    }

    public int Pause(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        foreach (var t in Matching(targetOrId))
        {
            t.Pause();
            n++;
        }

        return n;
    }

    public int Play(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int n = 0;
        foreach (var t in Matching(targetOrId))
        {
            t.Play();
            n++;
        }

        return n;
    }

    /// <summary>True when a live, unfinished tween has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Matching(targetOrId).Any(t => !t.IsComplete);
    }

    /// <summary>The live top-level tweens of a target or id.</summary>
    public IReadOnlyList<Tween> TweensOf(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return Matching(targetOrId);
    }

    internal void AddPending(Tween tween) => _pending.Add(tween);

    private List<Tween> Matching(object key) =>
        Live().Where(t => ReferenceEquals(t.Target, key) || (t.Id != null && t.Id.Equals(key))).ToList();

    private IEnumerable<Tween> Live()
    {
        foreach (var t in _active)
        {
            if (!t.IsKilled && !t.IsNested)
            {
                yield return t;
            }
        }

        foreach (var t in _pending)
        {
            if (!t.IsKilled && !t.IsNested)
            {
                yield return t;
            }
        }
    }
}
