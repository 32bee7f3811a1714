using Rondo.Battle;
using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Meta;

/// <summary>An owned gear piece as the deck and the hero screens see it: its saved record, slot, stats and level.</summary>
public sealed class GearViewOrigin
{
    public GearViewOrigin(GearItemModel model, GearSlotType slotType, List<StatValueData>? stats = null)
    {
        Model = model ?? throw new ArgumentNullException(nameof(model));
        SlotType = slotType;
        Stats = stats ?? new List<StatValueData>();
        Level = new EventVariable<int>(model.Level);
    }

    public GearItemModel Model { get; }

    public GearSlotType SlotType { get; }

    public List<StatValueData> Stats { get; }

    public EventVariable<int> Level { get; }

    /// <summary>Marks the piece as worn by the hero of <paramref name="weaponType"/>.</summary>
    public void SetEquippedTo(WeaponType weaponType)
    {
        Model.IsEquipped = weaponType != WeaponType.None;
        Model.EquippedToHero = weaponType;
    }

    public void SetLevel(int level)
    {
        Model.Level = level;
        Level.Value = level;
    }
}

/// <summary>A gear-set bonus of a deck slot: the stat it raises, by how much, and whether the set is complete.</summary>
public sealed class GearSetBonusOrigin
{
    public GearSetBonusOrigin(StatType statType, float bonusValue)
    {
        StatType = statType;
        BonusValue = bonusValue;
    }

    public StatType StatType { get; }

    /// <summary>The share added to the stat (0.1 = +10 %).</summary>
    public float BonusValue { get; }

    public EventVariable<bool> IsActive { get; } = new(false);
}
