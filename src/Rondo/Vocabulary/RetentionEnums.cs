namespace Rondo.Vocabulary;

/// <summary>The features that unlock as the player progresses.</summary>
public enum FeatureContentType
{
    None = 0,
    Gear = 1,
    Shop = 2,
    RescueLevels = 3,
    DailyRewards = 4,
    Talents = 5,
    DailyQuests = 6,
    PassiveIncome = 7,
}

/// <summary>Claim state of a quest chest or a reward day.</summary>
public enum RewardItemState
{
    NotClaimed = 0,
    CanClaim = 1,
    IsClaimed = 2,
}

/// <summary>The kinds of daily quest task.</summary>
public enum QuestTaskType
{
    LoginDays = 0,
    PlayCampaign = 1,
    PlayKingNightmare = 2,
    PlayRoyalSiege = 3,
    UpgradeHeroSlot = 4,
    UpgradeGearSlot = 5,
    GachaSummonHeroes = 6,
    SalvageGear = 7,
    UpgradeTalents = 8,
}

/// <summary>Daily or weekly quest chest.</summary>
public enum QuestRewardCategory
{
    Day = 0,
    Week = 1,
}
