using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Settings;
using Rondo.Platform;
using Rondo.UI;

using Rondo.Persistence.Economy;

namespace Rondo.Monetization;

/// <summary>
/// The adapter to the platform store and its listener: set-up, buy, restore, and the store's answers. Every answer
/// of the store is handed to the main thread; purchase answers and restore ends then wait one more frame before
/// anything changes. A delivered purchase is confirmed to the store only once it was granted and every file written
/// for it is on disk (<see cref="ConfirmWhenSaved"/>); a purchase whose receipt does not check out, or whose product the
/// game does not sell, is never confirmed, so the store offers it again.
/// </summary>
public sealed class IAPManager : Service
{
    public const string LedgerFileName = "store_ledger";

    private readonly Dictionary<string, Action<StorePurchase>> _successActions = new(StringComparer.Ordinal);
    private readonly List<(StorePurchase Purchase, long Ticket)> _toConfirm = new();
    private List<StoreProductDefinition>? _configuration;
    private IPurchasingStore? _store;
    private Listener? _listener;
    private SynchronizationContext? _mainThread;
    private string _payload = string.Empty;
    private bool _initialized;
    private bool _initializing;
    private string? _requestedId;
    private Action<StoreProduct>? _succeeded;
    private Action<StoreProduct?, StorePurchaseFailureReason, PurchaseFailedSource>? _failed;

    /// <summary>Raised on the main thread when the store has set up.</summary>
    public event Action? ServiceInitialized;

    /// <summary>The store this manager talks to.</summary>
    public IPurchasingStore Store => _store ??= PurchasingStore.Current ?? PurchasingStore.Use(CreateSimulatedStore());

    /// <summary>Purchases granted and waiting for their files to be written before the store hears of it.</summary>
    public int WaitingConfirmations => _toConfirm.Count;

    public bool IsInitialized() => _initialized;

    /// <summary>True where the platform offers a restore of purchases (Apple players, Windows Store players, Android on Google Play).</summary>
    public bool IsRestoreAvailable() => IsRestoreAvailable(Store.Platform, Store.AppStore);

    public static bool IsRestoreAvailable(StorePlatform platform, AppStoreKind appStore) => platform switch
    {
        StorePlatform.IPhonePlayer or StorePlatform.OSXPlayer or StorePlatform.tvOS => true,
        StorePlatform.WSAPlayerX86 or StorePlatform.WSAPlayerX64 or StorePlatform.WSAPlayerARM => true,
        StorePlatform.Android => appStore == AppStoreKind.GooglePlay,
        _ => false,
    };

    /// <summary>The simulated store over the shop economy, with its ledger in the data directory, for the build's platform.</summary>
    public static SimulatedStore CreateSimulatedStore()
    {
        var build = BuildScriptableObject.Load();
        var platform = Enum.TryParse<StorePlatform>(build.StorePlatform, false, out var p) ? p : StorePlatform.LinuxPlayer;
        var appStore = Enum.TryParse<AppStoreKind>(build.AppStore, false, out var a) ? a : AppStoreKind.NotSpecified;
        return new SimulatedStore(ShopCatalog, new StoreLedgerFile(System.IO.Path.Combine(Application.PersistentDataPath, LedgerFileName)), platform, appStore);
    }

    /// <summary>Registers the products and starts the store's set-up; nothing once the store is set up.</summary>
    public void InitializePurchasing(IReadOnlyList<IAPData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (_initialized)
        {
            return;
        }

        var configuration = new List<StoreProductDefinition>();
        foreach (var item in items)
        {
            Register(configuration, item.IapID, item.Type, item.SuccessAction);
            if (!string.IsNullOrEmpty(item.CustomIapIapID))
            {
                Register(configuration, item.CustomIapIapID, item.Type, item.SuccessAction);
            }
        }

        _configuration = configuration;
        StartInitialization();
    }

    /// <summary>Starts the store's set-up again with the products registered before (the shop asks when it opens).</summary>
    public void Reinitialize()
    {
        if (!_initialized)
        {
            StartInitialization();
        }
    }

    public StoreProduct? GetProduct(string id) => _initialized ? Store.GetProduct(id) : null;

    /// <summary>
    /// Buys a product. <paramref name="succeeded"/> runs when the store delivers this very product;
    /// <paramref name="failed"/> takes the product (null when the store never saw the request), the reason and the source.
    /// </summary>
    public void BuyProductID(string productId, Action<StoreProduct>? succeeded, Action<StoreProduct?, StorePurchaseFailureReason, PurchaseFailedSource>? failed)
    {
        if (!_initialized)
        {
            _failed = failed;
            StartInitialization();
            Later(() =>
            {
                Log.Info("BuyProductID FAIL. Not initialized.");
                failed?.Invoke(null, StorePurchaseFailureReason.Unknown, PurchaseFailedSource.Store);
            });
            return;
        }

        _requestedId = productId;
        _succeeded = succeeded;
        _failed = failed;
        var product = Store.GetProduct(productId);
        if (product != null && product.AvailableToPurchase)
        {
            Log.Info("Purchasing product asychronously: '" + product.Id + "'");
            Store.InitiatePurchase(product, _payload);
            return;
        }

        Later(() =>
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            failed?.Invoke(null, StorePurchaseFailureReason.ProductUnavailable, PurchaseFailedSource.Store);
        });
    }

    /// <summary>Restores the purchases where the platform can; <paramref name="restoreEnd"/> hears whether the store answered with success.</summary>
    public void RestorePurchases(Action<bool>? restoreEnd)
    {
        if (!_initialized)
        {
            Later(() =>
            {
                Log.Info("RestorePurchases FAIL. Not initialized.");
                restoreEnd?.Invoke(false);
            });
            return;
        }

        var platform = Store.Platform;
        if (platform is StorePlatform.IPhonePlayer or StorePlatform.OSXPlayer || platform == StorePlatform.Android)
        {
            if (platform != StorePlatform.Android)
            {
                Log.Info("RestorePurchases started ...");
            }

            Store.RestoreTransactions((success, _) => Later(() =>
            {
                Log.Info("RestorePurchases continuing: " + (success ? "True" : "False") + ". If no further messages, no purchases available to restore.");
                restoreEnd?.Invoke(success);
            }));
            return;
        }

        // Nothing on this platform can restore: the answer is that nothing was restored.
        Later(() => restoreEnd?.Invoke(false));
    }

    /// <summary>Confirms the purchase to the store, at a later frame, once every file write asked for until now has finished.</summary>
    public void ConfirmWhenSaved(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        _toConfirm.Add((purchase, StorageUtils.WriteTicket));
    }

    protected internal override void Init()
    {
        base.Init();
        _mainThread = EngineHost.Current?.MainThread ?? SynchronizationContext.Current;
        _payload = ServiceLocator.Get<ProgressService>()?.ProgressData.UserID ?? string.Empty;
        _listener = new Listener(this);
        Store.Prompt ??= new StorePurchaseDialog();
        MonetizationViewVars.Set(MonetizationViewVars.IsIapRestoreAvailable, IsRestoreAvailable());
        SubscribeOnView<EventRequestRestorePurchases>(_ => RestorePurchases(success => Publish(new EventPurchaseRestoreResult(success))));
    }

    protected internal override void Update(float deltaTime, float totalTime)
    {
        base.Update(deltaTime, totalTime);
        if (_toConfirm.Count > 0)
        {
            ConfirmWritten();
        }
    }

    private void ConfirmWritten()
    {
        for (int i = 0; i < _toConfirm.Count; i++)
        {
            if (!StorageUtils.IsWritten(_toConfirm[i].Ticket))
            {
                continue;
            }

            var purchase = _toConfirm[i].Purchase;
            _toConfirm.RemoveAt(i--);
            Store.ConfirmPendingPurchase(purchase);
            Log.Info("IAPService: confirmed " + purchase);
        }
    }

    private void Register(List<StoreProductDefinition> configuration, string id, StoreProductType type, Action<StorePurchase> action)
    {
        if (string.IsNullOrEmpty(id) || _successActions.ContainsKey(id))
        {
            return;
        }

        configuration.Add(new StoreProductDefinition(id, type));
        _successActions[id] = action;
    }

    private void StartInitialization()
    {
        if (_configuration == null || _initializing || _listener == null)
        {
            return;
        }

        _initializing = true;
        Store.Initialize(_configuration, _listener);
    }

    private void Post(Action action)
    {
        var context = _mainThread;
        if (context == null)
        {
            action();
            return;
        }

        context.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>On the main thread, one frame after the post arrives.</summary>
    private void Later(Action action) => Post(() => CoroutineHelper.NextUpdate(action));

    private void OnInitialized()
    {
        _initializing = false;
        _initialized = true;
        ServiceInitialized?.Invoke();
    }

    private void OnInitializeFailed(StoreInitializationFailureReason reason)
    {
        _initializing = false;
        Log.Info("IAPService OnInitializeFailed InitializationFailureReason:" + reason);
    }

    private void OnPurchaseDone(StorePurchase purchase)
    {
        if (!Store.ValidateReceipt(purchase))
        {
            Log.Error("IAPService: the receipt of " + purchase + " does not check out; nothing is granted.");
            return;
        }

        if (!_successActions.TryGetValue(purchase.Product.Id, out var action))
        {
            Log.Error("IAPService: " + purchase + " is not a product of the shop; it stays unconfirmed.");
            return;
        }

        action(purchase);
        if (_succeeded != null && _requestedId == purchase.Product.Id)
        {
            var succeeded = _succeeded;
            _succeeded = null;
            _requestedId = null;
            succeeded(purchase.Product);
        }
    }

    private void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailureReason reason)
    {
        if (product != null && product.Id == _requestedId)
        {
            _requestedId = null;
            _succeeded = null;
        }

        _failed?.Invoke(product, reason, PurchaseFailedSource.Store);
        if (reason == StorePurchaseFailureReason.DuplicateTransaction)
        {
            RestorePurchases(null);
        }

        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product?.StoreSpecificId, reason));
    }

    private static StoreCatalogEntry? ShopCatalog(string id)
    {
        var rows = EconomyUtils.GetEconomy<ShopEconomy>().IapsEconomy;
        foreach (var row in rows)
        {
            if (row.StoreId == id || (!string.IsNullOrWhiteSpace(row.CustomStoreId) && row.CustomStoreId == id))
            {
                return new StoreCatalogEntry(row.Name ?? id, decimal.Round((decimal)row.Price, 2));
            }
        }

        return null;
    }

    /// <summary>Hears the store on whatever thread it calls from and hands everything to the main thread.</summary>
    private sealed class Listener : IStoreListener
    {
        private readonly IAPManager _owner;

        public Listener(IAPManager owner) => _owner = owner;

        public void OnInitialized() => _owner.Post(_owner.OnInitialized);

        public void OnInitializeFailed(StoreInitializationFailureReason reason, string? message) => _owner.Post(() => _owner.OnInitializeFailed(reason));

        public void OnPurchaseDone(StorePurchase purchase) => _owner.Later(() => _owner.OnPurchaseDone(purchase));

        public void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailureReason reason) => _owner.Later(() => _owner.OnPurchaseFailed(product, reason));
    }
}

/// <summary>The store's ledger in the data directory, written through the game's one ordered, atomic file writer.</summary>
public sealed class StoreLedgerFile : IStoreLedgerFile
{
    public const string Extension = ".bin";

    private readonly string _path;

    public StoreLedgerFile(string path) => _path = path;

    public static StoreLedger? Read(string path) =>
        StorageUtils.TryLoadData<StoreLedger>(path, out var ledger, Extension, true) ? ledger : null;

    public StoreLedger? Load() => Read(_path);

    public void Save(StoreLedger ledger) => StorageUtils.Save(_path, ledger, Extension, true);

    public void KeepCopy() => StorageUtils.KeepCopy(_path + Extension);
}
