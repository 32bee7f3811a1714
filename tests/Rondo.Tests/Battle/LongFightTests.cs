/*
 * Runs a crowded fight for ten minutes to show that projectiles do not pile up or leave the field.
 * The test builds an arena with 40 fighters, steps it second by second, and every ten seconds
 * refills health, samples the physics body count and checks each projectile's position. At the end
 * it compares the early samples with the late ones. The samples are only comparable while the
 * number of fighters stays the same, so that is asserted each time too.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Flow;

namespace Rondo.Tests.Battle;

/// <summary>A long fight keeps its world the same size: projectiles end, and none flies on outside the field.</summary>
public sealed class LongFightTests
{
    /// <summary>
    /// Fourteen weapons. The test also indexes this list to pick extra heroes, so its order and
    /// length matter there.
    /// </summary>
    private static readonly WeaponType[] Heroes =
    {
        WeaponType.Sword, WeaponType.Dagger, WeaponType.Staff, WeaponType.Spear, WeaponType.Bow, WeaponType.Shield,
        WeaponType.Shuriken, WeaponType.Scythe, WeaponType.Hammer, WeaponType.Katana, WeaponType.BubbleWand,
        WeaponType.M16, WeaponType.Lightsaber, WeaponType.Trident,
    };

    private static readonly string[] Enemies =
    {
        "sword_4", "dagger_4", "staff_4", "spear_4", "bow_4", "shield_4", "shuriken_4", "scythe_4", "hammer_4", "katana_4",
        "bubblewand_4", "m16_4", "sword_4", "dagger_4", "staff_4", "spear_4", "bow_4", "shield_4", "katana_4", "m16_4",
    };

    [Fact]
    public void A_ten_minute_fight_keeps_its_live_bodies_bounded_and_every_projectile_inside_the_field()
    {
        using var f = new BattleFixture(seed: 11);
        var harness = BattleHarness.Build(new BattleSetup
        {
            LevelPrefab = "Level_Arena",
            Heroes = Heroes.ToList(),
            HeroLevel = 10,
            EnemyIds = Enemies.ToList(),
            WithCamera = false,
        });
        // Adds the heroes at indexes 0, 2, 4, 6, 8 and 10 a second time. That makes 14 + 6 heroes
        // and 20 enemies, the 40 asserted below.
        for (int i = 0; i < 6; i++)
        {
            harness.Heroes.SpawnHero(Heroes[i * 2]);
        }

        // Nobody dies, so the fight runs the whole ten minutes at full strength.
        void Heal()
        {
            foreach (var hero in f.Vars.HeroesOnLevel)
            {
                hero.ViewOrigin.Health.Value = 1_000_000f;
            }

            foreach (var enemy in f.Vars.EnemiesOnLevel)
            {
                enemy.ViewOrigin.Health.Value = 1_000_000f;
            }
        }

        // Must come before the first step, or fighters would go through the first ten seconds on
        // their normal health.
        Heal();
        Assert.Equal(40, f.Vars.HeroesOnLevel.Count + f.Vars.EnemiesOnLevel.Count);
        Assert.True(f.Vars.Field!.TryGetFieldBounds(out var min, out var max));
        var margin = new Vector2(ProjectileView.FieldMargin);
        var counts = new List<int>();
        for (int second = 1; second <= 600; second++)
        {
            f.Step(60);
            if (second % 10 != 0)
            {
                continue;
            }

            // Refilling health does not bring back a fighter that died since the last sample, so
            // the count check that follows would catch it.
            Heal();
            Assert.Equal(40, f.Vars.HeroesOnLevel.Count + f.Vars.EnemiesOnLevel.Count);
            counts.Add(PhysicsWorld.Current.BodyCount);
            foreach (var p in f.Host.Scenes.FindObjectsOfType<ProjectileView>())
            {
                var at = p.Transform.Position2D;
                Assert.True(at.X >= min.X - margin.X && at.X <= max.X + margin.X && at.Y >= min.Y - margin.Y && at.Y <= max.Y + margin.Y,
                    $"A {p.SceneObject.Name} flies at {at} after {second} s, outside the field {min}–{max}.");
            }
        }

        // After the first minute the count only wavers with the volleys in the air; it does not climb.
        int firstMinutes = counts.Take(12).Max();
        // There are 60 samples, one per ten seconds. The first 12 cover seconds 10 to 120 and the
        // last 12 cover seconds 490 to 600.
        int lastMinutes = counts.Skip(counts.Count - 12).Max();
        // Peaks are compared, with room for 20 more bodies: an early peak of 100 allows a late one
        // of 120 but not 121.
        Assert.True(lastMinutes <= firstMinutes + 20, $"Live bodies grew from at most {firstMinutes} in the first two minutes to {lastMinutes} in the last two: {string.Join(", ", counts)}.");
    }
}
