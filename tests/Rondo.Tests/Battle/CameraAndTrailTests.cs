/*
 * Checks the camera's size and shake, the kill zone and the ball's trail. The two size tests call
 * plain calculations; the others put objects into the fixture's engine and move time on with Step.
 * Results are read from the objects themselves and from events caught on ViewEventBus, so a test
 * subscribes before it sets off what it wants to see.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Tests.Battle;

public sealed class CameraAndTrailTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1080, 2400, 8f, 10f)] // taller than 9:16: 1.25 times the template
    [InlineData(540, 1200, 8f, 10f)]
    [InlineData(1080, 1920, 8f, 8f)] // the reference itself
    [InlineData(540, 960, 8f, 8f)]
    [InlineData(1536, 2048, 8f, 8f)] // wider than 9:16: the template's size
    [InlineData(0, 0, 8f, 8f)] // no screen yet
    public void The_camera_grows_only_on_screens_taller_than_the_reference(int width, int height, float template, float expected)
    {
        // For a width of 1080 the reference height is 1920, and 2400 / 1920 is 1.25, so 8 becomes
        // 10. Half the pixels in the same shape give the same size, and a screen of 0 by 0 falls
        // back to the template.
        Assert.Equal(expected, CameraResolutionFixer.FitSize(width, height, template), 3);
    }

    [Fact]
    public void At_9_by_16_the_arena_frame_fills_the_width_and_the_view_covers_it_whole()
    {
        var frame = new Vector2(10.6f, 13.4f);
        float size = BattleCameraFit.TemplateSize(frame);
        // The camera size is half the visible height, so the width is 9/16 of twice the size. A
        // frame 10.6 wide needs a size of about 9.42, which shows 18.84 in height and covers the
        // 13.4 with room to spare.
        float visibleWidth = size * 2f * 9f / 16f;

        Assert.InRange(visibleWidth - frame.X, 0f, 0.25f);
        Assert.True(size * 2f >= frame.Y);
    }

    [Fact]
    public void The_kill_zone_destroys_a_shielded_hero_once_with_its_death()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword, health: 80f), new Vector2(0f, 0f));
        hero.AddDivineShield(10f);
        var deaths = new List<EventCharacterDestroyed>();
        ViewEventBus.Subscribe<EventCharacterDestroyed>(deaths.Add);
        var zone = new SceneObject("KillZone");
        zone.Transform.Position2D = new Vector2(0f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector2(3f, 3f);
        box.IsSensor = true;
        zone.AddComponent<BallDestroyer>();

        _f.Step(5);
        // The zone has already destroyed the hero in the frames before. This second call, which
        // may get null for a view that is gone, must not announce another death.
        BallDestroyer.DestroyBallOf(hero.CurrentView?.SceneObject);

        Assert.True(hero.IsDestroyed);
        Assert.Equal(0f, hero.ViewOrigin.Health.Value);
        Assert.Single(deaths);
        Assert.Contains(BattleFeedback.BallDead, BattleFeedback.Recent);
        Assert.DoesNotContain(hero, _f.Vars.HeroesOnLevel);
    }

    [Fact]
    public void An_enemy_in_the_kill_zone_dies_through_its_hit_so_the_hit_is_announced()
    {
        var enemy = _f.EnemyBall(WeaponType.Sword, new Vector2(0f, 0f), health: 70f);
        var hits = new List<EventEnemyDamaged>();
        // The event's values are copied into a new one, so the check below does not depend on the
        // published instance.
        ViewEventBus.Subscribe<EventEnemyDamaged>(e => hits.Add(new EventEnemyDamaged(e.Enemy, e.Damage, e.HealthLost, e.Exp)));

        BallDestroyer.DestroyBallOf(enemy.CurrentView!.SceneObject);

        Assert.True(enemy.IsDestroyed);
        // The hit has to take the whole 70 health, not an ordinary hit's damage.
        Assert.Equal(70f, Assert.Single(hits).HealthLost);
    }

    [Fact]
    public void A_shake_asked_for_during_a_shake_starts_again_and_then_ends_where_it_began()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(1f, 2f, -10f);
        cameraObject.AddComponent<Camera>();
        var shaker = cameraObject.AddComponent<CameraShaker>();
        _f.Step();

        ViewEventBus.Publish(new EventRequestShakeCamera());
        float first = shaker.ShakeStartedAt;
        _f.Step(10);
        ViewEventBus.Publish(new EventRequestShakeCamera());
        float second = shaker.ShakeStartedAt;
        _f.Step(12); // 0.2 s after the second request, 0.37 s after the first

        Assert.True(second > first);
        Assert.True(shaker.IsShaking);
        // This makes 18 frames, or 0.3 s, since the second request. A shake therefore lasts 0.3 s
        // at most, and one still running 0.37 s after the first request must have been started
        // again.
        _f.Step(6);
        Assert.False(shaker.IsShaking);
        // The second request arrives while the camera may be displaced. Taking that place as the
        // resting point would leave the camera shifted after the shake.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, -10f), cameraObject.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_trail_lit_at_speed_10_goes_off_below_a_quarter_of_it_or_after_two_seconds()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(0f, 0f));
        var view = hero.CurrentView!;
        var trail = view.TrailView!;
        Assert.False(trail.IsTrailEnabled);

        // The velocity must be set before the trail is lit, because the switch-off speed is a
        // quarter of the speed at that moment: 10 gives 2.5. So 3 keeps the trail on and 2 puts it
        // out.
        view.Body!.Velocity = new Vector2(10f, 0f);
        trail.SetTrailEnabled(true);
        Assert.Equal(2.5f, trail.SpeedToDisableTrail, 3);
        view.Body.Velocity = new Vector2(3f, 0f);
        _f.Step(2);
        Assert.True(trail.IsTrailEnabled);
        view.Body.Velocity = new Vector2(2f, 0f);
        _f.Step(2);
        Assert.False(trail.IsTrailEnabled);

        view.Body.Velocity = new Vector2(10f, 0f);
        trail.SetTrailEnabled(true);
        // Without drag the ball stays at 10, so only the time limit can end the trail.
        view.Body.LinearDrag = 0f;
        int frames = 0;
        // The cap of 300 frames ends the loop even if the trail never goes off; the range check
        // then fails.
        while (trail.IsTrailEnabled && frames < 300)
        {
            _f.Step();
            frames++;
        }

        // Two seconds are 120 frames, with five allowed either way.
        Assert.InRange(frames, 115, 125);
    }
}
