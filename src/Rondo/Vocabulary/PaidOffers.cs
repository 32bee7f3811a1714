using Rondo.Core;

namespace Rondo.Vocabulary;

/// <summary>Service bus: a permanent feature was bought (the paid-offer owner activates it).</summary>
public sealed class EventPaidOfferPurchased : EventBase
{
    public EventPaidOfferPurchased(ManagerOfferType offer) => Offer = offer;

    public ManagerOfferType Offer { get; }
}

/// <summary>What the reward service asks of the owner of the bought permanent features.</summary>
public interface IPaidOfferOwner
{
    bool IsOfferPurchased(ManagerOfferType offer);
}
