using Rondo.Core;

namespace Rondo.Monetization;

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

/// <summary>Asks the shop service to open the shop screen (optionally on a tab, a row or a custom offer).</summary>
public sealed class EventOpenShop : EventBase
{
    public string? CustomId;
    public ShopBarType ShopBarType = ShopBarType.None;
    public int ScrollToIndex = -1;
}
