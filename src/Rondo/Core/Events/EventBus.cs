using System.Collections;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>A publish/subscribe bus keyed by event class.</summary>
public interface IEventBus
{
    SubscriptionToken Subscribe<T>(Action<T> action) where T : EventBase;

    void Unsubscribe(SubscriptionToken? token);

    void Publish<T>(T eventItem) where T : EventBase;
}

/// <summary>One subscriber of one event class.</summary>
public interface ISubscription
{
    SubscriptionToken SubscriptionToken { get; }

    void Publish(EventBase eventItem);
}

/// <summary>A handler of event class <typeparamref name="T"/> with its token.</summary>
public sealed class Subscription<T> : ISubscription where T : EventBase
{
    private readonly Action<T> _action;

    public Subscription(Action<T> action, SubscriptionToken token)
    {
        _action = action;
        SubscriptionToken = token;
    }

    public SubscriptionToken SubscriptionToken { get; }

    public void Publish(EventBase eventItem)
    {
        if (eventItem is not T typed)
        {
            throw new ArgumentException("Event Item is not the correct type.", nameof(eventItem));
        }

        _action(typed);
    }
}

/// <summary>
/// Delivers events synchronously, in subscription order, to the handlers of the event's exact class (the class
/// the publisher names, not a base class). A handler that throws is logged and the next one still runs.
/// The service bus and the view bus are two instances; they share one lock, which guards the subscription
/// tables only and is never held while handlers run.
/// </summary>
public sealed class EventBus : IEventBus
{
    /// <summary>More than this many milliseconds spent in one frame ends a slice of a sliced publish.</summary>
    public const int SliceMilliseconds = 15;

    internal static readonly object SubscriptionsLock = new();

    private readonly Dictionary<Type, SubscriberList> _subscriptions = new();

    /// <summary>Makes the stopwatch of each sliced publish; tests replace it.</summary>
    public Func<ISliceStopwatch> StopwatchFactory { get; set; } = static () => new SystemSliceStopwatch();

    public SubscriptionToken Subscribe<T>(Action<T> action) where T : EventBase
    {
        lock (SubscriptionsLock)
        {
            if (!_subscriptions.TryGetValue(typeof(T), out var list))
            {
                list = new SubscriberList();
                _subscriptions.Add(typeof(T), list);
            }

            var token = new SubscriptionToken(typeof(T));
            list.Items.Add(new Entry(new Subscription<T>(action, token)));
            return token;
        }
    }

    /// <summary>Ends the subscription of <paramref name="token"/>; an unknown or ended token is ignored.</summary>
    public void Unsubscribe(SubscriptionToken? token)
    {
        if (token == null)
        {
            return;
        }

        lock (SubscriptionsLock)
        {
            if (!_subscriptions.TryGetValue(token.EventItemType, out var list))
            {
                return;
            }

            var items = list.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var entry = items[i];
                if (entry.Removed || entry.Subscription.SubscriptionToken.Token != token.Token)
                {
                    continue;
                }

                if (list.Delivering > 0)
                {
                    // A delivery is walking this list: mark the entry so the walk passes it by, and drop it
                    // once the last delivery of this class has finished.
                    entry.Removed = true;
                    list.RemovedCount++;
                }
                else
                {
                    items.RemoveAt(i);
                }

                return;
            }
        }
    }

    /// <summary>
    /// Delivers <paramref name="eventItem"/> at once to every handler subscribed to <typeparamref name="T"/>.
    /// A handler ended during the delivery is not called from then on, whoever ended it; a handler subscribed
    /// during the delivery is called in this same delivery, after those before it.
    /// </summary>
    public void Publish<T>(T eventItem) where T : EventBase
    {
        SubscriberList? list;
        lock (SubscriptionsLock)
        {
            if (!_subscriptions.TryGetValue(typeof(T), out list) || list.Items.Count == 0)
            {
                return;
            }

            list.Delivering++;
        }

        try
        {
            for (int i = 0; ; i++)
            {
                Entry entry;
                lock (SubscriptionsLock)
                {
                    if (i >= list.Items.Count)
                    {
                        break;
                    }

                    entry = list.Items[i];
                }

                if (!entry.Removed)
                {
                    Deliver(entry.Subscription, eventItem);
                }
            }
        }
        finally
        {
            lock (SubscriptionsLock)
            {
                list.Delivering--;
                if (list.Delivering == 0 && list.RemovedCount > 0)
                {
                    list.Items.RemoveAll(static e => e.Removed);
                    list.RemovedCount = 0;
                }
            }
        }
    }

    /// <summary>
    /// A routine that delivers <paramref name="eventItem"/> to the handlers of <typeparamref name="T"/> as they
    /// are now, in slices: after a handler that leaves more than <see cref="SliceMilliseconds"/> spent in this
    /// frame, it waits for the end of the frame and goes on from the next handler. Then it calls <paramref name="endAction"/>.
    /// </summary>
    public IEnumerator PublishSliced<T>(T eventItem, Action? endAction) where T : EventBase
    {
        ISubscription[] copy;
        lock (SubscriptionsLock)
        {
            copy = _subscriptions.TryGetValue(typeof(T), out var list)
                ? list.Items.Where(static e => !e.Removed).Select(static e => e.Subscription).ToArray()
                : Array.Empty<ISubscription>();
        }

        var stopwatch = StopwatchFactory();
        stopwatch.Restart();
        foreach (var subscription in copy)
        {
            Deliver(subscription, eventItem);
            if ((long)stopwatch.Elapsed.TotalMilliseconds > SliceMilliseconds)
            {
                stopwatch.Restart();
                yield return WaitForEndOfFrame.Instance;
            }
        }

        endAction?.Invoke();
    }

    /// <summary>How many live subscriptions the class <paramref name="eventType"/> has (for diagnostics and tests).</summary>
    public int CountSubscribers(Type eventType)
    {
        lock (SubscriptionsLock)
        {
            return _subscriptions.TryGetValue(eventType, out var list) ? list.Items.Count(static e => !e.Removed) : 0;
        }
    }

    private static void Deliver(ISubscription subscription, EventBase eventItem)
    {
        try
        {
            subscription.Publish(eventItem);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>A subscription in its class's list; <see cref="Removed"/> marks one ended while a delivery walks the list.</summary>
    private sealed class Entry
    {
        public Entry(ISubscription subscription) => Subscription = subscription;

        public ISubscription Subscription { get; }

        public bool Removed { get; set; }
    }

    private sealed class SubscriberList
    {
        public readonly List<Entry> Items = new();
        public int Delivering;
        public int RemovedCount;
    }
}
