namespace Rondo.Vocabulary;

// The three condition enumerations keep the Cyrillic "С" of the shop documents' keys in their names,
// so that the type names match the document members they sit in.

/// <summary>When a shop offer opens.</summary>
public enum OpenСonditionType
{
    Nope = 0,
    MoreTime = 1,
    LessTime = 2,
    Progress = 3,
    Payer = 4,
    Delay = 5,
    ExpiredBundleID = 6,
    PurchasedIap = 7,
    ManagerBought = 8,
    TriggerChest = 9,
    GemBoughtCount = 11,
    BundleGroupViewId = 14,
    BundleGroupPriority = 15,
    InterstitialWatched = 16,
    PurchaseCount = 17,
    SessionCount = 18,
    AdsWatchedCount = 19,
    PurchaseTier = 20,
    IapLTV = 21,
    ProgressMore = 23,
    MoreThanNDaysHavePassedFromIAPs = 26,
    ProgressLess = 29,
    MoreThenNDaysHavePassedFromExpireIAPs = 30,
    LastIapPrice = 31,
    AdsWatchedCountMore = 32,
    AdsWatchedEvent = 33,
    WindowClose = 36,
}

/// <summary>When a shop offer closes.</summary>
public enum CloseСonditionType
{
    Nope = 0,
    Time = 1,
    BundlePurchaseCount = 2,
    PurchasedIap = 3,
    ManagerBought = 4,
    EventPurchasedIap = 5,
    PurchasedIaps = 6,
    EventEnd = 7,
    ProgressMore = 8,
    FullBadgeUpgrade = 9,
    BadgeUnlock = 10,
    EventTypeFinished = 11,
}

/// <summary>When a shop offer is shown again.</summary>
public enum ReminderСonditionType
{
    ReminderLimit = -2,
    TriggerCooldown = -1,
    None = 0,
    AdsWatchedEvent = 1,
    SessionCountFromLocationUnlock = 2,
    NewLocationUnlock = 3,
    RunOutOfTokens = 4,
    LocationTypeLoaded = 5,
    WindowClose = 6,
    LocationUpgradeBought = 7,
}
