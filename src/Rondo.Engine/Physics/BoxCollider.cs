/*
 * Derives four local corners from the size and offset and hands them to PolygonCollider, which
 * builds or reshapes the fixtures using the body matrix. Both paths recompute the corners from the
 * current fields, so a new size must be stored before ShapeChanged is called.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Rondo.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Offset"/>, turning and scaling with the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // NaN passes a plain "below 0" test, hence the finite checks; a zero side is accepted.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0 || value.Y < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A box's size must be numbers of at least 0.");
            }

            if (_size == value)
            {
                return;
            }

            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildFixtures(Body body, Matrix3x2 toBody, float radiusScale, PhysicsWorld world)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(corners);
        PolygonCollider.AddConvexOrSplit(this, body, corners, toBody);
    }

    internal override bool TryReshape(Fixture fixture, Matrix3x2 wasToBody, Matrix3x2 toBody, float radiusScale)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(corners);
        return PolygonCollider.TryReshapeConvex(this, fixture, corners, wasToBody, toBody);
    }

    /// <summary>
    /// Counter-clockwise from the lower left, before any transform: size (2, 1) at offset (0, 0)
    /// gives (-1, -0.5), (1, -0.5), (1, 0.5), (-1, 0.5).
    /// </summary>
    private void Corners(Span<Vector2> corners)
    {
        var h = _size * 0.5f;
        corners[0] = Offset + new Vector2(-h.X, -h.Y);
        corners[1] = Offset + new Vector2(h.X, -h.Y);
        corners[2] = Offset + new Vector2(h.X, h.Y);
        corners[3] = Offset + new Vector2(-h.X, h.Y);
    }
}
