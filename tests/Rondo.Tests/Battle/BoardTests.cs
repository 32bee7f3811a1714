/*
 * Checks the rules of the board and the map by calling them directly with numbers worked out by
 * hand: aiming, the aim line, ball speed, drawing order and walking. Only the ball speed test
 * starts an engine, because it adds a component to a scene object. Walks are driven by passing
 * seconds to Tick, so they need no clock.
 */
using System.Numerics;
using Rondo.Battle.Board;
using Rondo.Engine;

namespace Rondo.Tests.Battle;

public sealed class BoardTests
{
    /// <summary>
    /// The middle 60 % of the width, from 100 to 400 of 500, covers the whole range from -1 to 1;
    /// beyond it the factor stays at its limit.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(100f, -1f)] // 20 % of the width
    [InlineData(250f, 0f)]
    [InlineData(400f, 1f)] // 80 %
    [InlineData(500f, 1f)]
    public void The_launcher_turns_with_the_pointer_across_the_middle_of_the_screen(float x, float factor)
    {
        Assert.Equal(factor, PegvaleBallSpawner.AimFactor(x, 500f), 4);
    }

    [Fact]
    public void The_aim_line_steps_along_the_velocity_and_cuts_its_last_step_at_the_length()
    {
        var points = new List<Vector2>();

        // A step is 12 times 0.1, or 1.2 units. The fifth would reach 6, so it is cut to 5.
        AimLinePhysics.Trajectory(Vector2.Zero, new Vector2(0f, -12f), 0.1f, 5f, points);

        Assert.Equal(6, points.Count); // 0, 1.2, 2.4, 3.6, 4.8, 5
        Assert.Equal(new Vector2(0f, -5f), points[^1]);
        Assert.Equal(-4.8f, points[^2].Y, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 2f)] // below the floor: raised
    [InlineData(5f, 0f, 5f)]
    [InlineData(0f, 14f, 10f)] // above the ceiling: lowered
    public void The_board_ball_keeps_its_speed_between_its_floor_and_ceiling(float vx, float vy, float speed)
    {
        using var engine = new Rondo.Tests.TestSupport.GameTestEngine();
        var ball = new SceneObject("Ball").AddComponent<PegvaleProjectileView>();

        Assert.Equal(speed, ball.ClampVelocity(new Vector2(vx, vy)).Length(), 4);
    }

    [Fact]
    public void Drawing_order_grows_downwards_and_to_the_right()
    {
        Assert.Equal(100, PegvaleLevelView.SortingOrderOf(new Vector2(-5f, 4f), 5f, -5f));
        Assert.Equal(102, PegvaleLevelView.SortingOrderOf(new Vector2(-3f, 4f), 5f, -5f));
        // One unit further down outweighs two units to the right.
        Assert.True(PegvaleLevelView.SortingOrderOf(new Vector2(-5f, 3f), 5f, -5f) > 102);
    }

    [Fact]
    public void A_walk_takes_each_leg_at_walk_speed_and_a_new_order_ends_the_old_one_unsuccessfully()
    {
        var movement = new WaypointMovement { DefaultSpeed = 2f, WalkSpeedMultiplier = 1.5f };
        var a = new MapWaypoint(new Vector2(3f, 0f));
        var b = new MapWaypoint(new Vector2(3f, 3f));
        a.Link(b);
        // Linking twice is deliberate: each waypoint must still list the other just once.
        a.Link(b);
        bool? first = null;

        movement.GoPath(new[] { a, b }, ok => first = ok);
        // The speed is 2 times 1.5, so the first leg of 3 units takes exactly this second.
        movement.Tick(1f); // 3 units a second
        Assert.Equal(new Vector2(3f, 0f), movement.CurrentPosition.Value);
        movement.Tick(0.5f);
        Assert.Equal(new Vector2(3f, 1.5f), movement.CurrentPosition.Value);

        bool? second = null;
        movement.GoToDirect(Vector2.Zero, ok => second = ok);
        // The old walk's callback gets false inside GoToDirect, before another tick.
        Assert.False(first);
        // Ten seconds would cover 30 units, far more than the way back, so the walk has to stop at
        // its target.
        movement.Tick(10f);

        Assert.True(second);
        Assert.Equal(Vector2.Zero, movement.CurrentPosition.Value);
        Assert.Single(a.Neighbors);
        Assert.Same(a, Assert.Single(b.Neighbors));
    }

    [Fact]
    public void Going_to_a_waypoint_finds_no_path_and_ends_at_once_with_success()
    {
        var movement = new WaypointMovement { CustomSpeedMultiplier = 3f };
        bool? done = null;

        movement.GoTo(new MapWaypoint(new Vector2(9f, 9f)), ok => done = ok);

        Assert.True(done);
        Assert.Equal(Vector2.Zero, movement.CurrentPosition.Value);
        // Only the multiplier of 3 was set, so the untouched speed settings come to 2.
        Assert.Equal(6f, movement.WalkSpeed);
    }
}
