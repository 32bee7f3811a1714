using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// The application-wide view state that monetization writes and its views bind to: the catalogue, the active
/// offers' items, the visible offers and the bought features; one per run of the engine. The flags the interface
/// widgets share (ad removal, restore, rewarded availability) stay in the interface's shared state.
/// </summary>
public sealed class MonetizationViewVars
{
    private static readonly EngineScoped<Holder> Scoped = new(static () => new Holder());

    public static MonetizationViewVars Current => Scoped.Value.Vars;

    /// <summary>Every catalogue item, one per shop row (the purchase service).</summary>
    public EventVariable<List<IAPItemInfo>> IapItems { get; } = new(new List<IAPItemInfo>());

    /// <summary>The items of the active offers, in the order of the saved offers (the purchase service).</summary>
    public EventVariable<List<IAPItemInfo>> ActiveIapItems { get; } = new(new List<IAPItemInfo>());

    /// <summary>Row to offer of every open offer whose start has come (the presentation service).</summary>
    public EventVariable<Dictionary<IapEconomyData, ActiveIapModel>?> Bundles { get; } = new(null);

    /// <summary>The bought permanent features (the paid-offer service).</summary>
    public EventVariable<List<ManagerOfferType>> ActiveManagerOffers { get; } = new(new List<ManagerOfferType>());

    /// <summary>Ad removal was bought.</summary>
    public static IEventVariable<bool> AdsOffPurchased => UiSharedState.Current.AdsOffPurchased;

    /// <summary>A rewarded ad can be shown now.</summary>
    public static IEventVariable<bool> IsRewardedVideoAvailable => UiSharedState.Current.IsRewardedVideoAvailable;

    /// <summary>Purchases can be restored on this platform.</summary>
    public static IEventVariable<bool> IsIapRestoreAvailable => UiSharedState.Current.IsIapRestoreAvailable;

    /// <summary>Writes a shared flag (the shared state hands out observable values).</summary>
    public static void Set(IEventVariable<bool> flag, bool value)
    {
        if (flag is EventVariable<bool> variable)
        {
            variable.Value = value;
        }
    }

    private sealed class Holder
    {
        public readonly MonetizationViewVars Vars = new();
    }
}
