using System.Collections;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// Base of every long-lived piece of game logic: one instance per class, made at start-up and kept for the whole
/// run. The locator calls <see cref="PreInit"/> on every service, then <see cref="Init"/> on every service, in
/// priority order; afterwards the ticker forwards the engine's start, per-frame, focus, pause and quit callbacks.
/// Services find each other by exact class through <see cref="ServiceLocator.Get{T}"/>, once, in PreInit or Init.
/// </summary>
public abstract class Service
{
    private readonly List<SubscriptionToken> _serviceSubscriptionTokens = new();
    private readonly List<SubscriptionToken> _viewSubscriptionTokens = new();
    private ServiceEventBus? _eventBus;

    /// <summary>The service bus, given by the locator right after the service is made, before any hook runs.</summary>
    protected ServiceEventBus ServiceBus => _eventBus ?? throw new InvalidOperationException($"{GetType().Name} has no service bus: services are made by the service locator.");

    internal void AttachBus(ServiceEventBus bus) => _eventBus = bus;

    /// <summary>Once, during start-up, before any Init. Raising <paramref name="lockInteger"/> above 0 holds back every Init until it is 0 again.</summary>
    protected internal virtual void PreInit(EventVariable<int> lockInteger)
    {
    }

    /// <summary>Once, after every service has had PreInit.</summary>
    protected internal virtual void Init()
    {
    }

    /// <summary>Every frame, with the scaled frame time and the scaled time since start (both stand still at time scale 0).</summary>
    protected internal virtual void Update(float deltaTime, float totalTime)
    {
    }

    /// <summary>When the ticker wakes; the ticker wakes before the services are attached to it, so this never reaches a service.</summary>
    protected internal virtual void OnAwake()
    {
    }

    /// <summary>Once, at the ticker's first start, after every Init.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnAppFocus(bool isFocused)
    {
    }

    protected internal virtual void OnAppPause(bool isPaused)
    {
    }

    protected internal virtual void OnAppQuit()
    {
    }

    protected void Publish<T>(T eventItem) where T : EventBase => ServiceBus.Publish(eventItem);

    protected Routine? PublishSliced<T>(T eventItem, Action? endAction) where T : EventBase => ServiceBus.PublishSliced(eventItem, endAction);

    protected static void PublishOnView<T>(T eventItem) where T : EventBase => ViewEventBus.Publish(eventItem);

    /// <summary>Subscribes on the service bus; the token is kept until <see cref="Shutdown"/>.</summary>
    protected void Subscribe<T>(Action<T> action) where T : EventBase =>
        _serviceSubscriptionTokens.Add(ServiceEventBus.Subscribe(action));

    /// <summary>Subscribes on the view bus; the token is kept until <see cref="Shutdown"/>.</summary>
    protected void SubscribeOnView<T>(Action<T> action) where T : EventBase
    {
        var token = ViewEventBus.Subscribe(action);
        if (token != null)
        {
            _viewSubscriptionTokens.Add(token);
        }
    }

    /// <summary>Starts a routine on the deferred-action runner and returns its handle.</summary>
    protected static Routine? StartRoutine(IEnumerator routine) => CoroutineHelper.Coroutine(routine, CoroutinePlace.Undefined);

    protected static void StopRoutine(Routine? handle) => CoroutineHelper.Stop(handle);

    /// <summary>Ends every subscription the service made, on the service bus and then on the view bus.</summary>
    public void Shutdown()
    {
        ServiceEventBus.Unsubscribe(_serviceSubscriptionTokens);
        _serviceSubscriptionTokens.Clear();
        ViewEventBus.Unsubscribe(_viewSubscriptionTokens);
        _viewSubscriptionTokens.Clear();
    }
}
