using System.Numerics;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// One <see cref="MonoPool"/> per template, made at the template's first spawn; remembers which pool made each
/// clone, and keeps one-shot handlers that run when a given clone is next taken back.
/// </summary>
public sealed class ExpandablePool
{
    private readonly Dictionary<IMonoPoolObject, MonoPool> _poolLookup = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IMonoPoolObject, MonoPool> _cloneLookup = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IMonoPoolObject, List<Action<IMonoPoolObject>>> _onReleaseEvents = new(ReferenceEqualityComparer.Instance);

    public ExpandablePool(Transform container)
    {
        ArgumentNullException.ThrowIfNull(container);
        Container = container;
    }

    /// <summary>The parent of every clone the pools make.</summary>
    public Transform Container { get; }

    /// <summary>Whether one of the pools made <paramref name="clone"/>.</summary>
    public bool Knows(IMonoPoolObject clone) => _cloneLookup.ContainsKey(clone);

    /// <summary>
    /// Hands out a clone of <paramref name="template"/> at a world position and rotation, then calls its hook.
    /// The clone stays a child of <see cref="Container"/>. A clone that is not a <typeparamref name="T"/> is a cast error.
    /// </summary>
    public T Spawn<T>(T template, Vector3 position, float rotation) where T : class, IMonoPoolObject
    {
        ArgumentNullException.ThrowIfNull(template);
        var clone = (T)PoolFor(template).Spawn(false);
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        clone.OnSpawnFromPool();
        return clone;
    }

    /// <summary>Takes a clone back to the pool that made it; false for an object no pool made or one already waiting.</summary>
    public bool Release(IMonoPoolObject clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        return _cloneLookup.TryGetValue(clone, out var pool) && pool.Release(clone);
    }

    /// <summary>Runs <paramref name="callback"/> once, at the clone's next return to its pool.</summary>
    public void AddReleaseHandler(IMonoPoolObject clone, Action<IMonoPoolObject> callback)
    {
        ArgumentNullException.ThrowIfNull(clone);
        ArgumentNullException.ThrowIfNull(callback);
        if (!_onReleaseEvents.TryGetValue(clone, out var list))
        {
            list = new List<Action<IMonoPoolObject>>();
            _onReleaseEvents.Add(clone, list);
        }

        list.Add(callback);
    }

    private MonoPool PoolFor(IMonoPoolObject template)
    {
        if (_poolLookup.TryGetValue(template, out var existing))
        {
            return existing;
        }

        var pool = new MonoPool(Container, () => MakeClone(template));
        pool.OnWarm += clone => _cloneLookup[clone] = pool;
        pool.OnRelease += RunReleaseHandlers;
        _poolLookup.Add(template, pool);
        return pool;
    }

    private IMonoPoolObject MakeClone(IMonoPoolObject template)
    {
        var original = template.SceneObject;
        var copy = Runtime.Templates.Instantiate(original, Container)
                   ?? throw new InvalidOperationException($"'{original.Name}' was not made from a template and cannot be pooled.");
        int index = original.GetComponents<IMonoPoolObject>().FindIndex(c => ReferenceEquals(c, template));
        var matches = copy.GetComponents<IMonoPoolObject>();
        return index >= 0 && index < matches.Count
            ? matches[index]
            : throw new InvalidOperationException($"The copy of '{original.Name}' has no poolable component.");
    }

    private void RunReleaseHandlers(IMonoPoolObject clone)
    {
        if (!_onReleaseEvents.Remove(clone, out var handlers))
        {
            return;
        }

        foreach (var handler in handlers)
        {
            handler(clone);
        }
    }
}
