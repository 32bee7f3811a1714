/*
 * Checks how a Body2D moves under gravity, drag, impulses and time scaling, and how it stays in
 * step with its object's transform. Each test makes an engine first, then balls and walls, and
 * advances with Steps, which counts physics steps, or Step, which counts rendered frames. Results
 * are read from the transform or the body afterwards. Most tests switch gravity off so that only
 * the effect under test moves the ball.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void Half_gravity_scale_falls_half_as_far()
    {
        using var engine = Make.Engine();
        var full = Make.Ball("full", new Vector2(0, 0));
        var half = Make.Ball("half", new Vector2(5, 0));
        var none = Make.Ball("none", new Vector2(10, 0));
        // The unscaled ball is made heavier on purpose: mass must not change how far it falls.
        full.Body.Mass = 2f;
        half.Body.GravityScale = 0.5f;
        none.Body.GravityScale = 0f;

        engine.Steps(50);

        float dropFull = -full.Obj.Transform.Position2D.Y;
        float dropHalf = -half.Obj.Transform.Position2D.Y;
        Assert.InRange(dropFull, 4.5f, 5.5f); // about g t² / 2 over one second
        Assert.Equal(0.5f, dropHalf / dropFull, 3);
        Assert.Equal(0f, none.Obj.Transform.Position2D.Y, 5);
    }

    [Fact]
    public void Linear_drag_takes_its_share_of_the_velocity_each_step()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        ball.Body.LinearDrag = 2f;
        ball.Body.Velocity = new Vector2(10, 0);

        engine.Steps(10);

        float dt = Time.FixedDeltaTime;
        // Each step multiplies the velocity by 1 - dt × drag. At a step of 0.02 s that is 0.96,
        // and ten steps take 10 down to about 6.65.
        float expected = 10f * MathF.Pow(1f - dt * 2f, 10);
        Assert.Equal(expected, ball.Body.Velocity.X, 3);
    }

    [Fact]
    public void Mass_survives_fixture_changes()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        ball.Body.Mass = 4f;
        engine.Steps(1);

        // Radius, an added collider and the scale each change the fixtures, from which the physics
        // library could derive a new mass. The mass set by code must win over all three.
        ball.Collider.Radius = 2f;
        var extra = ball.Obj.AddComponent<BoxCollider>();
        extra.Size = new Vector2(3, 3);
        ball.Obj.Transform.LocalScale = new Vector3(2, 2, 1);
        engine.Steps(1);

        Assert.Equal(4f, ball.Body.Native!.Mass, 4);
        // An impulse changes velocity by impulse over mass: 8 / 4 = 2, which would come out
        // differently if the mass had drifted.
        ball.Body.AddForce(new Vector2(8, 0), ForceMode.Impulse);
        Assert.Equal(2f, ball.Body.Velocity.X, 4);
    }

    [Fact]
    public void Time_scale_zero_holds_the_world_still()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        engine.Steps(5);
        var before = ball.Obj.Transform.Position2D;
        int steps = PhysicsWorld.Current.StepCount;

        Time.TimeScale = 0;
        // Frames are run here, not physics steps, since the point is that frames at time scale
        // zero trigger none. The step count below tells that apart from steps of no length.
        engine.Step(30);

        Assert.Equal(before, ball.Obj.Transform.Position2D);
        Assert.Equal(steps, PhysicsWorld.Current.StepCount);
    }

    [Fact]
    public void A_transform_moved_by_code_moves_the_body()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        ball.Body.GravityScale = 0;
        engine.Steps(1);

        // The transform is written, not the body, and the next step has to carry the change over
        // before simulating.
        ball.Obj.Transform.Position2D = new Vector2(3, 4);
        ball.Obj.Transform.Rotation = 90;
        engine.Steps(1);

        Assert.Equal(new Vector2(3, 4), ball.Body.Position);
        Assert.Equal(90f, ball.Body.Rotation, 3);
    }

    [Fact]
    public void Not_simulated_body_keeps_still_and_resumes_with_the_velocity_given()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        engine.Steps(2);
        // Clears the speed gained in the two steps of falling, so that later movement along X
        // comes only from the velocity given on resuming.
        ball.Body.Velocity = Vector2.Zero;
        ball.Body.Simulated = false;
        var held = ball.Obj.Transform.Position2D;

        engine.Steps(20);
        Assert.Equal(held, ball.Obj.Transform.Position2D);

        ball.Body.Simulated = true;
        ball.Body.Velocity = new Vector2(5, 0);
        engine.Steps(1);
        Assert.True(ball.Obj.Transform.Position2D.X > held.X);
    }

    [Fact]
    public void Balls_bounce_off_static_walls_and_stay_in_the_field()
    {
        using var engine = Make.Engine();
        // The inner faces lie at y = -5 and x = ±5: centre 5.5 less half the thickness of 1. There
        // is no ceiling, so the height is checked only from below.
        Make.Wall("floor", new Vector2(0, -5.5f), new Vector2(12, 1)).Material = PhysicsMaterial.Bouncy;
        Make.Wall("left", new Vector2(-5.5f, 0), new Vector2(1, 12));
        Make.Wall("right", new Vector2(5.5f, 0), new Vector2(1, 12));
        var ball = Make.Ball("ball", new Vector2(0, 0));
        ball.Collider.Material = PhysicsMaterial.Bouncy;
        ball.Body.Velocity = new Vector2(8, 0);

        engine.Steps(200);

        var p = ball.Obj.Transform.Position2D;
        Assert.InRange(p.X, -5f, 5f);
        Assert.True(p.Y > -5f, $"the ball fell through the floor: {p}");
    }

    [Fact]
    public void An_impulse_given_before_the_object_is_active_becomes_its_start_velocity()
    {
        using var engine = Make.Engine();
        var holder = new SceneObject("pool");
        // With its parent inactive the ball is not active either, so the impulse has to be
        // remembered until activation. Mass is set before it, giving 6 / 2 = 3.
        holder.SetActive(false);
        var ball = new SceneObject("ball", holder.Transform);
        var body = ball.AddComponent<Body2D>();
        ball.AddComponent<CircleCollider>();
        body.Mass = 2;
        body.GravityScale = 0;
        body.AddForce(new Vector2(6, 0), ForceMode.Impulse);

        holder.SetActive(true);
        engine.Steps(1);

        Assert.Equal(3f, body.Velocity.X, 4);
    }

    [Fact]
    public void Slow_motion_with_a_proportional_step_falls_the_same_per_scaled_second()
    {
        using var engine = Make.Engine();
        var ball = Make.Ball("ball", Vector2.Zero);
        Time.TimeScale = 0.25f;
        // Shrinking the step by the same factor keeps the rate of steps per real second: one
        // scaled second holds 200 steps of 0.005 s.
        Time.FixedDeltaTime = 0.02f * 0.25f;

        engine.Step(240); // four real seconds: one scaled second

        Assert.InRange(-ball.Obj.Transform.Position2D.Y, 4.7f, 5.1f);
    }
}
