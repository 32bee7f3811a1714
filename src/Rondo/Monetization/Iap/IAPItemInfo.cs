using System.Globalization;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.Monetization;

/// <summary>
/// The view model of one store row: the row itself, read through, plus what the store reports about the product
/// once it is set up (its localized price and currency code). Until then the row's own price and "$" stand.
/// </summary>
public sealed class IAPItemInfo
{
    private readonly IapEconomyData _item;
    private string? _icon;
    private bool _iconLooked;

    public IAPItemInfo(IapEconomyData item)
    {
        _item = item ?? throw new ArgumentNullException(nameof(item));
        LocalizePrice = item.Price;
    }

    public IapEconomyData Item => _item;

    public string? StoreId => _item.StoreId;

    public string? Name => _item.Name;

    public string? CustomStoreId => _item.CustomStoreId;

    public float Price => _item.Price;

    public bool IsConsumable => _item.IsConsumable;

    public BundleType BundleType => _item.BundleType;

    public RewardArray? RewardArray => _item.Reward;

    public string? PromotionText => _item.PromotionText;

    public bool IsActive => _item.IsActive;

    public string SubId { get; set; } = string.Empty;

    public float LocalizePrice { get; set; }

    public string CurrencyCode { get; set; } = "$";

    public float CustomeIdLocalizePrice { get; set; }

    /// <summary>The sprite of the shop icon whose id is the row's store id; null when there is none.</summary>
    public string? Icon
    {
        get
        {
            if (!_iconLooked)
            {
                _icon = SettingsScriptableObject<IconsSettings>.Asset?.GetShopIcon(StoreId);
                _iconLooked = true;
            }

            return _icon;
        }
    }

    /// <summary>The price of the product actually bought, in the device's number format, a blank and the currency code.</summary>
    public string GetLocalizePrice()
    {
        float price = string.IsNullOrEmpty(CustomStoreId) ? LocalizePrice : CustomeIdLocalizePrice;
        return price.ToString(CultureInfo.CurrentCulture) + " " + CurrencyCode;
    }

    /// <summary>The same text, always from <see cref="LocalizePrice"/>.</summary>
    public string GetLocalizePriceWithoutAbTestAndPeriods() =>
        LocalizePrice.ToString(CultureInfo.CurrentCulture) + " " + CurrencyCode;
}

/// <summary>The shop economy's rows as catalogue items.</summary>
public static class ShopEconomyItems
{
    /// <summary>A new list with one shop item per store row, in row order.</summary>
    public static List<IAPItemInfo> GetAllItems(this ShopEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        var items = new List<IAPItemInfo>(economy.IapsEconomy.Count);
        foreach (var row in economy.IapsEconomy)
        {
            items.Add(new IAPItemInfo(row));
        }

        return items;
    }
}
