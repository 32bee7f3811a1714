using Rondo.Core;

namespace Rondo.Flow;

/// <summary>
/// Base of every stage and sub-stage. A stage is shown by its controller (<see cref="Initialize"/>, then
/// <see cref="Show"/>), lives until it finishes or its parent hides it (<see cref="DeInitialize"/>, then
/// <see cref="Hide"/>), and is shown again on later visits, so Hide and DeInitialize undo what Show did. View-bus
/// subscriptions taken with <see cref="SubscribeOnView{T}"/> end at DeInitialize. A stage leaves by setting
/// <see cref="NextStage"/> and calling <see cref="StageFinished"/> with itself as the sender.
/// </summary>
public abstract class AbstractStageBase : IStage
{
    private readonly List<SubscriptionToken> _subscriptionTokens = new();
    private EventHandler<StageCallbackEventArgs>? _onStageFinished;

    /// <summary>The stage's own sub-stages in insertion order; only passed Initialize and DeInitialize.</summary>
    public Dictionary<object, IStage> SubStages { get; } = new();

    public abstract object StageId { get; }

    public abstract object NextStage { get; set; }

    /// <summary>Raised when the stage finishes; the owning controller listens.</summary>
    public virtual event EventHandler<StageCallbackEventArgs>? OnStageFinished
    {
        add => _onStageFinished += value;
        remove => _onStageFinished -= value;
    }

    /// <summary>The view-bus subscriptions that end at the next DeInitialize (for tests and tools).</summary>
    public int SubscriptionCount => _subscriptionTokens.Count;

    /// <summary>Passes the data to every sub-stage in insertion order; stages with arguments override and keep theirs.</summary>
    public virtual void Initialize(object? data)
    {
        foreach (var stage in SubStages.Values.ToArray())
        {
            stage.Initialize(data);
        }
    }

    /// <summary>De-initialises every sub-stage in insertion order, then ends this stage's view-bus subscriptions.</summary>
    public virtual void DeInitialize()
    {
        foreach (var stage in SubStages.Values.ToArray())
        {
            stage.DeInitialize();
        }

        ViewEventBus.Unsubscribe(_subscriptionTokens);
        _subscriptionTokens.Clear();
    }

    /// <summary>Raises <see cref="OnStageFinished"/> when it has listeners.</summary>
    public virtual void StageFinished(object sender, StageCallbackEventArgs args) => _onStageFinished?.Invoke(sender, args);

    public abstract void Show();

    public abstract void Hide();

    /// <summary>Subscribes on the view bus until the next DeInitialize; nothing (null) for a missing handler.</summary>
    public SubscriptionToken? SubscribeOnView<T>(Action<T>? action) where T : EventBase
    {
        if (action == null)
        {
            return null;
        }

        var token = ViewEventBus.Subscribe(action);
        if (token != null)
        {
            _subscriptionTokens.Add(token);
        }

        return token;
    }

    /// <summary>Sets <see cref="NextStage"/> and finishes with <paramref name="objArgs"/> for the next stage.</summary>
    protected void FinishTo(object nextStage, object? objArgs = null)
    {
        NextStage = nextStage;
        StageFinished(this, new StageCallbackEventArgs(objArgs));
    }

    public override string ToString() => StageId.ToString() ?? GetType().Name;
}
