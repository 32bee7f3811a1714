using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>One slot of the battle deck: the hero in it, the slot's level and the level of each of its gear slots.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class BattleDeckSlotModel
{
    [JsonProperty("SlotId")]
    public int SlotId;

    [JsonProperty("WT")]
    public WeaponType WeaponType;

    [JsonProperty("Level")]
    public int Level;

    /// <summary>A new slot holds level 1 in every gear slot; a file's entries replace these by key, and a slot it lacks keeps 1.</summary>
    [JsonProperty("GearSlots")]
    public Dictionary<GearSlotType, int> GearSlotLevels = new()
    {
        [GearSlotType.Hat] = 1,
        [GearSlotType.Boots] = 1,
        [GearSlotType.Necklace] = 1,
        [GearSlotType.Armor] = 1,
    };
}

/// <summary>A known hero (identified by its weapon kind) and whether it is unlocked.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class MetaHeroModel
{
    [JsonProperty("HT")]
    public WeaponType HeroType;

    [JsonProperty("IsU")]
    public bool IsUnlocked;
}

/// <summary>One owned gear piece.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GearItemModel
{
    [JsonProperty("T")]
    public GearType Type;

    [JsonProperty("R")]
    public RarityType Rarity;

    [JsonProperty("L")]
    public int Level;

    [JsonProperty("E")]
    public bool IsEquipped;

    [JsonProperty("W")]
    public WeaponType EquippedToHero;
}

/// <summary>One stored, unopened gear chest and where it came from.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class GearChestModel
{
    [JsonProperty("CCT")]
    public GearChestType Type;

    [JsonProperty("OST")]
    public OperationSourceType Source;
}

/// <summary>The talents: paid draws so far and each talent's level.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TalentsModel
{
    [JsonProperty("Step")]
    public int UpgradeStep;

    [JsonProperty("Talents")]
    public List<TalentItemModel> Talents = new();
}

/// <summary>One talent's level.</summary>
public sealed class TalentItemModel
{
    [JsonProperty("ID")]
    public int Id;

    [JsonProperty("Lvl")]
    public int Level;
}

/// <summary>Daily uses left of the ultimate skills and the day they were last refilled.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class UltimateSkillsModel
{
    [JsonProperty("LD")]
    public DateTime LastDate;

    [JsonProperty("USC")]
    public Dictionary<UltimateSkillType, int> UltimateSkillCounts = new();
}
