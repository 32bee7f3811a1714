using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Rondo.Engine;

/// <summary>Overlap, point, closest-point and ray queries of the world.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every collider overlapping the circle, sensors included unless <see cref="QueriesHitTriggers"/> is off.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Y))
        {
            return 0;
        }

        SyncTransforms();
        var probe = new CircleShape(MathF.Max(radius, 1e-4f), 0f);
        var probeProxy = new DistanceProxy(probe, 0);
        var probeTransform = new ATransform(new AVector2(center.X, center.Y), 0f);
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        _found.Clear();
        _native.QueryAABB(fixture =>
        {
            if (Accept(fixture, layerMask) is not Collider c || _found.Contains(c))
            {
                return true;
            }

            fixture.Body.GetTransform(out var xf);
            for (int child = 0; child < fixture.Shape.ChildCount; child++)
            {
                var input = new DistanceInput
                {
                    ProxyA = new DistanceProxy(fixture.Shape, child),
                    ProxyB = probeProxy,
                    TransformA = xf,
                    TransformB = probeTransform,
                    UseRadii = true,
                };
                var cache = new SimplexCache();
                Distance.ComputeDistance(out var output, out cache, input);
                if (output.Distance <= 1e-4f)
                {
                    _found.Add(c);
                    results.Add(c);
                    break;
                }
            }

            return true;
        }, ref box);
        return results.Count;
    }

    /// <summary>Every collider containing the point (edges never do).</summary>
    public int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return 0;
        }

        SyncTransforms();
        var p = new AVector2(point.X, point.Y);
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        _found.Clear();
        _native.QueryAABB(fixture =>
        {
            if (Accept(fixture, layerMask) is Collider c && !_found.Contains(c) && fixture.TestPoint(ref p))
            {
                _found.Add(c);
                results.Add(c);
            }

            return true;
        }, ref box);
        return results.Count;
    }

    /// <summary>The nearest hit along the ray, within <paramref name="distance"/>.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hit, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        RaycastHit2D best = default;
        bool any = false;
        CastRay(origin, direction, distance, layerMask, h =>
        {
            if (!any || h.Fraction < best.Fraction)
            {
                best = h;
                any = true;
            }

            return h.Fraction;
        });
        hit = best;
        return any;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        CastRay(origin, direction, distance, layerMask, h =>
        {
            int i = hits.FindIndex(x => ReferenceEquals(x.Collider, h.Collider));
            if (i < 0)
            {
                hits.Add(h);
            }
            else if (h.Fraction < hits[i].Fraction)
            {
                hits[i] = h;
            }

            return 1f;
        });
        hits.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
        return hits;
    }

    internal Rect BoundsOf(Collider c)
    {
        bool any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out var xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, child);
                min = Vector2.Min(min, new Vector2(box.LowerBound.X, box.LowerBound.Y));
                max = Vector2.Max(max, new Vector2(box.UpperBound.X, box.UpperBound.Y));
                any = true;
            }
        }

        var pos = c.Transform.Position2D;
        return any ? Rect.FromMinMax(min, max) : new Rect(pos.X, pos.Y, 0, 0);
    }

    internal Vector2 ClosestPoint(Collider c, Vector2 point)
    {
        if (c.Fixtures.Count == 0)
        {
            return c.Transform.Position2D;
        }

        var probe = new DistanceProxy(new CircleShape(1e-5f, 0f), 0);
        var probeTransform = new ATransform(new AVector2(point.X, point.Y), 0f);
        float best = float.MaxValue;
        var bestPoint = point;
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out var xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                var input = new DistanceInput
                {
                    ProxyA = new DistanceProxy(f.Shape, child),
                    ProxyB = probe,
                    TransformA = xf,
                    TransformB = probeTransform,
                    UseRadii = true,
                };
                var cache = new SimplexCache();
                Distance.ComputeDistance(out var output, out cache, input);
                if (output.Distance <= 1e-5f)
                {
                    return point;
                }

                if (output.Distance < best)
                {
                    best = output.Distance;
                    bestPoint = new Vector2(output.PointA.X, output.PointA.Y);
                }
            }
        }

        return bestPoint;
    }

    internal bool TestPoint(Collider c, Vector2 point)
    {
        var p = new AVector2(point.X, point.Y);
        foreach (var f in c.Fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    private Collider? Accept(Fixture fixture, int layerMask)
    {
        if (fixture.Tag is not Collider c || !c.IsActiveAndEnabled)
        {
            return null;
        }

        if (fixture.IsSensor && !QueriesHitTriggers)
        {
            return null;
        }

        return (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0 ? null : c;
    }

    private void CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask, Func<RaycastHit2D, float> report)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance > 0) || direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        SyncTransforms();
        float length = MathF.Min(distance, MaxRayLength);
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * length;
        _native.RayCast((fixture, point, normal, fraction) =>
        {
            if (Accept(fixture, layerMask) is not Collider c)
            {
                return -1f;
            }

            return report(new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * length, fraction));
        }, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
    }
}
