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

/// <summary>
/// Overlap, point, closest-point and ray queries of the world. A query of the whole world brings it up to date
/// only when something moved, was added or changed layer since the last time (<see cref="SyncIfChanged"/>); a
/// query of one collider reads that collider's shape at the pose its body would be given by the next sync and
/// leaves the world as it is (see <see cref="PoseOf"/>). Queries report
/// through delegates made once per world, its state in fields, so that a query allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private QueryReportFixtureDelegate? _overlapCircleReport;
    private QueryReportFixtureDelegate? _overlapPointReport;
    private RayCastReportFixtureDelegate? _rayReport;
    private readonly CircleShape _probeCircle = new(1e-4f, 0f);
    private List<Collider>? _queryResults;
    private int _queryMask;
    private DistanceProxy _queryProxy;
    private ATransform _queryTransform;
    private AVector2 _queryPoint;
    private float _rayLength;
    private bool _rayAll;
    private bool _rayAny;
    private RaycastHit2D _rayBest;
    private List<RaycastHit2D>? _rayHits;
    private int _syncedPlacements = -1;

    /// <summary>Whole syncs run so far (the step's own and those queries asked for); tests and benchmarks read it.</summary>
    public int SyncCount { get; private set; }
    private DistanceProxy _pointProxy;
    private bool _hasPointProxy;

    /// <summary>Every collider overlapping the circle, sensors included unless <see cref="QueriesHitTriggers"/> is off.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Y))
        {
            return 0;
        }

        SyncIfChanged();
        _probeCircle.Radius = MathF.Max(radius, 1e-4f);
        _queryProxy = new DistanceProxy(_probeCircle, 0);
        _queryTransform = new ATransform(new AVector2(center.X, center.Y), 0f);
        _queryResults = results;
        _queryMask = layerMask;
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        _found.Clear();
        try
        {
            _native.QueryAABB(_overlapCircleReport ??= ReportOverlapCircle, ref box);
        }
        finally
        {
            _queryResults = null;
        }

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

        SyncIfChanged();
        _queryPoint = new AVector2(point.X, point.Y);
        _queryResults = results;
        _queryMask = layerMask;
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        _found.Clear();
        try
        {
            _native.QueryAABB(_overlapPointReport ??= ReportOverlapPoint, ref box);
        }
        finally
        {
            _queryResults = null;
        }

        return results.Count;
    }

    /// <summary>The nearest hit along the ray, within <paramref name="distance"/>.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hit, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        _rayAll = false;
        _rayAny = false;
        _rayBest = default;
        CastRay(origin, direction, distance, layerMask);
        hit = _rayBest;
        bool any = _rayAny;
        _rayBest = default;
        return any;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        _rayAll = true;
        _rayHits = hits;
        try
        {
            CastRay(origin, direction, distance, layerMask);
        }
        finally
        {
            _rayHits = null;
        }

        hits.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
        return hits;
    }

    /// <summary>
    /// Brings the world up to date for a query, unless nothing that a sync looks at (a placement, a parent, a
    /// layer, a collider waiting for its body) has changed since the last one.
    /// </summary>
    internal void SyncIfChanged()
    {
        if (_pending.Count > 0 || _reattach || _syncedPlacements != Transform.PlacementChanges)
        {
            SyncTransforms(findContacts: false);
        }
    }

    private bool ReportOverlapCircle(Fixture fixture)
    {
        if (Accept(fixture, _queryMask) is not Collider c || _found.Contains(c))
        {
            return true;
        }

        fixture.Body.GetTransform(out var xf);
        for (int child = 0; child < fixture.Shape.ChildCount; child++)
        {
            var input = new DistanceInput
            {
                ProxyA = fixture.Shape.ChildCount == 1 ? c.ProxyOf(fixture) : new DistanceProxy(fixture.Shape, child),
                ProxyB = _queryProxy,
                TransformA = xf,
                TransformB = _queryTransform,
                UseRadii = true,
            };
            var cache = new SimplexCache();
            Distance.ComputeDistance(out var output, out cache, input);
            if (output.Distance <= 1e-4f)
            {
                _found.Add(c);
                _queryResults!.Add(c);
                break;
            }
        }

        return true;
    }

    private bool ReportOverlapPoint(Fixture fixture)
    {
        if (Accept(fixture, _queryMask) is Collider c && !_found.Contains(c) && fixture.TestPoint(ref _queryPoint))
        {
            _found.Add(c);
            _queryResults!.Add(c);
        }

        return true;
    }

    private float ReportRay(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (Accept(fixture, _queryMask) is not Collider c)
        {
            return -1f;
        }

        var h = new RaycastHit2D(c, new Vector2(point.X, point.Y), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction);
        if (!_rayAll)
        {
            if (!_rayAny || h.Fraction < _rayBest.Fraction)
            {
                _rayBest = h;
                _rayAny = true;
            }

            return h.Fraction;
        }

        var hits = _rayHits!;
        int i = -1;
        for (int k = 0; k < hits.Count; k++)
        {
            if (ReferenceEquals(hits[k].Collider, h.Collider))
            {
                i = k;
                break;
            }
        }

        if (i < 0)
        {
            hits.Add(h);
        }
        else if (h.Fraction < hits[i].Fraction)
        {
            hits[i] = h;
        }

        return 1f;
    }

    internal Rect BoundsOf(Collider c)
    {
        bool any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var xf = PoseOf(c);
        foreach (var f in c.Fixtures)
        {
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
        var xf = PoseOf(c);
        if (c.Fixtures.Count == 0)
        {
            return c.Transform.Position2D;
        }

        if (!_hasPointProxy)
        {
            _pointProxy = new DistanceProxy(new CircleShape(1e-5f, 0f), 0);
            _hasPointProxy = true;
        }

        var probe = _pointProxy;
        var probeTransform = new ATransform(new AVector2(point.X, point.Y), 0f);
        float best = float.MaxValue;
        var bestPoint = point;
        foreach (var f in c.Fixtures)
        {
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                var input = new DistanceInput
                {
                    ProxyA = f.Shape.ChildCount == 1 ? c.ProxyOf(f) : new DistanceProxy(f.Shape, child),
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
        var xf = PoseOf(c);
        var p = new AVector2(point.X, point.Y);
        foreach (var f in c.Fixtures)
        {
            if (f.Shape.TestPoint(ref xf, ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The transform of the body that holds <paramref name="c"/>'s fixtures as the next sync will leave it: the
    /// pose of the body's transform when code moved it, else the body's own. Nothing is pushed into the library,
    /// so a query from inside a contact handler costs no sync and leaves the contacts as they are. Where the
    /// fixtures themselves would change at the sync (the collider waits for its body, a body that came or went
    /// changes which body holds it, or its shape must be rebuilt) the world is brought up to date first, as a
    /// whole-world query would.
    /// </summary>
    private ATransform PoseOf(Collider c)
    {
        if (c.PendingAttach || (_reattach && !ReferenceEquals(FindBody(c), c.Owner)) || (c.Fixtures.Count > 0 && NeedsRebuild(c)))
        {
            SyncIfChanged();
        }

        if (c.Fixtures.Count == 0)
        {
            return default;
        }

        var native = c.Fixtures[0].Body;
        if (c.Owner is { Native: { } body } owner && ReferenceEquals(body, native))
        {
            var t = owner.Transform;
            var p = t.Position2D;
            float r = t.Rotation;
            if (p != owner.LastPosition || r != owner.LastRotation)
            {
                return Placed(p, r);
            }
        }
        else if (c.StaticBody != null && ReferenceEquals(c.StaticBody, native))
        {
            var t = c.Transform;
            var p = t.Position2D;
            float r = t.Rotation;
            if (p != c.StaticPosition || r != c.StaticRotation)
            {
                return Placed(p, r);
            }
        }

        native.GetTransform(out var xf);
        return xf;
    }

    /// <summary>The transform the library gives a body placed at <paramref name="p"/>, turned <paramref name="degrees"/>.</summary>
    private static ATransform Placed(Vector2 p, float degrees)
    {
        var xf = default(ATransform);
        xf.q.Phase = degrees * DegreesToRadians;
        xf.p = new AVector2(p.X, p.Y);
        return xf;
    }

    private Collider? Accept(Fixture fixture, int layerMask)
    {
        if (fixture.Tag is not Collider c || !c.IsActiveAndEnabled)
        {
            return null;
        }

        if (c.IsSensor && !QueriesHitTriggers)
        {
            return null;
        }

        return (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0 ? null : c;
    }

    private void CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(distance > 0) || direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        SyncIfChanged();
        float length = MathF.Min(distance, MaxRayLength);
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * length;
        _rayLength = length;
        _queryMask = layerMask;
        _native.RayCast(_rayReport ??= ReportRay, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
    }
}
