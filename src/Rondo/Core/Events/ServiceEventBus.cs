using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// The services' bus. The bus itself is one per run of the engine; instances of this class hold no state and
/// only give services their publishing operations (the locator hands one to every service).
/// </summary>
public sealed class ServiceEventBus
{
    private static readonly EngineScoped<EventBus> Scoped = new(static () => new EventBus());

    /// <summary>The bus behind the façade.</summary>
    internal static EventBus Bus => Scoped.Value;

    /// <summary>Delivers at once to the subscribers of <typeparamref name="T"/>; nothing while the game is not playing.</summary>
    public void Publish<T>(T eventItem) where T : EventBase
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        Bus.Publish(eventItem);
    }

    /// <summary>
    /// Delivers in time slices on the deferred-action runner: the first slice inside this call, the rest at the
    /// ends of later frames, then <paramref name="endAction"/>. Returns the routine's handle.
    /// </summary>
    public Routine? PublishSliced<T>(T eventItem, Action? endAction) where T : EventBase =>
        CoroutineHelper.Coroutine(Bus.PublishSliced(eventItem, endAction), CoroutinePlace.Undefined);

    public static SubscriptionToken Subscribe<T>(Action<T> action) where T : EventBase => Bus.Subscribe(action);

    public static void Unsubscribe(SubscriptionToken? token) => Bus.Unsubscribe(token);

    public static void Unsubscribe(IEnumerable<SubscriptionToken?>? tokens)
    {
        if (tokens == null)
        {
            return;
        }

        foreach (var token in tokens.ToArray())
        {
            Bus.Unsubscribe(token);
        }
    }
}
