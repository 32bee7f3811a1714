/*
 * Tests the parts of a rescue level without the menu or the level flow. Some tests build single
 * blocks, balls or spikes under a shared root object, and others create whole levels from the
 * registered templates through Root. Hits are given by direct calls, or by stepping the
 * BattleFixture where physics and time matter, at 60 steps a second. Results are read from each
 * view's origin, from the block events gathered in a list and from the feedback counters. The last
 * test checks the rescue level data against the templates.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Modes;
using Rondo.Persistence.Economy;
using Rondo.Tests.Battle;

namespace Rondo.Tests.Modes;

/// <summary>The rescue levels' blocks, ball, spikes and roots on a bare fight engine.</summary>
public sealed class RescueLevelViewTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the fixture, the list
    /// of hits and the root object are not shared between tests.
    /// </summary>
    private readonly BattleFixture _f = new();
    /// <summary>
    /// Block hits in the order they were published, filled by the subscription in the constructor.
    /// </summary>
    private readonly List<EventRescueLevelBlockDamaged> _hits = new();
    private readonly SceneObject _root = new("Level");

    public RescueLevelViewTests()
    {
        // Field initialisers run before this body, so the fixture and its Vars already exist when
        // the fight settings are written.
        _f.Vars.IgnoreCollisionsSeconds = 0.15f;
        _f.Vars.MinEnemyDamagePercent = 1f;
        ViewEventBus.Subscribe<EventRescueLevelBlockDamaged>(_hits.Add);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a block and gives it its health at once, since the origin is what holds health and
    /// experience. The side is the owner: weapons of the other side can hurt it.
    /// </summary>
    private DestructibleBlockView Block(CharacterType side, float health, float exp, Vector2 at = default)
    {
        var block = RescueLevelLook.BuildBlock(_root.Transform, "Block", at, new Vector2(2f, 0.6f), 0f, side);
        block.SetOrigin(new DestructibleBlockViewOrigin(health, exp));
        return block;
    }

    /// <summary>
    /// The templates must be registered before Instantiate, which looks the level up by its name.
    /// </summary>
    private LevelView Root(string prefab)
    {
        RescueLevelTemplates.Register();
        LevelView.RegisterTemplates(_f.Host);
        return LevelView.Instantiate(prefab)!;
    }

    /// <summary>
    /// Experience is the share of the starting health taken by the hit: 30 of 40 earns 7.5 of 10
    /// and leaves 10. A hit of 0 is still published, with no experience. A hit of 55 is cut to the
    /// 40 left, so it earns the full 10 and not more.
    /// </summary>
    [Theory]
    [InlineData(40f, 10f, 30f, 7.5f, 10f)]
    [InlineData(40f, 10f, 0f, 0f, 40f)]
    [InlineData(40f, 10f, 55f, 10f, 0f)]
    public void A_hit_earns_its_share_of_the_block_and_never_takes_more_than_is_left(float health, float exp, float damage, float earned, float left)
    {
        var block = Block(CharacterType.Enemy, health, exp);
        block.ApplyDamage(damage, true, false);
        var hit = Assert.Single(_hits);
        Assert.Same(block, hit.BlockView);
        Assert.Equal(earned, hit.Exp, 4);
        Assert.Equal(left, hit.WallHealthLeft);
        Assert.Equal(left, block.Origin!.Health.Value);
        // The label shows whole points only, as the cast to long drops any fraction.
        Assert.Equal(((long)left).ToString(System.Globalization.CultureInfo.InvariantCulture), block.HealthText!.Text);
    }

    /// <summary>
    /// Traced: 40 less a hit of 20 is 20, and one poison tick of 4 at half a second leaves 16. The
    /// hit of 30 then breaks the block, and the poison still on it must do nothing in later ticks.
    /// </summary>
    [Fact]
    public void A_block_breaks_once_and_then_ignores_hits_and_poison()
    {
        var block = Block(CharacterType.Enemy, 40f, 10f);
        block.ApplyDamage(20f, true, false);
        block.ApplyPoison(new PoisonDamageData(4f, 0.5f, null));
        block.CheckDamageOverTime(0.5f);
        Assert.Equal(16f, block.Origin!.Health.Value);
        Assert.True(block.HitEffect!.ActiveSelf);

        // Clears the feedback of the earlier hits, so the list and the haptic count tell only of
        // the break.
        BattleFeedback.ResetCounters();
        block.ApplyDamage(30f, true, false);
        Assert.True(block.IsBroken);
        Assert.False(block.MainObject!.ActiveSelf);
        Assert.False(block.BoxCollider2d!.Enabled);
        Assert.Equal(new[] { BattleFeedback.BallDead }, BattleFeedback.Recent);
        Assert.Equal(1, BattleFeedback.HapticCount);

        // Emptied so that the check below sees only what comes after the break.
        _hits.Clear();
        block.ApplyDamage(5f, true, false);
        block.CheckDamageOverTime(0.5f);
        block.CheckDamageOverTime(0.5f);
        Assert.Empty(_hits);
        Assert.Equal(0f, block.Origin.Health.Value);
        Assert.Single(BattleFeedback.Recent);
    }

    /// <summary>
    /// With no starting health the share left would be zero divided by zero, which is NaN for
    /// floats. The level must report 0 instead, and the block must not pay out experience for the
    /// hit.
    /// </summary>
    [Fact]
    public void A_block_without_starting_health_is_broken_from_the_start_and_measures_nothing()
    {
        var spikes = Assert.IsType<LevelViewSpikes>(Root("Level_Spikes"));
        spikes.DestructibleBlock!.SetOrigin(new DestructibleBlockViewOrigin(0f, 10f));
        spikes.DestructibleBlock.ApplyDamage(5f, true, false);
        Assert.Empty(_hits);
        Assert.True(spikes.DestructibleBlock.IsBroken);
        Assert.Equal(0f, spikes.GetEnemyBlockRemainingHealthPercent());
    }

    /// <summary>
    /// All four pairings are tried by calling the triggers directly. Each block loses only the
    /// other side's damage, 100 - 12 = 88 and 100 - 7 = 93, and the hero weapon is credited with
    /// 12, so touching its own side's block counts for nothing.
    /// </summary>
    [Fact]
    public void Weapons_break_only_the_blocks_of_the_other_side()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword, damage: 12f), new Vector2(-3, 0));
        var enemy = _f.EnemyBall(WeaponType.Sword, new Vector2(3, 0), health: 100f, damage: 7f);
        var enemyBlock = Block(CharacterType.Enemy, 100f, 10f, new Vector2(0, 4));
        var heroBlock = Block(CharacterType.Hero, 100f, 10f, new Vector2(0, -4));

        hero.CurrentView!.Weapon!.HandleTriggerEnter(heroBlock.BoxCollider2d!);
        hero.CurrentView.Weapon.HandleTriggerEnter(enemyBlock.BoxCollider2d!);
        enemy.CurrentView!.Weapon!.HandleTriggerEnter(enemyBlock.BoxCollider2d!);
        enemy.CurrentView.Weapon.HandleTriggerEnter(heroBlock.BoxCollider2d!);

        Assert.Equal(88f, enemyBlock.Origin!.Health.Value);
        Assert.Equal(93f, heroBlock.Origin!.Health.Value);
        Assert.Equal(12f, hero.Weapon.WeaponOrigin.DamageDealt.Value);
    }

    [Fact]
    public void A_hero_arrow_breaks_into_an_enemy_block_and_passes_its_own_sides()
    {
        var shooter = _f.HeroBall(BattleFixture.Economy(WeaponType.Bow, damage: 8f, interval: 100f, baseValue: 1f), new Vector2(0, -40));
        shooter.CurrentView!.StopMovement();
        var own = Block(CharacterType.Hero, 50f, 10f, new Vector2(-3, 3));
        var foe = Block(CharacterType.Enemy, 50f, 10f, new Vector2(3, 3));
        var arrow = ViewGenerator.GetOrCreateItemView<ProjectileView>(BattlePaths.ProjectileArrow)!;
        arrow.Transform.Position = new Vector3(0f, 2f, 0f);
        // Launching ties the arrow to the shooter's weapon, which gives it its side and damage and
        // gets the credit for the hit.
        arrow.Launch(shooter.CurrentView.Weapon!, Vector2.UnitX);

        arrow.HandleTriggerEnter(own.BoxCollider2d!);
        // Passing an own block must not use the arrow up, or it could never reach the target
        // behind it.
        Assert.True(arrow.IsActive);
        arrow.HandleTriggerEnter(foe.BoxCollider2d!);
        Assert.Equal(42f, foe.Origin!.Health.Value);
        Assert.Equal(50f, own.Origin!.Health.Value);
        Assert.False(arrow.IsActive);
        Assert.Equal(8f, shooter.Weapon.WeaponOrigin.DamageDealt.Value);
    }

    /// <summary>
    /// A held ball gives no new contact when the rest ends, so the spikes must look again by
    /// themselves. The health goes from 100 to 90 on contact, stays there during the rest and falls
    /// to 80 afterwards.
    /// </summary>
    [Fact]
    public void The_spikes_rest_after_a_hit_and_hurt_a_ball_still_held_against_them_when_the_rest_ends()
    {
        var spikes = RescueLevelLook.BuildSpikes(_root.Transform, new Vector2(0, 0), new Vector2(0, -3), new Vector2(3f, 0.5f), true, new Vector2(0, -1));
        var view = spikes.SpikesHolder!.SceneObject.GetComponent<SpikesView>()!;
        // The impulse is 0, so the hit does not push the ball away and it stays against the
        // spikes.
        view.SetDamage(10f, 0f);
        var ball = RescueLevelLook.BuildRescuee(_root.Transform, new Vector2(0, 0.2f), Vector2.Zero, 2f);
        ball.SetOrigin(new RescueeViewOrigin(100f, WeaponType.Bow));

        _f.Step(2);
        Assert.Equal(90f, ball.Origin!.Health.Value);
        // A touch by hand during the rest must be ignored just as a physical one is.
        view.Touch(ball.SceneObject.GetComponent<Collider>()!);
        Assert.Equal(90f, ball.Origin.Health.Value);
        Assert.False(view.IsCollisionPossible);

        // Stops at the first drop, so exactly one further hit is measured.
        Assert.True(_f.StepUntil(() => ball.Origin.Health.Value < 90f, 20));
        Assert.Equal(80f, ball.Origin.Health.Value);
    }

    /// <summary>
    /// The first hit leaves 40, the second is cut to that 40 and bursts the ball, and the third
    /// must not announce the loss again.
    /// </summary>
    [Fact]
    public void The_rescued_ball_bursts_once_worn_down_and_the_level_hears_of_it()
    {
        int destroyed = 0;
        ViewEventBus.Subscribe<EventRescueeDestroyed>(_ => destroyed++);
        var ball = RescueLevelLook.BuildRescuee(_root.Transform, Vector2.Zero, Vector2.Zero, 2f);
        ball.SetOrigin(new RescueeViewOrigin(100f, WeaponType.Bow));
        ball.ApplyDamage(60f, true, false);
        ball.ApplyDamage(60f, true, false);
        ball.ApplyDamage(60f, true, false);
        Assert.Equal(1, destroyed);
        Assert.Equal(0f, ball.Origin!.Health.Value);
        Assert.False(ball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pushed_ball_slows_down_on_each_axis_for_its_drag_time()
    {
        var ball = RescueLevelLook.BuildRescuee(_root.Transform, Vector2.Zero, new Vector2(6f, 0f), 0.5f);
        _f.Step();
        ball.AddForce(new Vector2(3f, 0f), ForceMode.Impulse);
        _f.Step(5);
        float early = ball.RB!.Velocity.X;
        // After five steps the ball must still move to the right, but already slower than 3. The
        // later check wants it at rest.
        Assert.InRange(early, 0.1f, 2.99f);
        _f.Step(60);
        Assert.Equal(0f, ball.RB.Velocity.X, 3);
    }

    /// <summary>
    /// The fraction is time over duration, held between 0 and 1: 5 of 10 gives 0.5, 25 gives 1 and
    /// -3 gives 0. A duration of 0 cannot be divided by, so time 0 means the start and any later
    /// time the end.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 0.5f)]
    [InlineData(10f, 25f, 1f)]
    [InlineData(10f, -3f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 2f, 1f)]
    public void The_moving_spikes_stand_where_their_time_puts_them_and_never_leave_their_path(float duration, float time, float fraction)
    {
        var spikes = RescueLevelLook.BuildSpikes(_root.Transform, new Vector2(0, 4), new Vector2(0, 0), new Vector2(3f, 0.5f), true, new Vector2(0, -1));
        spikes.Duration = duration;
        spikes.SetElapsedTime(time);
        var at = spikes.SpikesHolder!.Position;
        // The path runs from 4 down to 0. At 0.5 the spikes stand at 2, and the fill is 2 high
        // with its centre at 3, midway between the start and the spikes.
        Assert.Equal(4f - 4f * fraction, at.Y, 4);
        Assert.Equal(4f * fraction, spikes.FillRenderer!.Size.Y, 4);
        Assert.Equal(4f - 2f * fraction, spikes.FillRenderer.Transform.Position.Y, 4);
    }

    /// <summary>
    /// 60 steps make one second. The same second is run before, during and after moving, and only
    /// the middle one may count.
    /// </summary>
    [Fact]
    public void Moving_spikes_advance_with_game_time_only_while_moving()
    {
        var spikes = RescueLevelLook.BuildSpikes(_root.Transform, new Vector2(0, 4), new Vector2(0, 0), new Vector2(3f, 0.5f), true, new Vector2(0, -1));
        spikes.Duration = 10f;
        _f.Step(60);
        Assert.Equal(0f, spikes.ElapsedTime);
        spikes.SetSpikesMoving(true);
        _f.Step(60);
        Assert.Equal(1f, spikes.ElapsedTime, 2);
        spikes.SetSpikesMoving(false);
        _f.Step(60);
        Assert.Equal(1f, spikes.ElapsedTime, 2);
    }

    /// <summary>
    /// The ball's start is start + fraction * (end - start) with no limits, unlike the spikes
    /// themselves: 1.5 puts it half a path beyond the end and -0.25 a quarter before the start.
    /// Values outside 0 to 1 are therefore valid level data.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(-0.25f, -0.25f)]
    public void The_rescued_ball_starts_at_its_share_of_the_spikes_path_unclamped(float startPosition, float fraction)
    {
        var level = Assert.IsType<LevelViewSpikes>(Root("Level_Spikes"));
        var row = new RescueSpikesLevelEconomy { StartPosition = startPosition, Duration = 30f, SpikeDamage = 7f, SpikeCollisionImpulse = 2f, Gravity = 0.4f };
        level.ApplyEconomyValues(row);
        var start = level.MovingSpikes!.StartPosition!.Position;
        var end = level.MovingSpikes.EndPosition!.Position;
        Assert.Equal(start + fraction * (end - start), level.Rescuee!.Transform.Position);
        Assert.Equal(0.4f, level.Rescuee.RB!.GravityScale);
        Assert.Equal((7f, 2f), (level.Spikes!.Damage, level.Spikes.CollisionImpulse));
        Assert.Equal(30f, level.MovingSpikes.Duration);
        // Only the enemy block is listed as a receiver; the ball is not, so code that walks this
        // list does not reach it.
        Assert.Equal(new IDamageReceiver[] { level.DestructibleBlock! }, level.GetDamageReceivers());
    }

    [Fact]
    public void The_prison_reports_the_share_of_its_targets_still_standing_and_every_block_as_a_receiver()
    {
        var prison = Assert.IsType<LevelViewPrison>(Root("Level_Prison"));
        // The blocks have no origin yet, so there is no health to share out and the answer must be
        // 0 rather than a failure.
        Assert.Equal(0f, prison.GetEnemyBlockRemainingHealthPercent());
        float[] left = { 50f, 0f, 25f };
        for (int i = 0; i < 3; i++)
        {
            prison.DestructibleBlocksHero[i].SetOrigin(new DestructibleBlockViewOrigin(100f, 10f));
            prison.DestructibleBlocksHero[i].ApplyDamage(100f - left[i], false, false);
        }

        // The share is taken over the heroes' targets together: 50 + 0 + 25 is 75 of 300, or 0.25.
        // The blocks of the other list do not count.
        Assert.Equal(0.25f, prison.GetEnemyBlockRemainingHealthPercent(), 5);
        Assert.All(prison.DestructibleBlocksHero, b => Assert.Equal(CharacterType.Enemy, b.CharacterType));
        Assert.All(prison.DestructibleBlocksEnemy, b => Assert.Equal(CharacterType.Hero, b.CharacterType));
        // The order is fixed as well: first the heroes' targets, then the blocks on the heroes'
        // own side.
        Assert.Equal(prison.DestructibleBlocksHero.Concat(prison.DestructibleBlocksEnemy), prison.GetDamageReceivers());

        // Clearing takes the origins away, and the share must still be readable afterwards, as 0.
        prison.ClearBeforeDestroy();
        Assert.All(prison.DestructibleBlocksHero, b => Assert.Null(b.Origin));
        Assert.Equal(0f, prison.GetEnemyBlockRemainingHealthPercent());
    }

    [Fact]
    public void The_damage_over_time_ticks_reach_the_blocks_of_the_running_level()
    {
        var prison = Assert.IsType<LevelViewPrison>(Root("Level_Prison"));
        foreach (var block in prison.DestructibleBlocksHero.Concat(prison.DestructibleBlocksEnemy))
        {
            block.SetOrigin(new DestructibleBlockViewOrigin(50f, 10f));
        }

        // The manager is given no list of blocks; it finds them through the level set as Field, so
        // this must be set before the ticks.
        _f.Vars.Field = prison;
        var manager = new DamageOverTimeManager(new Rondo.Persistence.GameTimeService());
        // One block from each list gets an effect, so the test fails if the manager walks only one
        // of them.
        prison.DestructibleBlocksEnemy[1].ApplyPoison(new PoisonDamageData(5f, 0.5f, null));
        prison.DestructibleBlocksHero[0].ApplyDamageOverTime(new DamageOverTimeData(4f, 2f, 0.25f, null));
        Assert.True(prison.DestructibleBlocksHero[0].HasDamageOverTimeEffect(DamageOverTimeType.None));
        for (int i = 0; i < 4; i++)
        {
            manager.OnDeltaTime(0.25f);
        }

        // Four calls of 0.25 make one second, which holds two poison ticks of 5: 50 - 10 = 40. The
        // other effect takes 8 in all, leaving 42, and has run out by then.
        Assert.Equal(40f, prison.DestructibleBlocksEnemy[1].Origin!.Health.Value);
        Assert.Equal(42f, prison.DestructibleBlocksHero[0].Origin!.Health.Value);
        Assert.False(prison.DestructibleBlocksHero[0].HasDamageOverTimeEffect(DamageOverTimeType.None));
    }

    /// <summary>
    /// Guards the level data: a row whose template is missing, of the wrong kind or with another
    /// number of blocks fails here and not in the middle of a game.
    /// </summary>
    [Fact]
    public void Every_rescue_row_names_a_template_of_its_kind_with_a_block_for_each_entry_and_stages_grow_harder()
    {
        RescueLevelTemplates.Register();
        LevelView.RegisterTemplates(_f.Host);
        foreach (var row in _f.Levels.RescuePrisonLevels)
        {
            var prison = Assert.IsType<LevelViewPrison>(LevelView.Instantiate(row.LevelPrefab));
            Assert.Equal(row.HeroBlocks.Count, prison.DestructibleBlocksHero.Count);
            Assert.Equal(row.EnemyBlocks.Count, prison.DestructibleBlocksEnemy.Count);
            Assert.All(row.HeroBlocks, b => Assert.Equal(CharacterType.Enemy, b.BlockType));
            Assert.All(row.EnemyBlocks, b => Assert.Equal(CharacterType.Hero, b.BlockType));
            Assert.All(row.HeroBlocks, b => Assert.True(b.Exp > 0, "a target worth no experience"));
            Assert.Single(row.Waves);
            // Each enemy id in the wave must be found in the same economy, or the fight would have
            // nobody to bring in.
            Assert.All(row.Waves[0].EnemySetup, e => Assert.NotNull(_f.Levels.GetEnemy(e.EnemyId)));
            SceneObject.Destroy(prison.SceneObject);
        }

        foreach (var row in _f.Levels.RescueSpikesLevels)
        {
            var spikes = Assert.IsType<LevelViewSpikes>(LevelView.Instantiate(row.LevelPrefab));
            Assert.NotNull(spikes.DestructibleBlock);
            Assert.NotNull(spikes.Rescuee);
            Assert.NotNull(spikes.Spikes);
            Assert.Equal(CharacterType.Enemy, row.BlockEconomy!.BlockType);
            Assert.Single(row.Waves);
            Assert.All(row.Waves[0].EnemySetup, e => Assert.NotNull(_f.Levels.GetEnemy(e.EnemyId)));
            SceneObject.Destroy(spikes.SceneObject);
        }

        // Campaign rows are left out because they are not stages of the line. The filter keeps the
        // order of the rows, so the rows must be stored from the easiest stage to the hardest.
        var prisonStages = _f.Levels.RescuePrisonLevels.Where(r => !r.IsCampaignLevel).ToList();
        var spikesStages = _f.Levels.RescueSpikesLevels.Where(r => !r.IsCampaignLevel).ToList();
        Assert.Equal(10, prisonStages.Count);
        Assert.Equal(10, spikesStages.Count);
        for (int i = 1; i < 10; i++)
        {
            // Block health must rise strictly from stage to stage. Spike damage may stay level but
            // not fall, and the duration may stay level but not grow.
            Assert.True(prisonStages[i].HeroBlocks.Sum(b => b.Health) > prisonStages[i - 1].HeroBlocks.Sum(b => b.Health));
            Assert.True(spikesStages[i].BlockEconomy!.Health > spikesStages[i - 1].BlockEconomy!.Health);
            Assert.True(spikesStages[i].SpikeDamage >= spikesStages[i - 1].SpikeDamage && spikesStages[i].Duration <= spikesStages[i - 1].Duration);
        }
    }
}
