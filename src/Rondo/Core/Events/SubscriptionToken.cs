namespace Rondo.Core;

/// <summary>The handle of one subscription: kept by the subscriber and handed back to unsubscribe.</summary>
public sealed class SubscriptionToken
{
    public SubscriptionToken(Type eventItemType)
    {
        ArgumentNullException.ThrowIfNull(eventItemType);
        EventItemType = eventItemType;
    }

    /// <summary>A fresh random identifier per subscription.</summary>
    public Guid Token { get; } = Guid.NewGuid();

    /// <summary>The event class subscribed to.</summary>
    public Type EventItemType { get; }

    public override string ToString() => $"{EventItemType.Name} {Token}";
}
