using Rondo.Engine;

namespace Rondo.Core;

/// <summary>The bus of views, popups, stages and level managers; services reach it too. Same delivery rules as the service bus.</summary>
public static class ViewEventBus
{
    private static readonly EngineScoped<EventBus> Scoped = new(static () => new EventBus());

    internal static EventBus Bus => Scoped.Value;

    /// <summary>Delivers at once to the subscribers of <typeparamref name="T"/>; nothing while the game is not playing.</summary>
    public static void Publish<T>(T eventItem) where T : EventBase
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        Bus.Publish(eventItem);
    }

    /// <summary>Subscribes and returns the token; while the game is not playing, subscribes nothing and returns null.</summary>
    public static SubscriptionToken? Subscribe<T>(Action<T> action) where T : EventBase =>
        Application.IsPlaying ? Bus.Subscribe(action) : null;

    public static void Unsubscribe(SubscriptionToken? token)
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        Bus.Unsubscribe(token);
    }

    public static void Unsubscribe(IEnumerable<SubscriptionToken?>? tokens)
    {
        if (!Application.IsPlaying || tokens == null)
        {
            return;
        }

        foreach (var token in tokens.ToArray())
        {
            Bus.Unsubscribe(token);
        }
    }
}
