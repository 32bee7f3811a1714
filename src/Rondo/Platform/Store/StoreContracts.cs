namespace Rondo.Platform;

/// <summary>How the store sells a product: used up on delivery, or owned for good.</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
}

/// <summary>Why the store could not set up.</summary>
public enum StoreInitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>Why the store did not complete a purchase.</summary>
public enum StorePurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>The player the game runs as, as the store sees it; it decides which restore the store offers.</summary>
public enum StorePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    Android = 2,
    IPhonePlayer = 3,
    OSXPlayer = 4,
    tvOS = 5,
    WSAPlayerX86 = 6,
    WSAPlayerX64 = 7,
    WSAPlayerARM = 8,
}

/// <summary>The app store behind an Android build.</summary>
public enum AppStoreKind
{
    NotSpecified = 0,
    GooglePlay = 1,
    AmazonAppStore = 2,
}

/// <summary>One product the game registers with the store.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductType Type);

/// <summary>A product as the store describes it once set up.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, StoreProductType type, decimal localizedPrice, string isoCurrencyCode, string localizedTitle, bool availableToPurchase = true)
    {
        Id = id;
        Type = type;
        LocalizedPrice = localizedPrice;
        IsoCurrencyCode = isoCurrencyCode;
        LocalizedTitle = localizedTitle;
        AvailableToPurchase = availableToPurchase;
    }

    public string Id { get; }

    /// <summary>The id in the store's own catalogue (the same as <see cref="Id"/> for this store).</summary>
    public string StoreSpecificId => Id;

    public StoreProductType Type { get; }

    public decimal LocalizedPrice { get; }

    public string IsoCurrencyCode { get; }

    public string LocalizedTitle { get; }

    public bool AvailableToPurchase { get; set; }

    public override string ToString() => Id;
}

/// <summary>
/// One completed (or redelivered) purchase. The receipt and the transaction id prove it to whoever validates it;
/// they are kept out of <see cref="ToString"/> so that nothing logs them by accident.
/// </summary>
public sealed class StorePurchase
{
    public StorePurchase(StoreProduct product, string transactionId, string receipt)
    {
        Product = product;
        TransactionId = transactionId;
        Receipt = receipt;
    }

    public StoreProduct Product { get; }

    /// <summary>The store's transaction id (also the purchase token of this store).</summary>
    public string TransactionId { get; }

    /// <summary>The signed receipt of the purchase; never log or save it.</summary>
    public string Receipt { get; }

    /// <summary>A short one-way mark of the transaction, safe to log.</summary>
    public string ShortMark => StoreDigest.Of(TransactionId)[..12];

    public override string ToString() => Product.Id + " #" + ShortMark;
}

/// <summary>What the store calls back. Calls may come from any thread.</summary>
public interface IStoreListener
{
    void OnInitialized();

    void OnInitializeFailed(StoreInitializationFailureReason reason, string? message);

    /// <summary>A purchase is done (new, restored, or left unconfirmed by an earlier run) and waits for its confirmation.</summary>
    void OnPurchaseDone(StorePurchase purchase);

    void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailureReason reason);
}

/// <summary>Asks the player to confirm a purchase; the answer may come any frame later.</summary>
public interface IStorePurchasePrompt
{
    void Ask(StoreProduct product, Action<bool> answer);
}

/// <summary>The platform store's purchasing service as the game uses it.</summary>
public interface IPurchasingStore
{
    /// <summary>The player the store runs for.</summary>
    StorePlatform Platform { get; }

    /// <summary>The app store behind an Android build.</summary>
    AppStoreKind AppStore { get; }

    /// <summary>Asks the player before a purchase; without one, every purchase is accepted.</summary>
    IStorePurchasePrompt? Prompt { get; set; }

    /// <summary>Sets the store up with the products; the listener hears the answer, then any purchase still unconfirmed.</summary>
    void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener);

    /// <summary>The product of that id once set up; null before, or for an id the store does not sell.</summary>
    StoreProduct? GetProduct(string id);

    /// <summary>Starts a purchase; its end reaches the listener.</summary>
    void InitiatePurchase(StoreProduct product, string payload);

    /// <summary>The purchase was delivered to the player: the store stops redelivering it.</summary>
    void ConfirmPendingPurchase(StorePurchase purchase);

    /// <summary>Checks a purchase's receipt against the store's own records.</summary>
    bool ValidateReceipt(StorePurchase purchase);

    /// <summary>Delivers again every non-consumable the player owns, then answers with a success flag and an error text.</summary>
    void RestoreTransactions(Action<bool, string?> answer);
}
