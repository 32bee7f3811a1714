/*
 * Switches components on and off and drives their hooks. Enable and Disable flip EnableInvoked,
 * update the current host's LiveRegistry and run the hook under Guard. The registry queues
 * components not yet started; RunPendingStarts starts them, and Walk calls a per-frame hook on
 * started ones only. Removal leaves a null hole rather than shifting the list, so hooks may enable
 * or disable components during a walk.
 */
namespace Rondo.Engine;

/// <summary>Runs a component's hooks, keeps the live registry in step, and logs (never rethrows) what a hook throws.</summary>
internal static class Lifecycle
{
    public static void Awake(Component c)
    {
        // Set before the hook, so a component whose Awake throws still gets OnDestroy later.
        c.Awoken = true;
        Guard(c, static x => x.Awake());
    }

    public static void Enable(Component c)
    {
        if (c.EnableInvoked || c.IsDestroyed)
        {
            return;
        }

        // Set before OnEnable so that the hook can already start routines, which need
        // IsActiveAndEnabled.
        c.EnableInvoked = true;
        var host = EngineHost.Current;
        if (host != null)
        {
            host.Live.Add(c);
            c.EngineEnable(host);
        }

        Guard(c, static x => x.OnEnable());
    }

    public static void Disable(Component c)
    {
        if (!c.EnableInvoked)
        {
            return;
        }

        // Cleared first, so StartRoutine refuses new routines from inside OnDisable.
        c.EnableInvoked = false;
        var host = EngineHost.Current;
        if (host != null)
        {
            host.Live.Remove(c);
            c.EngineDisable(host);
        }

        c.StopAllRoutines();
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Neither calls OnDisable nor touches the registry, so a running component must go through
    /// Disable first. The destroyed mark comes last, so during OnDestroy the component does not yet
    /// compare equal to null.
    /// </summary>
    public static void Destroy(Component c)
    {
        if (c.Awoken)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c.StopAllRoutines();
        c.MarkDestroyed();
    }

    public static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c.IsDestroyed ? null : c);
        }
    }
}

/// <summary>The enabled components of active objects, in the order they were enabled; the per-frame passes walk it.</summary>
internal sealed class LiveRegistry
{
    private readonly List<Component?> _items = new();
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Number of null entries in _items.
    /// </summary>
    private int _holes;
    /// <summary>
    /// Depth of nested walks; indexes must not move until it is back to 0.
    /// </summary>
    private int _walking;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        c.LiveIndex = _items.Count;
        _items.Add(c);
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }
    }

    public void Remove(Component c)
    {
        int i = c.LiveIndex;
        // The identity check makes a repeated removal do nothing, so a hole is not counted twice.
        if (i >= 0 && i < _items.Count && ReferenceEquals(_items[i], c))
        {
            _items[i] = null;
            _holes++;
        }

        c.LiveIndex = -1;
    }

    /// <summary>Calls Start on components enabled since the last call, in order; those enabled meanwhile are started too.</summary>
    public void RunPendingStarts()
    {
        // Count is read again on each pass, which is how components added by a Start hook are
        // reached in the same call.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the hook, so a Start that throws is not run again.
            c.Started = true;
            Lifecycle.Guard(c, static x => x.Start());
        }

        // Components disabled before their start are dropped too; Add queues them again when they
        // are re-enabled.
        _pendingStart.RemoveAll(static c => c.Started || !c.IsActiveAndEnabled);
    }

    /// <summary>Walks the components live when the walk began; components enabled during it wait for the next walk.</summary>
    public void Walk(Action<Component> hook)
    {
        _walking++;
        int count = _items.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null || !c.Started)
                {
                    continue;
                }

                try
                {
                    hook(c);
                }
                catch (Exception e)
                {
                    Log.Exception(e, c.IsDestroyed ? null : c);
                }
            }
        }
        finally
        {
            _walking--;
        }

        Compact();
    }

    public List<Component> Snapshot()
    {
        var list = new List<Component>(Count);
        foreach (var c in _items)
        {
            if (c != null)
            {
                list.Add(c);
            }
        }

        return list;
    }

    private void Compact()
    {
        // Waits until about a quarter of the slots are holes: 25 of 100, though a single hole is
        // enough in a list shorter than eight.
        if (_walking > 0 || _holes == 0 || _holes < _items.Count / 4)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if (c == null)
            {
                continue;
            }

            // Remove finds entries by LiveIndex, so it must follow each move; the order of
            // enabling is kept.
            c.LiveIndex = write;
            _items[write++] = c;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
