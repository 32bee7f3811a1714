/*
 * Runs the gear services on a GearFixture, whose callback edits the progress before it is loaded,
 * then checks the view side (piece and slot origins), the saved models and the balances against
 * each other. GearTests follows a piece from being given through equipping, upgrading, set bonuses
 * and salvage, and checks refusals by their result and by unchanged state. BattlePowerTests pins
 * the power formula on plain stat lists and then compares the published deck power with a sum
 * worked out from the heroes' stats. Several tests call RecalculateAllAndSaveProgress after
 * equipping and before they read bonuses or upgrade flags, so keep that order when adding steps.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Tests.Meta;

public sealed class GearTests
{
    /// <summary>
    /// Gear levels are stored per deck slot and slot type, and a piece only shows the level of the
    /// place it is worn in. The hat therefore reads 7 on the sword, 1 on the dagger and 7 again
    /// once it returns.
    /// </summary>
    [Fact]
    public void Equipping_moves_a_piece_between_heroes_and_the_level_belongs_to_the_slot()
    {
        using var f = new GearFixture(p =>
        {
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 1 });
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 2, WeaponType = WeaponType.Dagger, Level = 1 });
            // List index 0 is the record with SlotId 1, the sword's. The dagger's record gets no
            // hat level, which is why the hat reads level 1 there.
            p.BattleDeck[0].GearSlotLevels[GearSlotType.Hat] = 7;
        });
        var hat = f.Give(GearType.GearMageHat);
        var sword = f.Heroes.GetMetaHero(WeaponType.Sword)!;
        // Taken while the hat slot is still empty, so it serves both as the base for the hat's
        // added health and as the value the sword must fall back to.
        float before = StatValueData.Find(sword.ViewOrigin.Stats, StatType.Health);

        Assert.True(f.Gear.EquipGear(GearSlotType.Hat, hat, WeaponType.Sword));
        Assert.Equal(7, hat.Level.Value);
        Assert.Same(hat, f.Slot(0).Origin.EquippedGear[GearSlotType.Hat]);
        Assert.Equal(before + StatValueData.Find(hat.Stats, StatType.Health), StatValueData.Find(sword.ViewOrigin.Stats, StatType.Health), 3);

        // Taken by the dagger: the sword's slot empties and the piece takes the dagger slot's level.
        Assert.True(f.Gear.EquipGear(GearSlotType.Hat, hat, WeaponType.Dagger));
        Assert.Null(f.Slot(0).Origin.EquippedGear[GearSlotType.Hat]);
        Assert.Same(hat, f.Slot(1).Origin.EquippedGear[GearSlotType.Hat]);
        Assert.Equal(1, hat.Level.Value);
        Assert.Equal(WeaponType.Dagger, hat.Model.EquippedToHero);
        Assert.Equal(before, StatValueData.Find(sword.ViewOrigin.Stats, StatType.Health), 3);

        f.Gear.UnequipGear(GearSlotType.Hat, WeaponType.Dagger);
        Assert.False(hat.Model.IsEquipped);
        Assert.Equal(WeaponType.None, hat.Model.EquippedToHero);
        // The sword slot keeps its 7 while the hat is worn elsewhere and after it is taken off, so
        // the next equip needs no level from the piece.
        Assert.Equal(7, f.Progress.BattleDeck[0].GearSlotLevels[GearSlotType.Hat]);
        Assert.True(f.Gear.EquipGear(GearSlotType.Hat, hat, WeaponType.Sword));
        Assert.Equal(7, hat.Level.Value);
    }

    /// <summary>
    /// The rogue hats tie on rarity and type, so the one given first must win. The common hat is
    /// given before both, which shows that strength counts ahead of age.
    /// </summary>
    [Fact]
    public void Quick_equip_fills_only_empty_slots_with_the_strongest_free_piece_earliest_first()
    {
        using var f = new GearFixture();
        var weak = f.Give(GearType.GearMageHat, RarityType.Common);
        var strong = f.Give(GearType.GearRogueHat, RarityType.Epic);
        var twin = f.Give(GearType.GearRogueHat, RarityType.Epic);
        var boots = f.Give(GearType.GearMageBoots);
        Assert.True(f.Slot(0).Origin.CanQuickEquip.Value);
        Assert.True(f.Gear.HaveBetterGear.Value);

        Assert.True(f.Gear.QuickEquip(f.Slot(0).Origin));
        Assert.Same(strong, f.Slot(0).Origin.EquippedGear[GearSlotType.Hat]);
        Assert.Same(boots, f.Slot(0).Origin.EquippedGear[GearSlotType.Boots]);
        Assert.False(twin.IsEquipped.Value);
        Assert.False(weak.IsEquipped.Value);

        // The other deck slots still have an empty hat slot and a free hat for it.
        Assert.True(f.Slot(1).Origin.CanQuickEquip.Value);
        int writes = f.Meta.Writes;
        f.Gear.EquipGear(GearSlotType.Necklace, f.Give(GearType.GearMageNecklace), f.Hero(0));
        f.Gear.EquipGear(GearSlotType.Armor, f.Give(GearType.GearMageArmor), f.Hero(0));
        // The count is read again because pieces were given and equipped since the first reading.
        // Only a save made by the refused call below may make the comparison fail.
        writes = f.Meta.Writes;
        // Hat, boots, necklace and armor are now filled. Two hats are still free, but quick equip
        // does not swap worn pieces, so it returns false and saves nothing.
        Assert.False(f.Gear.QuickEquip(f.Slot(0).Origin));
        Assert.Equal(writes, f.Meta.Writes);
    }

    /// <summary>
    /// Three refusals share one hat: a hero without a deck slot, a slot type that does not match
    /// the piece, and deletion while worn. Each must leave the piece as it was.
    /// </summary>
    [Fact]
    public void Equipping_a_hero_outside_the_deck_and_deleting_a_worn_piece_are_refused()
    {
        using var log = Log.Capture();
        using var f = new GearFixture(p =>
        {
            p.Heroes.Add(new MetaHeroModel { HeroType = WeaponType.Shield, IsUnlocked = true });
            p.Heroes.Add(new MetaHeroModel { HeroType = WeaponType.Trident, IsUnlocked = true });
        });
        var hat = f.Give(GearType.GearMageHat);
        // Guards the setup: Trident is unlocked but has no seat, so the refusal below comes from
        // the missing deck slot and not from a locked hero.
        Assert.False(f.Heroes.GetMetaHero(WeaponType.Trident)!.ViewOrigin.IsInBattleDeck);

        Assert.False(f.Gear.EquipGear(GearSlotType.Hat, hat, WeaponType.Trident));
        Assert.False(hat.Model.IsEquipped);
        // This hero is in the deck, so what is refused here is a hat going into the boots slot.
        Assert.False(f.Gear.EquipGear(GearSlotType.Boots, hat, f.Hero(0)));

        f.Gear.EquipGear(GearSlotType.Hat, hat, f.Hero(0));
        // DeleteGears returns the pieces it removed. An empty result has to match both the live
        // list and the saved list, which are checked next.
        Assert.Empty(f.Gear.DeleteGears(new[] { hat }));
        Assert.Contains(hat, f.Gear.GetGear());
        Assert.Contains(hat.Model, f.Progress.Gear);
    }

    /// <summary>
    /// Loading repairs inconsistent wear marks instead of dropping the pieces. The four saved
    /// entries cover a wearer outside the deck, two hats claiming the sword's one hat slot, and a
    /// null record.
    /// </summary>
    [Fact]
    public void A_load_releases_pieces_of_heroes_outside_the_deck_and_a_later_piece_of_one_slot_wins()
    {
        using var log = Log.Capture();
        using var f = new GearFixture(p =>
        {
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 1 });
            p.Heroes.Add(new MetaHeroModel { HeroType = WeaponType.Shield, IsUnlocked = true });
            p.Heroes.Add(new MetaHeroModel { HeroType = WeaponType.Trident, IsUnlocked = true });
            p.Gear.Add(GearFixture.Saved(GearType.GearMageHat, wornBy: WeaponType.Trident));
            p.Gear.Add(GearFixture.Saved(GearType.GearRogueHat, wornBy: WeaponType.Sword));
            p.Gear.Add(GearFixture.Saved(GearType.GearNobleHat, wornBy: WeaponType.Sword));
            p.Gear.Add(null!);
        });
        var pieces = f.Gear.GetGear();
        // Only the null record disappears. The order of the save is kept, so indexes 0, 1 and 2
        // are the Mage, Rogue and Noble hats.
        Assert.Equal(3, pieces.Count);
        Assert.False(pieces[0].Model.IsEquipped);
        Assert.Equal(WeaponType.None, pieces[0].Model.EquippedToHero);
        Assert.True(log.Contains("Check BattleDeck for equipped gear: GearMageHat"));
        // The Rogue hat was seated first and then displaced by the Noble hat, so it must end up
        // free and back at level 1.
        Assert.False(pieces[1].Model.IsEquipped);
        Assert.Equal(1, pieces[1].Level.Value);
        Assert.Same(pieces[2], f.Slot(0).Origin.EquippedGear[GearSlotType.Hat]);
    }

    /// <summary>
    /// A piece needs a stat row for its rarity. Without one the gift returns null and the model
    /// stays out of the progress, so no record is saved that a later load could not build.
    /// </summary>
    [Fact]
    public void A_piece_the_rows_cannot_build_is_not_given_and_never_saved()
    {
        using var log = Log.Capture();
        using var f = new GearFixture();
        // Only the Mythic stats of this one hat are removed. Its other rarities and all other gear
        // still build.
        f.Reload(rows => rows.Gear.Find(r => r.GearType == GearType.GearMageHat)!.RarityStats.RemoveAll(s => s.Rarity == RarityType.Mythic));

        var model = new GearItemModel { Type = GearType.GearMageHat, Rarity = RarityType.Mythic, Level = 1 };
        Assert.Null(f.Gear.GiveGearToUser(model, "Shop", OperationSourceType.IAP));
        Assert.DoesNotContain(model, f.Progress.Gear);
        Assert.True(log.Contains("No stats found for rarity: Mythic"));

        // A gear reward entry of three gives one piece.
        f.Meta.Rewards.ApplyRewardWithoutAnimation(OperationSourceType.IAP, new GearRewardEntity(GearType.GearWarriorHat, RarityType.Rare, 3));
        var given = Assert.Single(f.Gear.GetGear());
        Assert.Equal((GearType.GearWarriorHat, RarityType.Rare), (given.Type, given.Rarity));
    }

    /// <summary>
    /// The cases sit around the price of 100 Soft and 5 Dust: nothing at all, one Dust short, one
    /// Soft short, and exactly enough. Exactly enough must pass and leave both balances at zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(100, 4, false)]
    [InlineData(99, 5, false)]
    [InlineData(100, 5, true)]
    public void An_upgrade_pays_the_rows_cost_only_when_both_balances_cover_it(int soft, int dust, bool upgraded)
    {
        using var f = new GearFixture();
        var hat = f.Give(GearType.GearMageHat);
        f.Gear.EquipGear(GearSlotType.Hat, hat, f.Hero(0));
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Soft, soft, OperationSourceType.Unknown);
        f.Meta.Tokens.ModifyToken(TokenType.Dust, dust, OperationSourceType.Unknown);
        // The price is asserted first, so a change in the economy rows fails here and not as a
        // puzzling result in one of the cases.
        Assert.Equal((100, 5), (hat.UpgradeCost.Value, hat.DustCost.Value));
        Assert.Equal(upgraded, hat.CanUpgrade.Value);

        Assert.Equal(upgraded, f.Upgrades.UpgradeGear(hat));
        Assert.Equal(upgraded ? 2 : 1, hat.Level.Value);
        // A refused upgrade must not take one currency when the other is short: with 100 Soft and
        // 4 Dust, both amounts stay whole.
        Assert.Equal(upgraded ? 0 : soft, f.Meta.Currencies.GetCurrency(CurrencyType.Soft));
        Assert.Equal(upgraded ? 0 : dust, f.Meta.Tokens.GetToken(TokenType.Dust));
        // The new level has to reach the saved slot as well, since that is where a piece gets its
        // level on the next equip.
        Assert.Equal(upgraded ? 2 : 1, f.Progress.BattleDeck[0].GearSlotLevels[GearSlotType.Hat]);
    }

    /// <summary>
    /// UpgradeGear checks the limits itself and does not rely on a caller reading CanUpgrade first.
    /// The hat at 30 is stopped by the top level, the boots at 5 by the deck level.
    /// </summary>
    [Fact]
    public void The_service_refuses_an_upgrade_at_the_top_level_or_above_the_deck_level()
    {
        using var log = Log.Capture();
        using var f = new GearFixture(p =>
        {
            // The sword's slot is at 40 and the boots are only at 5, yet they are locked. A high
            // level of the wearer's own slot is not enough to lift the limit.
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 40 });
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 2, WeaponType = WeaponType.Dagger, Level = 1 });
            p.BattleDeck[0].GearSlotLevels[GearSlotType.Hat] = 30;
            p.BattleDeck[0].GearSlotLevels[GearSlotType.Boots] = 5;
        });
        // Balances far above any price needed here, so a refusal can only come from a level limit.
        // The Soft amount is checked again at the end.
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Soft, 1_000_000, OperationSourceType.Unknown);
        f.Meta.Tokens.ModifyToken(TokenType.Dust, 100_000, OperationSourceType.Unknown);
        var hat = f.Give(GearType.GearMageHat);
        var boots = f.Give(GearType.GearMageBoots);
        f.Gear.EquipGear(GearSlotType.Hat, hat, WeaponType.Sword);
        f.Gear.EquipGear(GearSlotType.Boots, boots, WeaponType.Sword);
        f.Gear.RecalculateAllAndSaveProgress(false);
        Assert.True(hat.IsMaxLevel.Value);
        Assert.True(boots.IsLockedByDeckLevel.Value);
        Assert.False(boots.CanUpgrade.Value);

        Assert.False(f.Upgrades.UpgradeGear(hat));
        Assert.False(f.Upgrades.UpgradeGear(boots));
        Assert.Equal((30, 5), (hat.Level.Value, boots.Level.Value));
        Assert.Equal(1_000_000, f.Meta.Currencies.GetCurrency(CurrencyType.Soft));
    }

    /// <summary>
    /// Walks one hero from one Rogue piece to two full pairs and back. A pair gives 10 percent
    /// damage, and two pairs multiply to 1.1 * 1.1 = 1.21 instead of adding up to 1.2.
    /// </summary>
    [Fact]
    public void A_set_bonus_switches_on_and_off_with_the_pieces_worn_and_two_bonuses_multiply()
    {
        using var f = new GearFixture();
        var slot = f.Slot(0);
        var hero = slot.HeroInSlot!;
        var set = MetaFixture.Service<GearSetBonusService>();
        // The rows are replaced with two small sets on the same stat, which makes the stacking
        // visible and the expected numbers independent of the shipped economy.
        set.Rows = new List<GearSetEconomy>
        {
            new() { Theme = GearThemeType.Rogue, GearRequired = 2, BonusStatType = StatType.Damage, BonusStatValue = 0.1f, Description = "Rogue {0}/{1}" },
            new() { Theme = GearThemeType.Noble, GearRequired = 2, BonusStatType = StatType.Damage, BonusStatValue = 0.1f, Description = "Noble {0}/{1}" },
        };
        var rogueHat = f.Give(GearType.GearRogueHat);
        var rogueBoots = f.Give(GearType.GearRogueBoots);
        var nobleNecklace = f.Give(GearType.GearNobleNecklace);
        var nobleArmor = f.Give(GearType.GearNobleArmor);
        f.Gear.EquipGear(GearSlotType.Hat, rogueHat, hero.WeaponType);
        f.Gear.RecalculateAllAndSaveProgress(false);
        // Only the Rogue set is listed, because no Noble piece is worn yet. It appears at one
        // piece of two, inactive but with its progress text.
        var bonus = Assert.Single(slot.Origin.GearSetBonuses.Value);
        Assert.False(bonus.IsBonusActive.Value);
        Assert.Equal("Rogue 1/2", bonus.GetBonusDescription());
        // Includes the damage of the Rogue hat, which is already worn, but no set bonus.
        float plain = StatValueData.Find(hero.ViewOrigin.Stats, StatType.Damage);

        f.Gear.EquipGear(GearSlotType.Boots, rogueBoots, hero.WeaponType);
        f.Gear.RecalculateAllAndSaveProgress(false);
        Assert.True(slot.Origin.GearSetBonuses.Value[0].IsBonusActive.Value);
        float withRogue = StatValueData.Find(hero.ViewOrigin.Stats, StatType.Damage);
        float bootsDamage = StatValueData.Find(rogueBoots.Stats, StatType.Damage);
        // The bonus applies to the whole sum of hero and gear damage, not to the hero's base
        // alone.
        Assert.Equal((plain + bootsDamage) * 1.1f, withRogue, 3);

        f.Gear.EquipGear(GearSlotType.Necklace, nobleNecklace, hero.WeaponType);
        f.Gear.EquipGear(GearSlotType.Armor, nobleArmor, hero.WeaponType);
        f.Gear.RecalculateAllAndSaveProgress(false);
        Assert.Equal(2, slot.Origin.GearSetBonuses.Value.Count(b => b.IsBonusActive.Value));
        float gearDamage = new[] { rogueHat, rogueBoots, nobleNecklace, nobleArmor }.Sum(p => StatValueData.Find(p.Stats, StatType.Damage));
        float baseDamage = StatValueData.Find(hero.GetStatsForLevel(1), StatType.Damage);
        Assert.Equal(StatValueData.Find(hero.ViewOrigin.Stats, StatType.Damage), StatValueData.Find(hero.ViewOrigin.Stats, StatType.Damage));
        // The hat is already inside the plain value and also inside the gear sum, so it is
        // subtracted once before all four pieces are added. The factor is that of two active
        // bonuses.
        Assert.Equal((plain - StatValueData.Find(rogueHat.Stats, StatType.Damage) + gearDamage) * 1.21f, StatValueData.Find(hero.ViewOrigin.Stats, StatType.Damage), 3);
        Assert.True(baseDamage > 0);

        f.Gear.UnequipGear(GearSlotType.Boots, hero.WeaponType);
        f.Gear.RecalculateAllAndSaveProgress(false);
        var rogue = slot.Origin.GearSetBonuses.Value.Single(b => b.Theme == GearThemeType.Rogue);
        Assert.False(rogue.IsBonusActive.Value);
        // A piece taken off loses its link to the set. The hat still worn keeps pointing at the
        // same bonus object, even though that bonus is now inactive.
        Assert.Null(rogueBoots.SetBonus);
        Assert.Same(rogue, rogueHat.SetBonus);
    }

    /// <summary>
    /// The lock hides every offer although each one would otherwise have a reason: free boots for
    /// empty slots, and funds far above the price. Costs are still worked out, so they can be
    /// shown.
    /// </summary>
    [Fact]
    public void While_the_gear_feature_is_locked_nothing_is_offered_but_the_costs_are_known()
    {
        using var f = new GearFixture(gearUnlocked: false);
        var hat = f.Give(GearType.GearMageHat);
        f.Give(GearType.GearMageBoots);
        f.Gear.EquipGear(GearSlotType.Hat, hat, f.Hero(0));
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Soft, 10_000, OperationSourceType.Unknown);
        f.Meta.Tokens.ModifyToken(TokenType.Dust, 1_000, OperationSourceType.Unknown);
        f.Gear.RecalculateAllAndSaveProgress(false);

        Assert.False(f.Gear.HaveBetterGear.Value);
        Assert.False(f.Slot(0).Origin.CanQuickEquip.Value);
        Assert.False(hat.CanUpgrade.Value);
        Assert.False(f.Upgrades.CanUpgradeAnyGear.Value);
        Assert.Equal((100, 5), (hat.UpgradeCost.Value, hat.DustCost.Value));
    }

    /// <summary>
    /// Salvage pays for what was actually removed, not for what was requested. Three commons give
    /// 15 Dust in total, and the worn rare hat passed along with them neither leaves nor pays.
    /// </summary>
    [Fact]
    public void Salvage_grants_the_dust_of_exactly_the_pieces_that_leave_in_one_save()
    {
        using var f = new GearFixture();
        var commons = new[] { f.Give(GearType.GearMageHat), f.Give(GearType.GearMageBoots), f.Give(GearType.GearMageArmor) };
        var epic = f.Give(GearType.GearJesterHat, RarityType.Epic);
        var worn = f.Give(GearType.GearRogueHat, RarityType.Rare);
        f.Gear.EquipGear(GearSlotType.Hat, worn, f.Hero(0));
        var salvage = MetaFixture.Service<SalvageService>();
        // Read after all gifts and the equip, so the single extra write counted below covers the
        // removal and the Dust together.
        int writes = f.Meta.Writes;

        Assert.Equal(15, salvage.Salvage(commons.Append(worn).ToList()));
        Assert.Equal(15, f.Meta.Tokens.GetToken(TokenType.Dust));
        // The epic was never passed in and the rare is worn. Both remain, in the order they were
        // given.
        Assert.Equal(new[] { epic, worn }, f.Gear.GetGear());
        Assert.Equal(2, f.Progress.Gear.Count);
        Assert.Equal(writes + 1, f.Meta.Writes);

        // The same pieces again (a second tap): nothing left to salvage, no Dust.
        Assert.Equal(0, salvage.Salvage(commons));
        Assert.Equal(15, f.Meta.Tokens.GetToken(TokenType.Dust));
    }
}

public sealed class BattlePowerTests
{
    /// <summary>
    /// Health counts once and damage a hundredfold: 250 + 12.5 * 100 = 1500. Halves round to the
    /// even number, so 12.5 gives 12 and 37.5 gives 38. In the last case rotation and defense
    /// together add the remaining 350 to 1000 + 1000.
    /// </summary>
    [Theory]
    [InlineData(1500, 250f, 12.5f, 0f, 0f)]
    [InlineData(375, 150f, 2.25f, 0f, 0f)]
    [InlineData(12, 12.5f, 0f, 0f, 0f)]
    [InlineData(38, 37.5f, 0f, 0f, 0f)]
    [InlineData(2350, 1000f, 10f, 1.5f, 2f)]
    public void The_power_of_a_stat_list(int power, float health, float damage, float rotation, float defense)
    {
        var stats = new List<StatValueData> { new() { StatType = StatType.Health, StatValue = health } };
        if (damage != 0f)
        {
            stats.Add(new() { StatType = StatType.Damage, StatValue = damage });
        }

        if (rotation != 0f)
        {
            stats.Add(new() { StatType = StatType.RotationSpeed, StatValue = rotation });
            stats.Add(new() { StatType = StatType.Defense, StatValue = defense });
        }

        Assert.Equal(power, BattlePowerUtils.GetPowerFromStats(stats));
        Assert.Equal(50, BattlePowerUtils.GetPowerFromStats(new List<StatValueData> { new() { StatType = StatType.SpawnInterval, StatValue = 0.5f } }));
    }

    /// <summary>
    /// GlobalBattlePower is a published value that must be refreshed whenever a hero's stats
    /// change. It is compared with a fresh sum after the load, after an equip and after a gear
    /// upgrade.
    /// </summary>
    [Fact]
    public void The_deck_power_sums_its_heroes_and_follows_equips_and_the_recalculation_after_a_load()
    {
        using var log = Log.Capture();
        using var f = new GearFixture(p =>
        {
            // The Mage pair switches its set bonus on only with the recalculation half a second after the load.
            p.Gear.Add(GearFixture.Saved(GearType.GearMageHat, RarityType.Epic, WeaponType.Sword));
            p.Gear.Add(GearFixture.Saved(GearType.GearMageBoots, RarityType.Epic, WeaponType.Sword));
        });
        // Recomputed on every call from the current stats, so it follows each change. It needs a
        // hero in every listed slot.
        int Sum() => f.Heroes.BattleDeck.Sum(s => BattlePowerUtils.GetPowerFromStats(s.HeroInSlot!.ViewOrigin.Stats));
        Assert.True(f.Slot(0).Origin.GearSetBonuses.Value[0].IsBonusActive.Value);
        Assert.Equal(Sum(), MetaViewVars.Current.GlobalBattlePower.Value);
        // The power is already correct after the load, but setting it then must not write a log
        // line.
        Assert.False(log.Contains("Battle Power:"));

        int before = MetaViewVars.Current.GlobalBattlePower.Value;
        f.Gear.EquipGear(GearSlotType.Necklace, f.Give(GearType.GearMageNecklace, RarityType.Epic), WeaponType.Sword);
        Assert.True(MetaViewVars.Current.GlobalBattlePower.Value > before);
        Assert.Equal(Sum(), MetaViewVars.Current.GlobalBattlePower.Value);

        // A gear upgrade more than a second after the load logs the new sum.
        f.Meta.Step(60);
        f.Meta.Currencies.ModifyCurrency(CurrencyType.Soft, 1000, OperationSourceType.Unknown);
        f.Meta.Tokens.ModifyToken(TokenType.Dust, 100, OperationSourceType.Unknown);
        // A new baseline, because the necklace has raised the power since the last reading.
        before = MetaViewVars.Current.GlobalBattlePower.Value;
        // The first piece is the saved Mage hat the sword wears, so its upgrade must change the
        // deck power.
        Assert.True(f.Upgrades.UpgradeGear(f.Gear.GetGear()[0]));
        Assert.True(MetaViewVars.Current.GlobalBattlePower.Value > before);
        Assert.Equal(Sum(), MetaViewVars.Current.GlobalBattlePower.Value);
        Assert.True(log.Contains("Battle Power: " + Sum()));
    }
}
