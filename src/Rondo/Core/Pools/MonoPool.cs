using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// The clones of one template: handed-out ones and waiting ones. It makes a clone when none waits, hands out
/// the one that has waited longest, grows without limit and never destroys a clone.
/// </summary>
public sealed class MonoPool
{
    private readonly Transform? _container;
    private readonly Func<IMonoPoolObject> _warmFunc;
    private readonly HashSet<IMonoPoolObject> _spawnedClones = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<IMonoPoolObject> _pooledClones = new();
    private readonly HashSet<IMonoPoolObject> _pooledSet = new(ReferenceEqualityComparer.Instance);

    public MonoPool(Transform? container, Func<IMonoPoolObject> warmFunc)
    {
        ArgumentNullException.ThrowIfNull(warmFunc);
        _container = container;
        _warmFunc = warmFunc;
    }

    public event Action<IMonoPoolObject>? OnWarm;

    public event Action<IMonoPoolObject>? OnRelease;

    public int SpawnedCount => _spawnedClones.Count;

    public int PooledCount => _pooledClones.Count;

    /// <summary>Makes one clone, puts it in the waiting line and deactivates it.</summary>
    public void Warm()
    {
        var clone = _warmFunc() ?? throw new InvalidOperationException("The pool's warm function made no clone.");
        _pooledClones.Enqueue(clone);
        _pooledSet.Add(clone);
        OnWarm?.Invoke(clone);
        clone.SceneObject.SetActive(false);
    }

    /// <summary>Hands out the clone that has waited longest (a new one when none waits), activated, and calls its hook when asked.</summary>
    public IMonoPoolObject Spawn(bool callOnSpawn)
    {
        IMonoPoolObject? clone = null;
        while (clone == null)
        {
            if (_pooledClones.Count == 0)
            {
                Warm();
            }

            var next = _pooledClones.Dequeue();
            _pooledSet.Remove(next);

            // A clone destroyed while it waited (its scene went) is dropped, never handed out.
            if (!next.SceneObject.IsDestroyed)
            {
                clone = next;
            }
        }

        _spawnedClones.Add(clone);
        clone.SceneObject.SetActive(true);
        if (callOnSpawn)
        {
            clone.OnSpawnFromPool();
        }

        return clone;
    }

    /// <summary>
    /// Takes a clone back: false, with no other effect, when it is already waiting. Otherwise it waits again, its
    /// hook runs, it is deactivated, its tweens stop, it goes back under the container, and <see cref="OnRelease"/> runs.
    /// </summary>
    public bool Release(IMonoPoolObject clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        if (_pooledSet.Contains(clone))
        {
            return false;
        }

        _spawnedClones.Remove(clone);
        _pooledClones.Enqueue(clone);
        _pooledSet.Add(clone);
        clone.OnReturnToPool();
        clone.SceneObject.SetActive(false);
        TweenStopper.Stop(clone);
        TweenStopper.Stop(clone.Transform);
        if (_container != null && !_container.IsDestroyed)
        {
            clone.Transform.SetParent(_container, false);
        }

        OnRelease?.Invoke(clone);
        return true;
    }
}
