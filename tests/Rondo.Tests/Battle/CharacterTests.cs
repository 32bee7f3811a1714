/*
 * Drives battle characters straight through their public calls, such as damage, healing, poison,
 * power-ups, death and restoring, and checks what is left in their health, their weapon and the
 * announcements on ViewEventBus. A fixture is made for each test, because xunit builds a new
 * instance of the class per test and disposes it afterwards. Global battle settings are written to
 * the fixture's Vars before the hit that depends on them. Tests about announcements subscribe
 * before the call they observe, so hits landed earlier as setup are not counted.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Tests.Battle;

public sealed class CharacterTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The loss is the larger of damage × floor and damage − defence. By row: 10 × 0.5 = 5 against
    /// 2 gives 5; 20 × 0.5 = 10 against 12 gives 12; 7 × 0.2 = 1.4 against 7 gives 7; 0 against −1
    /// gives 0, so strong defence never turns a hit into healing.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.5f, 10f, 5f)] // the floor wins over 10 − 8
    [InlineData(8f, 0.5f, 20f, 12f)] // defence wins over the floor
    [InlineData(0f, 0.2f, 7f, 7f)] // no defence stat: the whole hit
    [InlineData(3f, 0f, 2f, 0f)] // a floor of 0 and more defence than damage: nothing lost
    public void A_hero_loses_the_larger_of_the_floor_and_the_damage_past_its_defence(float defense, float floor, float damage, float loss)
    {
        _f.Vars.MinEnemyDamagePercent = floor;
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword, health: 100f, defense: defense));

        hero.ApplyDamage(damage, true, true);

        Assert.Equal(100f - loss, hero.ViewOrigin.Health.Value, 4);
    }

    [Fact]
    public void A_shielded_or_fallen_hero_takes_nothing_and_shows_no_reaction()
    {
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword, health: 50f));
        int reactions = 0;
        // Counts the reaction separately from health, since a hit could leave health alone and
        // still show a flinch.
        hero.ViewOrigin.OnGetHitByEnemy += _ => reactions++;

        hero.AddDivineShield(5f);
        hero.ApplyDamage(30f, true, true);
        Assert.Equal(50f, hero.ViewOrigin.Health.Value);

        // The shield has to go before health is set to 0. Otherwise the second hit would be
        // refused because of the shield, and the rule for a fallen hero would not be tested.
        hero.StopDivineShield();
        hero.ViewOrigin.Health.Value = 0f;
        hero.ApplyDamage(30f, true, true);

        Assert.Equal(0f, hero.ViewOrigin.Health.Value);
        Assert.Equal(0, reactions);
    }

    [Fact]
    public void An_overkilled_enemy_reports_what_it_really_lost_and_the_experience_share()
    {
        var enemy = BattleFixture.Enemy(WeaponType.Sword, health: 60f, exp: 12f);
        // Lands before anyone subscribes and brings health from 60 to 30, so the next hit of 50
        // has only 30 left to take.
        enemy.ApplyDamage(30f, false, false);
        var events = new List<EventEnemyDamaged>();
        ViewEventBus.Subscribe<EventEnemyDamaged>(e => events.Add(Copy(e)));

        enemy.ApplyDamage(50f, true, true);
        // Strikes an enemy that is already dead. Assert.Single below fails if this hit is
        // announced as well.
        enemy.ApplyDamage(10f, true, true);

        var hit = Assert.Single(events);
        Assert.Equal(50f, hit.Damage);
        Assert.Equal(30f, hit.HealthLost);
        // Experience follows the health really lost, not the damage: 30 of 60 health is half, so 6
        // of the 12 points. Counting the full 50 damage would hand out 10.
        Assert.Equal(30f / 60f * 12f, hit.Exp, 5);
        Assert.Same(enemy, hit.Enemy);
        Assert.True(enemy.IsDestroyed);
    }

    /// <summary>
    /// The argument of ApplyHeal cannot be plain points: with a maximum of 3.5, one point on top of
    /// 1 health would give 2, yet 4 is expected. The healed value stops at the maximum and is then
    /// rounded, a tie going to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4, so health may
    /// end slightly above the unrounded maximum.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    public void A_heal_past_the_maximum_leaves_the_maximum_rounded_half_to_even(float max, float expected)
    {
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword, health: max));
        hero.ViewOrigin.Health.Value = 1f;

        hero.ApplyHeal(1f);

        Assert.Equal(expected, hero.ViewOrigin.Health.Value);
    }

    [Fact]
    public void A_health_power_up_keeps_the_health_ratio_and_replaces_the_earlier_multiplier()
    {
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword, health: 100f));
        hero.ViewOrigin.Health.Value = 50f;

        // Half health stays half health: 50 of 100 becomes 75 of 150.
        hero.ApplyStatPowerUp(HealthPowerUp(1.5f));
        Assert.Equal(75f, hero.ViewOrigin.Health.Value, 4);
        Assert.Equal(150f, hero.GetStat(StatType.Health), 4);

        // The multiplier 2 takes the place of 1.5 and works on the base of 100, giving 200.
        // Stacking the two would give 300. The ratio is still one half, so health becomes 100.
        hero.ApplyStatPowerUp(HealthPowerUp(2f));
        Assert.Equal(200f, hero.GetStat(StatType.Health), 4);
        Assert.Equal(100f, hero.ViewOrigin.Health.Value, 4);
    }

    [Fact]
    public void Destroying_runs_the_destroy_handlers_once_before_the_announcement_and_a_second_destroy_does_nothing()
    {
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword));
        var order = new List<string>();
        hero.OnNextDestroy += () => order.Add("handler");
        // Writes down which character the event carries, so the final comparison checks order,
        // number of calls and subject in one go.
        ViewEventBus.Subscribe<EventCharacterDestroyed>(e => order.Add("event " + (ReferenceEquals(e.Character, hero) ? "hero" : "other")));

        hero.Destroy();
        hero.Destroy();
        // The forced way must respect an earlier ordinary destroy too. Any repeat would add a
        // third entry to the list.
        hero.ForceDestroy();

        Assert.Equal(new[] { "handler", "event hero" }, order);
    }

    [Fact]
    public void A_forced_death_kills_a_shielded_hero_once()
    {
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword));
        hero.AddDivineShield(10f);
        int announced = 0;
        ViewEventBus.Subscribe<EventCharacterDestroyed>(_ => announced++);

        // Goes past the shield, which would have held off an ordinary hit, and takes the shield
        // down along with the hero. The second call must add neither an event nor another BallDead
        // feedback.
        hero.ForceDestroy();
        hero.ForceDestroy();

        Assert.False(hero.ViewOrigin.IsAlive.Value);
        Assert.Equal(0f, hero.ViewOrigin.Health.Value);
        Assert.Equal(1, announced);
        Assert.Single(BattleFeedback.Recent, k => k == BattleFeedback.BallDead);
        Assert.False(hero.IsDivineShieldActive);
    }

    [Fact]
    public void A_forced_enemy_death_still_announces_the_hit()
    {
        var enemy = BattleFixture.Enemy(WeaponType.Dagger, health: 40f);
        var hits = new List<EventEnemyDamaged>();
        ViewEventBus.Subscribe<EventEnemyDamaged>(e => hits.Add(Copy(e)));

        enemy.ForceDestroy();

        // The whole remaining health counts as lost, so listeners to enemy damage also hear of a
        // death that no weapon caused.
        Assert.Equal(40f, Assert.Single(hits).HealthLost);
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void Two_poison_entries_tick_on_their_own_and_the_wave_end_clears_them()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword, health: 100f), new System.Numerics.Vector2(0, 0));
        _f.Vars.MinEnemyDamagePercent = 1f;
        hero.ApplyPoison(new PoisonDamageData(3f, 1f, null));
        // Half a second passes between the two entries, so their one-second intervals end at
        // different times: the first at 1.0 s (100 − 3 = 97), the second at 1.5 s (97 − 5 = 92). A
        // shared timer would make both tick together.
        hero.CheckDamageOverTime(0.5f);
        hero.ApplyPoison(new PoisonDamageData(5f, 1f, null));

        hero.CheckDamageOverTime(0.5f); // the first ticks
        Assert.Equal(97f, hero.ViewOrigin.Health.Value, 4);
        hero.CheckDamageOverTime(0.5f); // the second ticks
        Assert.Equal(92f, hero.ViewOrigin.Health.Value, 4);

        hero.ClearPoison();
        // Five seconds would bring several more ticks if either entry had survived the clearing.
        hero.CheckDamageOverTime(5f);
        Assert.Equal(92f, hero.ViewOrigin.Health.Value, 4);
        Assert.Equal(0, hero.PoisonCount);
    }

    [Fact]
    public void A_weapon_power_up_of_another_kind_is_refused_with_a_log()
    {
        using var log = Log.Capture();
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword, damage: 10f));
        var line = new PowerUpEconomy { PowerUpGroup = PowerUpGroup.Weapon, PowerUpType = PowerUpType.Bow };
        line.Levels.Add(new PowerUpLevelEconomy { Level = 1, Value = 2f });

        // A bow line on a sword hero is turned away by an error in the log rather than an
        // exception, and the weapon keeps no trace of it.
        hero.ApplyWeaponPowerUp(new WeaponPowerUp(line, 1));

        Assert.True(log.Contains("Weapon power-up type does not match character weapon type.", LogLevel.Error));
        Assert.Null(hero.Weapon.WeaponPowerUp);
    }

    [Fact]
    public void The_factory_refuses_a_type_that_is_not_a_character()
    {
        var weapon = WeaponFactory.CreateWeapon(BattleFixture.Economy(WeaponType.Sword))!;
        // The compiler accepts string as the type argument, so a wrong type shows up only when the
        // factory runs.
        var e = Assert.Throws<ArgumentException>(() => CharacterFactory.CreateCharacter<string>(weapon, null));
        Assert.Equal("Unknown character type: String", e.Message);
    }

    [Fact]
    public void Restoring_a_hero_sets_what_its_weapon_did_and_leaves_health_alone()
    {
        var hero = BattleFixture.Hero(BattleFixture.Economy(WeaponType.Sword, health: 80f, damage: 10f, dmgPerHit: 0.1f));
        hero.ViewOrigin.Health.Value = 20f;

        // Damage is worked out again from the restored hit count: 10 base plus 5 hits × 0.1 × 10
        // gives 15. Health was put at 20 of 80 beforehand, so a refill to the maximum would be
        // noticed.
        hero.SetModel(new LevelHeroModel { WeaponType = WeaponType.Sword, DamageDealt = 345f, WeaponHitsCount = 5 });

        Assert.Equal(345f, hero.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.Equal(5, hero.Weapon.WeaponOrigin.WeaponHitsCount.Value);
        Assert.Equal(15f, hero.Weapon.WeaponOrigin.Damage.Value, 4);
        Assert.Equal(20f, hero.ViewOrigin.Health.Value);
    }

    [Fact]
    public void A_hit_announced_while_another_is_delivered_leaves_the_first_announcement_as_it_was()
    {
        var first = BattleFixture.Enemy(WeaponType.Sword, health: 100f, exp: 10f);
        var second = BattleFixture.Enemy(WeaponType.Dagger, health: 100f, exp: 10f);
        var seen = new List<(EnemyCharacter? Enemy, float Damage)>();
        var reused = new List<EventEnemyDamaged>();
        ViewEventBus.Subscribe<EventEnemyDamaged>(e =>
        {
            if (ReferenceEquals(e.Enemy, first))
            {
                // Announces a second hit while the first is still being delivered. The handler
                // records only after this call, so the inner hit comes first in the list and the
                // outer values are read after the inner announcement has had its chance to
                // overwrite them. The nested event concerns the other enemy, which ends the
                // recursion.
                second.ApplyDamage(7f, false, false);
            }

            seen.Add((e.Enemy, e.Damage));
            reused.Add(e);
        });

        first.ApplyDamage(20f, false, false);
        first.ApplyDamage(5f, false, false);

        Assert.Equal(new (EnemyCharacter?, float)[] { (second, 7f), (first, 20f), (second, 7f), (first, 5f) }, seen);
        // Once delivered, announcements are handed out again rather than made anew for every hit.
        Assert.Equal(2, reused.Distinct().Count());
    }

    /// <summary>
    /// Takes the values out while the handler still runs. A kept reference could show another hit's
    /// numbers once the object is handed out again.
    /// </summary>
    private static EventEnemyDamaged Copy(EventEnemyDamaged e) => new(e.Enemy, e.Damage, e.HealthLost, e.Exp);

    /// <summary>
    /// The stat is named by text in P1, and the second constructor argument has to match a level
    /// added to the line, here 1.
    /// </summary>
    private static StatPowerUp HealthPowerUp(float value)
    {
        var line = new PowerUpEconomy { PowerUpGroup = PowerUpGroup.General, PowerUpType = PowerUpType.StatPowerUp, P1 = "Health" };
        line.Levels.Add(new PowerUpLevelEconomy { Level = 1, Value = value });
        return new StatPowerUp(line, 1);
    }
}
