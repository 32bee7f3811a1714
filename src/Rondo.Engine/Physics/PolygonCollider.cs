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

    /// <summary>Maps the outline into the body's frame and adds it as one convex fixture or several.</summary>
    internal static void AddConvexOrSplit(Collider owner, Body body, ReadOnlySpan<Vector2> outline, Matrix3x2 toBody)
    {
        var vertices = new Vertices(outline.Length);
        foreach (var p in outline)
        {
            var q = Vector2.Transform(p, toBody);
            if (vertices.Count > 0)
            {
                var last = vertices[^1];
                if (MathF.Abs(last.X - q.X) < 1e-5f && MathF.Abs(last.Y - q.Y) < 1e-5f)
                {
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
            owner.AddFixture(body, new PolygonShape(vertices, owner.Density));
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
