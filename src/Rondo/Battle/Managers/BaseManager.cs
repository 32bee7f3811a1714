using Rondo.Core;

namespace Rondo.Battle;

/// <summary>
/// Base of the per-level managers: made once per run by the level's stage, <see cref="Init"/> when a level shows and
/// <see cref="Deinit"/> when it hides, which ends every view-bus subscription taken through <see cref="SubscribeOnView{T}"/>.
/// </summary>
public abstract class BaseManager
{
    private readonly List<SubscriptionToken> _subscriptions = new();

    public virtual void Init()
    {
    }

    public virtual void Deinit()
    {
        ViewEventBus.Unsubscribe(_subscriptions);
        _subscriptions.Clear();
    }

    /// <summary>Subscribes on the view bus until <see cref="Deinit"/>; nothing (null) for a missing handler.</summary>
    protected SubscriptionToken? SubscribeOnView<T>(Action<T>? action) where T : EventBase
    {
        if (action == null)
        {
            return null;
        }

        var token = ViewEventBus.Subscribe(action);
        if (token != null)
        {
            _subscriptions.Add(token);
        }

        return token;
    }
}
