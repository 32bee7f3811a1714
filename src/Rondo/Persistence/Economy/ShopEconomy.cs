using Rondo.Meta;
using Rondo.Monetization;

namespace Rondo.Persistence.Economy;

/// <summary>The store products and time-limited offers, and the soft-currency packs.</summary>
public sealed class ShopEconomy : EconomyConfig
{
    public List<IapEconomyData> IapsEconomy = new();
    public List<SoftCurrencyItemEconomy> SoftCurrencyEconomy = new();

    /// <summary>A new list with one shop item per store row, in row order.</summary>
    public List<IAPItemInfo> GetAllItems()
    {
        var items = new List<IAPItemInfo>(IapsEconomy.Count);
        foreach (var row in IapsEconomy)
        {
            items.Add(new IAPItemInfo(row));
        }

        return items;
    }
}

// The letter С in the offer-condition members and types below is the Cyrillic capital Es (U+0421), exactly as
// the shop documents spell those keys; the C# names follow them so the documents read without a mapping.

/// <summary>A store product or a time-limited offer, with the conditions that open, close and remind it.</summary>
public sealed class IapEconomyData
{
    public int Id;
    public string? StoreId;
    public string? CustomStoreId;
    public string? Name;
    public bool IsActive;
    public bool IsConsumable;
    public bool IsPopupOffer;
    public bool IsForcedPopup;
    public bool IconPresentationShown;
    public BundleType BundleType;
    public List<string>? BundlePlace;
    public string? HUDIconPlace;
    public int Priority;
    public List<OpenСondition>? OpenСonditions;
    public List<CloseCondition>? CloseСonditions;
    public List<ReminderСondition>? ReminderСondition;
    public RewardArray? Reward;
    public float Price;
    public string? PromotionText;
}

/// <summary>When an offer opens.</summary>
public sealed class OpenСondition
{
    public OpenСonditionType OpenСonditionType;
    public string? СonditionParam;
}

/// <summary>When an offer closes.</summary>
public sealed class CloseCondition
{
    public CloseСonditionType CloseСonditionType;
    public string? СonditionParam;
}

/// <summary>When an offer is shown again.</summary>
public sealed class ReminderСondition
{
    public ReminderСonditionType ReminderСonditionType;
    public string? СonditionParam;
}

/// <summary>A soft-currency pack sold for gems, or granted for a rewarded ad a few times a day.</summary>
public sealed class SoftCurrencyItemEconomy
{
    public string? ID;
    public int HardCurrencyPrice;
    public int AdsPerDay;
    public int SoftCurrencyReward;
    public string? Name;
}
