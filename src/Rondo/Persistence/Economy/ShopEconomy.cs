using System.Runtime.Serialization;

namespace Rondo.Persistence.Economy;

/// <summary>The store products and time-limited offers, and the soft-currency packs.</summary>
public sealed class ShopEconomy : EconomyConfig
{
    public List<IapEconomyData> IapsEconomy = new();
    public List<SoftCurrencyItemEconomy> SoftCurrencyEconomy = new();

    [OnDeserialized]
    private void OnDeserialized(StreamingContext context)
    {
        IapsEconomy ??= new List<IapEconomyData>();
        SoftCurrencyEconomy ??= new List<SoftCurrencyItemEconomy>();
        IapsEconomy.RemoveAll(static row => row == null);
        SoftCurrencyEconomy.RemoveAll(static row => row == null);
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
    public List<string> BundlePlace = new();
    public string? HUDIconPlace;
    public int Priority;
    public List<OpenСondition> OpenСonditions = new();
    public List<CloseCondition> CloseСonditions = new();
    public List<ReminderСondition> ReminderСondition = new();
    public RewardArray Reward = new();
    public float Price;
    public string? PromotionText;

    // A list the document leaves out, or writes as null, reads as empty.
    [OnDeserialized]
    private void OnDeserialized(StreamingContext context)
    {
        BundlePlace ??= new List<string>();
        OpenСonditions ??= new List<OpenСondition>();
        CloseСonditions ??= new List<CloseCondition>();
        ReminderСondition ??= new List<ReminderСondition>();
        Reward ??= new RewardArray();
        OpenСonditions.RemoveAll(static c => c == null);
        CloseСonditions.RemoveAll(static c => c == null);
        ReminderСondition.RemoveAll(static c => c == null);
    }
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
