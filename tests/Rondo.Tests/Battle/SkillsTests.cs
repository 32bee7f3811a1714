/*
 * Plays pointer gestures against a built fight to check the swipe and the magnet, and tests the
 * magnet's pull on its own. Gestures are queued on a scripted input that replaces the host's, and
 * they take effect as the fixture steps. Results are read from published events, from the number
 * of active magnet views and from the hero's trail. The pointer-over-interface check is replaced
 * in the gesture tests, so the outcome does not depend on the layout of the interface.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Platform;

namespace Rondo.Tests.Battle;

public sealed class SkillsTests : IDisposable
{
    private readonly BattleFixture _f = new();
    private readonly ScriptedInput _input = new();

    public SkillsTests()
    {
        // Input and switches are both set here, ahead of the Fight call that builds the skills in
        // a test.
        _f.Host.InputSource = _input;
        BattleSwitches.Use(new QuillKitGameConfig { Interaction_swipe = 1, Interaction_magnet = 1, Ultimate_Skills = 1 });
    }

    public void Dispose() => _f.Dispose();

    private BattleHarness Fight() =>
        BattleHarness.Build(new BattleSetup { LevelPrefab = "Level_Arena", Heroes = new() { WeaponType.Sword }, EnemyIds = new() { "sword_1" } });

    /// <summary>Presses on the field's centre, holds, moves right by <paramref name="pixels"/>, holds and releases.</summary>
    private void DragBy(float pixels)
    {
        var from = new Vector2(_f.Host.App.ScreenWidth * 0.5f, _f.Host.App.ScreenHeight * 0.4f);
        var to = from + new Vector2(pixels, 0f);
        _input.PressAt(from);
        _input.MoveTo(to);
        // An entry that changes nothing keeps the pointer pressed and still between the move and
        // the release.
        _input.Enqueue(_ => { });
        _input.ReleaseAt(to);
    }

    /// <summary>
    /// The threshold of 15 pixels belongs to neither gesture: a tap has to stay below it and a
    /// swipe has to go above it.
    /// </summary>
    [Theory]
    [InlineData(14f, true, false)] // a tap: the magnet drops
    [InlineData(15f, false, false)] // exactly the threshold: no aim while held, so the release does nothing
    [InlineData(16f, false, true)] // a drag: the nearest hero is hurled
    public void The_drag_threshold_separates_a_magnet_tap_from_a_swipe(float pixels, bool magnet, bool swipe)
    {
        var harness = Fight();
        harness.Skills!.IsPointerOverUi = () => false;
        // Without a cooldown the magnet is ready after the two steps below, so a missing magnet
        // can be put down to the gesture.
        harness.Skills.MagnetOrigin.CooldownTime = 0f;
        int swipes = 0;
        ViewEventBus.Subscribe<EventBallSwipePerformed>(_ => swipes++);
        _f.Step(2);
        int magnetsBefore = ActiveMagnets();

        DragBy(pixels);
        _f.Step(5);

        Assert.Equal(magnet, ActiveMagnets() > magnetsBefore);
        Assert.Equal(swipe ? 1 : 0, swipes);
        var hero = _f.Vars.HeroesOnLevel[0];
        Assert.Equal(swipe, hero.CurrentView!.TrailView!.IsTrailEnabled);
        // The aiming view must be gone after the release, whichever gesture it was.
        Assert.Null(harness.Skills.SwipeView);
    }

    [Fact]
    public void A_swipe_lights_the_hero_trail_and_the_trail_goes_out_after_it()
    {
        var harness = Fight();
        harness.Skills!.IsPointerOverUi = () => false;
        _f.Step(2);
        DragBy(120f);
        _f.Step(5);
        var trail = _f.Vars.HeroesOnLevel[0].CurrentView!.TrailView!;
        Assert.True(trail.IsTrailEnabled);

        _f.Step(200);

        Assert.False(trail.IsTrailEnabled);
    }

    [Fact]
    public void A_press_on_the_interface_does_nothing_even_dragged_onto_the_field()
    {
        var harness = Fight();
        harness.Skills!.IsPointerOverUi = () => true;
        harness.Skills.MagnetOrigin.CooldownTime = 0f;
        _f.Step(2);
        int before = ActiveMagnets();

        // One long and one short drag, so that both the swipe and the magnet tap are tried from a
        // press on the interface.
        DragBy(100f);
        _f.Step(3);
        DragBy(2f);
        _f.Step(3);

        Assert.Null(harness.Skills.SwipeView);
        Assert.Equal(before, ActiveMagnets());
        // Neither gesture may leave the game's time running at another rate.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The pull falls in a straight line from its full strength to nothing at the radius: 20 x (1 -
    /// 2.5/5) = 10 and 20 x (1 - 4.9/5) = 0.4. Beyond the radius it stays at 0; the bare formula
    /// would give -4 at distance 6 and push the ball away.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)] // the strongest pull at the centre (but a ball exactly there has no direction to go)
    [InlineData(2.5f, 10f)]
    [InlineData(4.9f, 0.4f)] // almost nothing at the edge
    [InlineData(5f, 0f)]
    [InlineData(6f, 0f)] // outside: nothing
    public void The_magnet_pulls_harder_the_closer_the_ball(float distance, float force)
    {
        Assert.Equal(force, MagnetView.PullAt(20f, 5f, distance), 3);
    }

    [Fact]
    public void A_magnet_pulls_a_ball_inside_its_radius_towards_it_and_leaves_one_outside_alone()
    {
        var near = _f.EnemyBall(WeaponType.Sword, new Vector2(2f, 0f));
        var far = _f.EnemyBall(WeaponType.Sword, new Vector2(-7f, 0f));
        // With gravity off, a change in velocity can be put down to the magnet.
        near.CurrentView!.Body!.GravityScale = 0f;
        far.CurrentView!.Body!.GravityScale = 0f;
        var magnet = ViewGenerator.GetOrCreateItemView<MagnetView>(BattlePaths.Magnet)!;
        magnet.SetPosition(Vector3.Zero);

        _f.Step(6);

        // The near ball sits at x = 2 and the magnet at 0, so being pulled means a negative X
        // velocity.
        Assert.True(near.CurrentView.Body.Velocity.X < -0.05f);
        Assert.Equal(Vector2.Zero, far.CurrentView.Body.Velocity);
    }

    [Fact]
    public void The_magnet_cools_down_only_in_a_fight_and_a_tap_outside_the_field_keeps_it_ready()
    {
        var harness = Fight();
        harness.Skills!.IsPointerOverUi = () => false;
        var origin = harness.Skills.MagnetOrigin;
        origin.CooldownTime = 0.5f;
        // The 60 steps spent choosing a power-up must not count towards the cooldown, since 40
        // steps of fighting are enough to complete it.
        _f.Vars.CurrentSubStage.Value = SubStageName.PowerUpSelection;
        _f.Step(60);
        Assert.False(origin.IsReady.Value);

        _f.Vars.CurrentSubStage.Value = SubStageName.Fight;
        _f.Step(40);
        Assert.True(origin.IsReady.Value);

        // A point near the screen's corner lies off the field, so the tap drops no magnet and the
        // readiness is not spent.
        _input.Click(new Vector2(2f, 2f));
        _f.Step(3);

        Assert.True(origin.IsReady.Value);
    }

    /// <summary>
    /// Counts through the generator's active views, so a magnet that has been released is left out.
    /// Callers compare the count before and after a gesture.
    /// </summary>
    private static int ActiveMagnets()
    {
        int count = 0;
        foreach (var view in ViewGenerator.ActiveViews.Values)
        {
            if (view is MagnetView)
            {
                count++;
            }
        }

        return count;
    }
}
