/*
 * Hands body and weapon colliders directly to a weapon's HandleTriggerEnter, so that each contact
 * happens at a chosen moment and from a chosen side, and then checks health, hit counts, spin,
 * freezing and feedback. A body collider leads to a strike, a weapon collider to a clash or a
 * shield's answer. Where a real touch would be reported to both weapons, the tests feed both
 * reports, one after the other. Stepping the fixture lets the ignore window and the trident's
 * movement run on, while damage over time is advanced by separate calls with their own time.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Tests.Battle;

/// <summary>The weapon's contact order, fed with the colliders a physics step would report.</summary>
public sealed class CollisionTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public CollisionTests()
    {
        // A floor of 1 makes a hit cost its whole damage whatever the defence, so expected health
        // is simply the start value minus the weapon's damage.
        _f.Vars.MinEnemyDamagePercent = 1f;
        // Long enough for a repeated contact in the same moment to fall inside it, short enough
        // for the ten steps used below to outlast it.
        _f.Vars.IgnoreCollisionsSeconds = 0.15f;
    }

    public void Dispose() => _f.Dispose();

    private static Collider HitboxOf(HeroCharacter hero) => hero.CurrentView!.BodyCollider!;

    private static Collider HitboxOf(EnemyCharacter enemy) => enemy.CurrentView!.BodyCollider!;

    /// <summary>
    /// The collider sits on the weapon's own scene object, apart from the ball's body collider.
    /// Which of the two is passed decides how the contact is treated.
    /// </summary>
    private static Collider WeaponColliderOf(WeaponView weapon) => weapon.SceneObject.GetComponent<Collider>()!;

    [Fact]
    public void A_strike_damages_freezes_both_balls_counts_a_hit_and_ignores_contacts_for_a_moment()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword, damage: 12f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(2, 0), health: 100f);
        var weapon = hero.CurrentView!.Weapon!;

        weapon.HandleTriggerEnter(HitboxOf(enemy));
        // Comes inside the ignore window opened by the first strike, so health stays at 88 instead
        // of 76 and the hit count at 1.
        weapon.HandleTriggerEnter(HitboxOf(enemy));

        Assert.Equal(88f, enemy.ViewOrigin.Health.Value);
        Assert.Equal(12f, hero.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.Equal(1, hero.Weapon.WeaponOrigin.WeaponHitsCount.Value);
        Assert.True(hero.CurrentView.IsMovementStopped);
        Assert.True(enemy.CurrentView!.IsMovementStopped);
        Assert.False(weapon.IsCollisionPossible);

        // Lets the window run out. The next contact counts again and brings health to 100 − 12 −
        // 12 = 76.
        _f.Step(10);
        Assert.True(weapon.IsCollisionPossible);
        weapon.HandleTriggerEnter(HitboxOf(enemy));
        Assert.Equal(76f, enemy.ViewOrigin.Health.Value);
    }

    [Fact]
    public void Own_side_balls_weapons_and_walls_are_ignored()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(-2, 0));
        var ally = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(2, 0));
        var wall = _f.Wall(new Vector2(0, 5), new Vector2(4, 0.5f));
        var weapon = hero.CurrentView!.Weapon!;

        weapon.HandleTriggerEnter(HitboxOf(ally));
        weapon.HandleTriggerEnter(WeaponColliderOf(ally.CurrentView!.Weapon!));
        weapon.HandleTriggerEnter(wall);

        Assert.Equal(100f, ally.ViewOrigin.Health.Value);
        // An ignored contact must not open the ignore window either, or brushing an ally or a wall
        // would shield the next enemy from a strike.
        Assert.True(weapon.IsCollisionPossible);
        Assert.Empty(BattleFeedback.Recent);
    }

    [Fact]
    public void A_clash_reverses_both_spins_and_shows_one_effect_from_the_hero_side()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Sword, new Vector2(2, 0));
        var heroWeapon = hero.CurrentView!.Weapon!;
        var enemyWeapon = enemy.CurrentView!.Weapon!;

        heroWeapon.HandleTriggerEnter(WeaponColliderOf(enemyWeapon));
        // The same touch seen from the other side. Each ball must end up reversed exactly once,
        // the hero from −1 to 1 and the enemy from 1 to −1; reversing both in both reports would
        // put the old spins back.
        enemyWeapon.HandleTriggerEnter(WeaponColliderOf(heroWeapon));

        Assert.Equal(1f, hero.CurrentView.RotationDirection);
        Assert.Equal(-1f, enemy.CurrentView.RotationDirection);
        Assert.Equal(1, ViewGenerator.ActiveViews.Values.Count(v => v is SimpleVFX));
        // Both weapons give their feedback, though only one visual effect appears.
        Assert.Equal(2, BattleFeedback.Recent.Count(k => k == BattleFeedback.WeaponCollide));
        Assert.False(heroWeapon.IsCollisionPossible);
    }

    [Fact]
    public void A_sure_penetration_skips_the_clash_and_starts_no_ignore_window()
    {
        // With a base value of 1 the lightsaber passes through every time, which keeps chance out
        // of the test.
        var saber = _f.HeroBall(BattleFixture.Economy(WeaponType.Lightsaber, baseValue: 1f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Shield, new Vector2(2, 0));
        var weapon = saber.CurrentView!.Weapon!;

        weapon.HandleTriggerEnter(WeaponColliderOf(enemy.CurrentView!.Weapon!));

        // The spin is still the hero's starting −1. Full health shows that the shield behind the
        // contact did not answer with damage, and the open window that the saber can strike a body
        // right away.
        Assert.Equal(-1f, saber.CurrentView.RotationDirection);
        Assert.False(saber.CurrentView.IsMovementStopped);
        Assert.Equal(100f, saber.ViewOrigin.Health.Value);
        Assert.True(weapon.IsCollisionPossible);
        Assert.Empty(BattleFeedback.Recent);
    }

    [Fact]
    public void An_enemy_striking_a_hero_shield_takes_its_own_damage_and_the_shield_grows()
    {
        var shield = _f.HeroBall(BattleFixture.Economy(WeaponType.Shield, damage: 3f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Sword, new Vector2(2, 0), health: 50f, damage: 9f);
        var shieldWeapon = shield.CurrentView!.Weapon!;
        var sword = enemy.CurrentView!.Weapon!;

        // The shield turns the attacker's own damage back: 50 − 9 = 41. The shield's damage of 3
        // plays no part, yet the 9 is credited to the shield as damage dealt, together with one
        // hit.
        sword.HandleTriggerEnter(WeaponColliderOf(shieldWeapon));
        // The shield's report of the same touch must add nothing, neither a second 9 nor its own
        // 3.
        shieldWeapon.HandleTriggerEnter(WeaponColliderOf(sword));

        Assert.Equal(41f, enemy.ViewOrigin.Health.Value);
        Assert.Equal(9f, shield.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.Equal(1, shield.Weapon.WeaponOrigin.WeaponHitsCount.Value);
        Assert.Equal(-1f, enemy.CurrentView.RotationDirection);
        Assert.Equal(1f, shield.CurrentView.RotationDirection);
        Assert.True(enemy.CurrentView.IsMovementStopped);
        Assert.True(shield.CurrentView.IsMovementStopped);
        Assert.Equal(100f, shield.ViewOrigin.Health.Value);
    }

    /// <summary>
    /// The hero loses its own 6 damage in both level types. Only the growth of the enemy's shield
    /// differs: no hit is counted on a Default level, one in Simulation.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Default, 0)]
    [InlineData(LevelType.Simulation, 1)]
    public void A_hero_striking_an_enemy_shield_grows_that_shield_only_in_the_sandbox(LevelType levelType, int shieldHits)
    {
        _f.Vars.LevelType.Value = levelType;
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword, damage: 6f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Shield, new Vector2(2, 0));

        hero.CurrentView!.Weapon!.HandleTriggerEnter(WeaponColliderOf(enemy.CurrentView!.Weapon!));

        Assert.Equal(94f, hero.ViewOrigin.Health.Value);
        Assert.Equal(shieldHits, enemy.Weapon.WeaponOrigin.WeaponHitsCount.Value);
    }

    [Fact]
    public void Two_shields_each_hurt_the_others_owner_and_report_no_clash()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Shield, damage: 4f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Shield, new Vector2(2, 0), damage: 7f);
        var heroShield = hero.CurrentView!.Weapon!;
        var enemyShield = enemy.CurrentView!.Weapon!;
        int clashes = 0;
        heroShield.CollisionWithEnemyWeapon += _ => clashes++;
        enemyShield.CollisionWithEnemyWeapon += _ => clashes++;

        // Between two shields each owner suffers the other shield's damage, unlike a sword, which
        // is hurt by its own: the enemy loses 4 and the hero 7.
        heroShield.HandleTriggerEnter(WeaponColliderOf(enemyShield));
        enemyShield.HandleTriggerEnter(WeaponColliderOf(heroShield));

        Assert.Equal(96f, enemy.ViewOrigin.Health.Value);
        Assert.Equal(93f, hero.ViewOrigin.Health.Value);
        // Listeners that act on a clash stay silent, although two weapons touched.
        Assert.Equal(0, clashes);
    }

    [Fact]
    public void A_shield_never_strikes_a_ball_by_touching_it()
    {
        var hero = _f.HeroBall(BattleFixture.Economy(WeaponType.Shield, damage: 4f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(2, 0));
        // The body contact that makes a sword strike does nothing for a shield. Its damage of 4
        // comes into play only against another weapon.
        hero.CurrentView!.Weapon!.HandleTriggerEnter(HitboxOf(enemy));
        Assert.Equal(100f, enemy.ViewOrigin.Health.Value);
    }

    [Fact]
    public void A_katana_slices_over_time_and_does_nothing_to_a_ball_still_being_sliced()
    {
        var katana = _f.HeroBall(BattleFixture.Economy(WeaponType.Katana, damage: 5f, baseValue: 3f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(2, 0));
        var weapon = katana.CurrentView!.Weapon!;
        var dot = new DamageOverTimeManager(new Rondo.Persistence.GameTimeService());

        weapon.HandleTriggerEnter(HitboxOf(enemy));
        // The contact itself costs nothing. It only starts the slicing, whose damage comes from
        // the ticks below.
        Assert.Equal(100f, enemy.ViewOrigin.Health.Value);
        Assert.True(enemy.HasDamageOverTimeEffect(DamageOverTimeType.KatanaSlice));

        // Waits out the ignore window first, so that the second contact can be refused only
        // because the ball is still being sliced. That refusal opens no new window, as the next
        // check shows.
        _f.Step(10);
        weapon.HandleTriggerEnter(HitboxOf(enemy));
        Assert.True(weapon.IsCollisionPossible);

        // Two seconds leave room for more than the three slices of base value 3. The loss stops at
        // 3 × 5 = 15, so the refused contact neither restarted nor lengthened the series.
        for (int i = 0; i < 8; i++)
        {
            dot.OnDeltaTime(0.25f);
        }

        Assert.Equal(85f, enemy.ViewOrigin.Health.Value);
        Assert.Equal(15f, katana.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.False(enemy.HasDamageOverTimeEffect(DamageOverTimeType.KatanaSlice));
    }

    [Fact]
    public void Every_new_katana_series_slices_in_full_also_when_one_just_ended_on_another_ball()
    {
        var katana = _f.HeroBall(BattleFixture.Economy(WeaponType.Katana, damage: 5f, baseValue: 3f), new Vector2(-3, 0));
        var first = _f.EnemyBall(WeaponType.Dagger, new Vector2(0, 3));
        var second = _f.EnemyBall(WeaponType.Dagger, new Vector2(3, 0));
        var weapon = katana.CurrentView!.Weapon!;
        var dot = new DamageOverTimeManager(new Rondo.Persistence.GameTimeService());
        // Plays one full series on a ball. The steps come first so that the window left by the
        // previous contact is closed, and the four ticks add up to one second, enough for all
        // three slices.
        void Slice(EnemyCharacter enemy)
        {
            _f.Step(10);
            weapon.HandleTriggerEnter(HitboxOf(enemy));
            for (int i = 0; i < 4; i++)
            {
                dot.OnDeltaTime(0.25f);
            }
        }

        Slice(first);
        Slice(second);
        // Returns to the ball sliced first. A slice counter carried over from an earlier series
        // would cut this one short; in full it costs another 15, making 70 left on this ball and
        // 45 dealt in three series.
        Slice(first);

        Assert.Equal(70f, first.ViewOrigin.Health.Value);
        Assert.Equal(85f, second.ViewOrigin.Health.Value);
        Assert.Equal(45f, katana.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.False(first.HasDamageOverTimeEffect(DamageOverTimeType.KatanaSlice));
    }

    [Fact]
    public void A_scythe_without_contact_damage_still_poisons_but_counts_no_hit()
    {
        var scythe = _f.HeroBall(BattleFixture.Economy(WeaponType.Scythe, damage: 6f, baseValue: 1f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(2, 0));
        var weapon = scythe.CurrentView!.Weapon!;
        // Turns off only the direct damage. Poison and freezing still follow from the contact.
        weapon.CollisionApplyDamage = false;

        weapon.HandleTriggerEnter(HitboxOf(enemy));
        Assert.Equal(100f, enemy.ViewOrigin.Health.Value);
        // Ticks the poison on the enemy itself, without a manager: one second brings 6 damage, and
        // this loss is not counted as a weapon hit.
        enemy.CheckDamageOverTime(1f);

        Assert.Equal(94f, enemy.ViewOrigin.Health.Value);
        Assert.Equal(0, scythe.Weapon.WeaponOrigin.WeaponHitsCount.Value);
        Assert.True(scythe.CurrentView.IsMovementStopped);
    }

    [Fact]
    public void A_strike_during_a_trident_dash_damages_and_freezes_the_target_but_not_the_trident()
    {
        var trident = _f.HeroBall(BattleFixture.Economy(WeaponType.Trident, damage: 10f, interval: 1f, baseValue: 1f), new Vector2(-2, 0));
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(2, 0));
        var weapon = (TridentWeaponView)trident.CurrentView!.Weapon!;

        // Starts the dash by hand instead of waiting for the interval, so the contact surely falls
        // into it.
        weapon.DashWeapon();
        weapon.HandleTriggerEnter(HitboxOf(enemy));

        Assert.Equal(90f, enemy.ViewOrigin.Health.Value);
        Assert.True(enemy.CurrentView!.IsMovementStopped);
        // The trident keeps moving so that the dash can finish, while its target is stopped. The
        // damage lands, but the hit count stays at 0.
        Assert.False(trident.CurrentView.IsMovementStopped);
        Assert.Equal(0, trident.Weapon.WeaponOrigin.WeaponHitsCount.Value);
        Assert.True(weapon.IsDashing);
        _f.Step(40);
        Assert.False(weapon.IsDashing);
    }

    [Fact]
    public void Every_trident_dash_goes_out_and_back_alike_also_one_that_cuts_the_last_short()
    {
        // An interval of 100 seconds keeps the weapon's own timer from starting a dash among the
        // ones started here.
        var trident = _f.HeroBall(BattleFixture.Economy(WeaponType.Trident, interval: 100f, baseValue: 1f), new Vector2(0, 0));
        var weapon = (TridentWeaponView)trident.CurrentView!.Weapon!;
        // Starts a dash and records the weapon's height after each of 20 steps, which makes whole
        // movements comparable.
        float[] Dash()
        {
            weapon.DashWeapon();
            var heights = new float[20];
            for (int i = 0; i < heights.Length; i++)
            {
                _f.Step();
                heights[i] = weapon.Transform.LocalPosition.Y;
            }

            return heights;
        }

        var first = Dash();
        // Follows without a pause, so it starts before the first dash has come home. Exact
        // equality with the first means that it began from the rest position, not from where the
        // weapon happened to be; the third begins after a full rest.
        var second = Dash();
        _f.Step(40);
        var third = Dash();

        // Heights are sampled once per step and may miss the exact peak, hence only two decimals.
        Assert.Equal(weapon.DashPosition.Y, first.Max(), 2);
        Assert.Equal(first, second);
        Assert.Equal(first, third);
        _f.Step(40);
        Assert.False(weapon.IsDashing);
        Assert.Equal(weapon.DefaultPosition, weapon.Transform.LocalPosition);
    }

    [Fact]
    public void A_trident_dashes_every_interval_plus_its_dash_time()
    {
        var trident = _f.HeroBall(BattleFixture.Economy(WeaponType.Trident, interval: 1f, baseValue: 1f), new Vector2(0, 0));
        var weapon = (TridentWeaponView)trident.CurrentView!.Weapon!;
        // At 120 × 0.01 = 1.2 s no dash is running although the interval of 1 s is over, and at
        // 1.28 s one is. The dash time is therefore added to the interval, not taken out of it.
        _f.Step(120, 0.01f);
        Assert.False(weapon.IsDashing);
        _f.Step(8, 0.01f);
        Assert.True(weapon.IsDashing);
    }
}
