/*
 * Represents a circle as one native circle shape, either newly built or updated in place. Both
 * paths place the centre with the body matrix but size the radius by a separate scale, so uneven
 * scaling never makes an ellipse.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Rondo.Engine;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Offset"/>; the larger of the x and y scales sizes it.</summary>
public sealed class CircleCollider : Collider
{
    /// <summary>
    /// Floor for the native radius only: a radius or scale of 0 still yields a shape of 0.001,
    /// while Radius and WorldRadius keep reporting 0.
    /// </summary>
    private const float MinimumRadius = 0.001f;
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A circle's radius must be a number of at least 0.");
            }

            if (_radius == value)
            {
                return;
            }

            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units, with the transform's scale.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Absolute values keep mirrored scales positive: radius 0.5 at scale (-3, 2) gives
            // 1.5.
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override void BuildFixtures(Body body, Matrix3x2 toBody, float radiusScale, PhysicsWorld world)
    {
        var center = Vector2.Transform(Offset, toBody);
        var shape = new CircleShape(MathF.Max(MinimumRadius, _radius * radiusScale), Density)
        {
            Position = new AVector2(center.X, center.Y),
        };
        AddFixture(body, shape);
    }

    internal override bool TryReshape(Fixture fixture, Matrix3x2 wasToBody, Matrix3x2 toBody, float radiusScale)
    {
        // A different shape type or density is refused before anything is changed, so false leaves
        // the fixture as it was.
        if (fixture.Shape is not CircleShape shape || shape.Density != Density)
        {
            return false;
        }

        var center = Vector2.Transform(Offset, toBody);
        shape.Radius = MathF.Max(MinimumRadius, _radius * radiusScale);
        shape.Position = new AVector2(center.X, center.Y);
        return true;
    }
}
