using Rondo.Core;

namespace Rondo.UI;

/// <summary>Which advertising mode is active; the rewarded-ad button shows ad or ad-free content from it.</summary>
public enum AdsControllerType
{
    Ads = 0,
    AdsOff = 1,
    Tickets = 2,
}

/// <summary>
/// The pieces of the game's shared view state that the interface widgets bind to: the rewarded-ad button, the
/// settings popup's restore button, the banner room and the price buttons. The game flow owns the real state and
/// hands it over with <see cref="UiSharedState.Current"/>; until then a local copy with the usual defaults stands in.
/// </summary>
public interface IUiSharedState
{
    /// <summary>A rewarded ad can be shown now (default true).</summary>
    IEventVariable<bool> IsRewardedVideoAvailable { get; }

    /// <summary>The advertising mode (default Ads).</summary>
    IEventVariable<AdsControllerType> CurrentAdsControllerType { get; }

    /// <summary>Purchases can be restored on this platform (default false).</summary>
    IEventVariable<bool> IsIapRestoreAvailable { get; }

    /// <summary>Ad removal was bought (default false).</summary>
    IEventVariable<bool> AdsOffPurchased { get; }

    /// <summary>The balances of the two currencies; the wallet writes them.</summary>
    ObservableDictionary<CurrencyType, long> Currencies { get; }
}

/// <summary>A local shared state with the game's defaults, used until the game flow provides its own.</summary>
public sealed class LocalUiSharedState : IUiSharedState
{
    public EventVariable<bool> IsRewardedVideoAvailable { get; } = new(true);

    public EventVariable<AdsControllerType> CurrentAdsControllerType { get; } = new(AdsControllerType.Ads);

    public EventVariable<bool> IsIapRestoreAvailable { get; } = new(false);

    public EventVariable<bool> AdsOffPurchased { get; } = new(false);

    public ObservableDictionary<CurrencyType, long> Currencies { get; } = new();

    IEventVariable<bool> IUiSharedState.IsRewardedVideoAvailable => IsRewardedVideoAvailable;

    IEventVariable<AdsControllerType> IUiSharedState.CurrentAdsControllerType => CurrentAdsControllerType;

    IEventVariable<bool> IUiSharedState.IsIapRestoreAvailable => IsIapRestoreAvailable;

    IEventVariable<bool> IUiSharedState.AdsOffPurchased => AdsOffPurchased;
}

/// <summary>Where the widgets find the shared view state (one per run of the engine).</summary>
public static class UiSharedState
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public static IUiSharedState Current
    {
        get => Scoped.Value.State;
        set => Scoped.Value.State = value ?? throw new ArgumentNullException(nameof(value));
    }

    private sealed class Holder
    {
        public IUiSharedState State = new LocalUiSharedState();
    }
}

/// <summary>
/// The wallet as the price buttons and the debug panel use it. The currency service implements it; it is found
/// among the running services by this interface.
/// </summary>
public interface ICurrencyWallet
{
    long GetCurrency(CurrencyType type);

    void ModifyCurrency(CurrencyType type, int modifier, OperationSourceType source);

    /// <summary>Raised after every change with the currency and the signed change.</summary>
    event Action<CurrencyType, long>? CurrencyValueChanged;
}

/// <summary>The token wallet as the debug panel uses it (implemented by the token service).</summary>
public interface ITokenWallet
{
    void ModifyToken(TokenType type, int modifier, OperationSourceType sourceType);
}

/// <summary>The gear service's debug grant.</summary>
public interface IGearCheats
{
    void Cheat_AddRandomGear(int count);
}

/// <summary>The publisher SDK's consent and support calls the settings popup and the support button use.</summary>
public interface IUiPlatform
{
    /// <summary>Whether privacy-consent rules apply to the player; null while the SDK has no answer.</summary>
    bool? IsConsentRequired { get; }

    void RevokeConsent();

    void OpenSupportPage(string? argument);
}

/// <summary>The desktop stand-in: consent rules do not apply, calls are logged.</summary>
public sealed class LocalUiPlatform : IUiPlatform
{
    public bool? IsConsentRequired { get; set; } = false;

    public int RevokeCount { get; private set; }

    public int SupportOpenCount { get; private set; }

    public void RevokeConsent()
    {
        RevokeCount++;
        Engine.Log.Info("Privacy consent revoked.");
    }

    public void OpenSupportPage(string? argument)
    {
        SupportOpenCount++;
        Engine.Log.Info("Support page requested.");
    }
}

/// <summary>Finds the services and platform pieces the interface calls, without knowing their classes.</summary>
public static class UiLinks
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    /// <summary>The consent and support calls (the local stand-in unless the SDK provides its own).</summary>
    public static IUiPlatform Platform
    {
        get => Scoped.Value.Platform;
        set => Scoped.Value.Platform = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Set by tests or tools to use a wallet that is not a running service.</summary>
    public static ICurrencyWallet? WalletOverride
    {
        get => Scoped.Value.Wallet;
        set => Scoped.Value.Wallet = value;
    }

    public static ICurrencyWallet? Wallet => WalletOverride ?? Find<ICurrencyWallet>();

    /// <summary>The first running service that implements <typeparamref name="T"/>, or null.</summary>
    public static T? Find<T>() where T : class => ServiceLocator.GetAllDerivedFrom<T>().FirstOrDefault();

    private sealed class Holder
    {
        public IUiPlatform Platform = new LocalUiPlatform();
        public ICurrencyWallet? Wallet;
    }
}
