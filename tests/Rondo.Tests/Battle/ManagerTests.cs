/*
 * Tests the managers that work over time in a fight: damage over time and slow motion. The damage
 * tests either let a component advance the game clock each frame or call the manager's update
 * directly, and then read the fighters' health. The slow-motion tests step the fixture and read
 * the static Time values that the manager changes. Each test gets its own BattleFixture, because
 * xUnit creates a new instance of the class for each one.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Tests.Battle;

public sealed class ManagerTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public ManagerTests() => _f.Vars.MinEnemyDamagePercent = 1f;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Poison_and_slices_stand_still_while_the_game_is_paused()
    {
        var clock = new GameTimeService();
        var manager = new DamageOverTimeManager(clock);
        manager.Init();
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(0, 0));
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(0, 3));
        enemy.ApplyPoison(new PoisonDamageData(5f, 0.5f, null));
        hero.ApplyDamageOverTime(new DamageOverTimeData(4f, 3f, 0.25f, null));
        // The manager listens to this clock, and the clock moves only when the component feeds it
        // the frame's delta. That is how a time scale of zero reaches the poison and the slices.
        var driver = new SceneObject("Clock").AddComponent<ClockDriver>();
        driver.Clock = clock;

        Time.TimeScale = 0f;
        _f.Step(120);
        Assert.Equal(100f, enemy.ViewOrigin.Health.Value);
        Assert.Equal(100f, hero.ViewOrigin.Health.Value);

        Time.TimeScale = 1f;
        // 31 frames is just past half a second, so the 0.5 s poison has ticked once: 100 - 5 = 95.
        // The hero loses 12 in the same time.
        _f.Step(31);
        Assert.Equal(95f, enemy.ViewOrigin.Health.Value);
        Assert.Equal(88f, hero.ViewOrigin.Health.Value);

        manager.Deinit();
        _f.Step(120);
        Assert.Equal(95f, enemy.ViewOrigin.Health.Value);
    }

    [Fact]
    public void An_enemy_killed_by_a_tick_does_not_stop_the_others_in_the_same_update()
    {
        // No Init and no clock here: the test calls OnDeltaTime itself, so all three ticks fall in
        // a single update.
        var manager = new DamageOverTimeManager(new GameTimeService());
        var enemies = new[]
        {
            _f.EnemyBall(WeaponType.Dagger, new Vector2(-3, 0), health: 50f),
            _f.EnemyBall(WeaponType.Dagger, new Vector2(0, 0), health: 2f),
            _f.EnemyBall(WeaponType.Dagger, new Vector2(3, 0), health: 50f),
        };
        foreach (var enemy in enemies)
        {
            enemy.ApplyPoison(new PoisonDamageData(5f, 1f, null));
        }

        // The middle enemy has 2 health and dies from 5 damage, which takes it off the level's
        // list in the middle of the update. The third must still be ticked, from 50 to 45.
        manager.OnDeltaTime(1f);

        Assert.Equal(45f, enemies[0].ViewOrigin.Health.Value);
        Assert.True(enemies[1].IsDestroyed);
        Assert.Equal(45f, enemies[2].ViewOrigin.Health.Value);
        Assert.Equal(2, _f.Vars.EnemiesOnLevel.Count);
    }

    [Fact]
    public void Slow_motion_eases_in_real_time_keeps_the_physics_step_in_proportion_and_a_reset_starts_where_it_stands()
    {
        var slow = new SlowMotionManager();
        slow.Init();
        Assert.Equal(0.02f, slow.DefaultFixedDelta);

        slow.SetSlowMotion(0.1f, 0.2f);
        _f.Step(6); // 0.1 s of real time: about halfway
        // The exact value depends on the easing curve, so it is sampled and used as the reference
        // below instead of a fixed number.
        float reached = Time.TimeScale;
        Assert.InRange(reached, 0.11f, 0.9f);
        Assert.Equal(0.02f * reached, Time.FixedDeltaTime, 5);

        slow.ResetSlowMotion(0.2f);
        _f.Step(2);
        // The scale may only rise from the sampled value. A reset that began again from the 0.1
        // target could fall below it.
        Assert.InRange(Time.TimeScale, reached, 1f);
        _f.Step(20);
        Assert.Equal(1f, Time.TimeScale, 4);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void A_killed_slow_motion_leaves_the_time_scale_where_it_is_and_the_step_never_reaches_zero()
    {
        var slow = new SlowMotionManager();
        slow.Init();
        slow.SetSlowMotion(0f, 0.1f);
        _f.Step(12);
        Assert.Equal(0f, Time.TimeScale);
        // In proportion, a scale of 0 would give a physics step of 0, so the step stops at the
        // manager's minimum.
        Assert.Equal(SlowMotionManager.MinFixedDelta, Time.FixedDeltaTime);

        slow.SetSlowMotion(1f, 1f);
        _f.Step(3);
        // Killed three frames into a one-second ease, so the scale is left partway and ten more
        // frames must not move it.
        slow.KillSlowMotionTween();
        float scale = Time.TimeScale;
        _f.Step(10);
        Assert.Equal(scale, Time.TimeScale);
    }

    private sealed class ClockDriver : Component
    {
        public GameTimeService Clock { get; set; } = null!;

        /// <summary>
        /// Time.DeltaTime follows the time scale, so the clock stands still during a pause. Clock
        /// must be set before the first frame.
        /// </summary>
        protected override void Update() => Clock.Advance(Time.DeltaTime);
    }
}
