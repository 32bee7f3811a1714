/*
 * Pins down how events reach subscribers: their order, subscription changes during a delivery,
 * exceptions, matching by event class, and deliveries sliced over frames. Most of the basic cases
 * use the private _bus, while the sliced and shutdown tests go through the static ServiceEventBus
 * and ViewEventBus with the engine booted. Handlers append to _got, so the assertions compare the
 * exact sequence of calls.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class EventBusTests : IDisposable
{
    private readonly GameTestEngine _engine = new GameTestEngine().Boot();
    private readonly EventBus _bus = new();
    private readonly List<string> _got = new();

    public void Dispose() => _engine.Dispose();

    public class Ping : EventBase
    {
    }

    public sealed class LoudPing : Ping
    {
    }

    /// <summary>
    /// What a handler does while an event is being delivered. A, B and C are subscribed in that
    /// order beforehand; D joins during the delivery.
    /// </summary>
    public enum During
    {
        Nothing,
        BUnsubscribesItself,
        BUnsubscribesEarlierA,
        AUnsubscribesLaterC,
        BSubscribesD,
        BUnsubscribesItselfAndSubscribesD,
        BPublishesAgainAndUnsubscribesItself,
    }

    /// <summary>
    /// The first text is the call sequence of the publish in which the change happens, the second
    /// that of a quiet publish after it. A subscriber removed before its turn is skipped at once (A
    /// B, without C), and one added meanwhile still runs, at the end (A B C D).
    /// </summary>
    [Theory]
    [InlineData(During.Nothing, "A B C", "A B C")]
    [InlineData(During.BUnsubscribesItself, "A B C", "A C")]
    [InlineData(During.BUnsubscribesEarlierA, "A B C", "B C")]
    [InlineData(During.AUnsubscribesLaterC, "A B", "A B")]
    [InlineData(During.BSubscribesD, "A B C D", "A B C D")]
    [InlineData(During.BUnsubscribesItselfAndSubscribesD, "A B C D", "A C D")]
    [InlineData(During.BPublishesAgainAndUnsubscribesItself, "A B A B C C", "A C")]
    public void Changes_of_the_subscribers_during_a_delivery(During during, string first, string second)
    {
        var tokens = new Dictionary<string, SubscriptionToken>();
        bool acted = false;
        void Handler(string name)
        {
            _got.Add(name);
            bool once = !acted;
            switch (during)
            {
                case During.BUnsubscribesItself when name == "B":
                    _bus.Unsubscribe(tokens["B"]);
                    break;
                case During.BUnsubscribesEarlierA when name == "B":
                    _bus.Unsubscribe(tokens["A"]);
                    break;
                case During.AUnsubscribesLaterC when name == "A":
                    _bus.Unsubscribe(tokens["C"]);
                    break;
                case During.BSubscribesD when name == "B":
                    tokens["D" + tokens.Count] = _bus.Subscribe<Ping>(_ => Handler("D"));
                    break;
                case During.BUnsubscribesItselfAndSubscribesD when name == "B":
                    _bus.Unsubscribe(tokens["B"]);
                    tokens["D"] = _bus.Subscribe<Ping>(_ => Handler("D"));
                    break;
                case During.BPublishesAgainAndUnsubscribesItself when name == "B" && once:
                    // Set before the nested publish, or B would publish again from inside it
                    // without end. The nested delivery finishes before the outer one goes on: A B,
                    // then A B C, then C.
                    acted = true;
                    _bus.Publish(new Ping());
                    _bus.Unsubscribe(tokens["B"]);
                    break;
            }
        }

        foreach (var name in new[] { "A", "B", "C" })
        {
            tokens[name] = _bus.Subscribe<Ping>(_ => Handler(name));
        }

        _bus.Publish(new Ping());
        Assert.Equal(first, string.Join(' ', _got));

        _got.Clear();
        // Handler captures this parameter, so the assignment turns its actions off for the second
        // publish. Otherwise BSubscribesD would add another D and give A B C D D.
        during = During.Nothing;
        _bus.Publish(new Ping());
        Assert.Equal(second, string.Join(' ', _got));
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_next_one_still_runs()
    {
        using var log = Log.Capture();
        _bus.Subscribe<Ping>(_ => throw new InvalidOperationException("subscriber broke"));
        _bus.Subscribe<Ping>(_ => _got.Add("next"));

        _bus.Publish(new Ping());

        Assert.Equal(new[] { "next" }, _got);
        Assert.True(log.Contains("subscriber broke", LogLevel.Error));
    }

    [Fact]
    public void Delivery_goes_by_the_class_the_publisher_names_never_to_base_class_subscribers()
    {
        _bus.Subscribe<Ping>(_ => _got.Add("base"));
        _bus.Subscribe<LoudPing>(_ => _got.Add("derived"));

        _bus.Publish(new LoudPing());
        Assert.Equal(new[] { "derived" }, _got);

        _got.Clear();
        // The type argument decides, not the runtime class of the object: inference chose LoudPing
        // above, while naming Ping here sends a LoudPing to the base subscriber.
        _bus.Publish<Ping>(new LoudPing());
        Assert.Equal(new[] { "base" }, _got);
    }

    /// <summary>
    /// A token the bus did not issue, null, and a token already used are ignored, and the empty log
    /// shows that no warning is written either.
    /// </summary>
    [Fact]
    public void Publishing_without_subscribers_and_unsubscribing_unknown_tokens_do_nothing()
    {
        using var log = Log.Capture();
        _bus.Publish(new Ping());
        _bus.Unsubscribe(new SubscriptionToken(typeof(Ping)));
        _bus.Unsubscribe(null);
        var token = _bus.Subscribe<Ping>(_ => _got.Add("x"));
        _bus.Unsubscribe(token);
        _bus.Unsubscribe(token);

        _bus.Publish(new Ping());
        Assert.Empty(_got);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_sliced_publish_runs_until_the_budget_is_spent_and_goes_on_at_the_end_of_the_frame()
    {
        var watch = new FakeSliceStopwatch();
        ServiceEventBus.Bus.StopwatchFactory = () => watch;
        for (int i = 1; i <= 3; i++)
        {
            string name = "S" + i;
            ServiceEventBus.Subscribe<Ping>(_ =>
            {
                _got.Add(name);
                // Each handler costs 10 units of fake time. The budget is not yet spent at 10 but
                // is at 20, so S3 waits for the next engine step; another budget could move this
                // split.
                watch.Advance(10);
            });
        }

        new ServiceEventBus().PublishSliced(new Ping(), () => _got.Add("end"));
        Assert.Equal(new[] { "S1", "S2" }, _got);

        // A subscriber added meanwhile is not in the delivery.
        ServiceEventBus.Subscribe<Ping>(_ => _got.Add("late"));
        _engine.Step(1);
        Assert.Equal(new[] { "S1", "S2", "S3", "end" }, _got);
    }

    [Fact]
    public void A_sliced_publish_without_subscribers_ends_inside_the_call()
    {
        // No engine step follows, so the callback must have run before PublishSliced returned.
        new ServiceEventBus().PublishSliced(new Ping(), () => _got.Add("end"));
        Assert.Equal(new[] { "end" }, _got);
    }

    [Fact]
    public void A_service_shutdown_ends_its_subscriptions_on_both_buses()
    {
        var service = new ListeningService();
        service.Listen(_got);

        ServiceEventBus.Bus.Publish(new Ping());
        ViewEventBus.Publish(new Ping());
        // The service keeps no tokens itself, so Shutdown has to drop both subscriptions; a
        // leftover one would add a third entry below.
        service.Shutdown();
        ServiceEventBus.Bus.Publish(new Ping());
        ViewEventBus.Publish(new Ping());

        Assert.Equal(new[] { "service", "view" }, _got);
    }

    private sealed class ListeningService : Service
    {
        public void Listen(List<string> got)
        {
            Subscribe<Ping>(_ => got.Add("service"));
            SubscribeOnView<Ping>(_ => got.Add("view"));
        }
    }
}
