using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Platform;

namespace Rondo.Monetization;

/// <summary>Where a purchase failure was found.</summary>
public enum PurchaseFailedSource
{
    Store = 0,
    BackendFailed = 1,
    BackendReject = 2,
}

/// <summary>View bus: buy the product of a store row.</summary>
public sealed class EventRequestPurchaseIapItem : EventBase
{
    public EventRequestPurchaseIapItem(string itemId, Action? additionalAction = null, string? subId = null)
    {
        ItemId = itemId;
        AdditionalAction = additionalAction;
        SubId = subId ?? string.Empty;
    }

    /// <summary>The row's store id.</summary>
    public string ItemId { get; }

    /// <summary>Run after the purchase completes.</summary>
    public Action? AdditionalAction { get; }

    public string SubId { get; }
}

/// <summary>A purchase was asked of the store.</summary>
public sealed class EventIapItemPurchaseInitiated : EventBase
{
    public EventIapItemPurchaseInitiated(string productId) => ProductId = productId;

    public string ProductId { get; }
}

/// <summary>
/// The store delivered a purchase of a row. <see cref="PurchaseToken"/> and <see cref="OrderId"/> are the store's proof
/// of the purchase: never log, save or send them.
/// </summary>
public sealed class EventIapItemPurchased : EventBase
{
    public EventIapItemPurchased(StorePurchase product, string productId)
    {
        Product = product;
        ProductId = productId;
    }

    /// <summary>The store's purchase record.</summary>
    public StorePurchase Product { get; }

    /// <summary>The row's store id, also when the row's custom id was bought.</summary>
    public string ProductId { get; }

    public string LocalizedTitle => Product.Product.LocalizedTitle;

    public string PurchaseToken => Product.TransactionId;

    public string OrderId => Product.TransactionId;
}

/// <summary>A store row's purchase was granted and counted.</summary>
public sealed class EventShopItemPurchased : EventBase
{
    public EventShopItemPurchased(IAPItemInfo item, string localizedTitle)
    {
        Item = item;
        LocalizedTitle = localizedTitle;
    }

    public IAPItemInfo Item { get; }

    public string LocalizedTitle { get; }
}

/// <summary>A purchase failed.</summary>
public sealed class EventIapItemPurchaseFailed : EventBase
{
    public EventIapItemPurchaseFailed(PurchaseFailedSource source, string productId, string localizedTitle, StorePurchaseFailureReason reason)
    {
        Source = source;
        ProductId = productId;
        LocalizedTitle = localizedTitle;
        Reason = reason;
    }

    public PurchaseFailedSource Source { get; }

    public string ProductId { get; }

    public string LocalizedTitle { get; }

    public StorePurchaseFailureReason Reason { get; }
}

/// <summary>A restore was answered.</summary>
public sealed class EventPurchaseRestoreResult : EventBase
{
    public EventPurchaseRestoreResult(bool success) => Success = success;

    public bool Success { get; }
}

/// <summary>The store registration of one catalogue item.</summary>
public sealed class IAPData
{
    public IAPData(string iapId, StoreProductType type, Action<StorePurchase> successAction, string? customIapId)
    {
        IapID = iapId;
        Type = type;
        SuccessAction = successAction;
        CustomIapIapID = customIapId ?? string.Empty;
    }

    public string IapID { get; }

    public StoreProductType Type { get; }

    public Action<StorePurchase> SuccessAction { get; }

    public string CustomIapIapID { get; }
}
