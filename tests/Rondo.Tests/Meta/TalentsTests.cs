/*
 * Checks the talent service, covering prices, draws, the rarity roll and the badge, and the perks
 * a level gets from talents. Row and Economy build small tables in code, and the service tests
 * feed them to LoadFrom on top of a MetaFixture, so the built-in talents do not affect the
 * numbers. Draws are made predictable either by passing the roll as a number or by having one
 * talent only, on which any roll must land. The perk tests instead start a bare engine and get an
 * initialised manager from Bonus.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Tests.TestSupport;
using Xunit;

namespace Rondo.Tests.Meta;

public sealed class TalentsTests
{
    /// <summary>
    /// The number of values sets the talent's maximum level, one value per level, so a row with a
    /// single value is full at level 1.
    /// </summary>
    private static TalentEconomy Row(int id, RarityType rarity, TalentEffectType type, params float[] values) =>
        new() { Id = id, Name = "T" + id, Rarity = rarity, TalentEffectType = type, Description = "+{0}", EffectValues = values.ToList() };

    /// <summary>
    /// Leaving out costs or rarities gives three rising prices and chances of 0.6, 0.3 and 0.1,
    /// which sum to 1.
    /// </summary>
    private static GameEconomy Economy(IEnumerable<TalentEconomy> talents, List<int>? costs = null, List<TalentRarityEconomy>? rarities = null) => new()
    {
        Talents = talents.ToList(),
        TalentsCost = costs ?? new List<int> { 100, 200, 400 },
        TalentsRarity = rarities ?? new List<TalentRarityEconomy>
        {
            new() { Rarity = RarityType.Common, Chance = 0.6f },
            new() { Rarity = RarityType.Rare, Chance = 0.3f },
            new() { Rarity = RarityType.Epic, Chance = 0.1f },
        },
    };

    private static MetaFixture Fixture() => new(extraServices: new[] { typeof(TalentsService) });

    [Fact]
    public void Draws_cost_each_step_then_the_last_price_and_raise_one_talent_each()
    {
        using var fixture = Fixture();
        var talents = MetaFixture.Service<TalentsService>();
        var model = new TalentsModel();
        // The only talent has room for six levels, so none of the five draws can miss it or find
        // it full.
        talents.LoadFrom(model, Economy(new[] { Row(1, RarityType.Common, TalentEffectType.HeroesHP, 10, 20, 30, 40, 50, 60) }));
        // Exactly five draws' worth, 1500 in all. Only three prices exist, so the fourth and fifth
        // draws repeat the last one, 400, and a sixth finds an empty wallet.
        fixture.Currencies.SetCurrencyUntracked(CurrencyType.Soft, 100 + 200 + 400 + 400 + 400);

        var prices = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            prices.Add(talents.GetCurrentTalentUpgradePrice());
            Assert.NotNull(talents.TryUpgradeTalent());
        }

        Assert.Equal(new[] { 100, 200, 400, 400, 400 }, prices);
        Assert.Equal(0, fixture.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(5, model.UpgradeStep);
        Assert.Equal(5, talents.Origin.TalentViewOrigins[0].Level.Value);
        // Level 5 reads the fifth value of the row, 50.
        Assert.Equal(50f, talents.Origin.TalentViewOrigins[0].EffectValue.Value);
        Assert.Equal(5, Assert.Single(model.Talents).Level);

        // Short of the next price: nothing is spent and nothing rises.
        Assert.Null(talents.TryUpgradeTalent());
        Assert.Equal(5, model.UpgradeStep);
    }

    [Fact]
    public void The_badge_shows_while_a_draw_is_affordable_and_some_talent_has_room()
    {
        using var fixture = Fixture();
        var talents = MetaFixture.Service<TalentsService>();
        fixture.Currencies.SetCurrencyUntracked(CurrencyType.Soft, 50);
        // The wallet holds 50 against a first price of 100, so the badge starts off. The single
        // value makes one draw enough to fill the talent.
        talents.LoadFrom(new TalentsModel(), Economy(new[] { Row(1, RarityType.Common, TalentEffectType.HeroesHP, 10) }));
        Assert.False(talents.IsShowNotification.Value);
        Assert.Same(talents.Origin, MetaViewVars.Current.TalentsOrigin);

        // 50 + 60 = 110 covers the price of 100, and the badge turns on from the currency change
        // alone, with no reload. The draw below then leaves 10.
        fixture.Currencies.ModifyCurrency(CurrencyType.Soft, 60, OperationSourceType.LevelComplete);
        Assert.True(talents.IsShowNotification.Value);

        // The draw is requested through the view event, so the service's subscription is tested
        // along with the draw.
        ViewEventBus.Publish(new EventRequestUpgradeTalent());
        Assert.Equal(1, talents.Origin.TalentViewOrigins[0].Level.Value);
        Assert.False(talents.IsShowNotification.Value); // every talent at its maximum
        Assert.Equal(10, fixture.Currencies.GetCurrency(CurrencyType.Soft));
    }

    /// <summary>
    /// The running sums are 0.6, 0.9 and 1.0, so 0.5 falls on Common, 0.65 on Rare and 0.95 on
    /// Epic. Scaled to a total of 0.9 they are 0.54, 0.81 and 0.9, and a draw of 0.95 lies past
    /// them all.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 1f, RarityType.Rare)]
    [InlineData(0.95f, 1f, RarityType.Epic)]
    [InlineData(0.5f, 1f, RarityType.Common)]
    [InlineData(0.95f, 0.9f, RarityType.Epic)] // weights summing to 0.9: the last row
    public void The_rarity_roll_walks_the_running_sums(float draw, float total, RarityType expected)
    {
        using var fixture = Fixture();
        var talents = MetaFixture.Service<TalentsService>();
        float scale = total / 1f;
        // The talent list can stay empty because the roll reads only the rarity table.
        talents.LoadFrom(new TalentsModel(), Economy(Array.Empty<TalentEconomy>(), rarities: new List<TalentRarityEconomy>
        {
            new() { Rarity = RarityType.Common, Chance = 0.6f * scale },
            new() { Rarity = RarityType.Rare, Chance = 0.3f * scale },
            new() { Rarity = RarityType.Epic, Chance = 0.1f * scale },
        }));

        Assert.Equal(expected, talents.RollRarity(draw));
    }

    [Fact]
    public void A_full_rarity_passes_the_upgrade_down_then_up()
    {
        // The search starts at the rolled rarity, goes down one step at a time to Common, and only
        // then climbs from the next one above to Mythic.
        Assert.Equal(new[] { RarityType.Rare, RarityType.Uncommon, RarityType.Common, RarityType.Epic, RarityType.Legendary, RarityType.Mythic }, TalentsService.SearchOrder(RarityType.Rare));

        using var fixture = Fixture();
        var talents = MetaFixture.Service<TalentsService>();
        var model = new TalentsModel { Talents = { new TalentItemModel { Id = 1, Level = 1 } } };
        // A roll of 0.95 gives Epic, whose one talent is already full. Going down, Rare has no
        // talent and Uncommon has room for two levels; after that the search passes Common and
        // climbs to Legendary, which takes one.
        talents.LoadFrom(model, Economy(new[]
        {
            Row(1, RarityType.Epic, TalentEffectType.HeroesATK, 5),
            Row(2, RarityType.Uncommon, TalentEffectType.HeroesDEF, 1, 2),
            Row(3, RarityType.Legendary, TalentEffectType.BonusSc, 10),
        }));

        // Epic is full: the uncommon talent rises (twice), then only the legendary one is left.
        Assert.Equal(2, talents.UpgradeRandomTalent(0.95f)!.Id);
        Assert.Equal(2, talents.UpgradeRandomTalent(0.95f)!.Id);
        Assert.Equal(3, talents.UpgradeRandomTalent(0.95f)!.Id);
        // With no room left at any rarity the upgrade returns null.
        Assert.Null(talents.UpgradeRandomTalent(0.95f));
        Assert.True(talents.Origin.IsAllTalentMax);
        // Talents 2 and 3 had no saved entry at first, so a draw also adds missing entries to the
        // model it was loaded with.
        Assert.Equal(new[] { (1, 1), (2, 2), (3, 1) }, model.Talents.Select(t => (t.Id, t.Level)));
    }

    [Fact]
    public void Stat_talents_add_per_stat_and_a_level_past_the_row_keeps_its_last_value()
    {
        using var fixture = Fixture();
        var talents = MetaFixture.Service<TalentsService>();
        var model = new TalentsModel
        {
            Talents = { new TalentItemModel { Id = 1, Level = 2 }, new TalentItemModel { Id = 2, Level = 1 }, new TalentItemModel { Id = 3, Level = 9 } },
        };
        // Health is 25 from talent 1 at level 2 plus 8 from talent 3, whose saved level 9 is past
        // its two values and so uses the last: 33 in all. Talent 4 has no saved entry and
        // therefore adds no defence line.
        talents.LoadFrom(model, Economy(new[]
        {
            Row(1, RarityType.Common, TalentEffectType.HeroesHP, 10, 25),
            Row(2, RarityType.Common, TalentEffectType.HeroesATK, 3),
            Row(3, RarityType.Rare, TalentEffectType.HeroesHP, 4, 8),
            Row(4, RarityType.Rare, TalentEffectType.HeroesDEF, 1),
        }));

        var stats = talents.Origin.GetTalentStats();
        Assert.Equal(new[] { (StatType.Health, 33f), (StatType.Damage, 3f) }, stats.Select(s => (s.StatType, s.StatValue)));
        Assert.Equal("+25", talents.Origin.TalentViewOrigins[0].GetDescription());
        // Rotation speed is stored as a fraction and shown in per cent, 0.07 × 100 = "+7", whereas
        // the health value above is printed as it stands.
        var spin = new TalentViewOrigin(Row(9, RarityType.Rare, TalentEffectType.HeroesRotationSpeed, 0.07f), new TalentItemModel { Id = 9, Level = 1 });
        Assert.Equal("+7", spin.GetDescription());
    }

    /// <summary>
    /// The row holds 4, 8 and 12, so the top is level 3. The second line shows the value one level
    /// up: 8 at level 1, 12 at level 2. At level 3 there is none, and a fixed text takes its place.
    /// </summary>
    [Theory]
    [InlineData(1, "Epic \u00b7 Level 1 of 3", "Next level: +8")]
    [InlineData(2, "Epic \u00b7 Level 2 of 3", "Next level: +12")]
    [InlineData(3, "Epic \u00b7 Level 3 of 3", "Top level reached")]
    public void A_talent_popup_names_the_rarity_the_level_of_the_top_and_the_next_levels_effect(int level, string levelLine, string nextLine)
    {
        var talent = new TalentViewOrigin(Row(5, RarityType.Epic, TalentEffectType.HeroesHP, 4, 8, 12), new TalentItemModel { Id = 5, Level = level });
        talent.SetLevel(level);
        Assert.Equal(levelLine, TalentCardPopupBase.LevelLine(talent));
        Assert.Equal(nextLine, TalentCardPopupBase.NextLine(talent));
    }

    /// <summary>
    /// Halves go to the even neighbour, so both 1.5 and 2.5 give 2; rounding halves up would make
    /// 2.5 a 3. 0.4 gives no revive at all.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(0.4f, 0)]
    public void Free_revives_round_half_to_even(float value, int expected)
    {
        using var engine = new GameTestEngine();
        var bonus = Bonus(Row(1, RarityType.Common, TalentEffectType.FreeRevive, value));
        Assert.Equal(expected, bonus.GetFreeRevives());
        // Uses up each revive granted, so the next request must be refused. With an expected count
        // of 0 the loop is skipped and the first request is refused.
        for (int i = 0; i < expected; i++)
        {
            Assert.True(bonus.TryReviveHero());
        }

        Assert.False(bonus.TryReviveHero());
    }

    [Fact]
    public void Level_perks_reset_with_each_level_and_resume_from_the_snapshot()
    {
        using var engine = new GameTestEngine();
        var bonus = Bonus(
            Row(1, RarityType.Common, TalentEffectType.FreeRevive, 2),
            Row(2, RarityType.Common, TalentEffectType.FreePowerupReroll, 1),
            Row(3, RarityType.Common, TalentEffectType.FreePowerup, 1),
            Row(4, RarityType.Common, TalentEffectType.BonusSc, 25));

        Assert.Same(bonus, PowerUpTalentsSource.Current); // the level's power-ups read their free rerolls here
        Assert.True(bonus.TryReviveHero());
        Assert.True(bonus.TryFreePowerUpReroll());
        Assert.False(bonus.TryFreePowerUpReroll());
        Assert.True(bonus.TryApplyFreePowerUp());
        Assert.False(bonus.TryApplyFreePowerUp());
        // Taken with one of the two revives spent and the only reroll and free power-up gone.
        var saved = bonus.GetModel();

        // Init refills the perks from the talents' levels, as at the start of a level, and so
        // discards what was used.
        bonus.Init();
        Assert.Equal(2, bonus.GetFreeRevives());
        Assert.Equal(1, bonus.GetFreePowerUpRerolls());

        // The snapshot brings the used state back over the refilled one: 1 revive, 0 rerolls and
        // no free power-up.
        bonus.ResumeFromModel(saved);
        Assert.Equal(1, bonus.GetFreeRevives());
        Assert.Equal(0, bonus.GetFreePowerUpRerolls());
        Assert.False(bonus.TryApplyFreePowerUp());

        // An effect of 25 means 25 per cent more, a multiplier of 1.25. 103 × 1.25 = 128.75 comes
        // back as 129, so the fraction is not simply cut off.
        Assert.Equal(1.25f, bonus.GetBonusSCMultiplier());
        Assert.Equal(129, bonus.ApplyBonusSC(103));
        bonus.Deinit();
        Assert.Null(PowerUpTalentsSource.Current);
    }

    [Fact]
    public void Unlevelled_or_missing_talents_grant_nothing()
    {
        using var engine = new GameTestEngine();
        var bonus = Bonus(Row(1, RarityType.Common, TalentEffectType.BonusSc, 25));
        // The level drops to 0 after Bonus has already run Init, so the multiplier has to be read
        // from the talent's present level. At a multiplier of 1 the 103 coins below stay 103.
        bonus.Talents!.TalentViewOrigins[0].SetLevel(0);
        Assert.Equal(1f, bonus.GetBonusSCMultiplier());
        Assert.Equal(0, bonus.GetFreeRevives());
        Assert.False(bonus.TryApplyFreePowerUp());
        Assert.Equal(103, bonus.ApplyBonusSC(103));
    }

    /// <summary>A bonus manager over talents each at level 1.</summary>
    private static TalentsBonusManager Bonus(params TalentEconomy[] rows)
    {
        var origin = new TalentsOrigin();
        foreach (var row in rows)
        {
            origin.TalentViewOrigins.Add(new TalentViewOrigin(row, new TalentItemModel { Id = row.Id, Level = 1 }));
        }

        var bonus = new TalentsBonusManager { Talents = origin };
        // Init is run here so that callers get perks already counted. The tests start their
        // GameTestEngine before calling this.
        bonus.Init();
        return bonus;
    }

    [Fact]
    public void Without_talent_prices_a_draw_is_refused_and_spends_nothing()
    {
        // Capturing starts before the service is loaded, so the message is found whether it is
        // logged on loading or on the draw.
        using var log = Log.Capture();
        using var fixture = Fixture();
        var talents = MetaFixture.Service<TalentsService>();
        // The empty price list is passed explicitly, because leaving it out would bring in
        // Economy's default prices.
        talents.LoadFrom(new TalentsModel(), Economy(new[] { Row(1, RarityType.Common, TalentEffectType.HeroesHP, 10, 20) }, costs: new List<int>()));
        // With 500 coins in the wallet, the refusal cannot come from a lack of money.
        fixture.Currencies.SetCurrencyUntracked(CurrencyType.Soft, 500);

        Assert.Null(talents.TryUpgradeTalent());
        Assert.Equal(500, fixture.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(0, talents.Origin.TalentViewOrigins[0].Level.Value);
        Assert.True(log.Contains("no talent prices"));
    }
}
