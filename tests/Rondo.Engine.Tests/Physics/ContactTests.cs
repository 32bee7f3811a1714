/*
 * Pins down when contact events are raised, which objects hear them and which pairs may meet. Each
 * test places colliders in a fresh engine, adds a ContactLog to the objects of interest, advances
 * with Steps and reads the recorded events by kind, other collider or step. Handlers set through
 * OnEvent run once the physics step is over, so they may create or destroy objects.
 * AttachmentTests adds the cases where a collider's body or layer changes or belongs to a parent
 * object.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Sensor_enter_arrives_after_the_step_on_both_sides()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", new Vector2(0, 0));
        ball.Body.GravityScale = 0;
        var pickup = new SceneObject("pickup");
        // With radius 0.3 the pickup spans x from 0.3 to 0.9, overlapping the ball from the start,
        // so the very first step has to report it. It has no Body2D of its own.
        pickup.Transform.Position2D = new Vector2(0.6f, 0);
        var trigger = pickup.AddComponent<CircleCollider>();
        trigger.IsSensor = true;
        trigger.Radius = 0.3f;
        var ballLog = ball.Obj.AddComponent<ContactLog>();
        var pickupLog = pickup.AddComponent<ContactLog>();
        bool createdInsideHandler = false;
        ballLog.OnEvent = (_, _) =>
        {
            // Creating a body inside Aether's step throws ("The World is locked."): here it must work.
            var spawned = Make.Ball("spawned", new Vector2(20, 20));
            // The native body must exist at once, inside the handler, not only after a later step.
            createdInsideHandler = spawned.Body.Native != null;
        };

        engine.Steps(1);

        Assert.Single(ballLog.Events);
        Assert.Equal(("TriggerEnter", (Collider)trigger), (ballLog.Events[0].Kind, ballLog.Events[0].Other));
        Assert.Single(pickupLog.Events);
        // Each side is told about the opposite collider: the ball sees the trigger and the pickup
        // sees the ball.
        Assert.Same(ball.Collider, pickupLog.Events[0].Other);
        Assert.True(createdInsideHandler);
    }

    [Fact]
    public void A_sensor_resting_on_balls_neither_pushes_them_nor_makes_garbage_each_step()
    {
        using var engine = Make.Engine();
        var zone = new SceneObject("zone");
        var area = zone.AddComponent<BoxCollider>();
        // The zone covers x from -3 to 3 and the balls start at -2 to 2. Drifting at 0.1 for 210
        // steps of 0.02 s moves them 0.42, so none leaves and no exit is expected.
        area.Size = new Vector2(6, 2);
        area.IsSensor = true;
        var balls = new (SceneObject Obj, Body2D Body, CircleCollider Collider)[5];
        for (int i = 0; i < balls.Length; i++)
        {
            balls[i] = Make.Ball("ball" + i, new Vector2(-2 + i, 0));
            balls[i].Body.GravityScale = 0;

            // Drifting slowly, so the library never lets the pairs sleep.
            balls[i].Body.Velocity = new Vector2(0.1f, 0);
        }

        var log = zone.AddComponent<ContactLog>();
        // Warm-up steps let the enter events and first-time allocations happen before measuring
        // starts.
        engine.Steps(10);
        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Steps(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(balls.Length, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
        for (int i = 0; i < balls.Length; i++)
        {
            // Compared exactly, because even the slightest push from the sensor would change the
            // velocity.
            Assert.Equal(new Vector2(0.1f, 0), balls[i].Body.Velocity);
            Assert.Equal(0, balls[i].Body.Position.Y);
        }

        // Five overlapping pairs tested 200 times: a test that built its shapes' outlines anew each time would
        // leave some 90 kB behind.
        Assert.True(bytes < 4096, $"{bytes} B allocated over 200 steps");
    }

    [Fact]
    public void Solid_contacts_report_collision_enter_and_exit_with_a_normal()
    {
        using var engine = Make.Engine();
        var floor = Make.Wall("floor", new Vector2(0, -1), new Vector2(10, 1));
        var ball = Make.Ball("ball", new Vector2(0, 0.2f));
        var log = ball.Obj.AddComponent<ContactLog>();
        Contact2D seen = default;
        // Keeps the contact for the checks below, as other kinds of event would overwrite it if
        // stored unconditionally.
        log.OnEvent = (kind, c) =>
        {
            if (kind == "CollisionEnter")
            {
                seen = c;
            }
        };

        engine.Steps(30);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Same(floor, seen.Other);
        Assert.True(seen.CompareTag("Wall"));
        // The normal points from the receiver towards the other collider, so a ball lying on a
        // floor sees it pointing down.
        Assert.True(seen.Normal.Y < -0.9f, $"normal {seen.Normal} should point from the ball to the floor");

        // Setting the position lifts the ball clear in one jump, and a single step must be enough
        // to report the exit.
        ball.Body.Position = new Vector2(0, 5);
        engine.Steps(1);
        Assert.Equal(1, log.Count("CollisionExit"));
    }

    [Fact]
    public void A_receiver_destroyed_earlier_in_the_batch_hears_nothing()
    {
        using var engine = Make.Engine();
        var zone = new SceneObject("zone");
        var area = zone.AddComponent<BoxCollider>();
        area.Size = new Vector2(4, 4);
        area.IsSensor = true;
        // Both balls start inside the zone, so one step yields two enters in the same batch, which
        // this test depends on.
        var a = Make.Ball("a", new Vector2(-1, 0));
        var b = Make.Ball("b", new Vector2(1, 0));
        a.Body.GravityScale = b.Body.GravityScale = 0;
        var logA = a.Obj.AddComponent<ContactLog>();
        var logB = b.Obj.AddComponent<ContactLog>();
        var zoneLog = zone.AddComponent<ContactLog>();
        SceneObject? destroyed = null;
        zoneLog.OnEvent = (_, c) =>
        {
            if (destroyed == null)
            {
                // The contact names the ball being reported now, and the other one is destroyed
                // while its own enter is still waiting to be delivered.
                destroyed = c.OtherObject == a.Obj ? b.Obj : a.Obj;
                destroyed.Destroy();
            }
        };

        engine.Steps(1);

        Assert.NotNull(destroyed);
        // Which ball is reported first is left open, so the logs are sorted into destroyed and
        // survivor only now.
        var destroyedLog = ReferenceEquals(destroyed, a.Obj) ? logA : logB;
        var survivorLog = ReferenceEquals(destroyed, a.Obj) ? logB : logA;
        Assert.Empty(destroyedLog.Events);
        Assert.Single(survivorLog.Events);
        // The zone hears one enter as well: the pair with the destroyed ball is dropped for both
        // sides.
        Assert.Single(zoneLog.Events);

        // The destroyed ball's exit reaches the zone's side on the next step; the dead side stays silent.
        engine.Steps(1);
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.Empty(destroyedLog.Events);
    }

    [Fact]
    public void Two_code_moved_sensors_meet()
    {
        using var engine = Make.Engine();
        var left = Make.Ball("left", new Vector2(-3, 0), 0.3f, BodyKind.Kinematic, sensor: true);
        var right = Make.Ball("right", new Vector2(3, 0), 0.3f, BodyKind.Kinematic, sensor: true);
        var log = left.Obj.AddComponent<ContactLog>();

        // The centres start 6 apart and close by 0.4 a step. The radii add up to 0.6, so they
        // touch after about 14 steps, and the limit of 30 only stops a failing test from running
        // on.
        for (int i = 0; i < 30 && log.Events.Count == 0; i++)
        {
            left.Obj.Transform.Position2D += new Vector2(0.2f, 0);
            right.Obj.Transform.Position2D -= new Vector2(0.2f, 0);
            engine.Steps(1);
        }

        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Same(right.Collider, log.Events[0].Other);
        // Moving a kinematic body through its transform must not leave a velocity behind.
        Assert.Equal(0f, left.Body.Velocity.Length());
    }

    [Fact]
    public void Code_moved_sensors_placed_in_one_step_all_meet_what_they_land_on_in_that_step()
    {
        using var engine = Make.Engine();
        var movers = new List<(SceneObject Obj, Body2D Body, CircleCollider Collider)>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 3; i++)
        {
            var target = Make.Ball("target" + i, new Vector2(i * 4, 0));
            target.Body.GravityScale = 0;
            // Each mover starts 30 above its own target, and the columns are 4 apart, so a mover
            // can meet only the target below it.
            var mover = Make.Ball("mover" + i, new Vector2(i * 4, 30), 0.3f, BodyKind.Kinematic, sensor: true);
            movers.Add(mover);
            logs.Add(mover.Obj.AddComponent<ContactLog>());
        }

        engine.Steps(2);
        foreach (var m in movers)
        {
            // All movers jump before the next step runs, which makes that step find several new
            // pairs at once.
            m.Obj.Transform.Position2D -= new Vector2(0, 30);
        }

        // This is the third physics step of the engine, hence the step number 3 expected in each
        // log.
        engine.Steps(1);

        // Each lands far outside the bounds it had, so each needs a new pair from the broad phase, found before
        // this step's contacts are updated (not a step late).
        Assert.All(logs, log => Assert.Equal(new[] { ("TriggerEnter", 3) }, log.Events.Select(e => (e.Kind, e.Step))));
    }

    [Fact]
    public void A_blade_spinning_on_a_child_of_a_ball_hits_another_ball()
    {
        using var engine = Make.Engine();
        var hero = Make.Ball("hero", new Vector2(0, 0));
        var foe = Make.Ball("foe", new Vector2(0, 1.6f));
        hero.Body.GravityScale = foe.Body.GravityScale = 0;
        var root = new SceneObject("weaponRoot", hero.Obj.Transform);
        // At 720 degrees a second, 25 steps of 0.02 s make one full turn. The blade starts below
        // the hero, facing away from the foe, and sweeps past it about halfway round.
        root.AddComponent<Spinner>().DegreesPerSecond = 720;
        var blade = new SceneObject("blade", root.Transform);
        blade.Transform.LocalPosition = new Vector3(0, -1f, 0);
        // The blade gets its own kinematic body. Without one its collider would join the hero's
        // body, as colliders on a child do.
        blade.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        var bladeCollider = blade.AddComponent<BoxCollider>();
        // Centred 1 from the hero and 1 long, the blade reaches out to 1.5, enough to cut into the
        // foe centred at 1.6.
        bladeCollider.Size = new Vector2(0.2f, 1f);
        bladeCollider.IsSensor = true;
        var bladeLog = blade.AddComponent<ContactLog>();
        var foeLog = foe.Obj.AddComponent<ContactLog>();

        engine.Steps(25);

        Assert.Contains(foeLog.Events, e => e.Kind == "TriggerEnter" && ReferenceEquals(e.Other, bladeCollider));
        Assert.Contains(bladeLog.Events, e => e.Kind == "TriggerEnter" && ReferenceEquals(e.Other, foe.Collider));
        // The blade rides with its ball and does not drag it: the hero stays where it was.
        Assert.Equal(0f, hero.Obj.Transform.Position2D.Length(), 3);
    }

    [Fact]
    public void Re_enabling_a_body_gives_a_fresh_enter()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        var zone = new SceneObject("zone");
        var area = zone.AddComponent<CircleCollider>();
        area.Radius = 2;
        area.IsSensor = true;
        var log = ball.Obj.AddComponent<ContactLog>();
        engine.Steps(1);
        Assert.Equal(1, log.Count("TriggerEnter"));

        // Leaving the simulation must end the contact with an exit. Otherwise the enter after
        // switching back on would have no matching end.
        ball.Body.Simulated = false;
        engine.Steps(2);
        Assert.Equal(1, log.Count("TriggerExit"));

        ball.Body.Simulated = true;
        engine.Steps(2);
        Assert.Equal(2, log.Count("TriggerEnter"));

        // Off and on with no step in between still counts as a new meeting, so the total rises to
        // 3.
        ball.Obj.SetActive(false);
        ball.Obj.SetActive(true);
        engine.Steps(2);
        Assert.Equal(3, log.Count("TriggerEnter"));
    }

    [Fact]
    public void An_object_switched_off_and_on_again_takes_the_shape_and_place_it_has_now()
    {
        // A pooled object gets its old native body and fixtures back; what changed while it was off must count.
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero, radius: 0.5f);
        ball.Body.GravityScale = 0;
        var zone = new SceneObject("zone");
        // With radius 1 the zone begins at x = 2. The ball reaches 0.5 at first and does not touch
        // it, but with radius 2.5 it does.
        zone.Transform.Position2D = new Vector2(3, 0);
        var area = zone.AddComponent<CircleCollider>();
        area.Radius = 1;
        area.IsSensor = true;
        var log = ball.Obj.AddComponent<ContactLog>();
        engine.Steps(2);
        Assert.Equal(0, log.Count("TriggerEnter"));

        ball.Obj.SetActive(false);
        ball.Collider.Radius = 2.5f;
        ball.Obj.SetActive(true);
        engine.Steps(2);
        Assert.Equal(1, log.Count("TriggerEnter"));

        ball.Obj.SetActive(false);
        ball.Collider.Radius = 0.5f;
        // Shape and place both change while the object is off. If either old value came back with
        // the native body, the zone or the point queries below would show it.
        ball.Obj.Transform.Position2D = new Vector2(-6, 0);
        ball.Obj.SetActive(true);
        engine.Steps(2);
        Assert.Equal(1, log.Count("TriggerEnter"));
        // Nothing may remain at the origin, where the ball was before it was switched off.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(ball.Collider, Physics2D.OverlapPoint(new Vector2(-6, 0)));
    }

    [Fact]
    public void An_ignored_pair_never_meets_and_can_meet_again()
    {
        using var engine = Make.Engine();
        var floor = Make.Wall("floor", new Vector2(0, -1), new Vector2(10, 1));
        var ball = Make.Ball("ball", new Vector2(0, 0.5f));
        var log = ball.Obj.AddComponent<ContactLog>();
        Physics2D.IgnoreCollision(ball.Collider, floor);
        // Asked with the colliders in the opposite order, since the ignored pair has no direction.
        Assert.True(Physics2D.GetIgnoreCollision(floor, ball.Collider));

        // 40 steps are 0.8 s, a free fall of about 3.1, which takes the ball from 0.5 past the
        // floor's underside at -1.5.
        engine.Steps(40);

        Assert.Empty(log.Events);
        Assert.True(ball.Obj.Transform.Position2D.Y < -2f, "the ball should fall through the ignored floor");

        // Passing false lifts the ban. The ball is then put back above the floor with its falling
        // speed cleared, so that it can land normally.
        Physics2D.IgnoreCollision(ball.Collider, floor, false);
        ball.Body.Position = new Vector2(0, 0.2f);
        ball.Body.Velocity = Vector2.Zero;
        engine.Steps(20);
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    /// <summary>
    /// The rows cover two different layers ignored, the same two with the ignore flag off, and a
    /// layer ignoring itself.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true, 0)]
    [InlineData(3, 5, false, 1)]
    [InlineData(3, 3, true, 0)]
    public void The_layer_matrix_decides_which_layers_meet(int layerA, int layerB, bool ignore, int expectedEnters)
    {
        using var engine = Make.Engine();
        var zone = new SceneObject("zone") { Layer = layerA };
        var area = zone.AddComponent<CircleCollider>();
        area.Radius = 2;
        area.IsSensor = true;
        Physics2D.IgnoreLayerCollision(layerA, layerB, ignore);
        var ball = Make.Ball("ball", Vector2.Zero);
        // The layer is assigned after the ball was built but before the first step, so filtering
        // has to use the layer current at that step.
        ball.Obj.Layer = layerB;
        ball.Body.GravityScale = 0;
        var log = ball.Obj.AddComponent<ContactLog>();

        engine.Steps(2);

        Assert.Equal(expectedEnters, log.Count("TriggerEnter"));
    }

    [Fact]
    public void Several_colliders_on_one_object_all_report_to_it()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        var wide = ball.Obj.AddComponent<CircleCollider>();
        wide.Radius = 1.5f;
        wide.IsSensor = true;
        var log = ball.Obj.AddComponent<ContactLog>();
        // The other ball's near edge is at 1.2 - 0.3 = 0.9, inside the wide sensor of 1.5 but
        // short of the ball's solid collider.
        var other = Make.Ball("other", new Vector2(1.2f, 0), 0.3f, BodyKind.Static);
        _ = other;

        engine.Steps(1);
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("CollisionEnter"));

        // Now the near edge is at 0.4 and the solid collider is touched too. The sensor still
        // overlaps, so it must not report an exit.
        other.Obj.Transform.Position2D = new Vector2(0.7f, 0);
        engine.Steps(1);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear()
    {
        using var engine = Make.Engine();
        using var capture = Log.Capture();
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        var first = ball.Obj.AddComponent<ContactLog>();
        // Both logs sit on the same object and the first one throws, so the second hears the event
        // only if each receiver is guarded separately.
        first.OnEvent = (_, _) => throw new InvalidOperationException("boom");
        var second = ball.Obj.AddComponent<ContactLog>();
        var zone = new SceneObject("zone");
        zone.AddComponent<CircleCollider>().IsSensor = true;

        engine.Steps(1);

        // The event is recorded although the handler threw, so the failing log still shows one
        // entry.
        Assert.Single(first.Events);
        Assert.Single(second.Events);
        Assert.Contains(capture.Entries, e => e.Message.Contains("boom"));
    }
}

/// <summary>
/// Checks which body a collider belongs to, and what follows when that body is moved or removed or
/// the object changes layer. A collider without a body on its own object uses the one on its
/// parent, and with none left it stays in the world as static.
/// </summary>
public sealed class AttachmentTests
{
    [Fact]
    public void A_collider_on_a_child_without_a_body_rides_on_the_parent_body_and_reports_to_both_objects()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        var hitbox = new SceneObject("hitbox", ball.Obj.Transform);
        hitbox.Transform.LocalPosition = new Vector3(2, 0, 0);
        var box = hitbox.AddComponent<BoxCollider>();
        box.IsSensor = true;
        var childLog = hitbox.AddComponent<ContactLog>();
        var bodyLog = ball.Obj.AddComponent<ContactLog>();
        var target = new SceneObject("target");
        // The target sits where the hitbox arrives once the ball moves up by 5: the child's offset
        // of 2 puts it at (2, 5).
        target.Transform.Position2D = new Vector2(2, 5);
        target.AddComponent<CircleCollider>().Radius = 0.3f;

        engine.Steps(1);
        Assert.Same(ball.Body, box.AttachedBody);
        // The body counts its own circle and the child's box.
        Assert.Equal(2, ball.Body.Colliders.Count);
        Assert.Empty(childLog.Events);

        ball.Body.Position = new Vector2(0, 5);
        engine.Steps(1);

        // One enter goes to the object holding the collider and one to the object holding the
        // body, so a script on either can react.
        Assert.Equal(1, childLog.Count("TriggerEnter"));
        Assert.Equal(1, bodyLog.Count("TriggerEnter"));
        Assert.Equal(2f, box.Bounds.Center.X, 2);
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static_where_they_are()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", new Vector2(1, 1));
        engine.Steps(1);
        Component.Destroy(ball.Body);
        // These steps let the removal take effect before the height is sampled. The ten that
        // follow must then leave it unchanged.
        engine.Steps(10);

        Assert.Null(ball.Collider.AttachedBody);
        var y = ball.Obj.Transform.Position2D.Y;
        engine.Steps(10);
        Assert.Equal(y, ball.Obj.Transform.Position2D.Y);
        // The collider must remain in the world for queries, at the place where the body left it.
        Assert.Same(ball.Collider, Physics2D.OverlapPoint(ball.Obj.Transform.Position2D));
    }

    [Fact]
    public void Moving_an_object_to_an_ignored_layer_ends_its_contacts()
    {
        using var engine = Make.Engine();
        // Set up before the objects exist and harmless at first, since the ball meets the zone
        // until it is moved to layer 7.
        Physics2D.IgnoreLayerCollision(0, 7);
        var zone = new SceneObject("zone");
        zone.AddComponent<CircleCollider>().IsSensor = true;
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        var log = ball.Obj.AddComponent<ContactLog>();
        engine.Steps(1);
        Assert.Equal(1, log.Count("TriggerEnter"));

        // Nothing moves here: the change of layer alone has to end the existing contact and report
        // its exit.
        ball.Obj.Layer = 7;
        engine.Steps(2);

        Assert.Equal(1, log.Count("TriggerExit"));
    }
}
