/*
 * Checks HeroesService: how it builds the deck from saved progress, unlocks, upgrades and swaps
 * heroes, and spawns, records and revives them in battle. Tests of deck and progress mostly use
 * MetaFixture, whose callback edits the progress before loading. Tests of spawning use
 * BattleFixture with DeckOf, which loads a service by hand and then announces a new level. A few
 * call LoadFrom directly on damaged progress or economy data. Results are read from the service,
 * the saved records, the shared view variables, the events and the captured log.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Tests.Battle;

namespace Rondo.Tests.Meta;

public sealed class HeroesTests
{
    /// <summary>
    /// The service lists only the three seated slots, while the progress already holds four
    /// records. The last one has WeaponType.None and waits for the next unlock.
    /// </summary>
    [Fact]
    public void A_new_game_seats_the_starting_heroes_and_keeps_an_empty_record_for_the_fourth_slot()
    {
        using var f = new MetaFixture();

        Assert.Equal(new[] { WeaponType.Sword, WeaponType.Dagger, WeaponType.Bow }, f.Heroes.BattleDeck.Select(s => s.HeroInSlot!.WeaponType));
        var records = f.Progress.ProgressData.BattleDeck;
        Assert.Equal(4, records.Count);
        Assert.Equal(WeaponType.None, records[3].WeaponType);
        // Slot ids count from 1, while the lists are indexed from 0.
        Assert.Equal(new[] { 1, 2, 3, 4 }, records.Select(r => r.SlotId));
        Assert.Equal(14, MetaViewVars.Current.MetaHeroes.Count);
        Assert.Equal(14, f.Progress.ProgressData.Heroes.Count);
    }

    /// <summary>
    /// Finishing level 3 unlocks Staff and Shield in one call. One seat is free, so Staff takes it
    /// and Shield stays unlocked outside the deck.
    /// </summary>
    [Fact]
    public void Completing_a_campaign_level_unlocks_every_hero_it_reaches_and_seats_them_while_slots_are_free()
    {
        using var f = new MetaFixture();

        f.Heroes.OnLevelCompleted(3, isCampaignLevel: true);

        Assert.True(f.Heroes.GetMetaHero(WeaponType.Staff)!.IsUnlocked);
        Assert.True(f.Heroes.GetMetaHero(WeaponType.Shield)!.IsUnlocked);
        Assert.False(f.Heroes.GetMetaHero(WeaponType.Spear)!.IsUnlocked);
        Assert.Equal(WeaponType.Staff, f.Heroes.BattleDeck[3].HeroInSlot!.WeaponType);
        Assert.Equal(WeaponType.Staff, f.Progress.ProgressData.BattleDeck[3].WeaponType);
        Assert.Equal(4, f.Heroes.BattleDeck.Count);
        Assert.False(f.Heroes.GetMetaHero(WeaponType.Shield)!.ViewOrigin.IsInBattleDeck);
        // Holds the last hero unlocked by the call, even though that one got no seat.
        Assert.Equal(WeaponType.Shield, MetaViewVars.Current.NewUnlockedWeaponType);

        // Level 30 would reach Spear if it counted, so this shows that levels outside the campaign
        // unlock nothing.
        f.Heroes.OnLevelCompleted(30, isCampaignLevel: false);
        Assert.False(f.Heroes.GetMetaHero(WeaponType.Spear)!.IsUnlocked);
    }

    /// <summary>
    /// The gap to the lowest slot must stay below ten for an upgrade: 11 - 1 = 10 is locked, 10 - 1
    /// = 9 is not.
    /// </summary>
    [Theory]
    [InlineData(11, false)] // ten levels above the lowest slot
    [InlineData(10, true)] // nine levels above
    public void A_slot_far_above_the_lowest_cannot_be_upgraded_even_with_enough_hero_experience(int level, bool canUpgrade)
    {
        using var f = new MetaFixture(p =>
        {
            // Enough experience to rule out the price, so only the level gap can block the first
            // slot.
            p.Tokens[TokenType.HeroExp] = 100000;
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = level });
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 2, WeaponType = WeaponType.Dagger, Level = 1 });
        });

        Assert.Equal(canUpgrade, f.Heroes.BattleDeck[0].Origin.CanUpgrade.Value);
        Assert.Equal(!canUpgrade, f.Heroes.BattleDeck[0].Origin.IsUpgradeLockedByLevelDelta.Value);
        // The lowest slot is never held back by the gap, so the deck as a whole still offers an
        // upgrade in both cases.
        Assert.True(f.Heroes.BattleDeck[1].Origin.CanUpgrade.Value);
        Assert.True(f.Heroes.CanUpgradeAnyHero.Value);
    }

    /// <summary>
    /// The price comes from the row of the level being left: going from 2 to 3 costs the level 2
    /// row, and afterwards the slot shows the level 3 row.
    /// </summary>
    [Fact]
    public void Buying_a_level_spends_the_current_rows_cost_and_shows_the_next_one()
    {
        using var f = new MetaFixture(p => p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 2 }));
        var rows = HeroesEconomyFile.Load().HeroesEconomy.HeroLevelUpgrades;
        int cost2 = rows.First(r => r.Level == 2).UpgradeCost;
        int cost3 = rows.First(r => r.Level == 3).UpgradeCost;
        var slot = f.Heroes.BattleDeck[0];
        // Collects the published events. One entry at the end shows that the refused first request
        // published nothing.
        var upgraded = new List<BattleDeckSlotOrigin>();
        ViewEventBus.Subscribe<EventHeroSlotUpgraded>(e => upgraded.Add(e.Origin));

        f.Heroes.OnUpgradeBattleDeckSlotRequested(slot.Origin);
        Assert.Empty(upgraded); // no hero experience yet

        // Four more than the price, so the remainder proves the exact amount was spent. Those four
        // do not pay for the next level, so CanUpgrade drops back to false.
        f.Tokens.ModifyToken(TokenType.HeroExp, cost2 + 4, OperationSourceType.Unknown);
        Assert.True(slot.Origin.CanUpgrade.Value);
        f.Heroes.OnUpgradeBattleDeckSlotRequested(slot.Origin);

        Assert.Equal(4, f.Tokens.GetToken(TokenType.HeroExp));
        Assert.Equal(3, slot.Level);
        Assert.Equal(3, slot.HeroInSlot!.ViewOrigin.Level.Value);
        Assert.Equal(cost3, slot.Origin.UpgradeCost.Value);
        Assert.False(slot.Origin.CanUpgrade.Value);
        Assert.Same(slot.Origin, Assert.Single(upgraded));
    }

    /// <summary>
    /// Level and gear belong to the slot, not to the hero. Shield takes over level 7 and the hat,
    /// while Sword loses its slot link and shows level 1.
    /// </summary>
    [Fact]
    public void A_hero_swapped_into_a_slot_takes_its_level_and_gear_and_the_one_leaving_shows_level_one()
    {
        using var f = new MetaFixture(p =>
        {
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 7 });
            p.Heroes.Add(new MetaHeroModel { HeroType = WeaponType.Spear, IsUnlocked = true });
            p.Heroes.Add(new MetaHeroModel { HeroType = WeaponType.Shield, IsUnlocked = true });
        });
        var slot = f.Heroes.BattleDeck[0];
        var row = new GearEconomy { Name = "Hat", GearType = GearType.GearMageHat, Theme = GearThemeType.Mage, Slot = GearSlotType.Hat };
        var hat = new GearViewOrigin(new GearItemModel { Type = GearType.GearMageHat, Level = 1, IsEquipped = true, EquippedToHero = WeaponType.Sword },
            new GearItemEconomy(row, RarityType.Common, new List<StatValueData> { new() { StatType = StatType.Health, StatValue = 25f } }));
        hat.InitModel();
        // The hat is placed straight into the slot without the gear service, so its model must
        // already name Sword as the wearer. The swap then has to rewrite that name.
        slot.Origin.EquippedGear[GearSlotType.Hat] = hat;
        var sword = f.Heroes.GetMetaHero(WeaponType.Sword)!;
        var shield = f.Heroes.GetMetaHero(WeaponType.Shield)!;
        Assert.False(shield.ViewOrigin.IsInBattleDeck);

        // The incoming hero comes first, the one leaving second. The service reacts to the event;
        // the test does not call it directly.
        ViewEventBus.Publish(new EventEquipHero(shield.ViewOrigin, sword.ViewOrigin));

        Assert.Same(shield, slot.HeroInSlot);
        Assert.Equal(7, shield.ViewOrigin.Level.Value);
        Assert.Same(slot.Origin, shield.ViewOrigin.SlotOrigin);
        Assert.Equal(WeaponType.Shield, hat.Model.EquippedToHero);
        // Level 7 is six steps above level 1, so health is the base plus 6 times the gain per
        // level, plus 25 from the hat.
        float shieldHealth = shield.Economy.Stats.First(s => s.StatType == StatType.Health).StatValue + 6 * shield.Economy.Stats.First(s => s.StatType == StatType.Health).StatPerLevel + 25f;
        Assert.Equal(shieldHealth, StatValueData.Find(shield.WeaponEconomy.Stats, StatType.Health), 3);
        Assert.Equal(1, sword.ViewOrigin.Level.Value);
        Assert.Null(sword.ViewOrigin.SlotOrigin);
        Assert.False(sword.ViewOrigin.IsInBattleDeck);
        Assert.Equal(WeaponType.Shield, f.Progress.ProgressData.BattleDeck[0].WeaponType);
    }

    /// <summary>
    /// The first record wins: Sword sits in slot 1 at level 3, the second record's level 5 does not
    /// reach it, and the duplicate is logged as a warning.
    /// </summary>
    [Fact]
    public void A_saved_deck_holding_a_hero_twice_seats_it_once()
    {
        using var log = Log.Capture();
        using var f = new MetaFixture(p =>
        {
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 3 });
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 2, WeaponType = WeaponType.Sword, Level = 5 });
        });

        var kinds = f.Heroes.BattleDeck.Select(s => s.HeroInSlot!.WeaponType).ToList();
        Assert.Equal(kinds.Distinct().Count(), kinds.Count);
        Assert.Equal(WeaponType.Sword, kinds[0]);
        Assert.Equal(3, f.Heroes.GetMetaHero(WeaponType.Sword)!.ViewOrigin.Level.Value);
        Assert.True(log.Contains("holds Sword twice", LogLevel.Warning));
    }

    /// <summary>
    /// A missing constant, zero and text that is no number all fall back to 4. Only the last case
    /// changes the size.
    /// </summary>
    [Theory]
    [InlineData(null, 4)]
    [InlineData("0", 4)]
    [InlineData("many", 4)]
    [InlineData("3", 3)]
    public void The_deck_size_constant_keeps_the_default_of_four_unless_it_is_a_positive_number(string? value, int size)
    {
        using var f = new BattleFixture();
        var game = new GameEconomy();
        if (value != null)
        {
            game.Constants.Add(new GameConstantEconomy { id = HeroesService.DeckSizeConstant, value = value });
        }

        Assert.Equal(size, HeroesService.ReadDeckSize(game));
    }

    /// <summary>
    /// A gap in the level table must not break loading. The slot keeps its level 5, reports no
    /// upgrade, and a request for one ends in a warning.
    /// </summary>
    [Fact]
    public void A_missing_level_row_is_logged_and_only_stops_that_slot_from_upgrading()
    {
        using var f = new BattleFixture();
        using var log = Log.Capture();
        var economy = HeroesEconomyFile.Load().HeroesEconomy;
        // Exactly the row the slot needs is removed, because the price is looked up by the slot's
        // current level.
        economy.HeroLevelUpgrades.RemoveAll(r => r.Level == 5);
        var progress = new ProgressData();
        progress.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 5 });
        var service = new HeroesService();

        service.LoadFrom(progress, economy, 4);
        service.OnUpgradeBattleDeckSlotRequested(service.BattleDeck[0].Origin);

        Assert.Equal(5, service.BattleDeck[0].Level);
        Assert.False(service.BattleDeck[0].Origin.CanUpgrade.Value);
        Assert.True(log.Contains("No hero level row for level 5", LogLevel.Error));
        Assert.True(log.Contains("Cannot upgrade slot: 1", LogLevel.Warning));
    }

    /// <summary>
    /// The null entry is replaced in the progress list itself, so later code can read every record,
    /// and the Sword record behind it still loads at level 3.
    /// </summary>
    [Fact]
    public void A_null_record_in_the_saved_deck_becomes_an_empty_slot_and_the_rest_of_the_deck_loads()
    {
        using var f = new BattleFixture();
        var economy = HeroesEconomyFile.Load().HeroesEconomy;
        var progress = new ProgressData();
        progress.BattleDeck.Add(null!);
        progress.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 2, WeaponType = WeaponType.Sword, Level = 3 });
        var service = new HeroesService();

        service.LoadFrom(progress, economy, 4);

        Assert.DoesNotContain(progress.BattleDeck, r => r == null);
        Assert.Contains(service.BattleDeck, slot => slot.Level == 3);
    }

    [Fact]
    public void A_hero_without_a_ball_template_is_not_spawned()
    {
        using var f = new BattleFixture();
        using var log = Log.Capture();
        var service = DeckOf(f, WeaponType.Sword);
        // Registered after the deck is loaded and replaces the template with a factory that
        // returns null. The hero is known and seated, and only its ball cannot be built.
        f.Host.Templates.Register(BattlePaths.HeroBall(WeaponType.Sword), () => null!);

        Assert.Null(service.SpawnHero(WeaponType.Sword));
        Assert.Empty(f.Vars.HeroesOnLevel);
        Assert.True(log.Contains("No ball template for hero Sword", LogLevel.Error));
    }

    /// <summary>
    /// The spawned body takes mass and gravity from the hero's economy, and health from the stats
    /// computed for its deck level. A fall then stores the weapon's record under the weapon type.
    /// </summary>
    [Fact]
    public void A_spawned_hero_fights_with_its_deck_numbers_and_a_fall_is_recorded_with_what_its_weapon_did()
    {
        using var f = new BattleFixture();
        var service = DeckOf(f, WeaponType.Sword);
        var meta = service.GetMetaHero(WeaponType.Sword)!;
        var hero = service.SpawnHero(WeaponType.Sword)!;
        Assert.Same(hero, Assert.Single(f.Vars.HeroesOnLevel));
        Assert.Equal(meta.Economy.Mass, hero.CurrentView!.Body!.Mass);
        Assert.Equal(meta.Economy.Gravity, hero.CurrentView.Body.GravityScale);
        Assert.Equal(StatValueData.Find(meta.WeaponEconomy.Stats, StatType.Health), hero.ViewOrigin.Health.Value);
        Assert.Equal(meta.ViewOrigin.WeaponName, hero.ViewOrigin.WeaponName);

        // The first life ends with one hit and 40 damage, the second with no hits and 7 damage.
        // The history must show 7 and 0, so a later fall replaces the earlier entry instead of
        // adding to it.
        hero.Weapon.OnHitEnemy();
        hero.Weapon.WeaponOrigin.AddDealtDamage(40f);
        hero.ForceDestroy();
        var second = service.SpawnHero(WeaponType.Sword)!;
        second.Weapon.WeaponOrigin.AddDealtDamage(7f);
        second.ForceDestroy();

        var entry = f.Vars.HeroesHistory[WeaponType.Sword];
        Assert.Equal((0f, 7f, 0), (entry.Health, entry.DamageDealt, entry.WeaponHitsCount));
        Assert.Empty(f.Vars.HeroesOnLevel);
        // Two falls, but the rewarded offer is shown once.
        Assert.Single(f.Analytics.Named("rewarded_offer_shown"));
    }

    /// <summary>
    /// Damage and hit count are restored from the history entry, but not health: that entry holds
    /// 0, and the hero must return with the full amount.
    /// </summary>
    [Fact]
    public void A_revived_hero_gets_back_what_its_weapon_did_but_comes_at_full_health()
    {
        using var f = new BattleFixture();
        var service = DeckOf(f, WeaponType.Sword);
        var hero = service.SpawnHero(WeaponType.Sword)!;
        for (int i = 0; i < 4; i++)
        {
            hero.Weapon.OnHitEnemy();
        }

        hero.Weapon.WeaponOrigin.AddDealtDamage(120f);
        // Read before the fall, while the hero is unhurt, as the value the revived hero must
        // match.
        float full = hero.ViewOrigin.Health.Value;
        hero.ForceDestroy();
        var revived = new List<HeroCharacter>();
        service.HeroRevived += revived.Add;

        var back = service.ReviveHero(WeaponType.Sword, usedRv: true)!;

        Assert.Equal(full, back.ViewOrigin.Health.Value);
        Assert.Equal(120f, back.Weapon.WeaponOrigin.DamageDealt.Value);
        Assert.Equal(4, back.Weapon.WeaponOrigin.WeaponHitsCount.Value);
        Assert.Same(back, Assert.Single(revived));
        // Dagger has not fallen in this battle, so there is nothing to revive and the result is
        // null.
        Assert.Null(service.ReviveHero(WeaponType.Dagger, usedRv: false));

        back.ForceDestroy(); // the offer was re-armed by the ad revive
        // One offer from the first fall and one from this fall.
        Assert.Equal(2, f.Analytics.Named("rewarded_offer_shown").Count());
    }

    /// <summary>
    /// The callback is asked at each fall, and true brings the hero back within the same call. The
    /// counter allows one: 1 &gt; 0 is true, then 0 &gt; 0 is false, so Sword returns and Dagger
    /// does not.
    /// </summary>
    [Fact]
    public void A_free_revive_brings_the_first_fallen_hero_back_at_once_and_not_the_second()
    {
        using var f = new BattleFixture();
        var service = DeckOf(f, WeaponType.Sword, WeaponType.Dagger);
        int revivesLeft = 1;
        service.TryFreeRevive = () => revivesLeft-- > 0;
        service.SpawnHero(WeaponType.Sword)!.ForceDestroy();
        // No revive was requested here. The hero on the level can only be the one put back during
        // ForceDestroy.
        Assert.Equal(WeaponType.Sword, Assert.Single(f.Vars.HeroesOnLevel).Weapon.WeaponType);

        service.SpawnHero(WeaponType.Dagger)!.ForceDestroy();
        Assert.DoesNotContain(f.Vars.HeroesOnLevel, h => h.Weapon.WeaponType == WeaponType.Dagger);
    }

    /// <summary>
    /// The 14 heroes split into 3 seated and 11 others. The others are compared with a sorted copy
    /// of their own unlock conditions, so no fixed list of names has to be kept up to date.
    /// </summary>
    [Fact]
    public void The_collection_lists_the_deck_then_the_others_unlocked_first_then_by_unlock_level()
    {
        using var f = new MetaFixture();
        var args = f.Heroes.UpdateHeroesInCollectionScreen();
        Assert.Equal(new[] { WeaponType.Sword, WeaponType.Dagger, WeaponType.Bow }, args.SelectedHeroes.Select(h => h.WeaponType));
        var conditions = args.AvailableHeroes.Select(h => h.UnlockCondition).ToList();
        Assert.Equal(conditions.OrderBy(c => c), conditions);
        Assert.Equal(11, args.AvailableHeroes.Count);

        // Opening the screen from a seated hero lists the three deck heroes and keeps the one that
        // was tapped selected.
        var screen = f.Heroes.OnShowHeroesScreenRequested(args.SelectedHeroes[1])!;
        Assert.Equal(3, screen.MetaHeroes.Count);
        Assert.Same(args.SelectedHeroes[1], screen.SelectedHero);
        Assert.Equal("Unlocked at \nChapter 24", f.Heroes.GetMetaHero(WeaponType.Lightsaber)!.ViewOrigin.GetUnlockConditionText());
    }

    /// <summary>
    /// Builds a service for battle tests with the given heroes unlocked and seated in order at
    /// level 1, with slot ids from 1. The progress must be filled before LoadFrom reads it, and
    /// NewLevelLoaded comes last because it works on the loaded deck.
    /// </summary>
    private static HeroesService DeckOf(BattleFixture f, params WeaponType[] kinds)
    {
        var progress = new ProgressData();
        int id = 1;
        foreach (var kind in kinds)
        {
            progress.Heroes.Add(new MetaHeroModel { HeroType = kind, IsUnlocked = true });
            progress.BattleDeck.Add(new BattleDeckSlotModel { SlotId = id++, WeaponType = kind, Level = 1 });
        }

        var service = new HeroesService();
        service.LoadFrom(progress, f.HeroesEconomy, 4);
        service.NewLevelLoaded();
        return service;
    }
}
