using Rondo.Battle;
using Rondo.Core;

namespace Rondo.Meta;

/// <summary>View bus request: show the equip list of a hero's gear slot.</summary>
public sealed class EventRequestShowGearEquipPopup : EventBase
{
    public EventRequestShowGearEquipPopup(GearSlotType gearSlotType, WeaponType weaponType)
    {
        GearSlotType = gearSlotType;
        WeaponType = weaponType;
    }

    public GearSlotType GearSlotType { get; }

    public WeaponType WeaponType { get; }
}

/// <summary>View bus request: put a piece into a hero's gear slot, or empty the slot when <see cref="Origin"/> is null.</summary>
public sealed class EventSetGearInSlot : EventBase
{
    public EventSetGearInSlot(GearViewOrigin? origin, GearSlotType slotType, WeaponType targetWeapon)
    {
        Origin = origin;
        SlotType = slotType;
        TargetWeapon = targetWeapon;
    }

    public GearViewOrigin? Origin { get; }

    public GearSlotType SlotType { get; }

    public WeaponType TargetWeapon { get; }
}

/// <summary>View bus request: fill every empty gear slot of a deck slot with the strongest free piece.</summary>
public sealed class EventRequestQuickEquipGear : EventBase
{
    public EventRequestQuickEquipGear(BattleDeckSlotOrigin deckSlot) => DeckSlot = deckSlot;

    public BattleDeckSlotOrigin DeckSlot { get; }
}

/// <summary>Service bus: a piece was given to the player.</summary>
public sealed class EventGearAcquired : EventBase
{
    public EventGearAcquired(GearViewOrigin origin) => Origin = origin;

    public GearViewOrigin Origin { get; }
}

/// <summary>Service bus: the gear state was recalculated.</summary>
public sealed class EventRecalculateTeamPower : EventBase
{
}

/// <summary>View bus request: the information popup of a piece.</summary>
public sealed class EventRequestShowGearInfoPopup : EventBase
{
    public EventRequestShowGearInfoPopup(GearViewOrigin gear) => Gear = gear;

    public GearViewOrigin Gear { get; }
}

/// <summary>View bus request: the upgrade popup of a worn piece.</summary>
public sealed class EventRequestShowGearUpgradePopup : EventBase
{
    public EventRequestShowGearUpgradePopup(GearViewOrigin gear, GearSlotType gearSlotType = GearSlotType.Hat, WeaponType weaponType = WeaponType.None)
    {
        Gear = gear;
        GearSlotType = gearSlotType;
        WeaponType = weaponType;
    }

    public GearViewOrigin Gear { get; }

    public GearSlotType GearSlotType { get; }

    public WeaponType WeaponType { get; }
}

/// <summary>View bus request: upgrade a worn piece (its deck slot's gear-slot level).</summary>
public sealed class EventRequestUpgradeGear : EventBase
{
    public EventRequestUpgradeGear(GearViewOrigin gear) => Gear = gear;

    public GearViewOrigin Gear { get; }
}

/// <summary>View bus: a piece was upgraded.</summary>
public sealed class EventGearUpgraded : EventBase
{
    public EventGearUpgraded(GearViewOrigin gear) => Gear = gear;

    public GearViewOrigin Gear { get; }
}

/// <summary>View bus request: turn the selected pieces into Dust.</summary>
public sealed class EventSalvageItems : EventBase
{
    public EventSalvageItems(IReadOnlyList<GearViewOrigin> items) => Items = items;

    public IReadOnlyList<GearViewOrigin> Items { get; }
}

/// <summary>The argument of the equip list.</summary>
public sealed class GearEquipPopupArgs
{
    public GearEquipPopupArgs(GearViewOrigin? currentEquipped, List<GearViewOrigin> availableGear, MetaHeroViewOrigin selectedHero)
    {
        CurrentEquipped = currentEquipped;
        AvailableGear = availableGear;
        SelectedHero = selectedHero;
    }

    public GearViewOrigin? CurrentEquipped { get; }

    public List<GearViewOrigin> AvailableGear { get; }

    public MetaHeroViewOrigin SelectedHero { get; }
}

/// <summary>The argument of the salvage popup: every unequipped piece.</summary>
public sealed class SalvagePopupArgs
{
    public SalvagePopupArgs(List<GearViewOrigin> gearOrigins) => GearOrigins = gearOrigins;

    public List<GearViewOrigin> GearOrigins { get; }
}
