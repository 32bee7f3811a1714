/*
 * Forwards calls to the world that PhysicsWorld.Current gives at that moment and keeps no state of
 * its own. Overloads that take a results list fill the caller's list, while those that return a
 * collider or a list allocate a new one per call, which matters in code run every frame.
 * ClosestPoint goes through the collider instead, and GetIgnoreCollision is answered from the two
 * colliders without a current world.
 */
using System.Numerics;

namespace Rondo.Engine;

/// <summary>Short access to the running engine's 2D world: gravity, layers, ignored pairs and queries.</summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld W => PhysicsWorld.Current;

    public static Vector2 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsWorld.GetIgnoreCollision(a, b);

    /// <summary>The first collider overlapping the circle, or null.</summary>
    public static Collider? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        // The list holds colliders in the order the world's box query reported them, so the one
        // returned is not necessarily the nearest.
        var list = new List<Collider>();
        return W.OverlapCircle(center, radius, list, layerMask) > 0 ? list[0] : null;
    }

    public static List<Collider> OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        W.OverlapCircle(center, radius, list, layerMask);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) and returns the count.</summary>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = AllLayers) =>
        W.OverlapCircle(center, radius, results, layerMask);

    /// <summary>
    /// Returns whichever containing collider was reported first; edge colliders contain no point
    /// and are not found.
    /// </summary>
    public static Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        return W.OverlapPoint(point, list, layerMask) > 0 ? list[0] : null;
    }

    public static List<Collider> OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        W.OverlapPoint(point, list, layerMask);
        return list;
    }

    /// <summary>
    /// Clears the list before filling it and returns the count; a point that is not finite gives 0.
    /// </summary>
    public static int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = AllLayers) =>
        W.OverlapPoint(point, results, layerMask);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public static Vector2 ClosestPoint(Vector2 point, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        // A collider that is in no world answers with its own transform's position.
        return collider.ClosestPoint(point);
    }

    /// <summary>
    /// The direction is normalized, so its length does not matter. A near-zero direction, a
    /// distance that is not above zero or an origin that is not finite gives false and a default
    /// hit.
    /// </summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hit, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(origin, direction, out hit, distance, layerMask);

    /// <summary>
    /// Sorted by fraction, with one entry per collider: its nearest hit, even when the ray crosses
    /// several of its fixtures.
    /// </summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.RaycastAll(origin, direction, distance, layerMask);

    public static void SyncTransforms() => W.SyncTransforms();
}
