/*
 * Guards the game's built-in data against broken references, missing rows and senseless values.
 * For each test the constructor loads five economy documents after an engine and a log capture
 * exist, so messages logged while loading are kept for the tests that demand a log without
 * warnings. Many tests compare a table with an enum or with another table: Values and WeaponKinds
 * supply the full set of members, while AllLevelRows and Entities flatten related lists. Two tests
 * instead use Walk, a reflective visitor that hands the values it reaches, each with its path, to
 * a check.
 */
using Rondo.Core;
using System.Collections;
using System.Globalization;
using System.Reflection;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.Platform;
using Rondo.Retention;

namespace Rondo.Tests.Economy;

/// <summary>Every cross-reference the game reads in its built-in data resolves, parses and makes sense.</summary>
public sealed class BuiltInDataTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body: first the
    /// engine, then the capture, then the loads. A load moved above the capture would lose its
    /// warnings.
    /// </summary>
    private readonly EconomyTestEngine _engine = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly GameEconomy _game;
    private readonly LevelsEconomy _levels;
    private readonly ShopEconomy _shop;
    private readonly HeroesEconomy _heroes;
    private readonly GearsEconomy _gears;

    public BuiltInDataTests()
    {
        _game = GameEconomyFile.Load().GameEconomy;
        _levels = LevelsEconomyFile.Load().LevelsEconomy;
        _shop = ShopEconomyFile.Load().ShopEconomy;
        _heroes = HeroesEconomyFile.Load().HeroesEconomy;
        _gears = GearsEconomyFile.Load().GearsEconomy;
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// GetValues returns the members by ascending value, and the tests compare them element by
    /// element with a sorted column. A new enum member therefore makes such a test fail until the
    /// data has a row for it.
    /// </summary>
    private static IEnumerable<T> Values<T>() where T : struct, Enum => Enum.GetValues<T>();

    /// <summary>
    /// None is left out, so a row that carries it fails the comparisons below. The array stays in
    /// ascending order, which those comparisons need because the other side is sorted.
    /// </summary>
    private static readonly WeaponType[] WeaponKinds = Values<WeaponType>().Where(w => w != WeaponType.None).ToArray();

    /// <summary>
    /// The roots for the walk that checks enum values and reward amounts; a document not listed
    /// here would not be walked.
    /// </summary>
    private IEnumerable<object> Documents => new object[] { _game, _levels, _shop, _heroes, _gears };

    [Fact]
    public void Every_count_text_reads_singular_at_one_and_plural_at_two()
    {
        // OfType drops null descriptions, so only texts that exist are checked, and NotEmpty keeps
        // the loop from passing on nothing.
        var texts = _game.DailyQuestTasks.Select(t => t.Description).Concat(_game.Talents.Select(t => t.Description)).OfType<string>().ToList();
        Assert.NotEmpty(texts);
        // Finds a plural right after the number or one word later: "1 levels" and "1 campaign
        // levels" match, "1 campaign level" does not.
        var pluralAtOne = new System.Text.RegularExpressions.Regex(@"\b1 (\w+ )?(\w+s)\b");
        foreach (var text in texts)
        {
            string one = CountText.Format(text, 1);
            Assert.False(pluralAtOne.IsMatch(one), $"'{text}' reads '{one}'");
            // No bar may survive the formatting, whichever form the count selects.
            Assert.DoesNotContain("|", one);
            Assert.DoesNotContain("|", CountText.Format(text, 2));
        }

        // Pins one complete result, where the checks above only exclude bad ones. Single also
        // requires that exactly one task row has this type.
        Assert.Equal("Play 2 campaign levels", CountText.Format(_game.DailyQuestTasks.Single(t => t.TaskType == QuestTaskType.PlayCampaign).Description, 2));
    }

    [Fact]
    public void Every_built_in_document_reads_without_an_error()
    {
        // The capture was opened before the constructor's loads, so it holds whatever they logged.
        // The NotEmpty checks follow because a document without rows could also load quietly.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.NotEmpty(_game.Constants);
        Assert.NotEmpty(_levels.Levels);
        Assert.NotEmpty(_shop.IapsEconomy);
        Assert.NotEmpty(_heroes.Heroes);
        Assert.NotEmpty(_gears.Gear);
    }

    /// <summary>
    /// Each pair is a constant's id and the form its text must have: int, float, or floats:N and
    /// ints:N for a list of exactly N parts between commas. A constant is only covered once it is
    /// listed here.
    /// </summary>
    public static TheoryData<string, string> Constants => new()
    {
        { "ChancesPowerUpGeneral", "float" }, { "ChancesPowerUpWeapon", "float" }, { "DoubleCharacterPowerUpLimit", "int" },
        { "FreezeWhenHitBallSeconds", "float" }, { "FreezeWhenHitProjectileSeconds", "float" },
        { "FreezeWhenHitWeaponSeconds", "float" }, { "IgnoreCollisionsSeconds", "float" }, { "MinEnemyDamage", "float" },
        { "StartBallMomentum", "float" }, { "UltaMinDamage", "float" }, { "ProjectileSpeed_Bow", "float" },
        { "ProjectileSpeed_BubbleWand", "float" }, { "ProjectileSpeed_M16", "float" }, { "ProjectileSpeed_Shuriken", "float" },
        { "ProjectileSpeed_Staff", "float" }, { "LuckyChanceLimit", "int" }, { "MagnetCooldown", "float" },
        { "MaxSlotsInBattleDeck", "int" }, { "MaxRescueTicketsCount", "int" }, { "SimulationSCReward", "int" },
        { "SimulationSCAdMultiplier", "int" }, { "DailyQuestDailyReset", "int" }, { "DailyQuestWeeklyReset", "int" },
        { "PassiveIncomeAdLimit", "int" }, { "PassiveIncomeHoursPerAd", "int" }, { "PassiveIncomeInitialHours", "int" },
        { "PassiveIncomeTimerMax", "int" }, { "PassiveIncomeBase", "floats:3" }, { "PassiveIncomePerLevel", "floats:3" },
        { "RateUsLevelWave", "ints:2" },
    };

    [Theory]
    [MemberData(nameof(Constants))]
    public void Every_constant_the_game_reads_is_there_and_parses_strictly(string id, string kind)
    {
        var text = _game.GetConstantValue(id);
        Assert.NotNull(text);
        var invariant = CultureInfo.InvariantCulture;
        // The text is split for the list kinds, and the kind itself at its colon: floats:3 selects
        // the floats case and asks for 3 parts. The text 1,2.5,0 would pass it, being three
        // numbers of at least zero.
        var parts = text!.Split(',');
        switch (kind.Split(':')[0])
        {
            case "int":
                // The integer style allows a sign but no decimal point and no group separator, so
                // 2.0 is refused. Zero parses but fails the next check.
                Assert.True(int.TryParse(text, NumberStyles.Integer, invariant, out int i), $"{id} = {text}");
                Assert.True(i > 0, $"{id} = {text}");
                break;
            case "float":
                // The float style takes no group separators, and the invariant culture knows only
                // the point as decimal sign. A text such as 1,5 is therefore refused instead of
                // being read as 15.
                Assert.True(float.TryParse(text, NumberStyles.Float, invariant, out float f), $"{id} = {text}");
                Assert.True(f > 0, $"{id} = {text}");
                break;
            case "floats":
                Assert.Equal(int.Parse(kind.Split(':')[1], invariant), parts.Length);
                // A part of a list may be zero, unlike a single float.
                Assert.All(parts, p => Assert.True(float.TryParse(p, NumberStyles.Float, invariant, out float v) && v >= 0, $"{id} = {text}"));
                break;
            case "ints":
                Assert.Equal(int.Parse(kind.Split(':')[1], invariant), parts.Length);
                // Only form and length are checked here. Whether the numbers of RateUsLevelWave
                // name a real level and wave is checked in the rate-us test.
                Assert.All(parts, p => Assert.True(int.TryParse(p, NumberStyles.Integer, invariant, out _), $"{id} = {text}"));
                break;
        }

        // Exactly one row may carry the id; a second one fails even if its text is valid.
        Assert.Single(_game.Constants, c => c.id == id);
    }

    [Fact]
    public void The_rate_us_request_and_the_deck_size_point_at_real_content()
    {
        // The list holds a level id followed by a wave id.
        var rateUs = _game.GetConstantIntList("RateUsLevelWave");
        var level = _levels.Levels.Single(l => l.LevelId == rateUs[0]);
        Assert.Contains(level.Waves, w => w.WaveId == rateUs[1]);
        // Wave ids run from 1 to the number of waves, as another test checks, so an id below the
        // count cannot be the last: of 5 waves, 4 passes and 5 fails.
        Assert.True(rateUs[1] < level.Waves.Count, "the rate-us wave is not the level's last");

        Assert.InRange(_game.GetConstantIntValue("MaxSlotsInBattleDeck"), 1, WeaponKinds.Length);
        // The hours are turned into seconds before comparing: with 2 initial hours, the maximum
        // must be at least 3600 * 2 = 7200.
        Assert.True(_game.GetConstantIntValue("PassiveIncomeTimerMax") >= 3600 * _game.GetConstantIntValue("PassiveIncomeInitialHours"));
    }

    [Fact]
    public void Game_tables_cover_what_their_features_need()
    {
        Assert.NotEmpty(_game.FieldScale);
        // Comparing a column with its own sorted copy demands ascending order in the data itself,
        // while equal neighbours pass. Other tests here use the same pattern for costs and
        // recommended power.
        Assert.Equal(_game.FieldScale.Select(f => f.AreaTaken).Order(), _game.FieldScale.Select(f => f.AreaTaken));
        Assert.All(_game.FieldScale, f => Assert.True(f.ScaleTier > 0 && f.ScaleTier <= 1));

        Assert.Equal(7, _game.DailyRewards.Count);
        // Comparing with Range demands the numbers in list order and without gaps, so rows that
        // are merely complete but shuffled fail.
        Assert.Equal(Enumerable.Range(1, 7), _game.DailyRewards.Select(d => d.DayIndex));
        Assert.All(_game.DailyRewards, d => Assert.NotEmpty(Entities(d.Reward)));

        // Distinct lets several talents share an effect type; what fails is a type without any
        // talent. The ids, checked next, must be unique.
        Assert.Equal(Values<TalentEffectType>().Order(), _game.Talents.Select(t => t.TalentEffectType).Distinct().Order());
        Assert.Equal(_game.Talents.Count, _game.Talents.Select(t => t.Id).Distinct().Count());
        Assert.All(_game.Talents, t => Assert.NotEmpty(t.EffectValues));
        // Formatting drops an argument without complaint when its placeholder is missing, so a
        // lost {0} would not show up as an error.
        Assert.All(_game.Talents, t => Assert.Contains("{0}", t.Description));
        Assert.NotEmpty(_game.TalentsRarity);
        // The chances are shares of one. Rounding to 3 decimals absorbs float error: a sum of
        // 0.9996 passes, 0.999 fails.
        Assert.Equal(1f, _game.TalentsRarity.Sum(r => r.Chance), 3);
        Assert.NotEmpty(_game.TalentsCost);

        Assert.Equal(Values<QuestTaskType>().Order(), _game.DailyQuestTasks.Select(t => t.TaskType).Distinct().Order());
        Assert.Equal(_game.DailyQuestTasks.Count, _game.DailyQuestTasks.Select(t => t.TaskID).Distinct().Count());
        Assert.All(_game.DailyQuestTasks, t => Assert.NotEmpty(t.LevelsData));
        Assert.All(_game.DailyQuestTasks.SelectMany(t => t.LevelsData), l => Assert.True(l.Goal > 0 && l.EventTokens > 0));
        Assert.Contains(_game.DailyQuestRewards, r => r.RewardCategory == QuestRewardCategory.Day);
        Assert.Contains(_game.DailyQuestRewards, r => r.RewardCategory == QuestRewardCategory.Week);
        Assert.Equal(_game.DailyQuestRewards.Count, _game.DailyQuestRewards.Select(r => r.RewardId).Distinct().Count());
        Assert.All(_game.DailyQuestRewards, r => Assert.NotEmpty(Entities(r.Rewards)));

        // There is no Distinct here, unlike for the talents: a second row for the same skill makes
        // the two lists differ and fails.
        Assert.Equal(Values<UltimateSkillType>().Order(), _game.UltimateSkills.Select(u => u.SkillType).Order());
        Assert.All(_game.UltimateSkills, u => Assert.True(u.CountPerDay > 0 && u.Cooldown > 0));
        Assert.All(_game.UltimateSkills.Where(u => u.SkillType == UltimateSkillType.Lightning), u => Assert.True(u.SkillEffect >= 1));
    }

    [Fact]
    public void Every_enemy_of_every_wave_exists_and_every_weapon_kind_has_enemies()
    {
        // Waves refer to enemies by id alone, so an id may appear only once.
        Assert.Equal(_levels.Enemies.Count, _levels.Enemies.Select(e => e.EnemyId).Distinct().Count());
        foreach (var level in AllLevelRows())
        {
            foreach (var setup in level.Waves.SelectMany(w => w.EnemySetup))
            {
                Assert.True(_levels.GetEnemy(setup.EnemyId) != null, $"level {level.LevelType} {level.LevelId}: unknown enemy {setup.EnemyId}");
                Assert.True(setup.EnemyCount > 0 && setup.ScaleFactor > 0, $"level {level.LevelId}: {setup.EnemyId}");
            }
        }

        // This works in both directions: a weapon kind without an enemy fails, and so does an
        // enemy whose weapon is None, as WeaponKinds does not contain it.
        Assert.Equal(WeaponKinds, _levels.Enemies.Select(e => e.WeaponType).Distinct().Order());
        Assert.All(_levels.Enemies, e => Assert.True(StatValueData.Find(e.Stats, StatType.Health) > 0 && e.EXP > 0 && e.Mass > 0, e.EnemyId));

        // A second capture, opened after the constructor's loads, takes the messages of this load
        // and its SanityCheck. Only errors fail the test here, not warnings.
        using var log = Log.Capture();
        LevelsEconomyFile.Load().SanityCheck();
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_level_has_its_first_wave_its_first_milestone_its_reward_and_its_template()
    {
        foreach (var level in AllLevelRows())
        {
            string name = $"{level.LevelType} {level.LevelId}";
            Assert.Equal(Enumerable.Range(1, level.Waves.Count), level.Waves.Select(w => w.WaveId));
            Assert.All(level.Waves, w => Assert.NotEmpty(w.EnemySetup));
            // The count is checked on its own because Range(1, 0) is empty and would equal an
            // empty list of milestones.
            Assert.True(level.Milestones.Count > 0, name);
            Assert.Equal(Enumerable.Range(1, level.Milestones.Count), level.Milestones.Select(m => m.MilestoneId));
            Assert.All(level.Milestones, m => Assert.True(m.RequiredExp > 0, name));
            // The data holds only the template's name; this look-up ties it to a resource that
            // exists, so a renamed template has to be renamed in the level rows too.
            Assert.True(_engine.Host.Resources.Exists("Prefabs/Levels/" + level.LevelPrefab), $"{name}: no template {level.LevelPrefab}");
            Assert.NotNull(level.RewardArray);
            // The_campaign_escalates takes the soft reward of the campaign's Default levels with
            // First, which throws when there is none.
            Assert.Contains(level.RewardArray!.CurrencyRewards, c => c.Type == CurrencyType.Soft);
            Assert.False(string.IsNullOrWhiteSpace(level.LevelName), name);
        }

        // The level rows are kept in separate lists by type, and a row in the wrong list fails
        // here. A boss level needs at least one boss wave, but a Default level is free to have one
        // as well.
        Assert.All(_levels.Levels, l => Assert.Contains(l.LevelType, new[] { LevelType.Default, LevelType.BossLevel }));
        Assert.All(_levels.Levels.Where(l => l.LevelType == LevelType.BossLevel),
            l => Assert.Contains(l.Waves, w => w.WaveType == WaveEnemyType.Boss));
        Assert.All(_levels.RescueSpikesLevels, l => Assert.Equal(LevelType.RescueSpikes, l.LevelType));
        Assert.All(_levels.RescuePrisonLevels, l => Assert.Equal(LevelType.RescuePrison, l.LevelType));
    }

    [Fact]
    public void The_campaign_list_and_the_level_rows_agree()
    {
        var setups = _levels.LevelSetups;
        Assert.True(setups.Count >= 20);
        // LevelId is the place in the campaign and must run from 1 without gaps. The row that is
        // played is named by LevelType together with LevelTypeId.
        Assert.Equal(Enumerable.Range(1, setups.Count), setups.Select(s => s.LevelId));
        foreach (var setup in setups)
        {
            var row = _levels.GetLevelEconomy(setup.LevelType, setup.LevelTypeId);
            Assert.True(row != null, $"campaign level {setup.LevelId}: no {setup.LevelType} row {setup.LevelTypeId}");
            Assert.Equal(setup.LevelType, row!.LevelType);
            // The rescue tables mix stages of the rescue line with rows meant for the campaign.
            // IsCampaignLevel tells them apart, and a campaign entry may only use the latter.
            if (row is RescueLevelEconomyBase rescue)
            {
                Assert.True(rescue.IsCampaignLevel, $"campaign level {setup.LevelId} plays a stage of a rescue line");
            }
        }

        // The loop went from setups to rows; these checks go back from rows to setups. A level row
        // added without a campaign entry breaks the count, and a rescue row marked for the
        // campaign needs an entry with its type and id.
        Assert.Equal(setups.Count(s => s.LevelType is LevelType.Default or LevelType.BossLevel), _levels.Levels.Count);
        var campaignRescue = _levels.RescueSpikesLevels.Cast<RescueLevelEconomyBase>().Concat(_levels.RescuePrisonLevels).Where(r => r.IsCampaignLevel);
        Assert.All(campaignRescue, r => Assert.Contains(setups, s => s.LevelType == r.LevelType && s.LevelTypeId == r.LevelId));
    }

    [Fact]
    public void Both_rescue_lines_number_their_stages_from_one_and_start_with_a_stage()
    {
        foreach (var line in new IEnumerable<RescueLevelEconomyBase>[] { _levels.RescueSpikesLevels, _levels.RescuePrisonLevels })
        {
            var rows = line.ToList();
            Assert.NotEmpty(rows);
            Assert.False(rows[0].IsCampaignLevel);
            var stages = rows.Where(r => !r.IsCampaignLevel).ToList();
            // Only the stages are numbered 1 to n in list order, but campaign rows share their
            // ids: with 10 stages, a campaign row in the same line needs an id outside 1 to 10, or
            // the Distinct count below falls short.
            Assert.Equal(Enumerable.Range(1, stages.Count), stages.Select(s => s.LevelId));
            Assert.Equal(rows.Count, rows.Select(r => r.LevelId).Distinct().Count());
            Assert.All(rows, r => Assert.NotNull(r.FirstRewardArray));
            Assert.Equal(stages.Select(s => s.RecommendedPower).Order(), stages.Select(s => s.RecommendedPower));
        }

        Assert.All(_levels.RescueSpikesLevels, s =>
        {
            Assert.NotEqual(WeaponType.None, s.RescueeType);
            // The pattern also rejects a missing BlockEconomy, since null does not match it.
            Assert.True(s.BlockEconomy is { Health: > 0 } && s.Duration > 0 && s.SpikeDamage > 0);
            Assert.InRange(s.StartPosition, 0f, 1f);
        });
        Assert.All(_levels.RescuePrisonLevels, p =>
        {
            Assert.Equal(3, p.HeroBlocks.Count);
            Assert.Equal(3, p.EnemyBlocks.Count);
            Assert.All(p.HeroBlocks.Concat(p.EnemyBlocks), b => Assert.True(b.Health > 0));
        });
    }

    [Fact]
    public void Fourteen_heroes_one_per_weapon_kind_unlocked_by_real_campaign_levels()
    {
        // The number of heroes follows from the enum and is not written out here. Without
        // Distinct, a second hero of the same kind fails just as a missing one does.
        Assert.Equal(WeaponKinds, _heroes.Heroes.Select(h => h.WeaponType).Order());
        Assert.Contains(_heroes.Heroes, h => h.UnlockLevel == 0);
        // An unlock level of 0 names no campaign level and is exempt, and at least one hero must
        // have it. Any other value must be the LevelId of a campaign entry.
        var campaignIds = _levels.LevelSetups.Select(s => s.LevelId).ToHashSet();
        Assert.All(_heroes.Heroes.Where(h => h.UnlockLevel != 0), h => Assert.Contains(h.UnlockLevel, campaignIds));
        Assert.All(_heroes.Heroes, h =>
        {
            Assert.True(StatValueData.Find(h.Stats, StatType.Health) > 0 && StatValueData.Find(h.Stats, StatType.Damage) > 0, h.Name);
            Assert.True(StatValueData.Find(h.Stats, StatType.RotationSpeed) > 0 && h.Mass > 0, h.Name);
        });
        // These kinds need a spawn interval above zero on top of the stats asked of all heroes.
        // The list is kept by hand, so a new kind that depends on the interval must be added.
        Assert.All(_heroes.Heroes.Where(h => h.WeaponType is WeaponType.Staff or WeaponType.Bow or WeaponType.Shuriken
                or WeaponType.BubbleWand or WeaponType.M16 or WeaponType.Trident),
            h => Assert.True(StatValueData.Find(h.Stats, StatType.SpawnInterval) > 0, h.Name));

        Assert.Equal(Enumerable.Range(1, _heroes.HeroLevelUpgrades.Count), _heroes.HeroLevelUpgrades.Select(u => u.Level));
        Assert.Equal(WeaponKinds, _heroes.SimulationHeroes.Select(h => h.WeaponType).Order());
        Assert.All(_heroes.SimulationHeroes, s =>
        {
            foreach (var range in new[] { s.ScaleMinMaxData, s.HealthMinMaxData, s.RotationMinMaxData })
            {
                Assert.NotNull(range);
                // Both ends are included, and passing also proves that the minimum is not above
                // the maximum.
                Assert.InRange(range!.DefaultValue, range.MinValue, range.MaxValue);
            }
        });
    }

    [Fact]
    public void Every_power_up_kind_has_a_line_with_consecutive_levels()
    {
        // A type may have several lines that differ in P1, hence Distinct here and the uniqueness
        // check on the pair of PowerUpType and P1 at the end.
        Assert.Equal(Values<PowerUpType>().Order(), _heroes.PowerUps.Select(p => p.PowerUpType).Distinct().Order());
        foreach (var line in _heroes.PowerUps)
        {
            string name = $"{line.PowerUpType} {line.P1}";
            Assert.Equal(Enumerable.Range(1, line.Levels.Count), line.Levels.Select(l => l.Level));
            Assert.All(line.Levels, l =>
            {
                // Each level repeats the group, type and P1 of its line, and the copies must
                // agree. A change to a line therefore has to be made in its levels too.
                Assert.Equal(line.PowerUpGroup, l.PowerUpGroup);
                Assert.Equal(line.PowerUpType, l.PowerUpType);
                Assert.Equal(line.P1, l.P1);
                Assert.True(l.Chance > 0 && l.Value > 0, name);
                Assert.Contains(LevelType.Default, l.LevelTypes);
                Assert.False(string.IsNullOrWhiteSpace(l.Description), name);
            });
            // Power-up types numbered above 100 belong to weapons. Their group must be Weapon and
            // their name must also be a member of WeaponType, so renaming a member in only one of
            // the two enums fails here.
            bool weapon = (int)line.PowerUpType > 100;
            Assert.Equal(weapon ? PowerUpGroup.Weapon : PowerUpGroup.General, line.PowerUpGroup);
            if (weapon)
            {
                Assert.True(Enum.TryParse<WeaponType>(line.PowerUpType.ToString(), out _), name);
            }

            if (line.PowerUpType == PowerUpType.StatPowerUp)
            {
                // In a stat line P1 is text that must name a StatType member.
                Assert.True(Enum.TryParse<StatType>(line.P1, out _), name);
            }

            if (line.PowerUpType is PowerUpType.AddCharacter or PowerUpType.DoubleCharacterAmount)
            {
                Assert.All(line.Levels, l => Assert.Contains("{0}", l.Description));
            }
        }

        Assert.Single(_heroes.PowerUps, p => p.PowerUpType == PowerUpType.AddCharacter);
        Assert.Single(_heroes.PowerUps, p => p.PowerUpType == PowerUpType.DoubleCharacterAmount);
        Assert.Equal(_heroes.PowerUps.Count, _heroes.PowerUps.Select(p => (p.PowerUpType, p.P1)).Distinct().Count());
    }

    [Fact]
    public void Thirty_two_gear_pieces_each_with_every_rarity_a_chest_can_drop()
    {
        Assert.Equal(Values<GearType>().Order(), _gears.Gear.Select(g => g.GearType).Order());
        Assert.All(_gears.Gear, g =>
        {
            // The number of a gear piece follows from its theme and slot, with four numbers to a
            // theme: theme 2 with slot 3 must be 4 * (2 - 1) + 3 = 7.
            Assert.Equal((int)g.GearType, (4 * ((int)g.Theme - 1)) + (int)g.Slot);
            Assert.False(string.IsNullOrWhiteSpace(g.Name));
            Assert.All(g.RarityStats, r => Assert.NotEmpty(r.Stats));
        });

        Assert.Equal(Values<GearChestType>().Order(), _gears.GearChests.Select(c => c.Type).Order());
        foreach (var chest in _gears.GearChests)
        {
            Assert.NotEmpty(chest.DropTables);
            Assert.All(chest.DropTables, t => Assert.True(t.OpensAmount > 0 && t.DropTable.Count > 0 && t.DropTable.All(d => d.Chance > 0)));

            // Chances are shares of one: the drop-table popup shows them as per cents.
            Assert.All(chest.DropTables, t => Assert.Equal(1f, t.DropTable.Sum(d => d.Chance), 3));
            Assert.All(chest.GuaranteedData, g => Assert.True(g.Requirement >= 1));
            var drops = _gears.Gear.Where(g => chest.SlotDrop.Contains(g.Slot)).ToList();
            Assert.NotEmpty(drops);
            // Collects the rarities this chest can give, by chance or by guarantee. Every piece
            // from the chest's slots needs stats for each of them, because otherwise a draw could
            // pair a piece with a rarity it has no stats for.
            var rarities = chest.DropTables.SelectMany(t => t.DropTable.Select(d => d.Rarity)).Concat(chest.GuaranteedData.Select(g => g.Rarity)).Distinct();
            foreach (var rarity in rarities)
            {
                Assert.All(drops, g => Assert.Contains(g.RarityStats, r => r.Rarity == rarity));
            }

            Assert.NotNull(chest.ExtraReward);
        }

        Assert.Equal(Enumerable.Range(1, _gears.GearUpgrade.Count), _gears.GearUpgrade.Select(u => u.GearLevel));
        Assert.Equal(Values<RarityType>().Order(), _gears.GearDustPerRarity.Select(d => d.Rarity).Order());
        Assert.Equal(Values<GearThemeType>().Order(), _gears.GearSets.Select(s => s.Theme).Order());
        // The description must contain the second placeholder, {1}; the first one is not checked.
        Assert.All(_gears.GearSets, s => Assert.True(s.GearRequired is >= 1 and <= 4 && s.BonusStatValue > 0 && s.Description!.Contains("{1}", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shop_sells_gem_packs_bundles_ad_removal_and_coin_packs()
    {
        Assert.Equal(_shop.IapsEconomy.Count, _shop.IapsEconomy.Select(i => i.StoreId).Distinct().Count());
        Assert.Contains(_shop.IapsEconomy, i => i.BundleType == BundleType.Gem && i.Reward!.CurrencyRewards.Any(c => c.Type == CurrencyType.Hard));
        // Single requires that the id is used exactly once and hands back the offer. Ad removal
        // must not be consumable, and its reward has to carry AdsOff.
        var noAds = Assert.Single(_shop.IapsEconomy, i => i.StoreId == "jx_no_ads");
        Assert.False(noAds.IsConsumable);
        Assert.Contains(noAds.Reward!.ManagerRewards, m => m.Type == ManagerOfferType.AdsOff);
        Assert.Contains(_shop.IapsEconomy, i => i.IsPopupOffer && i.OpenСonditions!.Count > 0);
        Assert.All(_shop.IapsEconomy, i =>
        {
            Assert.NotNull(i.Reward);
            Assert.NotEmpty(Entities(i.Reward!));
            Assert.NotNull(i.BundlePlace);
            Assert.NotNull(i.OpenСonditions);
            Assert.NotNull(i.CloseСonditions);
            Assert.NotNull(i.ReminderСondition);
        });

        // conditions that name offers name real ones
        var ids = _shop.IapsEconomy.Select(i => i.StoreId).ToHashSet();
        foreach (var row in _shop.IapsEconomy)
        {
            foreach (var c in row.OpenСonditions!.Where(c => c.OpenСonditionType is OpenСonditionType.PurchasedIap or OpenСonditionType.ExpiredBundleID))
            {
                // The parameter of an open condition may go on after a comma, and only the part
                // before it is the store id: "some_id,3" is looked up as "some_id". Close
                // conditions, checked below, use the whole text.
                Assert.Contains(c.СonditionParam!.Split(',')[0], ids);
            }

            foreach (var c in row.CloseСonditions!.Where(c => c.CloseСonditionType == CloseСonditionType.PurchasedIap))
            {
                Assert.Contains(c.СonditionParam, ids);
            }

            // The parameter is stored as text, so its form is checked here with the invariant
            // culture; null does not parse and fails too.
            Assert.All(row.CloseСonditions!.Where(c => c.CloseСonditionType == CloseСonditionType.Time),
                c => Assert.True(float.TryParse(c.СonditionParam, NumberStyles.Float, CultureInfo.InvariantCulture, out _)));
        }

        Assert.NotEmpty(_shop.SoftCurrencyEconomy);
        // Only the first coin pack must be available for ads; another test allows zero for the
        // rest.
        Assert.True(_shop.SoftCurrencyEconomy[0].AdsPerDay > 0);
        Assert.Equal(_shop.IapsEconomy.Count, _shop.GetAllItems().Count);
    }

    [Fact]
    public void No_price_cost_or_amount_is_negative_and_every_enumeration_value_is_a_member()
    {
        foreach (var document in Documents)
        {
            // The path only serves the failure message, in a form such as
            // ShopEconomy.IapsEconomy[2]. Walk skips nulls, so this test does not prove that a
            // value is present.
            Walk(document, document.GetType().Name, (path, value) =>
            {
                if (value is Enum e)
                {
                    // An enum variable can hold a number that no member has without any exception,
                    // so membership has to be asked for explicitly.
                    Assert.True(Enum.IsDefined(e.GetType(), e), $"{path}: {e} is not a {e.GetType().Name}");
                }
                else if (value is RewardDataEntity entity)
                {
                    Assert.True(entity.Amount > 0, $"{path}: amount {entity.Amount}");
                }
            });
        }

        Assert.All(_shop.IapsEconomy, i => Assert.True(i.Price > 0, i.StoreId));
        Assert.All(_shop.SoftCurrencyEconomy, s => Assert.True(s.HardCurrencyPrice > 0 && s.SoftCurrencyReward > 0 && s.AdsPerDay >= 0, s.ID));
        Assert.All(_gears.GearChests, c => Assert.True(c.Price > 0));
        Assert.All(_gears.GearUpgrade, u => Assert.True(u.UpgradeCost > 0 && u.DustCost >= 0 && u.MinBallLevelRequired >= 0));
        Assert.All(_gears.GearDustPerRarity, d => Assert.True(d.DustAmount > 0));
        Assert.All(_heroes.HeroLevelUpgrades, u => Assert.True(u.UpgradeCost > 0));
        Assert.All(_game.TalentsCost, c => Assert.True(c > 0));
    }

    [Fact]
    public void The_campaign_escalates()
    {
        var campaign = _levels.Levels.OrderBy(l => l.LevelId).ToList();
        // The strength of a level is enemy count times health, summed over its waves: 10 enemies
        // with health 20 and 1 with health 50 give 250. ScaleFactor plays no part in it.
        float Power(LevelEconomy l) => l.Waves.SelectMany(w => w.EnemySetup).Sum(s => s.EnemyCount * StatValueData.Find(_levels.GetEnemy(s.EnemyId)!.Stats, StatType.Health));
        int Soft(LevelEconomy l) => l.RewardArray!.CurrencyRewards.First(c => c.Type == CurrencyType.Soft).Amount;
        // Boss levels are left out, so a Default level is compared with the previous Default level
        // even when a boss level lies between them.
        var normal = campaign.Where(l => l.LevelType == LevelType.Default).ToList();
        for (int i = 1; i < normal.Count; i++)
        {
            // Strength may stay equal from one level to the next, but the soft currency reward
            // must grow.
            Assert.True(Power(normal[i]) >= Power(normal[i - 1]), $"level {normal[i].LevelId} is weaker than level {normal[i - 1].LevelId}");
            Assert.True(Soft(normal[i]) > Soft(normal[i - 1]), $"level {normal[i].LevelId} pays less than level {normal[i - 1].LevelId}");
        }

        Assert.Equal(_heroes.HeroLevelUpgrades.Select(u => u.UpgradeCost).Order(), _heroes.HeroLevelUpgrades.Select(u => u.UpgradeCost));
        Assert.Equal(_gears.GearUpgrade.Select(u => u.UpgradeCost).Order(), _gears.GearUpgrade.Select(u => u.UpgradeCost));
        Assert.Equal(_game.TalentsCost.Order(), _game.TalentsCost);
    }

    [Fact]
    public void Every_sprite_the_settings_name_is_a_known_sprite_id()
    {
        var known = SpriteIds.All.ToHashSet(StringComparer.Ordinal);
        // The set drops duplicates, so equal counts prove that the list names no sprite twice.
        Assert.Equal(SpriteIds.All.Count, known.Count);
        var settings = new SettingsLinker();
        var assets = new object?[] { settings.IconsSettings, settings.BundleSettings, settings.FeatureUnlocks };
        Assert.All(assets, Assert.NotNull);
        int named = 0;
        foreach (var asset in assets)
        {
            Walk(asset!, asset!.GetType().Name, (path, value) =>
            {
                // Icon references are recognised by the last name in the path, so text under any
                // other name is passed over. A new kind of icon field needs its ending added here.
                if (value is string id && (path.EndsWith(".Icon", StringComparison.Ordinal) || path.EndsWith(".IconOpened", StringComparison.Ordinal) || path.EndsWith(".IconLight", StringComparison.Ordinal)))
                {
                    named++;
                    Assert.True(known.Contains(id), $"{path}: unknown sprite \"{id}\"");
                }
            });
        }

        // The counter includes repeated references, so it is a lower bound that catches a walk
        // which no longer reaches the icon fields.
        Assert.True(named >= SpriteIds.All.Count, "every listed sprite is used by some setting");
    }

    [Fact]
    public void Every_icon_look_up_of_the_game_finds_its_entry()
    {
        // The enums drive most of these look-ups, so a new member needs an icon entry before this
        // test passes again.
        var icons = SettingsScriptableObject<IconsSettings>.Asset!;
        Assert.All(WeaponKinds, w => Assert.NotNull(icons.GetWeaponIcon(w)));
        Assert.All(WeaponKinds, w => Assert.NotNull(icons.GetSimulationWeaponIcon(w)));
        Assert.All(Values<StatType>(), s => Assert.NotNull(icons.GetStatIcon(s)));
        Assert.All(Values<CurrencyType>(), c => Assert.NotNull(icons.GetCurrencyIcon(c)));
        Assert.All(Values<CurrencyType>(), c => Assert.NotNull(icons.GetCurrencyRewardIcon(c)));
        Assert.All(Values<TokenType>().Where(t => t != TokenType.Unknown), t => Assert.NotNull(icons.GetTokenIcon(t)));
        Assert.All(Values<GearType>(), g => Assert.NotNull(icons.GetGearIcon(g)));
        Assert.All(Values<GearThemeType>(), t => Assert.NotNull(icons.GetGearSetIcon(t)));
        // With the ?. a missing row and a row without the icon both end in a failed assertion
        // instead of a NullReferenceException.
        Assert.All(Values<GearChestType>(), c => Assert.NotNull(icons.GetChestIcon(c)?.IconOpened));
        Assert.All(Values<GearChestType>(), c => Assert.NotNull(icons.GetChestRewardIcon(c)?.Icon));
        Assert.All(Values<QuestRewardCategory>(), c => Assert.NotNull(icons.GetDailyChestIcon(c)?.IconOpened));
        Assert.All(Values<LevelType>(), t => Assert.NotNull(icons.GetLevelTypeIcon(t)?.IconLight));
        Assert.All(Values<UltimateSkillType>(), u => Assert.NotNull(icons.GetUltimateSkillIcon(u)));
        Assert.All(_shop.IapsEconomy, i => Assert.NotNull(icons.GetShopIcon(i.StoreId)));
        Assert.All(_shop.SoftCurrencyEconomy, s => Assert.NotNull(icons.GetShopIcon(s.ID)));
        Assert.NotNull(icons.GetShopIcon(nameof(ManagerOfferType.AdsOff)));
        // Talent icons are keyed by text: a talent with Id 7 is looked up as "7", so the keys must
        // be plain integers and the number is written with the invariant culture.
        Assert.All(icons.TalentIcons, p => Assert.True(int.TryParse(p.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out _), p.Id));
        Assert.All(_game.Talents, t => Assert.NotNull(icons.GetTalentIcon(t.Id.ToString(CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Every_colour_row_the_game_looks_up_exists()
    {
        var colors = SettingsScriptableObject<ColorSettings>.Asset!;
        Assert.NotNull(colors.EnemyWeaponColor);
        Assert.NotNull(colors.HeroTeamWeaponColor);
        Assert.All(WeaponKinds, w => Assert.NotNull(colors.GetWeaponColor(w)));
        Assert.All(Values<RarityType>(), r => Assert.NotNull(colors.GetRarityColor(r)));
        Assert.All(Values<GearChestType>(), c => Assert.NotNull(colors.GetChestColor(c)));
        Assert.All(Values<CurrencyType>(), c => Assert.NotNull(colors.GetCurrencyColor(c)));
        Assert.All(Values<TokenType>().Where(t => t != TokenType.Unknown), t => Assert.NotNull(colors.GetTokenColor(t)));
        Assert.All(Values<GearType>(), g => Assert.NotNull(colors.GetGearColor(g)));
        // An alpha of 1 means that the back colour must be fully opaque.
        Assert.All(colors.WeaponColor, c => Assert.Equal(1f, c.BackColor.A));
    }

    [Fact]
    public void The_other_settings_and_the_remote_configuration_read_and_point_at_real_things()
    {
        var settings = new SettingsLinker();
        Assert.NotNull(settings.GameplaySettings);
        var audio = settings.Audio!;
        Assert.False(string.IsNullOrWhiteSpace(audio.Mixer));
        Assert.False(string.IsNullOrWhiteSpace(audio.SourcePrefab));

        var bundles = settings.BundleSettings!;
        Assert.NotEmpty(bundles.BundleHudButtonsList);
        var storeIds = _shop.IapsEconomy.Select(i => i.StoreId).ToHashSet();
        Assert.All(bundles.IAPBundlePrefabDictionary, p => Assert.Contains(p.StoreId, storeIds));
        Assert.All(bundles.IAPBundlePrefabDictionary, p => Assert.Empty(p.CustomBundleViewContainerDictionary.StoredKeys!));
        // Only offers that have a place or open as a popup need a bundle prefab; other shop rows
        // are not looked up.
        Assert.All(_shop.IapsEconomy.Where(i => i.BundlePlace!.Count > 0 || i.IsPopupOffer),
            i => Assert.NotNull(bundles.GetIAPBundlePrefab(i.StoreId, true, null)));

        var unlocks = settings.FeatureUnlocks!;
        var features = Values<FeatureContentType>().Where(f => f != FeatureContentType.None).ToList();
        // Each feature must be locked in exactly one way, by level or by tutorial. Concat keeps
        // duplicates, so a feature found in both lists fails just like one found in neither.
        Assert.Equal(features.Order(), unlocks.LockedByLevel.Select(l => l.Type).Concat(unlocks.LockedByTutorial.Select(t => t.Type)).Order());
        Assert.All(unlocks.LockedByLevel, l => Assert.True(int.TryParse(l.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0, l.Id));
        Assert.Equal(features.Order(), unlocks.FeaturesWithUnlockPopup.Select(f => f.Type).Order());
        Assert.All(unlocks.FeaturesWithUnlockPopup, f => Assert.Contains(f.PopupType, new[] { 8, 18 }));

        var remote = _engine.Host.Resources.LoadText(RemoteConfigReader.BuiltInResource)!;
        var config = new QuillKitGameConfig();
        Assert.True(RemoteConfigReader.Apply(config, remote, "built-in"));
        // The capture has been open since before the constructor's loads, so this covers the
        // documents, the settings and the remote configuration together.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The rescue lists can be joined to the level list without a cast because IEnumerable is
    /// covariant and their rows derive from LevelEconomy.
    /// </summary>
    private IEnumerable<LevelEconomy> AllLevelRows() =>
        _levels.Levels.Concat(_levels.RescueSpikesLevels).Concat(_levels.RescuePrisonLevels);

    /// <summary>
    /// The Cast fixes the common element type, so that lists of the different reward kinds can
    /// follow. A new kind of list must be added here, or a reward that holds nothing else would
    /// count as empty.
    /// </summary>
    private static IEnumerable<RewardDataEntity> Entities(RewardArray reward) =>
        reward.CurrencyRewards.Cast<RewardDataEntity>().Concat(reward.TokenRewards).Concat(reward.GearRewards)
            .Concat(reward.GearChestRewards).Concat(reward.ManagerRewards);

    /// <summary>Visits every value under <paramref name="root"/>: public fields and properties, list items, dictionary values.</summary>
    private static void Walk(object root, string path, Action<string, object> visit)
    {
        // The visitor is called before the type is examined, so strings, enums and numbers reach
        // it although the walk stops there.
        visit(path, root);
        // The string test must come before the IEnumerable branch, which would otherwise split a
        // text into characters.
        if (root is string || root is Enum || root.GetType().IsPrimitive || root is Color)
        {
            return;
        }

        // A dictionary is also IEnumerable, so it is handled first to put the key into the path
        // instead of a position. The keys themselves are not visited.
        if (root is IDictionary dictionary)
        {
            foreach (DictionaryEntry pair in dictionary)
            {
                if (pair.Value != null)
                {
                    Walk(pair.Value, $"{path}[{pair.Key}]", visit);
                }
            }

            return;
        }

        if (root is IEnumerable items)
        {
            int i = 0;
            foreach (var item in items)
            {
                if (item != null)
                {
                    Walk(item, $"{path}[{i}]", visit);
                }

                // Null items are skipped but still counted, so the index in the path is the item's
                // real position.
                i++;
            }

            return;
        }

        // Public fields are followed whatever their type. Nothing remembers the objects already
        // visited, so the data must hold no cycle, or the recursion would not end.
        foreach (var field in root.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetValue(root) is { } value)
            {
                Walk(value, path + "." + field.Name, visit);
            }
        }

        foreach (var property in root.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers are left out because GetValue would need arguments for them, and the
            // namespace test keeps getters declared by library types from running. Unlike fields,
            // properties are followed only for collections, reward entities and enums. A string is
            // IEnumerable, so text properties are visited too, while a number behind a property is
            // not.
            if (property.GetIndexParameters().Length == 0 && property.DeclaringType!.Namespace!.StartsWith("Rondo", StringComparison.Ordinal)
                && property.GetValue(root) is { } value and (IEnumerable or RewardDataEntity or Enum))
            {
                Walk(value, path + "." + property.Name, visit);
            }
        }
    }
}
