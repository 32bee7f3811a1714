namespace Rondo.Vocabulary;

/// <summary>The two currencies of the wallet.</summary>
public enum CurrencyType
{
    Soft = 0,
    Hard = 1,
}

/// <summary>The token kinds of the wallet.</summary>
public enum TokenType
{
    Unknown = -1,
    GearShard = 0,
    HeroExp = 1,
    PrisonToken = 2,
    SpikesToken = 3,
    Dust = 4,
    DailyQuestToken = 5,
}

/// <summary>Where a change of currency, tokens, gear or chests came from (analytics receives the name).</summary>
public enum OperationSourceType
{
    Unknown = 0,
    SlotUpgrade = 1,
    IAP = 2,
    RegularShop = 3,
    Shop = 4,
    ChestPurchase = 5,
    GearChestOpen = 6,
    GearUpgrade = 7,
    DailyReward = 8,
    FreeChest = 9,
    LevelComplete = 10,
    LevelFail = 11,
    RescueLevel = 12,
    Talent = 13,
    Salvage = 14,
    DailyQuest = 15,
    PassiveIncome = 16,
}

/// <summary>The kind of one reward entity.</summary>
public enum RewardType
{
    None = 0,
    Currency = 1,
    Token = 2,
    Gear = 3,
    Manager = 4,
    GearChest = 5,
}

/// <summary>What a talent does.</summary>
public enum TalentEffectType
{
    HeroesHP = 0,
    HeroesATK = 1,
    HeroesDEF = 2,
    HeroesRotationSpeed = 3,
    FreeRevive = 4,
    FreePowerup = 5,
    FreePowerupReroll = 6,
    BonusSc = 7,
}
