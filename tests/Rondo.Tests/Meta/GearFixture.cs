/*
 * Wraps MetaFixture with the services that gear and chest tests need and gives short names to the
 * ones they use. The constructor sets the gear unlock and the free chest's clock, applies the
 * test's own changes to the progress, and steps until the load has settled. After that a test may
 * move Now or call Reload to swap the economy rows. Disposing it disposes the inner fixture.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Tests.Meta;

/// <summary>The meta fixture with the gear, chest, battle-power and cooldown-ad services, the gear feature unlocked.</summary>
public sealed class GearFixture : IDisposable
{
    public static readonly Type[] GearServices =
    {
        typeof(GameTimeService), typeof(GearChestsService), typeof(GearService), typeof(GearSetBonusService), typeof(GearUpgradeService),
        typeof(SalvageService), typeof(GearChestInventoryService), typeof(GearChestService_FreeBag), typeof(BattlePowerService),
        typeof(CooldownAdService),
    };

    public GearFixture(Action<ProgressData>? prepare = null, bool gearUnlocked = true)
    {
        Meta = new MetaFixture(
            p =>
            {
                MetaFixture.Service<GearService>().IsGearUnlockedOverride = () => gearUnlocked;
                // Now is read each time the clock is asked, so a test moves time by setting the
                // property. The cooldown-ad service gets no clock here; its tests set their own.
                MetaFixture.Service<GearChestService_FreeBag>().LocalNow = () => Now;
                prepare?.Invoke(p);
            },
            extraServices: GearServices);

        // The load's deferred recalculation (half a second) has run.
        Meta.Step(40);
    }

    public MetaFixture Meta { get; }

    public DateTime Now { get; set; } = new(2026, 3, 10, 12, 0, 0);

    public ProgressData Progress => Meta.Progress.ProgressData;

    public GearService Gear => MetaFixture.Service<GearService>();

    public GearUpgradeService Upgrades => MetaFixture.Service<GearUpgradeService>();

    public GearChestsService Chests => MetaFixture.Service<GearChestsService>();

    public GearChestInventoryService Inventory => MetaFixture.Service<GearChestInventoryService>();

    public GearChestService_FreeBag FreeBag => MetaFixture.Service<GearChestService_FreeBag>();

    public HeroesService Heroes => Meta.Heroes;

    public BattleDeckSlot Slot(int index) => Heroes.BattleDeck[index];

    /// <summary>
    /// Expects a filled slot; an empty one throws.
    /// </summary>
    public WeaponType Hero(int index) => Slot(index).HeroInSlot!.WeaponType;

    public GearViewOrigin Give(GearType type, RarityType rarity = RarityType.Common) =>
        Gear.GiveGearToUser(new GearItemModel { Type = type, Rarity = rarity, Level = 1 }, "Test", OperationSourceType.Unknown)!;

    /// <summary>
    /// Builds a record as it would stand in a save, without giving it to the player. The equipped
    /// flag and the hero are both derived from wornBy, so they cannot disagree.
    /// </summary>
    public static GearItemModel Saved(GearType type, RarityType rarity = RarityType.Common, WeaponType wornBy = WeaponType.None) =>
        new() { Type = type, Rarity = rarity, Level = 1, IsEquipped = wornBy != WeaponType.None, EquippedToHero = wornBy };

    /// <summary>Rebuilds the gear and chest records from a changed copy of the gear rows (the built-in ones stay as they are).</summary>
    public void Reload(Action<GearsEconomy> change)
    {
        // Change edits a copy, since the built-in rows would otherwise carry the edits into later
        // tests.
        var rows = StorageUtils.CloneObjectSerializable(EconomyUtils.GetEconomy<GearsEconomy>())!;
        change(rows);
        Chests.LoadFrom(Progress, rows);
        Gear.LoadFrom(Progress, rows);
        Inventory.LoadFrom(Progress);
        FreeBag.LoadFrom(Progress);
        // Comes last, when chests, gear, stored chests and the free offer have all been loaded
        // again, so the totals rest on the new rows.
        Gear.RecalculateAllAndSaveProgress(false);
    }

    public void Dispose() => Meta.Dispose();
}
