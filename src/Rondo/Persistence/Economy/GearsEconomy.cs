
namespace Rondo.Persistence.Economy;

/// <summary>The gear pieces, their upgrade costs, the gear chests, the salvage values and the set bonuses.</summary>
public sealed class GearsEconomy : EconomyConfig
{
    public List<GearEconomy> Gear = new();
    public List<GearUpgradeEconomy> GearUpgrade = new();
    public List<GearChestEconomy> GearChests = new();
    public List<GearDustPerRarityEconomy> GearDustPerRarity = new();
    public List<GearSetEconomy> GearSets = new();
}

/// <summary>A gear piece: its theme, its slot and its stats per rarity.</summary>
public sealed class GearEconomy
{
    public string? Name;
    public GearType GearType;
    public GearThemeType Theme;
    public GearSlotType Slot;
    public List<GearRarityStats> RarityStats = new();
    public int GearId;
}

/// <summary>A gear piece's stats at one rarity.</summary>
public sealed class GearRarityStats
{
    public RarityType Rarity;
    public List<StatValueData> Stats = new();
}

/// <summary>The cost of the step from one gear level to the next.</summary>
public sealed class GearUpgradeEconomy
{
    public int GearLevel;
    public int UpgradeCost;
    public int DustCost;
    public int MinBallLevelRequired;
}

/// <summary>A gear chest: price, drop tables, guarantees, the slots it drops and its extra reward.</summary>
public sealed class GearChestEconomy
{
    public string? StoreId;
    public GearChestType Type;
    public int Price;
    public int GearCount;
    public List<GearChestDropTable> DropTables = new();
    public List<GuaranteedData> GuaranteedData = new();
    public List<GearSlotType> SlotDrop = new();
    public RewardArray? ExtraReward;
}

/// <summary>A drop table that serves a number of openings before the next takes over.</summary>
public sealed class GearChestDropTable
{
    public int OpensAmount;
    public List<RarityDropChance> DropTable = new();
}

/// <summary>The draw weight of one rarity.</summary>
public sealed class RarityDropChance
{
    public RarityType Rarity;
    public float Chance;
}

/// <summary>Every <see cref="Requirement"/>-th opening gives <see cref="Rarity"/>.</summary>
public sealed class GuaranteedData
{
    public RarityType Rarity;
    public int Requirement;
}

/// <summary>The Dust a salvaged piece of one rarity yields.</summary>
public sealed class GearDustPerRarityEconomy
{
    public RarityType Rarity;
    public int DustAmount;
}

/// <summary>A gear set bonus: enough pieces of one theme raise one stat.</summary>
public sealed class GearSetEconomy
{
    public GearThemeType Theme;
    public int GearRequired;
    public StatType BonusStatType;
    public float BonusStatValue;
    public string? Description;
}
