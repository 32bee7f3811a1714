namespace Rondo.Core;

/// <summary>The views given back, one first-in first-out line per template path.</summary>
public sealed class UnitPool
{
    private readonly Dictionary<string, Queue<object>> _viewPoolDict = new(StringComparer.Ordinal);

    public void AddViewByName(string id, object view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!_viewPoolDict.TryGetValue(id, out var queue))
        {
            queue = new Queue<object>();
            _viewPoolDict.Add(id, queue);
        }

        queue.Enqueue(view);
    }

    /// <summary>
    /// Takes the oldest waiting view of <paramref name="id"/>; null when none waits. Views destroyed while they
    /// waited are dropped on the way. A waiting view of another class is a cast error.
    /// </summary>
    public T? GetViewByName<T>(string id) where T : class
    {
        if (!_viewPoolDict.TryGetValue(id, out var queue))
        {
            return null;
        }

        while (queue.Count > 0)
        {
            var view = queue.Dequeue();
            if (view is Rondo.Engine.EngineObject { IsDestroyed: true })
            {
                continue;
            }

            return (T)view;
        }

        return null;
    }

    /// <summary>Takes every occurrence of <paramref name="view"/> (by identity) out of the line of <paramref name="id"/>.</summary>
    public void RemoveFromPool(string id, object view)
    {
        if (!_viewPoolDict.TryGetValue(id, out var queue) || queue.Count == 0)
        {
            return;
        }

        _viewPoolDict[id] = new Queue<object>(queue.Where(v => !ReferenceEquals(v, view)));
    }

    public int CountWaiting(string id) => _viewPoolDict.TryGetValue(id, out var queue) ? queue.Count : 0;
}
