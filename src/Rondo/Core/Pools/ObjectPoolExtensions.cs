using System.Numerics;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// The game's way to spawn and give back poolable clones: through the common pool once it has woken, else as
/// plain clones that no pool knows.
/// </summary>
public static class ObjectPoolExtensions
{
    private static bool Ready => CommonLocalPool.AwakeDone && CommonLocalPool.Instance != null;

    public static T Spawn<T>(this T template) where T : Component, IMonoPoolObject => Spawn(template, Vector3.Zero, 0f);

    public static T Spawn<T>(this T template, Vector3 position) where T : Component, IMonoPoolObject => Spawn(template, position, 0f);

    /// <summary>A clone of <paramref name="template"/> from the common pool; before the pool is ready, a plain clone at the root of the scene.</summary>
    public static T Spawn<T>(this T template, Vector3 position, float rotation) where T : Component, IMonoPoolObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Ready)
        {
            return CommonLocalPool.Instance!.Spawn(template, position, rotation);
        }

        return Runtime.Templates.Instantiate(template, position, rotation)
               ?? throw new InvalidOperationException($"'{template.SceneObject.Name}' could not be copied.");
    }

    /// <summary>
    /// Gives a clone back to the common pool. An object that no pool made (a plain clone from before the pool was
    /// ready, or one placed in a scene) is switched off instead, so nothing a caller has given back stays on screen.
    /// </summary>
    public static void Release(this IMonoPoolObject? clone)
    {
        if (clone == null || clone.SceneObject.IsDestroyed)
        {
            return;
        }

        if (Ready)
        {
            var pool = CommonLocalPool.Instance!;
            if (pool.Knows(clone))
            {
                pool.Release(clone);
                return;
            }
        }

        clone.SceneObject.SetActive(false);
    }

    /// <summary>Runs <paramref name="callback"/> once at the clone's next return; dropped when there is no common pool.</summary>
    public static void AddOnReleaseHandler(this IMonoPoolObject clone, Action<IMonoPoolObject> callback)
    {
        if (CommonLocalPool.HasInstance)
        {
            CommonLocalPool.Instance!.AddReleaseHandler(clone, callback);
        }
    }
}
