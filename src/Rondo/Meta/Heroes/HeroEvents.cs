using Rondo.Battle;
using Rondo.Core;

namespace Rondo.Meta;

/// <summary>View bus: a deck slot's level was bought.</summary>
public sealed class EventHeroSlotUpgraded : EventBase
{
    public EventHeroSlotUpgraded(BattleDeckSlotOrigin origin) => Origin = origin;

    public BattleDeckSlotOrigin Origin { get; }
}

/// <summary>View bus request: seat <see cref="HeroToEquip"/> in the slot of <see cref="HeroToUnequip"/>.</summary>
public sealed class EventEquipHero : EventBase
{
    public EventEquipHero(MetaHeroViewOrigin heroToEquip, MetaHeroViewOrigin heroToUnequip)
    {
        HeroToEquip = heroToEquip;
        HeroToUnequip = heroToUnequip;
    }

    public MetaHeroViewOrigin HeroToEquip { get; }

    public MetaHeroViewOrigin HeroToUnequip { get; }
}

/// <summary>View bus request: put the collection screen into its equip state for a hero.</summary>
public sealed class EventShowHeroEquipState : EventBase
{
    public EventShowHeroEquipState(MetaHeroViewOrigin heroOrigin) => HeroOrigin = heroOrigin;

    public MetaHeroViewOrigin HeroOrigin { get; }
}

/// <summary>View bus request of a hero's HUD entry: revive that fallen hero (by rewarded ad).</summary>
public sealed class EventRequestReviveHero : EventBase
{
    public EventRequestReviveHero(WeaponType heroType) => HeroType = heroType;

    public WeaponType HeroType { get; }
}

/// <summary>Asks the heroes service to show the hero detail screen on a hero.</summary>
public sealed class EventRequestShowHeroesScreen : EventBase
{
    public EventRequestShowHeroesScreen()
    {
    }

    public EventRequestShowHeroesScreen(MetaHeroViewOrigin? targetHero) => TargetHero = targetHero;

    /// <summary>The hero to show, or none for the first.</summary>
    public MetaHeroViewOrigin? TargetHero;
}

/// <summary>Asks the heroes service to upgrade a battle-deck slot.</summary>
public sealed class EventRequestUpgradeBattleDeckSlot : EventBase
{
    public EventRequestUpgradeBattleDeckSlot()
    {
    }

    public EventRequestUpgradeBattleDeckSlot(BattleDeckSlotOrigin? origin) => Origin = origin;

    /// <summary>The battle-deck slot.</summary>
    public BattleDeckSlotOrigin? Origin;
}

/// <summary>What the hero collection screen lists: the deck's heroes and all the others.</summary>
public sealed class HeroCollectionScreenArgs
{
    public HeroCollectionScreenArgs(List<MetaHeroViewOrigin> selectedHeroes, List<MetaHeroViewOrigin> availableHeroes)
    {
        SelectedHeroes = selectedHeroes;
        AvailableHeroes = availableHeroes;
    }

    public List<MetaHeroViewOrigin> SelectedHeroes { get; }

    public List<MetaHeroViewOrigin> AvailableHeroes { get; }
}

/// <summary>What the hero detail screen shows: the heroes to page through and the one selected.</summary>
public sealed class HeroCharacterScreenArgs
{
    public HeroCharacterScreenArgs(List<MetaHeroViewOrigin> metaHeroes, MetaHeroViewOrigin selectedHero)
    {
        MetaHeroes = metaHeroes;
        SelectedHero = selectedHero;
    }

    public List<MetaHeroViewOrigin> MetaHeroes { get; }

    public MetaHeroViewOrigin SelectedHero { get; }
}
