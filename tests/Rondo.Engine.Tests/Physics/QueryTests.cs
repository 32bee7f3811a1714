/*
 * Checks what overlap, point, closest-point and ray queries answer, both for scenes that stand
 * still and for ones that code has just changed. Most tests build a scene with Make, then query it
 * through Physics2D, which searches the whole world, or through one collider, which answers for
 * itself. A recurring rule is that a change of transform, layer, parent or active state shows in
 * the very next query, without a step in between. Contact events are read through a ContactLog and
 * still wait for the next fixed step.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Overlap_circle_finds_sensors_and_solids_and_respects_the_mask()
    {
        using var engine = Make.Engine();
        var solid = Make.Ball("solid", new Vector2(1, 0));
        var sensor = Make.Ball("sensor", new Vector2(-1, 0), sensor: true);
        sensor.Obj.Layer = 4;
        var far = Make.Ball("far", new Vector2(10, 0));
        _ = far;

        // No step has run since the balls were made, so the query itself has to take new colliders
        // into account. Each near ball has radius 0.5 and its centre 1 away, leaving a gap of 0.5
        // that a circle of 0.6 reaches; the far ball's gap is 9.5.
        var all = Physics2D.OverlapCircleAll(Vector2.Zero, 0.6f);
        // Sorted by name because the test does not rely on the order in which overlaps are
        // returned.
        Assert.Equal(new[] { "sensor", "solid" }, all.Select(c => c.Name).OrderBy(n => n));

        // The mask holds one bit per layer: 1 << 4 selects layer 4, where only the sensor was put.
        var layer4 = Physics2D.OverlapCircleAll(Vector2.Zero, 0.6f, 1 << 4);
        Assert.Equal(new[] { "sensor" }, layer4.Select(c => c.Name));

        Physics2D.QueriesHitTriggers = false;
        Assert.Equal(new[] { "solid" }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.6f).Select(c => c.Name));
    }

    [Fact]
    public void Overlap_circle_sees_a_box_edge_and_not_a_near_miss()
    {
        using var engine = Make.Engine();
        var wall = Make.Wall("wall", new Vector2(0, 0), new Vector2(2, 2));
        wall.Transform.Rotation = 45; // corner points along +x at distance √2

        // The corner lies at about 1.414, so the gap to x = 1.9 is about 0.486: a radius of 0.55
        // reaches it and 0.4 does not. Unturned, the box would end at x = 1 and both circles would
        // miss, so the pair also proves that the rotation is used.
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(1.9f, 0), 0.55f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.9f, 0), 0.4f));
    }

    [Fact]
    public void Point_and_closest_point_queries()
    {
        using var engine = Make.Engine();
        var box = Make.Wall("box", new Vector2(2, 0), new Vector2(2, 2));

        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));

        // The box covers x from 1 to 3 and y from -1 to 1, so the nearest point to (-3, 0) is the
        // middle of its left side, (1, 0).
        var closest = Physics2D.ClosestPoint(new Vector2(-3, 0), box);
        Assert.Equal(1f, closest.X, 1);
        Assert.Equal(0f, closest.Y, 2);
        // A point inside the box is its own closest point and comes back unchanged, hence the
        // exact comparison.
        Assert.Equal(new Vector2(2.2f, 0.3f), box.ClosestPoint(new Vector2(2.2f, 0.3f)));
    }

    [Fact]
    public void A_query_sees_what_code_moved_or_relayered_since_the_last_query()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero, kind: BodyKind.Kinematic);
        engine.Step();
        Assert.Same(ball.Collider, Physics2D.OverlapPoint(Vector2.Zero));

        ball.Obj.Transform.Position2D = new Vector2(4, 0);
        // No step runs after the move, so a query working from the last stepped pose would still
        // find the ball at the origin.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The ball's right edge is now at x = 4.5, which is 0.1 from the query's centre and within
        // its radius of 0.2.
        Assert.Same(ball.Collider, Physics2D.OverlapCircle(new Vector2(4.6f, 0), 0.2f));

        ball.Obj.Layer = 3;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 0), 1 << 2));
        Assert.Same(ball.Collider, Physics2D.OverlapPoint(new Vector2(4, 0), 1 << 3));
    }

    [Fact]
    public void One_collider_queries_in_a_contact_handler_answer_for_its_moved_pose_without_syncing_the_world()
    {
        using var engine = Make.Engine();
        var probe = Make.Ball("probe", Vector2.Zero, kind: BodyKind.Kinematic, sensor: true);
        var log = probe.Obj.AddComponent<ContactLog>();
        var blade = new SceneObject("blade");
        // The blade starts at the origin, where its box covers x from -0.5 to 1.5 and overlaps the
        // probe. That overlap raises the TriggerEnter in which the questions are asked.
        blade.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        var edge = blade.AddComponent<BoxCollider>();
        edge.Size = new Vector2(2f, 0.5f);
        edge.Offset = new Vector2(0.5f, 0f);
        var wall = Make.Wall("wall", new Vector2(-3, 0), new Vector2(1, 1));

        var from = new Vector2(9, 4);
        var answers = new List<(Vector2 Closest, bool Inside, Rect Bounds, Vector2 WallClosest, int Syncs)>();
        log.OnEvent = (kind, _) =>
        {
            // Answers once, for the first enter. The handler itself moves the blade away, and
            // later events must not add further answers or move things again.
            if (kind != "TriggerEnter" || answers.Count > 0)
            {
                return;
            }

            var world = PhysicsWorld.Current;
            blade.Transform.SetPositionAndRotation(new Vector3(5, 1, 0), 30f);
            wall.Transform.Position2D = new Vector2(-3, 2);
            // Tuple elements are evaluated from left to right, so the difference in the last
            // element is taken after the four collider queries and counts any sync they caused.
            int syncs = world.SyncCount;
            // In the blade's own frame the point (5.8, 1.5) is about (0.94, 0.03), inside a box
            // that spans -0.5 to 1.5 by -0.25 to 0.25. At the old pose it would be far outside.
            answers.Add((edge.ClosestPoint(from), edge.OverlapPoint(new Vector2(5.8f, 1.5f)), edge.Bounds, wall.ClosestPoint(Vector2.Zero), world.SyncCount - syncs));

            // The same questions once the world has been given the new poses.
            world.SyncTransforms();
            answers.Add((edge.ClosestPoint(from), edge.OverlapPoint(new Vector2(5.8f, 1.5f)), edge.Bounds, wall.ClosestPoint(Vector2.Zero), 0));
        };

        engine.Steps(2);

        // Proves that the handler ran; without this check a missing contact would show up as an
        // index error below.
        Assert.Equal(2, answers.Count);
        var (inHandler, synced) = (answers[0], answers[1]);
        Assert.Equal(0, inHandler.Syncs);
        Assert.Equal(synced.Closest, inHandler.Closest);
        Assert.True(inHandler.Inside);
        Assert.Equal(synced.Bounds, inHandler.Bounds);
        Assert.Equal(synced.WallClosest, inHandler.WallClosest);
        // The moved wall covers x from -3.5 to -2.5 and y from 1.5 to 2.5, so its corner (-2.5,
        // 1.5) is nearest to the origin. The old pose would have given (-2.5, 0).
        Assert.Equal(-2.5f, inHandler.WallClosest.X, 1);
        Assert.Equal(1.5f, inHandler.WallClosest.Y, 1);
        Assert.True(inHandler.Bounds.Center.X > 4f, "the bounds follow the moved body");
    }

    [Fact]
    public void A_collider_whose_body_changes_is_queried_on_the_body_it_now_belongs_to()
    {
        using var engine = Make.Engine();
        var loose = Make.Wall("loose", Vector2.Zero, new Vector2(1, 1));
        engine.Step();

        var holder = new SceneObject("holder");
        holder.Transform.Position2D = new Vector2(4, 0);
        holder.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        // The wall starts without a body and has already been through a step that way. Under the
        // holder, its local (1, 0) becomes world (5, 0), and the collider has to move over to the
        // holder's body before the next query is answered.
        loose.Transform.SetParent(holder.Transform, false);
        loose.Transform.LocalPosition = new Vector3(1, 0, 0);

        Assert.True(loose.OverlapPoint(new Vector2(5, 0)));
        Assert.False(loose.OverlapPoint(Vector2.Zero));
        Assert.Same(holder.GetComponent<Body2D>(), loose.AttachedBody);
    }

    [Fact]
    public void A_touch_made_by_code_is_reported_on_the_next_step_even_when_a_world_query_placed_the_bodies()
    {
        using var engine = Make.Engine();
        var a = Make.Ball("a", Vector2.Zero, kind: BodyKind.Kinematic, sensor: true);
        var b = Make.Ball("b", new Vector2(5, 0), kind: BodyKind.Kinematic, sensor: true);
        var log = a.Obj.AddComponent<ContactLog>();
        engine.Steps(1);

        b.Obj.Transform.Position2D = new Vector2(0.5f, 0);
        // Here b covers x from 0 to 1 while a ends at 0.5, so x = 0.9 identifies b alone. The
        // query makes the world take up the new pose before the step, and the new touch must not
        // get lost because of that.
        Assert.Same(b.Collider, Physics2D.OverlapPoint(new Vector2(0.9f, 0)));
        int step = PhysicsWorld.Current.StepCount;
        engine.Steps(1);

        // The whole list is compared, so this also shows that nothing was logged in the first step
        // and that the enter arrives exactly once.
        Assert.Equal(new[] { ("TriggerEnter", (Collider)b.Collider, step + 1) }, log.Events);
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_and_normal()
    {
        using var engine = Make.Engine();
        var near = Make.Wall("near", new Vector2(3, 0), new Vector2(1, 4));
        Make.Wall("far", new Vector2(6, 0), new Vector2(1, 4));

        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        // The near wall is 1 wide around x = 3, so the ray enters it at 2.5, and the normal points
        // back towards the ray's origin.
        Assert.Equal(2.5f, hit.Point.X, 1);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(2.5f, hit.Distance, 1);

        // Names are compared in order: RaycastAll has to return the nearer wall first.
        Assert.Equal(new[] { "near", "far" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider.Name));
        // A maximum distance of 2 ends before the wall at 2.5. A zero direction in the next check
        // gives no hit rather than an exception.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, out _, 2f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero, out _));
    }

    [Fact]
    public void A_scale_change_resizes_the_collider_without_new_contact_events()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        // Without gravity the ball stays inside the zone; a fall would end the overlap and add an
        // exit to the log.
        ball.Body.GravityScale = 0;
        var zone = new SceneObject("zone");
        zone.AddComponent<CircleCollider>().IsSensor = true;
        var log = ball.Obj.AddComponent<ContactLog>();
        engine.Steps(1);
        Assert.Equal(1f, ball.Collider.Bounds.Width, 2);

        ball.Obj.Transform.LocalScale = new Vector3(3, 3, 1);
        engine.Steps(2);

        Assert.Equal(3f, ball.Collider.Bounds.Width, 2);
        // With scale 3 the radius grows from 0.5 to 1.5, so x = 1.4 is covered now and was not
        // before.
        Assert.Same(ball.Collider, Physics2D.OverlapPoint(new Vector2(1.4f, 0)));
        Assert.Equal(1.5f, ball.Collider.WorldRadius, 4);
        Assert.Single(log.Events); // still the one enter: the rebuild is not a new contact
    }

    [Fact]
    public void Colliders_of_inactive_or_unsimulated_objects_are_not_found()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));

        ball.Body.Simulated = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        // Simulation is turned on again first, so that the second miss can come only from the
        // inactive object.
        ball.Body.Simulated = true;
        ball.Obj.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Polygon_and_edge_colliders_take_concave_and_chained_outlines()
    {
        using var engine = Make.Engine();
        var o = new SceneObject("L");
        var poly = o.AddComponent<PolygonCollider>();
        // The outline turns inward at (1, 1), which makes it concave. A convex hull around the
        // same points would cover part of the notch.
        poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        var floor = new SceneObject("floor");
        var edge = floor.AddComponent<EdgeCollider>();
        edge.Points = new[] { new Vector2(-5, -3), new Vector2(0, -4), new Vector2(5, -3) };

        Assert.Same(poly, Physics2D.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f))); // the notch of the L
        // The ray runs straight down onto the shared middle point of the chain, (0, -4). It starts
        // on a corner of the L, yet the floor is what it must report.
        Assert.True(Physics2D.Raycast(new Vector2(0, 0), -Vector2.UnitY, out var hit));
        Assert.Same(edge, hit.Collider);
        Assert.Equal(-4f, hit.Point.Y, 2);
    }
}
