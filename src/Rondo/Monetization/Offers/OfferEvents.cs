using Rondo.Core;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Monetization;

/// <summary>Offers opened: each row with its new saved offer.</summary>
public sealed class EventAddedNewBundles : EventBase
{
    public EventAddedNewBundles(Dictionary<IapEconomyData, ActiveIapModel> bundleModels) => BundleModels = bundleModels;

    public Dictionary<IapEconomyData, ActiveIapModel> BundleModels { get; }
}

/// <summary>Offers expired (service bus, and repeated on the view bus). The list is the publisher's own copy.</summary>
public sealed class EventExpiredBundles : EventBase
{
    public EventExpiredBundles(List<ActiveIapModel> bundleModels) => BundleModels = bundleModels;

    public List<ActiveIapModel> BundleModels { get; }
}

/// <summary>View bus: the offer window showed this offer.</summary>
public sealed class EventBundleShowed : EventBase
{
    public EventBundleShowed(ActiveIapModel? bundleModel) => BundleModel = bundleModel;

    public ActiveIapModel? BundleModel { get; }
}

/// <summary>View bus: the player skipped the window page that showed this offer.</summary>
public sealed class EventBundleSkiped : EventBase
{
    public EventBundleSkiped(ActiveIapModel? bundleModel) => BundleModel = bundleModel;

    public ActiveIapModel? BundleModel { get; }
}

/// <summary>The visible offers changed (shown, added or expired).</summary>
public sealed class EventBundlesUpdated : EventBase
{
}

/// <summary>View bus: show the window page of this offer (a preview button).</summary>
public sealed class EventShowBundle : EventBase
{
    public EventShowBundle(IapEconomyData row, ActiveIapModel offer, bool forceShow)
    {
        Row = row;
        Offer = offer;
        ForceShow = forceShow;
    }

    public IapEconomyData Row { get; }

    public ActiveIapModel Offer { get; }

    public bool ForceShow { get; }
}
