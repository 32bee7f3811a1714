/*
 * Forwards pooling calls to one ExpandablePool that Init builds around this component's Transform;
 * until then each of them throws InvalidOperationException.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>The scene's common pool of template clones; its clones live under its own scene object.</summary>
public sealed class CommonLocalPool : MonoSingleton<CommonLocalPool>
{
    private Transform? _root;
    private ExpandablePool? _pool;

    private ExpandablePool Pool => _pool ?? throw new InvalidOperationException("The common pool has not woken yet.");

    public T Spawn<T>(T template, Vector3 position, float rotation) where T : class, IMonoPoolObject =>
        Pool.Spawn(template, position, rotation);

    public bool Release(IMonoPoolObject clone) => Pool.Release(clone);

    public bool Knows(IMonoPoolObject clone) => Pool.Knows(clone);

    /// <summary>
    /// A callback is dropped once run, so a clone spawned again needs a new registration.
    /// </summary>
    public void AddReleaseHandler(IMonoPoolObject clone, Action<IMonoPoolObject> callback) => Pool.AddReleaseHandler(clone, callback);

    protected override void Init()
    {
        base.Init();
        _root = Transform;
        // A new pool starts with empty look-ups: Release returns false for clones of an earlier
        // one.
        _pool = new ExpandablePool(_root);
    }
}
