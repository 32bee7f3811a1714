namespace Rondo.Vocabulary;

/// <summary>Bought permanent features.</summary>
public enum ManagerOfferType
{
    AdsOff = 1,
}

/// <summary>The daily-capped ad offers.</summary>
public enum CooldownAdsOfferType
{
    SoftCurrency = 0,
    FreeChest = 1,
}

/// <summary>The kind of a shop row. Only <see cref="Gem"/> and the time-limited kinds change behaviour.</summary>
public enum BundleType
{
    Regular = 0,
    TimeLimited = 1,
    Gem = 2,
    Manager = 3,
    OneTime = 4,
    CustomView = 6,
    TimeLimitedNoForced = 7,
    Chests = 8,
    TimeLimitedPopupOnly = 9,
    EventOffer = 10,
    AdsTickets = 11,
    MiniGameTicket = 12,
    HOBattery = 13,
    CostumeOffer = 14,
    MergeEvent = 15,
    MergeTokens = 16,
}
