/*
 * Turns a list of local points into at most one fixture: an edge for two usable points, a chain
 * for more. Setting the points rebuilds the collider through ShapeChanged, and BuildFixtures then
 * shifts, transforms and thins them.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Rondo.Engine;

/// <summary>An open chain of line segments through <see cref="Points"/> (local space): thin walls and floors.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] _points = { new(-0.5f, 0), new(0.5f, 0) };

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
                    throw new ArgumentException("An edge's points must be finite numbers.", nameof(value));
                }
            }

            // A copy is kept, so later writes to the caller's array cannot bypass the finite check
            // or the rebuild.
            _points = value.ToArray();
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, Matrix3x2 toBody, float radiusScale, PhysicsWorld world)
    {
        var vertices = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var q = Vector2.Transform(p + Offset, toBody);
            if (vertices.Count > 0)
            {
                var last = vertices[^1];
                // Nearness is measured in the body's frame against the last kept point. For x = 0,
                // 0.006 and 0.012 on one level, the second is dropped and the third stays, being
                // 0.012 from the first.
                if (MathF.Abs(last.X - q.X) < 0.01f && MathF.Abs(last.Y - q.Y) < 0.01f)
                {
                    continue;
                }
            }

            vertices.Add(new AVector2(q.X, q.Y));
        }

        // Fewer than two points left adds no fixture, so the collider then has no shape in the
        // world.
        if (vertices.Count == 2)
        {
            AddFixture(body, new EdgeShape(vertices[0], vertices[1]));
        }
        else if (vertices.Count > 2)
        {
            AddFixture(body, new ChainShape(vertices, false));
        }
    }
}
