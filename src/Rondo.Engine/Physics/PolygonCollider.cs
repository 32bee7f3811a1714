using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Rondo.Engine;

/// <summary>
/// A polygon through <see cref="Points"/> (local space, either winding). Concave outlines and those with more
/// corners than the solver takes in one piece are split into convex parts.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private const float MinimumArea = 1e-5f;
    private Vector2[] _points = DefaultHexagon();

    public Vector2[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var p in value)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                {
                    throw new ArgumentException("A polygon's points must be finite numbers.", nameof(value));
                }
            }

            _points = value.ToArray();
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, Matrix3x2 toBody, float radiusScale, PhysicsWorld world)
    {
        var local = new Vector2[_points.Length];
        for (int i = 0; i < local.Length; i++)
        {
            local[i] = _points[i] + Offset;
        }

        AddConvexOrSplit(this, body, local, toBody);
    }

    internal override bool TryReshape(Fixture fixture, Matrix3x2 wasToBody, Matrix3x2 toBody, float radiusScale)
    {
        if (_points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            return false;
        }

        Span<Vector2> local = stackalloc Vector2[_points.Length];
        for (int i = 0; i < local.Length; i++)
        {
            local[i] = _points[i] + Offset;
        }

        return TryReshapeConvex(this, fixture, local, wasToBody, toBody);
    }

    /// <summary>Maps the outline into the body's frame and adds it as one convex fixture or several.</summary>
    internal static void AddConvexOrSplit(Collider owner, Body body, ReadOnlySpan<Vector2> outline, Matrix3x2 toBody)
    {
        owner.CornerSources = null;
        var vertices = new Vertices(outline.Length);
        bool merged = false;
        foreach (var p in outline)
        {
            var q = Vector2.Transform(p, toBody);
            if (vertices.Count > 0)
            {
                var last = vertices[^1];
                if (MathF.Abs(last.X - q.X) < 1e-5f && MathF.Abs(last.Y - q.Y) < 1e-5f)
                {
                    merged = true;
                    continue;
                }
            }

            vertices.Add(new AVector2(q.X, q.Y));
        }

        if (vertices.Count < 3 || vertices.GetArea() < MinimumArea)
        {
            return;
        }

        vertices.ForceCounterClockWise();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            var fixture = owner.AddFixture(body, new PolygonShape(vertices, owner.Density));
            if (!merged)
            {
                owner.CornerSources = SourcesOf((PolygonShape)fixture.Shape, outline, toBody);
            }

            return;
        }

        try
        {
            foreach (var part in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            {
                if (part.Count >= 3 && part.GetArea() >= MinimumArea)
                {
                    owner.AddFixture(body, new PolygonShape(part, owner.Density));
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"The outline of '{owner.Name}' could not be split into convex parts: {e.Message}", owner.SceneObject);
        }
    }

    /// <summary>
    /// Which outline point each corner of <paramref name="shape"/> was made from (the physics library reorders
    /// corners); null when a corner matches no point or several.
    /// </summary>
    private static int[]? SourcesOf(PolygonShape shape, ReadOnlySpan<Vector2> outline, Matrix3x2 toBody)
    {
        var corners = shape.Vertices;
        var sources = new int[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            int found = -1;
            for (int j = 0; j < outline.Length; j++)
            {
                var q = Vector2.Transform(outline[j], toBody);
                if (q.X == corners[i].X && q.Y == corners[i].Y)
                {
                    if (found >= 0)
                    {
                        return null;
                    }

                    found = j;
                }
            }

            if (found < 0)
            {
                return null;
            }

            sources[i] = found;
        }

        return sources;
    }

    /// <summary>
    /// Puts the outline, mapped by <paramref name="toBody"/>, into the corners of a fixture built from it under
    /// <paramref name="wasToBody"/>. Taken only where every outline point was a corner (a strictly convex outline)
    /// and the change keeps the winding: then the corners keep their cyclic order, and only the corner the
    /// library's hull builder starts from (the rightmost, the lowest of equals) may move, so they come out as a new
    /// shape would have them. False (nothing changed) where that does not hold or the outline would be cleaned up
    /// differently.
    /// </summary>
    internal static bool TryReshapeConvex(Collider owner, Fixture fixture, ReadOnlySpan<Vector2> outline, Matrix3x2 wasToBody, Matrix3x2 toBody)
    {
        var sources = owner.CornerSources;
        if (sources == null || sources.Length != outline.Length || fixture.Shape is not PolygonShape shape
            || shape.Vertices.Count != sources.Length || shape.Density != owner.Density || !SameWinding(wasToBody, toBody))
        {
            return false;
        }

        Span<Vector2> mapped = stackalloc Vector2[outline.Length];
        float twiceArea = 0;
        for (int i = 0; i < outline.Length; i++)
        {
            var q = Vector2.Transform(outline[i], toBody);
            if (i > 0 && MathF.Abs(mapped[i - 1].X - q.X) < 1e-5f && MathF.Abs(mapped[i - 1].Y - q.Y) < 1e-5f)
            {
                return false;
            }

            mapped[i] = q;
        }

        for (int i = 0; i < mapped.Length; i++)
        {
            var a = mapped[i];
            var b = mapped[i + 1 < mapped.Length ? i + 1 : 0];
            twiceArea += a.X * b.Y - a.Y * b.X;
        }

        // Well clear of the size below which the shape is dropped, so rounding cannot decide it.
        if (MathF.Abs(twiceArea) * 0.5f < MinimumArea * 2)
        {
            return false;
        }

        // Three corners keep their order; more start from the rightmost point, the lowest of equals.
        int first = 0;
        if (sources.Length > 3)
        {
            int start = 0;
            for (int i = 1; i < mapped.Length; i++)
            {
                if (mapped[i].X > mapped[start].X || (mapped[i].X == mapped[start].X && mapped[i].Y < mapped[start].Y))
                {
                    start = i;
                }
            }

            first = Array.IndexOf(sources, start);
        }

        var corners = shape.Vertices;
        var normals = shape.Normals;
        for (int i = 0; i < sources.Length; i++)
        {
            var q = mapped[sources[(first + i) % sources.Length]];
            corners[i] = new AVector2(q.X, q.Y);
        }

        for (int i = 0; i < corners.Count; i++)
        {
            var edge = corners[i + 1 < corners.Count ? i + 1 : 0] - corners[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }

        // Setting the density recomputes the mass properties from the new corners.
        shape.Density = shape.Density;
        return true;
    }

    private static bool SameWinding(Matrix3x2 a, Matrix3x2 b)
    {
        float da = a.GetDeterminant();
        float db = b.GetDeterminant();
        return da != 0 && db != 0 && da > 0 == db > 0;
    }

    /// <summary>The outline a new collider starts with: a hexagon of radius 0.5, its first corner straight up.</summary>
    private static Vector2[] DefaultHexagon()
    {
        var pts = new Vector2[6];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (90f + 360f * i / pts.Length) * MathF.PI / 180f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
        }

        return pts;
    }
}
