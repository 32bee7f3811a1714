/*
 * Checks the level rules that work without a running fight: the scale tier for a taken area, the
 * share of a reward per wave, the sub-stages built for a level type, the validation of a saved
 * level, and the geometry of the level templates. The first three call static methods with inline
 * numbers, while the validator and the templates run against the loaded levels economy.
 * ValidSnapshot feeds the validator test with an accepted model, which a row of Damaged then
 * spoils through its delegate.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Flow;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Tests.GameFlow;

public sealed class LevelRulesTests
{
    /// <summary>
    /// Rows ascend by AreaTaken, which a search for the first row above a share depends on. The
    /// last row also has to answer for shares that no row exceeds.
    /// </summary>
    private static readonly List<FieldScaleData> Tiers = new()
    {
        new() { AreaTaken = 0.2f, ScaleTier = 1f },
        new() { AreaTaken = 0.4f, ScaleTier = 0.8f },
        new() { AreaTaken = 1f, ScaleTier = 0.6f },
    };

    /// <summary>
    /// The boundary is exclusive: a share of 0.2 is not below the first row's 0.2, so it falls to
    /// the second row and gives 0.8. A share of 1.2 is above all three rows and still gets the last
    /// tier, 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.8f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1.2f, 0.6f)]
    public void The_scale_tier_is_the_first_row_strictly_above_the_area_share(float share, float tier) =>
        Assert.Equal(tier, GameplayUtils.GetFieldScaleTier(Tiers, share));

    /// <summary>
    /// The share is amount * wave / waves: 100 * 2 / 3 = 66.7 gives 67. The pair 2.5 to 2 and 3.5
    /// to 4 is what tells half-to-even from rounding halves up or down, so keep both rows.
    /// </summary>
    [Theory]
    [InlineData(100, 3, 1, 33)]
    [InlineData(100, 3, 2, 67)]
    [InlineData(5, 2, 1, 2)]
    [InlineData(7, 2, 1, 4)]
    [InlineData(100, 4, 3, 75)]
    [InlineData(60, 0, 1, 0)]
    public void The_wave_share_rounds_half_to_even_and_a_level_without_waves_pays_nothing(int amount, int waves, int wave, int expected) =>
        Assert.Equal(expected, GameplayUtils.WaveShare(amount, waves, wave));

    [Theory]
    [InlineData(LevelType.Default, true)]
    [InlineData(LevelType.BossLevel, true)]
    public void Campaign_levels_get_the_full_set_of_sub_stages(LevelType type, bool fight)
    {
        var ids = GameplayStage.BuildSubStages(type).Select(s => (SubStageName)s.StageId).ToList();
        // The comparison covers order as well as content, so reordering the built sub-stages fails
        // here too.
        Assert.Equal(
            new[]
            {
                SubStageName.PowerUpSelection, SubStageName.WaveComplete, SubStageName.LevelComplete, SubStageName.LevelFail,
                SubStageName.LevelResume, SubStageName.EnemySpawn, SubStageName.LevelLoad, SubStageName.ScaleChange,
                SubStageName.Fight, SubStageName.LastChance, SubStageName.SwipeTutorAnimation,
            },
            ids);
        Assert.Equal(fight, ids.Contains(SubStageName.Fight));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// Pairs a fragment of the expected refusal with a change that breaks a valid snapshot in one
    /// respect. Wave 2 is accepted and 3 refused, so these rows depend on how many waves level 1
    /// has in the economy data.
    /// </summary>
    public static TheoryData<string, Action<LevelModel>> Damaged => new()
    {
        { "not a campaign level", m => m.Level = 9 },
        { "not a campaign level", m => m.Level = 999 },
        { "out of range", m => m.Wave = 0 },
        { "out of range", m => m.Wave = 3 },
        { "milestone", m => m.ExpMilestone = 42 },
        { "unknown weapon type", m => m.Heroes[0].WeaponType = (WeaponType)77 },
        { "unknown weapon type", m => m.Heroes[0].WeaponType = WeaponType.None },
        { "appears twice", m => m.Heroes.Add(new LevelHeroModel { WeaponType = m.Heroes[0].WeaponType, Health = 3 }) },
        { "invalid numbers", m => m.Heroes[0].Health = float.NaN },
        { "invalid numbers", m => m.Heroes[0].DamageDealt = -1 },
        { "holds no hero", m => m.Heroes.Clear() },
        { "counters", m => m.CurrentExp = float.PositiveInfinity },
        { "power-up", m => m.PowerUps.Add(new LevelPowerUpModel { PowerUpGroup = PowerUpGroup.General, PowerUpType = (PowerUpType)999, Level = 1 }) },
        { "power-up", m => m.PowerUps.Add(new LevelPowerUpModel { PowerUpGroup = PowerUpGroup.General, PowerUpType = PowerUpType.StatPowerUp, P1 = "Damage", Level = 0 }) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_snapshot_is_refused_with_its_reason(string reason, Action<LevelModel> damage)
    {
        using var engine = new Rondo.Tests.Economy.EconomyTestEngine();
        var levels = LevelsEconomyFile.Load().LevelsEconomy;
        var model = ValidSnapshot();
        // Passing before the damage proves that the refusal below comes from the damage and not
        // from a snapshot that was already unfit.
        Assert.Null(LevelModelValidator.Problem(model, levels));
        damage(model);
        var problem = LevelModelValidator.Problem(model, levels);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Every_level_template_makes_a_field_whose_spawn_areas_lie_inside_it()
    {
        using var game = new FlowGame().BootToCampaign();
        var levels = Get.LevelsEconomy;
        // Rescue levels keep their templates in lists of their own, so all three lists are joined;
        // Distinct avoids building a shared template twice.
        var prefabs = levels.Levels.Select(l => l.LevelPrefab).Concat(levels.RescueSpikesLevels.Select(l => l.LevelPrefab))
            .Concat(levels.RescuePrisonLevels.Select(l => l.LevelPrefab)).Distinct().ToList();
        Assert.NotEmpty(prefabs);
        foreach (var prefab in prefabs)
        {
            var view = LevelView.Instantiate(prefab);
            Assert.True(view != null, "no level template " + prefab);
            Assert.True(view!.GetFieldArea() > 0f, prefab);
            Assert.NotNull(view.MapScaleTarget);
            foreach (var spawn in new[] { view.HeroSpawnBounds!, view.EnemySpawnBounds! })
            {
                // Two opposite corners are enough to place an axis-aligned rectangle inside
                // another one.
                Assert.True(view.FieldBounds!.IsPointInsideBounds(spawn.BottomLeft!.Position) && view.FieldBounds.IsPointInsideBounds(spawn.TopRight!.Position), prefab + ": " + spawn.SceneObject.Name);
                // The point is random, so a run samples one position per area and does not prove
                // the whole range.
                var point = spawn.GetRandomPositionInside();
                Assert.True(spawn.IsPointInsideBounds(point), prefab);
            }

            Engine.SceneObject.Destroy(view.SceneObject);
        }

        using var log = Engine.Log.Capture();
        // A name that climbs out of the template folder must yield null and a log entry, not an
        // exception.
        Assert.Null(LevelView.Instantiate("../Economy/LevelsEconomy"));
        Assert.True(log.Contains("No level template named"));
    }

    /// <summary>
    /// Builds a new model per call, so a test may change it freely; the resume tests start from it
    /// as well. The bow hero has zero health, which the validator accepts, unlike NaN.
    /// </summary>
    internal static LevelModel ValidSnapshot() => new()
    {
        Level = 1,
        Wave = 2,
        ExpMilestone = 2,
        CurrentExp = 3.5f,
        Heroes =
        {
            new LevelHeroModel { WeaponType = WeaponType.Sword, Health = 30, DamageDealt = 12, WeaponHitsCount = 4 },
            new LevelHeroModel { WeaponType = WeaponType.Bow, Health = 0, DamageDealt = 5, WeaponHitsCount = 2 },
        },
        PowerUps = { new LevelPowerUpModel { PowerUpGroup = PowerUpGroup.General, PowerUpType = PowerUpType.AddCharacter, P1 = "Sword", Level = 1 } },
    };
}
