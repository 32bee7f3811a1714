using Rondo.Core;

namespace Rondo.Vocabulary;

/// <summary>The shop's sections; None opens it where it was.</summary>
public enum ShopBarType
{
    None = -1,
    Reward = 0,
    Chest = 1,
    Managers = 2,
    Gems = 3,
    SoftCurrency = 4,
    BundlesRegular = 5,
    BundlesTimeLimited = 6,
    ResourceBoost = 7,
}

/// <summary>View bus: open the shop, optionally at a section or at a gem pack (a section wins over a pack).</summary>
public sealed class EventOpenShop : EventBase
{
    public string? CustomId;
    public ShopBarType ShopBarType = ShopBarType.None;
    public int ScrollToIndex = -1;
}
