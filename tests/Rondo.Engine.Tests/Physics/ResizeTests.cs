/*
 * Compares a collider that is rescaled again and again with one newly built at each scale, down to
 * exact vertices, normals and mass data. Build makes both with the same pose, body and outline, so
 * the way they reached their scale is the one thing that differs. The scales run in sequence on
 * the same collider, so an error left by one resize would carry into the next comparison. A
 * separate test checks that growing and shrinking a sensor produces contact events only when the
 * overlap really changes.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Physics;

/// <summary>
/// A collider whose scale changes keeps its fixture and moves its corners; the shape must be exactly the one a
/// collider built at the new scale gets, or fights would play out differently.
/// </summary>
public sealed class ResizeTests
{
    public static TheoryData<string, bool, bool> Cases()
    {
        // Gives three rows per shape, 15 in all: a sensor on the root, a sensor on a child, and a
        // solid on a child.
        var data = new TheoryData<string, bool, bool>();
        foreach (var shape in new[] { "box", "pentagon", "triangle", "circle", "concave" })
        {
            foreach (bool child in new[] { false, true })
            {
                data.Add(shape, child, true);
            }

            data.Add(shape, true, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_resized_shape_is_the_shape_built_at_that_size(string shape, bool onChild, bool sensor)
    {
        using var engine = Make.Engine();
        var grown = Build("grown", shape, onChild, sensor, new Vector3(1, 1, 1));
        engine.Steps(1);

        // The order matters, since each scale starts from the one before: even growth, uneven
        // growth, shrinking, a mirror in x, growth while mirrored, and the flip back.
        Vector3[] scales =
        {
            new(1.07f, 1.07f, 1), new(1.3f, 1.3f, 1), new(2.15f, 1.4f, 1), new(0.6f, 0.9f, 1), new(-1.2f, 1.2f, 1),
            new(-1.5f, 1.5f, 1), new(1.9f, 1.9f, 1),
        };
        var was = new Vector3(1, 1, 1);
        foreach (var scale in scales)
        {
            // A copy, so the fixtures from before the resize can still be compared if the
            // collider's own list changes.
            var before = grown.Collider.Fixtures.ToArray();
            grown.Transform.LocalScale = scale;
            engine.Steps(1);
            var fresh = Build("fresh", shape, onChild, sensor, scale);
            // A step runs after each change, for the grown collider and then for the fresh one, so
            // both shapes are compared after the world has processed them.
            engine.Steps(1);

            var expected = fresh.Collider.Fixtures;
            var actual = grown.Collider.Fixtures;
            Assert.Equal(expected.Count, actual.Count);
            for (int i = 0; i < expected.Count; i++)
            {
                AssertSameShape(expected[i].Shape, actual[i].Shape, $"{shape} at {scale}");
            }

            // A mirror flips a polygon's winding and a split outline has several parts: those are built anew.
            bool reused = shape == "circle" || (shape != "concave" && was.X * was.Y > 0 == scale.X * scale.Y > 0);
            // The product of x and y scale is negative for a mirrored shape. Going from (0.6, 0.9)
            // to (-1.2, 1.2) changes its sign, so the polygon gets a new fixture; going on to
            // (-1.5, 1.5) does not, so the fixture is kept. A circle has no winding and is reused
            // throughout.
            Assert.Equal(reused, ReferenceEquals(before[0], actual[0]));
            was = scale;
            // The reference is removed before the next round, so one fresh collider exists at a
            // time.
            fresh.Root.Destroy();
            engine.Steps(1);
        }
    }

    [Fact]
    public void A_growing_sensor_keeps_its_overlaps_without_new_events()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", new Vector2(0.9f, 0), 0.3f, BodyKind.Kinematic, sensor: true);
        var log = ball.Obj.AddComponent<ContactLog>();
        var weapon = new SceneObject("weapon");
        var body = weapon.AddComponent<Body2D>();
        body.Kind = BodyKind.Kinematic;
        var blade = weapon.AddComponent<BoxCollider>();
        blade.IsSensor = true;
        blade.Size = new Vector2(1.4f, 0.2f);
        // The ball's left edge is at 0.6 and the blade reaches 0.7, so they overlap by 0.1 from
        // the start and one enter is logged.
        engine.Steps(2);
        Assert.Single(log.Events);

        weapon.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        engine.Steps(2);
        // At 1.5 times its size the blade reaches 1.05 and the overlap goes on. An exit or a
        // second enter here would mean that the resize had broken the contact.
        Assert.Single(log.Events);

        weapon.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        engine.Steps(2);
        // At half size the blade reaches 0.35, short of the ball at 0.6, so this time an exit is
        // due.
        Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, log.Events.Select(e => e.Kind));
    }

    private sealed record Built(SceneObject Root, Collider Collider)
    {
        /// <summary>
        /// The transform that carries the collider, which is the child's when the shape sits on a
        /// child; scaling it leaves the root at scale 1.
        /// </summary>
        public Transform Transform => Collider.Transform;
    }

    private static Built Build(string name, string shape, bool onChild, bool sensor, Vector3 scale)
    {
        var root = new SceneObject(name);
        // The odd position and angle, and the child's own offset and turn below, bring the whole
        // chain of transforms into the shape's corners. At the origin and unturned, mistakes there
        // could cancel out.
        root.Transform.Position2D = new Vector2(3, -2);
        root.Transform.Rotation = 30;
        root.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        var holder = root;
        if (onChild)
        {
            holder = new SceneObject(name + "-child");
            holder.Transform.SetParent(root.Transform, false);
            holder.Transform.LocalPosition = new Vector3(0.7f, 0.4f, 0);
            holder.Transform.LocalRotation = 25;
        }

        // Set before the collider is added, so the fresh collider never goes through a change of
        // scale. That is what makes it usable as the reference.
        holder.Transform.LocalScale = scale;
        Collider c;
        switch (shape)
        {
            case "box":
                var box = holder.AddComponent<BoxCollider>();
                box.Size = new Vector2(0.3f, 1.1f);
                // The offset is scaled along with the size, so a resize that changed the size
                // alone would be caught.
                box.Offset = new Vector2(0, 0.6f);
                c = box;
                break;
            case "circle":
                var circle = holder.AddComponent<CircleCollider>();
                circle.Radius = 0.35f;
                circle.Offset = new Vector2(0.2f, 0.5f);
                c = circle;
                break;
            default:
                var poly = holder.AddComponent<PolygonCollider>();
                // The concave outline dips to (0.5, 0.4) between its two upper corners. Any other
                // name falls through to the pentagon: five points at radius 0.6, about 72 degrees
                // apart, starting at 0.3 radians.
                poly.Points = shape switch
                {
                    "triangle" => new[] { new Vector2(0, 0), new Vector2(0.8f, 0.1f), new Vector2(0.2f, 0.9f) },
                    "concave" => new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 0.4f), new Vector2(0, 1) },
                    _ => Enumerable.Range(0, 5).Select(i => new Vector2(MathF.Cos(i * 1.2566f + 0.3f), MathF.Sin(i * 1.2566f + 0.3f)) * 0.6f).ToArray(),
                };
                c = poly;
                break;
        }

        c.IsSensor = sensor;
        return new Built(root, c);
    }

    private static void AssertSameShape(Shape expected, Shape actual, string what)
    {
        Assert.Equal(expected.ShapeType, actual.ShapeType);
        // Floats are compared exactly, without tolerance, because even a tiny difference could
        // make a simulation run differently.
        Assert.True(expected.Radius == actual.Radius, what);
        Assert.True(expected.Density == actual.Density, what);
        Assert.True(expected.MassData == actual.MassData, $"{what}: mass data");
        if (expected is CircleShape ec)
        {
            Assert.True(ec.Position == ((CircleShape)actual).Position, $"{what}: centre");
            return;
        }

        // Whatever is not a circle must be a polygon here; another shape type would fail at this
        // cast. The arrays are compared in order, so the corners must also start at the same
        // point.
        var ep = (PolygonShape)expected;
        var ap = (PolygonShape)actual;
        Assert.Equal(ep.Vertices.ToArray(), ap.Vertices.ToArray());
        Assert.Equal(ep.Normals.ToArray(), ap.Normals.ToArray());
    }
}
