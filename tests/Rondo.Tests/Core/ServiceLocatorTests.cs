/*
 * Tests how the service locator creates, orders and starts services, and how the ticker forwards
 * engine events to them. BootLoading hooks ServiceLocator.Init to the end of the first scene load
 * and then boots, so services exist by the time it returns. The nested services write each call
 * into one shared static Journal, and the tests compare that list with the expected sequence.
 * Several tests clear the Journal after booting to drop the start-up entries.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class ServiceLocatorTests : IDisposable
{
    /// <summary>
    /// Static because the locator creates the services from their types, so they hold no reference
    /// to the test object. The constructor empties it, since entries would otherwise carry over
    /// from one test to the next.
    /// </summary>
    private static readonly List<string> Journal = new();
    private readonly GameTestEngine _engine = new();

    public ServiceLocatorTests() => Journal.Clear();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Deliberately not in priority order, and it includes a disabled and an abstract type that
    /// must be skipped. The order matters: it settles ties, and GetAllDerivedFrom returns services
    /// in it.
    /// </summary>
    private static readonly Type[] Declared =
    {
        typeof(ZeroA), typeof(StageLike), typeof(InheritsPriority), typeof(MinusOne), typeof(ValidationLike),
        typeof(Disabled), typeof(AbstractService), typeof(ZeroB), typeof(Analytics2000),
    };

    /// <summary>
    /// The load handler must be attached before Boot, which loads the first scene and so triggers
    /// it.
    /// </summary>
    private void BootLoading(IReadOnlyList<Type> services, string firstScene = "Loading")
    {
        _engine.Host.Scenes.RegisterBuilder("Loading", RondoGame.BuildLoadingScene);
        _engine.Host.Scenes.AfterFirstSceneLoad += () => ServiceLocator.Init(services);
        _engine.Boot(firstScene);
    }

    [Fact]
    public void Services_are_ordered_by_descending_priority_with_ties_in_declaration_order()
    {
        using var log = Log.Capture();
        BootLoading(Declared);

        // Own descriptor only: InheritsPriority's base says 500, it has none, so it is 0.
        string[] order = { "StageLike", "ValidationLike", "Analytics2000", "ZeroA", "InheritsPriority", "ZeroB", "MinusOne" };
        Assert.Equal(order, ServiceLocator.Services.Select(s => s.GetType().Name));
        // PreInit runs through the whole list before the first Init, so a service can hold back
        // Init for all of them.
        Assert.Equal(order.Select(n => "PreInit " + n).Concat(order.Select(n => "Init " + n)), Journal);
        Assert.Equal(
            new[] { "StageLike (priority 10000)", "ValidationLike (priority 10000)", "Analytics2000 (priority 2000)", "ZeroA (priority 0)", "InheritsPriority (priority 0)", "ZeroB (priority 0)", "MinusOne (priority -1)" },
            log.Messages(LogLevel.Info).Where(m => m.StartsWith("Service started: ", StringComparison.Ordinal)).Select(m => m["Service started: ".Length..]));
    }

    [Fact]
    public void The_ticker_forwards_start_once_and_every_update_in_order_and_never_awake()
    {
        BootLoading(Declared);
        // Drops the PreInit and Init entries, leaving what the two frames add: 7 starts and 2 x 7
        // updates.
        Journal.Clear();

        _engine.Step(2);

        string[] order = { "StageLike", "ValidationLike", "Analytics2000", "ZeroA", "InheritsPriority", "ZeroB", "MinusOne" };
        var expected = order.Select(n => "OnStart " + n)
            .Concat(order.Select(n => "Update " + n))
            .Concat(order.Select(n => "Update " + n));
        Assert.Equal(expected, Journal);
        Assert.DoesNotContain(Journal, e => e.StartsWith("OnAwake", StringComparison.Ordinal));
    }

    [Fact]
    public void Updates_carry_scaled_time_and_stand_still_at_time_scale_zero()
    {
        BootLoading(new[] { typeof(ZeroA) });
        var service = ServiceLocator.Get<ZeroA>()!;
        _engine.Step(1);
        Time.TimeScale = 0;
        _engine.Step(1);

        Assert.Equal(2, service.Updates.Count);
        // The test engine steps 1/60 s a frame; the comparison is to five decimals because the
        // value is a float.
        Assert.Equal(1f / 60f, service.Updates[0].Delta, 5);
        // At time scale zero the update still arrives, with a delta of 0 and the same total as the
        // frame before.
        Assert.Equal((0f, service.Updates[0].Total), service.Updates[1]);
    }

    [Fact]
    public void Focus_pause_and_quit_reach_every_service()
    {
        BootLoading(new[] { typeof(ZeroA), typeof(ZeroB) });
        _engine.Step(1);
        Journal.Clear();

        _engine.Host.SetFocus(false);
        _engine.Host.SetPaused(true);
        _engine.Host.Shutdown();

        // Each event goes through all services before the next event is sent. Quit is journaled
        // during Shutdown, before the test is disposed.
        Assert.Equal(new[] { "Focus False ZeroA", "Focus False ZeroB", "Pause True ZeroA", "Pause True ZeroB", "Quit ZeroA", "Quit ZeroB" }, Journal);
    }

    [Fact]
    public void Any_first_scene_other_than_Loading_creates_no_service()
    {
        // Uses the same builder as Loading under another name, so the scene name alone decides
        // that no services are created.
        _engine.Host.Scenes.RegisterBuilder("Meta", RondoGame.BuildLoadingScene);
        BootLoading(Declared, firstScene: "Meta");
        _engine.Step(2);

        Assert.Empty(ServiceLocator.Services);
        Assert.Null(ServiceLocator.Get<ZeroA>());
        Assert.Empty(Journal);
    }

    [Fact]
    public void Services_are_found_by_exact_class_only()
    {
        BootLoading(Declared);

        Assert.IsType<ZeroA>(ServiceLocator.Get<ZeroA>());
        // The shared base class finds nothing, although instances derived from it exist. Disabled
        // finds nothing because it was never created.
        Assert.Null(ServiceLocator.Get<RecordingService>());
        Assert.Null(ServiceLocator.Get<Disabled>());
        var derived = ServiceLocator.GetAllDerivedFrom<RecordingService>().Select(s => s.GetType().Name);
        // This list follows declaration order, not priority: ZeroA comes before StageLike.
        Assert.Equal(new[] { "ZeroA", "StageLike", "InheritsPriority", "MinusOne", "ValidationLike", "ZeroB", "Analytics2000" }, derived);
    }

    [Fact]
    public void A_raised_lock_counter_defers_Init_until_it_is_back_to_zero_and_runs_it_once()
    {
        BootLoading(new[] { typeof(Locking), typeof(ZeroA) });
        // Locking raises the counter during its own PreInit, yet ZeroA still gets its PreInit;
        // just the Init pass waits.
        Assert.Equal(new[] { "PreInit Locking", "PreInit ZeroA" }, Journal);
        Assert.False(ServiceLocator.Inited);

        _engine.Step(1);
        Assert.DoesNotContain(Journal, e => e.StartsWith("Init", StringComparison.Ordinal) || e.StartsWith("OnStart", StringComparison.Ordinal));

        Locking.Counter!.Value = 0;
        // Raises and lowers the counter a second time, to show that reaching zero again does not
        // repeat Init.
        Locking.Counter.Value = 1;
        Locking.Counter.Value = 0;

        Assert.Equal(new[] { "Init Locking", "Init ZeroA" }, Journal.Where(e => e.StartsWith("Init", StringComparison.Ordinal)));
        Assert.True(ServiceLocator.Inited);
    }

    [Fact]
    public void A_throwing_update_leaves_the_later_services_out_of_that_frame_only()
    {
        BootLoading(new[] { typeof(ZeroA), typeof(ThrowsOnFirstUpdate), typeof(ZeroB) });
        using var log = Log.Capture();
        Journal.Clear();

        _engine.Step(2);

        // In frame one the exception stops the pass before ZeroB. In frame two the service no
        // longer throws, so all three update.
        Assert.Equal(
            new[] { "OnStart ZeroA", "OnStart ThrowsOnFirstUpdate", "OnStart ZeroB", "Update ZeroA", "Update ThrowsOnFirstUpdate", "Update ZeroA", "Update ThrowsOnFirstUpdate", "Update ZeroB" },
            Journal);
        Assert.True(log.Contains("first update fails", LogLevel.Error));
    }

    [Fact]
    public void The_game_boots_its_Loading_scene_and_logs_the_services_and_the_ticker()
    {
        using var log = Log.Capture();
        string? first = RondoGame.Configure(_engine.Host, new LaunchOptions());
        Assert.Equal("Loading", first);
        _engine.Host.Boot(first!);
        _engine.Step(3);

        Assert.True(ServiceTicker.HasInstance);
        var lines = log.Messages(LogLevel.Info).ToList();
        // FindIndex gives -1 when a line is missing. Checking created >= 0 and then strictly
        // rising positions therefore also proves that the other two lines exist.
        int created = lines.FindIndex(l => l.StartsWith("Service locator:", StringComparison.Ordinal));
        int started = lines.FindIndex(l => l.StartsWith("Service ticker started:", StringComparison.Ordinal));
        int updates = lines.FindIndex(l => l.StartsWith("Service ticker running:", StringComparison.Ordinal));
        Assert.True(created >= 0 && created < started && started < updates, string.Join("\n", lines));
    }

    /// <summary>
    /// Journals each call with the runtime class name, so the empty subclasses below identify
    /// themselves. An override in a subclass has to call the base method, or its call goes missing
    /// from the Journal.
    /// </summary>
    public abstract class RecordingService : Service
    {
        public List<(float Delta, float Total)> Updates { get; } = new();

        private string Name => GetType().Name;

        protected internal override void PreInit(EventVariable<int> lockInteger) => Journal.Add("PreInit " + Name);

        protected internal override void Init() => Journal.Add("Init " + Name);

        protected internal override void OnAwake() => Journal.Add("OnAwake " + Name);

        protected internal override void OnStart() => Journal.Add("OnStart " + Name);

        protected internal override void Update(float deltaTime, float totalTime)
        {
            Journal.Add("Update " + Name);
            Updates.Add((deltaTime, totalTime));
        }

        protected internal override void OnAppFocus(bool isFocused) => Journal.Add($"Focus {isFocused} {Name}");

        protected internal override void OnAppPause(bool isPaused) => Journal.Add($"Pause {isPaused} {Name}");

        protected internal override void OnAppQuit() => Journal.Add("Quit " + Name);
    }

    [ServiceInfo(Priority = 500)]
    public class PrioritisedBase : RecordingService
    {
    }

    public sealed class ZeroA : RecordingService
    {
    }

    public sealed class ZeroB : RecordingService
    {
    }

    public sealed class InheritsPriority : PrioritisedBase
    {
    }

    [ServiceInfo(Priority = 10000)]
    public sealed class StageLike : RecordingService
    {
    }

    [ServiceInfo(Priority = 10000)]
    public sealed class ValidationLike : RecordingService
    {
    }

    [ServiceInfo(Priority = 2000)]
    public sealed class Analytics2000 : RecordingService
    {
    }

    [ServiceInfo(Priority = -1)]
    public sealed class MinusOne : RecordingService
    {
    }

    /// <summary>
    /// The priority would put it first in the list if the Enabled flag were ignored.
    /// </summary>
    [ServiceInfo(Enabled = false, Priority = 99999)]
    public sealed class Disabled : RecordingService
    {
    }

    /// <summary>
    /// Has a priority of its own, but cannot be instantiated, so the locator has to pass over it.
    /// </summary>
    [ServiceInfo(Priority = 7)]
    public abstract class AbstractService : RecordingService
    {
    }

    public sealed class Locking : RecordingService
    {
        /// <summary>
        /// Static so that the test can reach the counter without holding the service instance. It
        /// is set during PreInit, so read it after booting.
        /// </summary>
        public static EventVariable<int>? Counter;

        protected internal override void PreInit(EventVariable<int> lockInteger)
        {
            base.PreInit(lockInteger);
            Counter = lockInteger;
            lockInteger.Value = 1;
        }
    }

    public sealed class ThrowsOnFirstUpdate : RecordingService
    {
        private bool _thrown;

        protected internal override void Update(float deltaTime, float totalTime)
        {
            // Journals the call before throwing, so the failing update still shows in the expected
            // sequence.
            base.Update(deltaTime, totalTime);
            if (!_thrown)
            {
                // Set before the throw; otherwise the service would fail on each frame and ZeroB
                // would never update.
                _thrown = true;
                throw new InvalidOperationException("first update fails");
            }
        }
    }
}
