/*
 * Exercises projectiles from launch to release: bouncing, changing sides, hitting, blasting,
 * expiring and being fired in bursts. Shooter and Fire put a single projectile on the field by
 * hand, after which a test either steps the simulation until contacts arise or calls
 * HandleTriggerEnter with a chosen collider, so that it decides the order of contacts itself. The
 * later tests let a ranged weapon fire on its own interval and read its Projectiles list, or use
 * ShotTimes to collect the moments of the shots. The fixture holds the field and the battle
 * variables that the test class adjusts in its constructor, and Dispose tears it down.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Tests.Battle;

public sealed class ProjectileTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public ProjectileTests()
    {
        // The damage checks below expect the weapon's whole damage to arrive, such as 8 taken from
        // 100 leaving 92.
        _f.Vars.MinEnemyDamagePercent = 1f;
        // The glancing test steps 12 times between contacts to outlast this window; a shorter wait
        // would leave the next contact ignored.
        _f.Vars.IgnoreCollisionsSeconds = 0.15f;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A hero shooter far from the action whose own firing is held, so only the test's projectiles fly.</summary>
    private HeroCharacter Shooter(WeaponType kind, float damage = 10f, float baseValue = 1f)
    {
        // A weapon's first shot comes after a full interval, so an interval of 100 keeps it silent
        // for the length of a test, and y = -40 is well away from the balls and walls placed near
        // the origin.
        var hero = _f.HeroBall(BattleFixture.Economy(kind, damage: damage, interval: 100f, baseValue: baseValue), new Vector2(0, -40));
        hero.CurrentView!.StopMovement();
        return hero;
    }

    /// <summary>
    /// Launches a projectile without waiting for the weapon's interval. The view is fetched by the
    /// weapon's kind, then given its speed and position before Launch, so the flight starts from
    /// the test's values.
    /// </summary>
    private ProjectileView Fire(HeroCharacter shooter, Vector2 at, Vector2 direction, float speed = 10f)
    {
        var weapon = shooter.CurrentView!.Weapon!;
        var projectile = ViewGenerator.GetOrCreateItemView<ProjectileView>(BattlePaths.ProjectileOf(weapon.WeaponType))!;
        projectile.Speed = speed;
        projectile.Transform.Position = new Vector3(at, 0f);
        projectile.Launch(weapon, direction);
        return projectile;
    }

    /// <summary>
    /// Both rows use a base value of 3 yet expect 1 and 3 bounces, so the limit depends on the
    /// weapon's kind and not on the base value alone.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.M16, 3f, 1)] // the rifle's bullets bounce once
    [InlineData(WeaponType.Shuriken, 3f, 3)]
    public void A_projectile_bounces_off_the_walls_as_often_as_its_weapon_allows_then_ends(WeaponType kind, float baseValue, int bounces)
    {
        // The walls face each other across the origin, so a horizontal shot runs back and forth
        // between them until its bounces are used up.
        _f.Wall(new Vector2(-3.5f, 0), new Vector2(0.5f, 6f));
        _f.Wall(new Vector2(3.5f, 0), new Vector2(0.5f, 6f));
        var shooter = Shooter(kind, baseValue: baseValue);
        var projectile = Fire(shooter, Vector2.Zero, Vector2.UnitX);
        int released = 0;
        projectile.OnBeforeRelease += _ => released++;

        Assert.True(_f.StepUntil(() => !projectile.IsActive, 600));
        // The contact that ends the flight is counted too: the rifle's bullet stops at 2 and the
        // shuriken at 4.
        Assert.Equal(bounces + 1, projectile.CurrentBounceCount);
        Assert.Equal(1, released);
    }

    /// <summary>
    /// Follows one arrow through three contacts: a friendly weapon leaves its side alone, a foe's
    /// shield makes it an enemy arrow, and it then wounds a hero.
    /// </summary>
    [Fact]
    public void A_projectile_glances_off_any_other_weapon_and_a_foe_shield_turns_it_against_its_own_side()
    {
        var shooter = Shooter(WeaponType.Bow, damage: 8f);
        var ally = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(-4, 0));
        var shield = _f.EnemyBall(WeaponType.Shield, new Vector2(4, 0));
        _f.Step();
        var arrow = Fire(shooter, new Vector2(0, 2), Vector2.UnitX);

        arrow.HandleTriggerEnter(ally.CurrentView!.Weapon!.SceneObject.GetComponent<Collider>()!);
        Assert.Equal(CharacterType.Hero, arrow.CharacterType);
        // After a glance the arrow ignores contacts for a while, which is why steps are needed
        // before the next call can have an effect.
        Assert.False(arrow.IsCollisionPossible);

        _f.Step(12);
        arrow.HandleTriggerEnter(shield.CurrentView!.Weapon!.SceneObject.GetComponent<Collider>()!);
        Assert.Equal(CharacterType.Enemy, arrow.CharacterType);

        _f.Step(12);
        // The same ally that was no target at first is now on the opposing side, so it takes the
        // arrow's 8 damage: 100 - 8 = 92.
        arrow.HandleTriggerEnter(ally.CurrentView.BodyCollider!);
        Assert.Equal(92f, ally.ViewOrigin.Health.Value);
        Assert.False(arrow.IsActive);
        // Damage done by a turned arrow is not credited to the hero who shot it.
        Assert.Equal(0f, shooter.Weapon.WeaponOrigin.DamageDealt.Value);
    }

    /// <summary>
    /// Uses an arrow the weapon fired itself rather than one from Fire, because the test also
    /// checks that the arrow leaves the weapon's Projectiles list.
    /// </summary>
    [Fact]
    public void A_projectile_hitting_a_foe_freezes_it_credits_the_shooter_and_counts_a_hit()
    {
        var shooter = _f.HeroBall(BattleFixture.Economy(WeaponType.Bow, damage: 8f, interval: 0.1f, baseValue: 1f), new Vector2(0, -40));
        var enemy = _f.EnemyBall(WeaponType.Dagger, new Vector2(3, 0));
        var ranged = (RangedWeaponView)shooter.CurrentView!.Weapon!;
        Assert.True(_f.StepUntil(() => ranged.Projectiles.Count > 0, 60));
        // Stops the weapon once the first arrow is out; at an interval of 0.1 another could join
        // the list and spoil the final emptiness check.
        ranged.SetUpdating(false);
        var arrow = ranged.Projectiles[0];

        arrow.HandleTriggerEnter(enemy.CurrentView!.BodyCollider!);

        Assert.Equal(92f, enemy.ViewOrigin.Health.Value);
        Assert.True(enemy.CurrentView.IsMovementStopped);
        Assert.Equal(8f, shooter.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.Equal(1, shooter.Weapon.WeaponOrigin.WeaponHitsCount.Value);
        Assert.False(arrow.IsActive);
        Assert.Empty(ranged.Projectiles);
    }

    [Fact]
    public void A_bubble_is_turned_by_a_foe_shield_and_popped_harmlessly_by_any_other_foe_weapon()
    {
        var shooter = Shooter(WeaponType.BubbleWand, damage: 6f);
        var shield = _f.EnemyBall(WeaponType.Shield, new Vector2(4, 0));
        var sword = _f.EnemyBall(WeaponType.Sword, new Vector2(-4, 0));
        var ally = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(0, 4));

        var first = Fire(shooter, new Vector2(0, 1), Vector2.UnitX);
        first.HandleTriggerEnter(shield.CurrentView!.Weapon!.SceneObject.GetComponent<Collider>()!);
        Assert.True(first.IsActive);
        Assert.Equal(CharacterType.Enemy, first.CharacterType);
        // Turned by the shield, the bubble hurts a hero for 6 (100 - 6 = 94) but, unlike the arrow
        // above, does not stop its movement.
        first.HandleTriggerEnter(ally.CurrentView!.BodyCollider!);
        Assert.Equal(94f, ally.ViewOrigin.Health.Value);
        Assert.False(ally.CurrentView.IsMovementStopped);

        var second = Fire(shooter, new Vector2(0, 1), -Vector2.UnitX);
        second.HandleTriggerEnter(sword.CurrentView!.Weapon!.SceneObject.GetComponent<Collider>()!);
        Assert.False(second.IsActive);
        // The sword's owner keeps full health: the bubble ends on the weapon without passing its
        // damage on to the ball.
        Assert.Equal(100f, sword.ViewOrigin.Health.Value);
    }

    [Fact]
    public void A_bubble_pops_on_a_wall_and_after_its_lifetime()
    {
        var wall = _f.Wall(new Vector2(0, 10), new Vector2(4, 0.5f));
        var shooter = Shooter(WeaponType.BubbleWand);
        var onWall = Fire(shooter, Vector2.Zero, Vector2.UnitY);
        // The contact is handed over directly, so the bubble need not travel the distance to the
        // wall at y = 10.
        onWall.HandleTriggerEnter(wall);
        Assert.False(onWall.IsActive);

        // A slow bubble heading away from the wall meets nothing on its way, which leaves its
        // lifetime as the cause of its end. That end must fall after step 110 and no later than
        // step 125.
        var drifting = Fire(shooter, new Vector2(0, -10), -Vector2.UnitY, speed: 0.5f);
        _f.Step(110);
        Assert.True(drifting.IsActive);
        _f.Step(15);
        Assert.False(drifting.IsActive);
    }

    [Fact]
    public void A_fireball_ending_at_a_wall_still_blasts_every_foe_within_its_radius()
    {
        var wall = _f.Wall(new Vector2(0, 3f), new Vector2(6f, 0.5f));
        var staff = Shooter(WeaponType.Staff, damage: 9f, baseValue: 1.6f);
        // Measured from the fireball at (0, 2.5), the two near foes are about 1.08 away (0.6
        // across, 0.9 down) and inside the radius of 1.6. The far foe is 5.5 away. The ally is 1.0
        // away, so it is spared for its side and not for its distance.
        var near = _f.EnemyBall(WeaponType.Dagger, new Vector2(-0.6f, 1.6f));
        var alsoNear = _f.EnemyBall(WeaponType.Dagger, new Vector2(0.6f, 1.6f));
        var far = _f.EnemyBall(WeaponType.Dagger, new Vector2(0f, -3f));
        var ally = _f.HeroBall(BattleFixture.Economy(WeaponType.Sword), new Vector2(0f, 1.5f));
        _f.Step();
        var fireball = (FireballProjectileView)Fire(staff, new Vector2(0f, 2.5f), Vector2.UnitY);
        // For a staff the base value sets the blast radius.
        Assert.Equal(1.6f, fireball.AeoRadius, 5);
        int hits = 0;
        fireball.CollisionWithEnemyBall += () => hits++;

        fireball.HandleTriggerEnter(wall);

        Assert.False(fireball.IsActive);
        Assert.Equal(91f, near.ViewOrigin.Health.Value);
        Assert.Equal(91f, alsoNear.ViewOrigin.Health.Value);
        Assert.Equal(100f, far.ViewOrigin.Health.Value);
        Assert.Equal(100f, ally.ViewOrigin.Health.Value);
        // The event is raised once for the blast, although two foes were hurt by it.
        Assert.Equal(1, hits);
        // The shooter is credited for both victims: 2 x 9 = 18.
        Assert.Equal(18f, staff.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.Contains(BattleFeedback.FireballExplode, BattleFeedback.Recent);
    }

    /// <summary>
    /// Where an arrow would glance off and a bubble would pop, the fireball stays active and keeps
    /// its direction.
    /// </summary>
    [Fact]
    public void A_fireball_passes_through_weapons()
    {
        var staff = Shooter(WeaponType.Staff);
        var enemy = _f.EnemyBall(WeaponType.Sword, new Vector2(3, 0));
        var fireball = Fire(staff, Vector2.Zero, Vector2.UnitX);
        fireball.HandleTriggerEnter(enemy.CurrentView!.Weapon!.SceneObject.GetComponent<Collider>()!);
        Assert.True(fireball.IsActive);
        Assert.Equal(Vector2.UnitX, fireball.Direction);
    }

    [Fact]
    public void A_projectile_reaching_two_foes_in_one_step_hurts_only_one()
    {
        var shooter = Shooter(WeaponType.Bow, damage: 10f);
        var left = _f.EnemyBall(WeaponType.Dagger, new Vector2(-0.5f, 0f));
        var right = _f.EnemyBall(WeaponType.Dagger, new Vector2(0.5f, 0f));
        _f.Step();
        var arrow = Fire(shooter, new Vector2(0f, 0.6f), -Vector2.UnitY, speed: 0f);
        // Moved between the two foes after launch and left at speed 0, so that the contacts come
        // from the simulation step and not from a chosen order of calls.
        arrow.Transform.Position = new Vector3(-0.2f, 0f, 0f);

        _f.Step(3);

        Assert.False(arrow.IsActive);
        // Adding both healths makes the check independent of which foe is hit: 200 - 10 = 190,
        // while a double hit would give 180.
        Assert.Equal(190f, left.ViewOrigin.Health.Value + right.ViewOrigin.Health.Value);
    }

    /// <summary>
    /// With a base value of 3 the burst is three shots 0.05 apart. The next interval runs from the
    /// last shot of a burst, so the second burst starts at 2.1 + 2 = 4.1 and not at 4.0.
    /// </summary>
    [Fact]
    public void A_burst_fires_its_shots_a_short_delay_apart_once_per_interval()
    {
        _f.HeroBall(BattleFixture.Economy(WeaponType.Bow, interval: 2f, baseValue: 3f), new Vector2(0, 0));
        var times = ShotTimes(4.3f);
        Assert.Equal(6, times.Count);
        var expected = new[] { 2.0f, 2.05f, 2.1f, 4.1f, 4.15f, 4.2f };
        for (int i = 0; i < expected.Length; i++)
        {
            // The allowance is one 0.005 step early and three steps late, well under the 0.05
            // between shots, so a missing shot cannot pass for its neighbour.
            Assert.InRange(times[i], expected[i] - 0.005f, expected[i] + 0.015f);
        }
    }

    /// <summary>
    /// A base value of 0 must still fire: 3.5 seconds at an interval of 1 give three shots.
    /// </summary>
    [Fact]
    public void A_burst_of_no_projectiles_is_one_shot_per_interval()
    {
        _f.HeroBall(BattleFixture.Economy(WeaponType.Bow, interval: 1f, baseValue: 0f), new Vector2(0, 0));
        var times = ShotTimes(3.5f);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[1] - times[0], 0.99f, 1.02f);
    }

    [Fact]
    public void A_kind_without_a_level_speed_keeps_its_templates_speed()
    {
        // Without an entry for its kind the bow falls back to the speed in its template, 10; the
        // rifle further down still has its entry and must use that.
        _f.Vars.ProjectileSpeed.Remove(WeaponType.Bow);
        var bow = _f.HeroBall(BattleFixture.Economy(WeaponType.Bow, interval: 0.5f, baseValue: 1f), Vector2.Zero);
        var ranged = (RangedWeaponView)bow.CurrentView!.Weapon!;
        _f.StepUntil(() => ranged.Projectiles.Count > 0, 120);
        Assert.Equal(10f, ranged.Projectiles[0].Speed);

        var m16 = _f.HeroBall(BattleFixture.Economy(WeaponType.M16, interval: 0.5f, baseValue: 1f), new Vector2(0, 5));
        var rifle = (RangedWeaponView)m16.CurrentView!.Weapon!;
        _f.StepUntil(() => rifle.Projectiles.Count > 0, 120);
        Assert.Equal(_f.Vars.ProjectileSpeed[WeaponType.M16], rifle.Projectiles[0].Speed);
    }

    [Fact]
    public void A_shooters_death_takes_its_live_projectiles_off_the_field_without_telling()
    {
        var bow = _f.HeroBall(BattleFixture.Economy(WeaponType.Bow, interval: 0.2f, baseValue: 2f), Vector2.Zero);
        var ranged = (RangedWeaponView)bow.CurrentView!.Weapon!;
        _f.StepUntil(() => ranged.Projectiles.Count >= 2, 120);
        // A copy is taken because the weapon's own list can change when the projectiles are
        // released, and the checks afterwards need the same objects.
        var flying = ranged.Projectiles.ToList();
        int told = 0;
        foreach (var p in flying)
        {
            p.OnBeforeRelease += _ => told++;
        }

        bow.ForceDestroy();

        Assert.All(flying, p => Assert.False(p.IsActive));
        // Removal by the shooter's death skips OnBeforeRelease, whereas a projectile ending at a
        // wall raises it once.
        Assert.Equal(0, told);
    }

    /// <summary>
    /// Steps the simulation and notes the scaled time whenever the number of RangedShoot entries in
    /// the feedback has grown. Counting starts from 0, so no shot may be on record beforehand. Two
    /// shots in one step would yield a single time, so the step of 0.005 has to stay shorter than
    /// the delay inside a burst.
    /// </summary>
    private List<float> ShotTimes(float seconds)
    {
        var times = new List<float>();
        int before = 0;
        for (float t = 0f; t < seconds; t += 0.005f)
        {
            _f.Step(1, 0.005f);
            int now = BattleFeedback.Recent.Count(k => k == BattleFeedback.RangedShoot);
            if (now > before)
            {
                times.Add(Time.ScaledTime);
                before = now;
            }
        }

        return times;
    }
}
