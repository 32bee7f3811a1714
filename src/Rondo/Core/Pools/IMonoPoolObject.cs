using Rondo.Engine;

namespace Rondo.Core;

/// <summary>A component of a poolable template: the pools hand its clones out and take them back instead of making and destroying them.</summary>
public interface IMonoPoolObject
{
    Transform Transform { get; }

    SceneObject SceneObject { get; }

    /// <summary>Called when the clone is handed out.</summary>
    void OnSpawnFromPool();

    /// <summary>Called when the clone is taken back (it is already counted as waiting).</summary>
    void OnReturnToPool();
}

/// <summary>The poolable component for templates that need no hooks.</summary>
public class SimpleMonoPoolObject : Component, IMonoPoolObject
{
    public virtual void OnSpawnFromPool()
    {
    }

    public virtual void OnReturnToPool()
    {
    }
}
