/*
 * Follows a reward from a beaten enemy to the level's counters. DropManager works out the amounts,
 * places a coin and a token, and credits a collected one after its flight only if the fight is
 * running. FakeDropLevel supplies the rewards, wave count and health total, and receives the
 * credit. The power-up templates have to be registered, and the manager given its level and
 * initialised, before anything is dropped.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Xunit;

namespace Rondo.Tests.Battle;

internal sealed class FakeDropLevel : IDropLevelState
{
    public int LevelSoftReward { get; set; }

    public int LevelHeroExpReward { get; set; }

    public LevelEconomy? LevelEconomy { get; set; }

    public int EnemiesTotalHealth { get; set; }

    /// <summary>
    /// Starts as true, so credit is held back only where a test turns the fight off.
    /// </summary>
    public bool IsFightSubStage { get; set; } = true;

    public EventVariable<int> CurrentSoftReward { get; } = new(0);

    public EventVariable<int> CurrentHeroExpReward { get; } = new(0);

    /// <summary>
    /// The waves are empty entries, since the amount depends on their number and not on their
    /// content.
    /// </summary>
    public static FakeDropLevel Of(int soft, int exp, int waves, int totalHealth)
    {
        var economy = new LevelEconomy();
        for (int i = 0; i < waves; i++)
        {
            economy.Waves.Add(new LevelWaveEconomy());
        }

        return new FakeDropLevel { LevelSoftReward = soft, LevelHeroExpReward = exp, LevelEconomy = economy, EnemiesTotalHealth = totalHealth };
    }
}

public sealed class DropTests
{
    /// <summary>
    /// The reward is split over the waves first and then by the enemy's part of the total health:
    /// 80 / 2 = 40, of which 100 / 400 gives 10 and 300 / 400 gives 30. Zero waves or zero total
    /// health yield 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(80, 2, 100f, 400, 10)]
    [InlineData(80, 2, 300f, 400, 30)]
    [InlineData(25, 2, 1f, 2, 6)]     // per wave 12 (12.5 to even), half of it 6
    [InlineData(80, 0, 100f, 400, 0)] // no waves
    [InlineData(80, 2, 100f, 0, 0)]   // no enemy health (a boss level lost with nothing left)
    [InlineData(80, 2, 0f, 400, 0)]
    public void A_drop_is_worth_the_enemys_share_of_the_waves_reward(int reward, int waves, float health, int total, int expected) =>
        Assert.Equal(expected, DropManager.GetDropAmount(reward, waves, health, total));

    [Fact]
    public void A_killed_enemy_leaves_a_coin_left_and_a_token_right_credited_after_the_flight_while_the_fight_runs()
    {
        using var f = new BattleFixture();
        PowerUpTemplates.Register(f.Host);
        var level = FakeDropLevel.Of(soft: 80, exp: 40, waves: 2, totalHealth: 400);
        var drops = new DropManager { Level = level };
        drops.Init();
        var enemy = f.EnemyBall(WeaponType.Sword, new Vector2(1f, 2f), health: 100f);
        f.Step();
        enemy.ForceDestroy(); // the fight asks after the ball is gone

        drops.TryDropResourcesFromEnemy(enemy);

        var coin = Assert.Single(drops.GetDrops(DropType.Soft));
        var token = Assert.Single(drops.GetDrops(DropType.HeroExp));
        // The coin holds 80 / 2 × 100 / 400 = 10 and the token 40 / 2 × 100 / 400 = 5. They lie
        // 0.3 to either side of the enemy's x of 1, so they do not cover each other.
        Assert.Equal((10, 5), (coin.ResourceAmount, token.ResourceAmount));
        Assert.Equal(0.7f, coin.Transform.Position.X, 3);
        Assert.Equal(1.3f, token.Transform.Position.X, 3);

        // The pickup leaves the manager's list at once, while its worth arrives only at the end of
        // the flight. The counter therefore lags behind the list.
        coin.Collect();
        Assert.Empty(drops.GetDrops(DropType.Soft));
        f.Step(30);
        Assert.Equal(0, level.CurrentSoftReward.Value); // not before 0.7 s of game time
        f.Step(15);
        Assert.Equal(10, level.CurrentSoftReward.Value);

        // Picked up just before a power-up choice stops time: the credit waits, and comes once the fight goes on.
        var second = f.EnemyBall(WeaponType.Sword, new Vector2(-2f, -2f), health: 100f);
        drops.TryDropResourcesFromEnemy(second);
        drops.GetDrops(DropType.Soft)[0].Collect();
        f.Step(10);
        Time.TimeScale = 0f;
        level.IsFightSubStage = false;
        // Far more steps than a flight needs, but with the time scale at 0 the flight does not
        // move on, so the credit is neither paid nor lost.
        f.Step(120);
        Assert.Equal(10, level.CurrentSoftReward.Value);
        // The fight is switched back on before time runs again. A flight ending while the flag is
        // still off would lose its credit, as the token's does below.
        level.IsFightSubStage = true;
        Time.TimeScale = 1f;
        f.Step(40);
        Assert.Equal(20, level.CurrentSoftReward.Value);

        // Picked up, then the fight ends before the credit: nothing is credited.
        token.Collect();
        level.IsFightSubStage = false;
        f.Step(60);
        Assert.Equal(0, level.CurrentHeroExpReward.Value);
    }

    [Fact]
    public void Wave_end_sends_every_pickup_home_without_credit_and_heroes_or_empty_waves_drop_nothing()
    {
        using var f = new BattleFixture();
        PowerUpTemplates.Register(f.Host);
        var level = FakeDropLevel.Of(soft: 80, exp: 40, waves: 2, totalHealth: 400);
        var drops = new DropManager { Level = level };
        drops.Init();
        drops.TryDropResourcesFromEnemy(f.EnemyBall(WeaponType.Sword, Vector2.Zero));
        drops.TryDropResourcesFromEnemy(f.HeroBall(BattleFixture.Economy(WeaponType.Dagger), Vector2.One));
        Assert.Single(drops.GetDrops(DropType.Soft));

        drops.CollectAll();
        Assert.Empty(drops.GetDrops(DropType.Soft));
        Assert.Empty(drops.GetDrops(DropType.HeroExp));
        // The fight flag is still on and the steps outlast a flight, so the missing credit is due
        // to CollectAll itself.
        f.Step(60);
        Assert.Equal(0, level.CurrentSoftReward.Value);

        // The two empty cases are tried one at a time: no total health with two waves, then health
        // restored and no waves. Either alone must prevent a drop.
        level.EnemiesTotalHealth = 0;
        drops.TryDropResourcesFromEnemy(f.EnemyBall(WeaponType.Sword, Vector2.Zero));
        level.EnemiesTotalHealth = 400;
        level.LevelEconomy!.Waves.Clear();
        drops.TryDropResourcesFromEnemy(f.EnemyBall(WeaponType.Sword, Vector2.Zero));
        Assert.Empty(drops.GetDrops(DropType.Soft));
    }

    [Fact]
    public void A_heros_sword_collects_a_pickup_and_an_enemy_does_not()
    {
        using var f = new BattleFixture();
        PowerUpTemplates.Register(f.Host);
        var level = FakeDropLevel.Of(soft: 80, exp: 40, waves: 1, totalHealth: 100);
        var drops = new DropManager { Level = level };
        drops.Init();
        var enemy = f.EnemyBall(WeaponType.Sword, new Vector2(-3f, 0f));
        drops.TryDropResourcesFromEnemy(enemy);
        var coin = drops.GetDrops(DropType.Soft)[0];
        // Removes the ball that left the pickup, so that only the ones placed next can touch it.
        enemy.Destroy();

        // Stands right on the coin for ten steps, and the coin must still be there.
        var foe = f.EnemyBall(WeaponType.Sword, new Vector2(coin.Transform.Position.X, 0f));
        f.Step(10);
        Assert.Single(drops.GetDrops(DropType.Soft));
        foe.Destroy();

        // Placed 1.4 beside the coin instead of on it, so the turning sword has to reach over. The
        // wait allows up to 240 steps for that.
        var hero = f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(coin.Transform.Position.X + 1.4f, 0f));
        Assert.True(f.StepUntil(() => drops.GetDrops(DropType.Soft).Count == 0, 240));
        Assert.NotNull(hero);
    }
}
