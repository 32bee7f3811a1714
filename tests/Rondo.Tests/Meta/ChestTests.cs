/*
 * Checks gear chests from the roll of a rarity to what an opening spends, gives and saves. Tests
 * that need fixed odds build a chest row with Row and load it through With, which puts changed
 * economy rows into a fresh GearFixture. Chests are then opened in three ways, bought with gems,
 * taken from the stored ones through an event, or taken as the daily free one, and the tests
 * compare gear, currencies and saved progress afterwards. Time for the free chest comes from the
 * fixture's Now, which a test moves by hand.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Meta;

public sealed class ChestTests
{
    /// <summary>
    /// Builds a chest that costs 100 gems and adds 100 coins to each opening. Each tuple is one
    /// drop table with the number of openings it serves; a chance of 1 makes the rolled rarity
    /// certain.
    /// </summary>
    private static GearChestEconomy Row(GearChestType type, params (int Opens, (RarityType Rarity, float Chance)[] Table)[] tables) => new()
    {
        Type = type,
        Price = 100,
        DropTables = tables.Select(t => new GearChestDropTable
        {
            OpensAmount = t.Opens,
            DropTable = t.Table.Select(e => new RarityDropChance { Rarity = e.Rarity, Chance = e.Chance }).ToList(),
        }).ToList(),
        SlotDrop = new List<GearSlotType> { GearSlotType.Hat, GearSlotType.Boots, GearSlotType.Necklace, GearSlotType.Armor },
        ExtraReward = new RewardArray(new CurrencyRewardEntity(CurrencyType.Soft, 100)),
    };

    /// <summary>The fixture, its gear and chest records rebuilt from a changed copy of the gear rows.</summary>
    private static GearFixture With(Action<GearsEconomy> change)
    {
        var f = new GearFixture();
        f.Reload(change);
        return f;
    }

    [Fact]
    public void Many_openings_roll_the_rarities_in_the_shares_of_the_table()
    {
        using var f = new GearFixture();
        var chest = f.Chests.GetChest(GearChestType.Regular)!;
        // A fixed seed gives the same rolls on every run, so the shares below cannot fail by
        // chance.
        Rng.Seed(2026);
        var counts = new Dictionary<RarityType, int>();
        var pieces = new HashSet<GearType>();
        const int Rolls = 20000;
        for (int i = 0; i < Rolls; i++)
        {
            // Only rolls the piece, without going through Purchase, so no gems are needed for
            // 20000 rolls.
            var model = f.Chests.GenerateCostumeModelFromChest(chest)!;
            counts[model.Rarity] = counts.GetValueOrDefault(model.Rarity) + 1;
            pieces.Add(model.Type);
        }

        foreach (var entry in chest.CurrentDropTable!.DropTable)
        {
            // For a share of one half the standard deviation over 20000 rolls is about 0.0035, so
            // 0.012 is more than three of them. A rarity that was never rolled counts as 0.
            Assert.InRange(counts.GetValueOrDefault(entry.Rarity) / (double)Rolls, entry.Chance - 0.012, entry.Chance + 0.012);
        }

        // The rolls must reach 32 different pieces, so a change to the droppable gear has to
        // change this number.
        Assert.Equal(32, pieces.Count);
    }

    [Fact]
    public void Progressive_tables_take_over_after_their_openings_and_the_last_stays()
    {
        // Openings 1 to 5 use the Common table and 6 to 15 the Rare one. Openings 16 to 20 lie
        // beyond both and show that the last table goes on.
        using var f = With(g => g.GearChests[0] = Row(GearChestType.Regular, (5, new[] { (RarityType.Common, 1f) }), (10, new[] { (RarityType.Rare, 1f) })));
        var chest = f.Chests.GetChest(GearChestType.Regular)!;
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Hard, 10_000, OperationSourceType.Unknown);
        var rarities = new List<RarityType>();
        for (int i = 0; i < 20; i++)
        {
            Assert.True(f.Chests.Purchase(chest, OperationSourceType.RegularShop));
            // New gear is added at the end of the list, so the last entry is the piece just
            // opened.
            rarities.Add(f.Gear.GetGear()[^1].Rarity);
        }

        Assert.Equal(Enumerable.Repeat(RarityType.Common, 5).Concat(Enumerable.Repeat(RarityType.Rare, 15)), rarities);
        Assert.Equal(20, f.Progress.GearChests[GearChestType.Regular]);
        // The extra reward is paid in coins, so the gem balance shows the 20 prices alone: 10000 -
        // 2000 = 8000.
        Assert.Equal(10_000 - 20 * 100, f.Meta.Currencies.GetCurrency(CurrencyType.Hard));
    }

    [Fact]
    public void The_guarantee_decides_every_nth_paid_or_stored_opening_but_not_a_free_one()
    {
        using var f = With(g =>
        {
            // The table can only roll Legendary, so each Rare or Epic piece below must come from a
            // guarantee.
            var row = Row(GearChestType.Regular, (1000, new[] { (RarityType.Legendary, 1f) }));
            row.GuaranteedData = new List<GuaranteedData> { new() { Rarity = RarityType.Rare, Requirement = 5 }, new() { Rarity = RarityType.Epic, Requirement = 10 } };
            g.GearChests[0] = row;
        });
        var chest = f.Chests.GetChest(GearChestType.Regular)!;
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Hard, 100_000, OperationSourceType.Unknown);
        var rarities = new List<RarityType>();
        for (int i = 0; i < 19; i++)
        {
            f.Chests.Purchase(chest, OperationSourceType.RegularShop);
            rarities.Add(f.Gear.GetGear()[^1].Rarity);
        }

        // Indexes start at 0, so 4, 9 and 14 are openings 5, 10 and 15. At the 10th both
        // guarantees are due and the Epic one wins.
        Assert.Equal(RarityType.Rare, rarities[4]);
        Assert.Equal(RarityType.Epic, rarities[9]);
        Assert.Equal(RarityType.Rare, rarities[14]);
        // 19 openings less the three decided by a guarantee.
        Assert.Equal(16, rarities.Count(r => r == RarityType.Legendary));
        // Nine openings have passed since the Epic guarantee was met at the 10th, which leaves 1
        // of 10.
        Assert.Equal(1, chest.GuaranteeRarities[1].AmountLeft.Value);

        // The 20th opening is a free one: it keeps its roll, and the counter still moves on.
        Assert.True(f.FreeBag.TakeFreeChest(chest));
        // As a paid opening the 20th would have been Epic. The free one stays Legendary, yet it
        // uses up the turn, so the counter starts again at 10.
        Assert.Equal(RarityType.Legendary, f.Gear.GetGear()[^1].Rarity);
        Assert.Equal(10, chest.GuaranteeRarities[1].AmountLeft.Value);
    }

    [Fact]
    public void Stored_chests_open_together_leave_the_save_first_and_cannot_open_twice()
    {
        using var f = new GearFixture();
        var chest = f.Chests.GetChest(GearChestType.Regular)!;
        f.Meta.Rewards.ApplyRewardWithoutAnimation(OperationSourceType.DailyQuest, new GearChestRewardEntity(GearChestType.Regular, 3), new GearChestRewardEntity(GearChestType.Epic, 1));
        Assert.Equal(3, chest.InventoryCount.Value);
        Assert.Equal(3, f.Inventory.GetInventoryListForChest(GearChestType.Regular).Count);
        Assert.Single(f.Inventory.GetInventoryListForChest(GearChestType.Epic));
        // Balance and extra reward are read before opening, so the check does not depend on the
        // amounts in the economy rows.
        long soft = f.Meta.Currencies.GetCurrency(CurrencyType.Soft);
        int extra = chest.ExtraRewards.CurrencyRewards[0].Amount;

        ViewEventBus.Publish(new EventOpenGearChestInventory(chest));
        // The first event has already taken the stored chests out of the save, so this one finds
        // none and must add neither gear nor coins.
        ViewEventBus.Publish(new EventOpenGearChestInventory(chest));

        Assert.Equal(3, f.Gear.GetGear().Count);
        Assert.Equal(soft + 3 * extra, f.Meta.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(0, chest.InventoryCount.Value);
        // Only chests of the requested type are opened; the Epic one stays stored.
        Assert.Equal(GearChestType.Epic, Assert.Single(f.Progress.ChestsInventory).Type);
        // Each piece carries the source of the reward that gave the chest, not of the act of
        // opening it.
        Assert.True(f.Gear.GetGear().All(p => p.SourceType == OperationSourceType.DailyQuest));
    }

    [Theory]
    [InlineData("empty table")]
    [InlineData("no table")]
    [InlineData("requirement 0")]
    [InlineData("unbuildable rarity")]
    [InlineData("lists left out")]
    public void A_chest_row_that_cannot_serve_an_opening_is_refused_before_anything_is_spent(string fault)
    {
        // Capturing starts before the fixture is built, so a message logged while the rows load is
        // caught too.
        using var log = Log.Capture();
        using var f = With(g =>
        {
            var row = Row(GearChestType.Regular, (1000, new[] { (RarityType.Common, 1f) }));
            // Each case breaks an otherwise valid row in one way, so a refusal can be traced to
            // that fault.
            switch (fault)
            {
                case "empty table": row.DropTables[0].DropTable.Clear(); break;
                case "no table": row.DropTables.Clear(); break;
                case "requirement 0": row.GuaranteedData = new List<GuaranteedData> { new() { Rarity = RarityType.Epic, Requirement = 0 } }; break;
                // The table rolls only Common, and one gear row loses its Common stats, so a roll
                // could land on a piece that cannot be built.
                case "unbuildable rarity": g.Gear[5].RarityStats.RemoveAll(s => s.Rarity == RarityType.Common); break;
                case "lists left out": row.DropTables = null!; row.SlotDrop = null!; row.GuaranteedData = null!; break;
            }

            g.GearChests[0] = row;
        });
        var chest = f.Chests.GetChest(GearChestType.Regular)!;
        // 500 gems cover the price of 100, so the purchase cannot fail for lack of money.
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Hard, 500, OperationSourceType.Unknown);
        f.Meta.Rewards.ApplyRewardWithoutAnimation(OperationSourceType.Unknown, new GearChestRewardEntity(GearChestType.Regular, 2));

        // The paid, stored and free ways are tried in turn; gems, stored chests and the free offer
        // must all be left as they were.
        Assert.False(f.Chests.Purchase(chest, OperationSourceType.RegularShop));
        ViewEventBus.Publish(new EventOpenGearChestInventory(chest));
        Assert.False(f.FreeBag.TakeFreeChest(chest));

        Assert.Equal(500, f.Meta.Currencies.GetCurrency(CurrencyType.Hard));
        Assert.Equal(2, f.Progress.ChestsInventory.Count);
        Assert.Empty(f.Gear.GetGear());
        Assert.True(chest.IsFreeOffer.Value);
        Assert.True(log.Contains("Gear chest Regular cannot be opened"));
    }

    [Fact]
    public void A_purchase_without_the_gems_opens_the_shop_at_its_gems_and_spends_nothing()
    {
        using var f = new GearFixture();
        var shops = new List<EventOpenShop>();
        ViewEventBus.Subscribe<EventOpenShop>(shops.Add);
        var chest = f.Chests.GetChest(GearChestType.Epic)!;
        // One gem short is the closest balance that must still be refused.
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Hard, chest.Economy.Price - 1, OperationSourceType.Unknown);

        Assert.False(f.Chests.Purchase(chest, OperationSourceType.RegularShop));
        Assert.Equal(ShopBarType.Gems, Assert.Single(shops).ShopBarType);
        Assert.Empty(f.Gear.GetGear());
        Assert.Equal(chest.Economy.Price - 1, f.Meta.Currencies.GetCurrency(CurrencyType.Hard));
    }

    [Fact]
    public void The_free_chest_is_free_once_per_local_day_and_counts_down_to_midnight()
    {
        using var f = new GearFixture();
        // Ten seconds before midnight, so the countdown is short enough to check exactly.
        f.Now = new DateTime(2026, 3, 10, 23, 59, 50);
        var chest = f.Chests.GetChest(GearChestType.Regular)!;
        f.FreeBag.OnSecond();
        Assert.True(chest.IsFreeOffer.Value);

        // Two requests in one frame: one opening.
        ViewEventBus.Publish(new EventRequestGearChestFree(chest));
        ViewEventBus.Publish(new EventRequestGearChestFree(chest));
        Assert.Single(f.Gear.GetGear());
        Assert.False(chest.IsFreeOffer.Value);
        Assert.Equal(10, chest.FreeBagTimer.Value);
        Assert.Equal(f.Now, f.Progress.AdsWatchedData[Rondo.Vocabulary.CooldownAdsOfferType.FreeChest].LastFreeDate);

        f.Now = f.Now.AddSeconds(9);
        f.FreeBag.OnSecond();
        Assert.False(chest.IsFreeOffer.Value);
        // The clock is 1 second from midnight, but the timer shows 9: OnSecond takes one off the
        // running value and does not work it out again from the clock.
        Assert.Equal(9, chest.FreeBagTimer.Value);
        Assert.False(f.FreeBag.TakeFreeChest(chest));

        // Past local midnight the chest is free again; a reload the same day after opening it is not.
        f.Now = new DateTime(2026, 3, 11, 0, 0, 1);
        f.FreeBag.OnSecond();
        Assert.True(chest.IsFreeOffer.Value);
        Assert.True(f.FreeBag.TakeFreeChest(chest));
        f.Now = f.Now.AddHours(5);
        // Loading works the timer out from the clock. At 05:00:01 midnight is 19 hours less one
        // second away.
        f.FreeBag.LoadFrom(f.Progress);
        Assert.False(chest.IsFreeOffer.Value);
        Assert.Equal(19 * 3600 - 1, chest.FreeBagTimer.Value);
    }
}
