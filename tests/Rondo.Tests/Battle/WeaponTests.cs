/*
 * Checks the numbers and texts weapons show as hits and power-ups change them, and the timing of
 * damage dealt in ticks. A weapon test builds an economy with BattleFixture.Economy, passes it to
 * the Weapon helper, which creates the weapon and applies its start values, then applies power-ups
 * or hits and reads WeaponOrigin. The tick tests drive DamageOverTimeData and PoisonDamageData
 * directly with chosen time steps. xUnit makes a new instance per test case, so fixture and
 * culture are set up and disposed around each one.
 */
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Persistence.Economy;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Battle;

public sealed class WeaponTests : IDisposable
{
    private readonly BattleFixture _f = new();
    /// <summary>
    /// Expected texts such as Sword:22.80 contain a decimal point, so the culture is pinned instead
    /// of taken from the machine.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        _f.Dispose();
    }

    [Theory]
    [InlineData(1, 2)] // 1.5 rounds to 2
    [InlineData(3, 2)] // 2.5 rounds to 2
    [InlineData(5, 4)] // 3.5 rounds to 4
    public void Burst_sizes_round_half_to_even(int hits, int projectiles)
    {
        // The size is the base plus hits times the step: 3 hits give 1 + 3 * 0.5 = 2.5. A step of
        // 0.5 is exact in binary, so these are true ties.
        var bow = Weapon(BattleFixture.Economy(WeaponType.Bow, baseValue: 1f, perHit: 0.5f));
        bow.SetWeaponHitsCount(hits);
        Assert.Equal(projectiles, bow.WeaponOrigin.NumOfProjectiles.Value);
    }

    [Fact]
    public void The_sword_adds_its_power_up_value_to_its_damage_growth()
    {
        var sword = Weapon(BattleFixture.Economy(WeaponType.Sword, damage: 10f, dmgPerHit: 0.1f));
        sword.ApplyWeaponPowerUp(WeaponPowerUpOf(PowerUpType.Sword, 0.5f));
        sword.ApplyStatPowerUp(StatPowerUpOf(StatType.Damage, 1.2f));
        sword.SetWeaponHitsCount(4);

        // The power-up value joins the growth factor instead of multiplying it: 10 * 1.2 * (1 + 4
        // * 0.1 + 0.5) = 12 * 1.9 = 22.8.
        Assert.Equal(22.8f, sword.WeaponOrigin.Damage.Value, 4);
        Assert.Equal("Sword:22.80", sword.WeaponOrigin.StatisticsDescription.Value);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Stat_values_are_written_as_the_stat_texts_are_made(string culture)
    {
        using var scope = new CultureScope(culture);
        // Allocated outside the loops because stackalloc memory is released only when the method
        // returns. The buffer is reused, so just the first written characters belong to the
        // current value.
        Span<char> text = stackalloc char[64];
        foreach (var stat in Enum.GetValues<StatType>())
        {
            foreach (float value in new[] { 0f, 1.005f, 12345.678f, -3.25f })
            {
                Assert.True(EnumUtils.TryWriteStatValue(stat, value, text, out int written));
                Assert.Equal(EnumUtils.GetStatStringValue(stat, value), text[..written].ToString());
            }
        }
    }

    [Fact]
    public void The_scythe_ticks_at_its_base_less_the_power_up_whatever_the_hits()
    {
        var scythe = Weapon(BattleFixture.Economy(WeaponType.Scythe, baseValue: 2f, perHit: 0.3f));
        scythe.ApplyWeaponPowerUp(WeaponPowerUpOf(PowerUpType.Scythe, 0.5f));
        scythe.SetWeaponHitsCount(30);
        // 2 - 0.5 = 1.5; if hits counted, 30 of them at 0.3 would move the delay by 9.
        Assert.Equal(1.5f, scythe.WeaponOrigin.PoisonTickDelay.Value, 5);
        Assert.Equal("Scythe:1.5s", scythe.WeaponOrigin.StatisticsDescription.Value);
    }

    [Fact]
    public void The_lightsaber_shows_its_penetration_chance_as_a_percentage()
    {
        var saber = Weapon(BattleFixture.Economy(WeaponType.Lightsaber, baseValue: 0.1f, perHit: 0.01f));
        saber.SetWeaponHitsCount(5);
        // 0.1 + 5 * 0.01 = 0.15, held as a fraction and turned into a percentage in the text.
        Assert.Equal(0.15f, saber.WeaponOrigin.PenetrationChance.Value, 5);
        Assert.Equal("Lightsaber:15.0%", saber.WeaponOrigin.StatisticsDescription.Value);
    }

    [Fact]
    public void A_spin_power_up_changes_the_dagger_at_once_and_the_hammer_only_at_its_next_hit()
    {
        var dagger = Weapon(BattleFixture.Economy(WeaponType.Dagger, rotation: 2f));
        var hammer = Weapon(BattleFixture.Economy(WeaponType.Hammer, rotation: 2f));

        dagger.ApplyStatPowerUp(StatPowerUpOf(StatType.RotationSpeed, 1.5f));
        hammer.ApplyStatPowerUp(StatPowerUpOf(StatType.RotationSpeed, 1.5f));
        Assert.Equal(3f, dagger.WeaponOrigin.RotationSpeed.Value, 5);
        Assert.Equal(2f, hammer.WeaponOrigin.RotationSpeed.Value, 5);

        hammer.OnHitEnemy();
        Assert.Equal(3f, hammer.WeaponOrigin.RotationSpeed.Value, 5);
    }

    [Fact]
    public void A_damage_power_up_reaches_damage_only_at_the_next_recomputation_except_for_the_sword()
    {
        var katana = Weapon(BattleFixture.Economy(WeaponType.Katana, damage: 10f, baseValue: 2f, perHit: 0.5f));
        var sword = Weapon(BattleFixture.Economy(WeaponType.Sword, damage: 10f));

        katana.ApplyStatPowerUp(StatPowerUpOf(StatType.Damage, 2f));
        sword.ApplyStatPowerUp(StatPowerUpOf(StatType.Damage, 2f));
        Assert.Equal(10f, katana.WeaponOrigin.Damage.Value);
        Assert.Equal(20f, sword.WeaponOrigin.Damage.Value);

        // One hit triggers the recomputation: damage becomes 10 * 2 = 20 and slices 2 + 1 * 0.5 =
        // 2.5. The slice count stays fractional, unlike the bow's burst size.
        katana.OnHitEnemy();
        Assert.Equal(20f, katana.WeaponOrigin.Damage.Value);
        Assert.Equal(2.5f, katana.WeaponOrigin.NumOfSlices.Value);
    }

    /// <summary>
    /// Read from the enum, so a new WeaponType value joins the theory without an edit here. None is
    /// left out because the factory returns null for it.
    /// </summary>
    public static TheoryData<WeaponType> Kinds => new(Enum.GetValues<WeaponType>().Where(k => k != WeaponType.None));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_restored_hit_count_gives_the_numbers_of_as_many_counted_hits(WeaponType kind)
    {
        var economy = BattleFixture.Economy(kind, damage: 7f, rotation: 0.9f, interval: 1.3f, baseValue: 1.2f, perHit: 0.07f, dmgPerHit: 0.03f);
        var counted = Weapon(economy);
        for (int i = 0; i < 40; i++)
        {
            counted.OnHitEnemy();
        }

        var restored = Weapon(economy);
        restored.SetWeaponHitsCount(40);

        foreach (var read in Readings)
        {
            // Compared without a tolerance, so both paths must end in identical floats; rounding
            // drift from adding up hit by hit would fail here.
            Assert.Equal(read(counted.WeaponOrigin), read(restored.WeaponOrigin));
        }

        Assert.Equal(counted.WeaponOrigin.StatisticsDescription.Value, restored.WeaponOrigin.StatisticsDescription.Value);
    }

    [Theory]
    [InlineData(WeaponType.M16, 1)]
    [InlineData(WeaponType.Bow, 0)]
    public void Only_the_rifle_starts_with_a_bounce(WeaponType kind, int bounces)
    {
        var weapon = Weapon(BattleFixture.Economy(kind, baseValue: 3f));
        Assert.Equal(bounces, weapon.WeaponOrigin.NumOfBounces.Value);
    }

    [Fact]
    public void A_kind_outside_the_fourteen_makes_no_weapon()
    {
        using var log = Log.Capture();
        Assert.Null(WeaponFactory.CreateWeapon(BattleFixture.Economy(WeaponType.None)));
        Assert.Null(WeaponFactory.CreateWeapon(BattleFixture.Economy((WeaponType)99)));
        Assert.True(log.Contains("Unknown weapon type: None", LogLevel.Error));
    }

    [Fact]
    public void A_weapon_without_a_damage_stat_deals_nothing()
    {
        var economy = new WeaponEconomy { WeaponType = WeaponType.Sword };
        Assert.Equal(0f, Weapon(economy).WeaponOrigin.Damage.Value);
    }

    [Theory]
    [InlineData(2.5f, new[] { 10f, 10f, 5f })]
    [InlineData(0f, new float[0])]
    public void Slices_deal_damage_times_ticks_with_a_shorter_last_tick(float ticks, float[] expected)
    {
        var origin = new WeaponViewOrigin(WeaponType.Katana);
        var data = new DamageOverTimeData(10f, ticks, 0.25f, origin);
        var dealt = new List<float>();
        // Twenty checks outlast the three ticks, so the list also shows that nothing is dealt
        // after completion. With 2.5 ticks of 10 the last one deals 10 * 0.5 = 5, and the origin
        // is credited with 25.
        for (int i = 0; i < 20; i++)
        {
            if (data.TryApplyDamage(0.25f))
            {
                dealt.Add(data.Damage);
            }
        }

        Assert.Equal(expected, dealt);
        Assert.True(data.IsCompleted);
        Assert.Equal(expected.Sum(), origin.DamageDealt.Value);
        Assert.Equal(DamageOverTimeType.KatanaSlice, data.Type);
    }

    [Fact]
    public void Slices_fall_at_the_first_check_then_once_per_delay()
    {
        var data = new DamageOverTimeData(1f, 10f, 0.25f, null);
        var ticks = new List<int>();
        for (int step = 1; step <= 10; step++)
        {
            if (data.TryApplyDamage(0.1f))
            {
                ticks.Add(step);
            }
        }

        // The first check ticks at once. After it, 0.2 falls short of the 0.25 delay and 0.3
        // passes it, hence step 4. The spare 0.05 is dropped; carrying it over would bring the
        // last tick to step 9.
        Assert.Equal(new[] { 1, 4, 7, 10 }, ticks);
        Assert.Equal(DamageOverTimeType.None, data.Type);
    }

    [Fact]
    public void Poison_ticks_one_delay_after_the_hit_and_credits_its_weapon_every_tick()
    {
        var origin = new WeaponViewOrigin(WeaponType.Scythe);
        var poison = new PoisonDamageData(4f, 1f, origin);
        // Poison, unlike a slice, waits a full delay first: 0.5 is too short, 0.5 + 0.5 reaches 1.
        // Two ticks of 4 then make 8.
        Assert.False(poison.TryApplyPoison(0.5f));
        Assert.True(poison.TryApplyPoison(0.5f));
        Assert.True(poison.TryApplyPoison(1f));
        Assert.Equal(8f, origin.DamageDealt.Value);
    }

    /// <summary>
    /// Returned as object so that values of different types fit one array. A stat left out of it is
    /// not compared between counted and restored weapons.
    /// </summary>
    private static readonly Func<WeaponViewOrigin, object>[] Readings =
    {
        o => o.Damage.Value, o => o.RotationSpeed.Value, o => o.SpawnInterval.Value, o => o.ScaleX.Value, o => o.ScaleY.Value,
        o => o.NumOfProjectiles.Value, o => o.NumOfBounces.Value, o => o.NumOfSlices.Value, o => o.AoeRadiusDamage.Value,
        o => o.PoisonTickDelay.Value, o => o.PenetrationChance.Value, o => o.WeaponHitsCount.Value,
    };

    private static BaseWeapon Weapon(WeaponEconomy economy)
    {
        var weapon = WeaponFactory.CreateWeapon(economy)!;
        weapon.ApplyStartValues();
        return weapon;
    }

    private static WeaponPowerUp WeaponPowerUpOf(PowerUpType type, float value)
    {
        var line = new PowerUpEconomy { PowerUpGroup = PowerUpGroup.Weapon, PowerUpType = type };
        line.Levels.Add(new PowerUpLevelEconomy { Level = 1, Value = value });
        return new WeaponPowerUp(line, 1);
    }

    /// <summary>
    /// P1 carries the stat as the text of its enum name. The one level is numbered 1 to match the
    /// level given to the constructor.
    /// </summary>
    private static StatPowerUp StatPowerUpOf(StatType stat, float value)
    {
        var line = new PowerUpEconomy { PowerUpGroup = PowerUpGroup.General, PowerUpType = PowerUpType.StatPowerUp, P1 = stat.ToString() };
        line.Levels.Add(new PowerUpLevelEconomy { Level = 1, Value = value });
        return new StatPowerUp(line, 1);
    }
}
