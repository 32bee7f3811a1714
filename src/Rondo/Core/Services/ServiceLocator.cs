using System.Globalization;
using System.Reflection;
using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// Creates every service when the first scene has loaded (only when that scene is "Loading"), orders them by
/// descending priority (ties keep declaration order), runs PreInit on all and then Init on all, and then forwards
/// the ticker's notifications to every service in that order. A PreInit or Init that throws is logged and the
/// start goes on with the next service. The later lifecycle calls are not guarded: a service that
/// throws ends that pass (later services miss the call) and the engine logs the error.
/// </summary>
public static class ServiceLocator
{
    /// <summary>The only first scene that starts the services.</summary>
    public const string StartSceneName = "Loading";

    private static readonly EngineScoped<LocatorState> Scoped = new(static () => new LocatorState());

    private static LocatorState S => Scoped.Value;

    /// <summary>The services in priority order (the order of every pass).</summary>
    public static IReadOnlyList<Service> Services => S.Services;

    /// <summary>The <c>Init</c> pass has started.</summary>
    public static bool Inited => S.Inited;

    /// <summary>The start-up hook, run once right after the first scene has loaded, over the service classes in declaration order.</summary>
    internal static void Init(IReadOnlyList<Type> serviceClasses)
    {
        ArgumentNullException.ThrowIfNull(serviceClasses);
        var state = S;
        var active = EngineHost.Current?.Scenes.ActiveScene;
        if (state.Started)
        {
            return;
        }

        // The hook runs once: started on any other first scene, the run has no services at all.
        state.Started = true;
        if (active == null || !string.Equals(active.Name, StartSceneName, StringComparison.Ordinal))
        {
            return;
        }

        state.EventBus = new ServiceEventBus();
        var priorities = new Dictionary<Service, int>(ReferenceEqualityComparer.Instance);
        foreach (var type in serviceClasses)
        {
            if (type.IsAbstract)
            {
                continue;
            }

            if (!typeof(Service).IsAssignableFrom(type))
            {
                throw new InvalidOperationException($"{type.FullName} is listed as a service but does not derive from {nameof(Service)}.");
            }

            var info = type.GetCustomAttribute<ServiceInfoAttribute>(inherit: false) ?? new ServiceInfoAttribute();
            if (!info.Enabled)
            {
                continue;
            }

            if (state.Lookup.ContainsKey(type))
            {
                throw new InvalidOperationException($"{type.FullName} is listed as a service twice.");
            }

            var service = (Service)Activator.CreateInstance(type, nonPublic: true)!;
            service.AttachBus(state.EventBus);
            state.Created.Add(service);
            state.Lookup.Add(type, service);
            priorities.Add(service, info.Priority);
        }

        // A stable sort: services of equal priority keep their declaration order.
        state.Services.AddRange(state.Created.OrderByDescending(s => priorities[s]));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Service locator: {state.Services.Count} services in priority order."));

        // A service whose load fails is logged and the start goes on: the others still load their parts.
        foreach (var service in state.Services)
        {
            Guarded(service, "PreInit", () => service.PreInit(state.LockInteger));
        }

        state.LockInteger.AddListener(OnLockChanged, true);
        state.LockInteger.ForceEvent();
    }

    /// <summary>The service whose exact class is <typeparamref name="T"/>, or null (before start-up, or for a base class).</summary>
    public static T? Get<T>() where T : Service =>
        S.Lookup.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Every service that is or derives from <typeparamref name="T"/>, in creation order.</summary>
    public static List<T> GetAllDerivedFrom<T>() where T : class => S.Created.OfType<T>().ToList();

    /// <summary>The start listener on the lock counter: runs the Init pass once, when the counter is 0.</summary>
    private static void OnLockChanged(int value)
    {
        var state = S;
        if (value != 0 || state.Inited)
        {
            return;
        }

        state.Inited = true;
        foreach (var service in state.Services)
        {
            Guarded(service, "Init", service.Init);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Service started: {service.GetType().Name} (priority {PriorityOf(service)})"));
        }

        MonoSingleton<ServiceTicker>.SubscribeOnInstance(Attach);
    }

    private static void Attach(ServiceTicker ticker)
    {
        ticker.OnAwake += OnAwake;
        ticker.OnStart += OnStart;
        ticker.OnTick += OnUpdate;
        ticker.OnAppQuit += OnAppQuit;
        ticker.OnAppPause += OnAppPause;
        ticker.OnAppFocus += OnAppFocus;
    }

    private static void OnAwake()
    {
        foreach (var service in S.Services)
        {
            service.OnAwake();
        }
    }

    private static void OnStart()
    {
        var services = S.Services;
        foreach (var service in services)
        {
            service.OnStart();
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Service ticker started: start reached {services.Count} services."));
    }

    private static void OnUpdate(float deltaTime, float totalTime)
    {
        var state = S;
        var services = state.Services;
        for (int i = 0; i < services.Count; i++)
        {
            services[i].Update(deltaTime, totalTime);
        }

        if (!state.UpdatesLogged)
        {
            state.UpdatesLogged = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Service ticker running: updates reach {services.Count} services."));
        }
    }

    private static void OnAppFocus(bool isFocused)
    {
        foreach (var service in S.Services)
        {
            service.OnAppFocus(isFocused);
        }
    }

    private static void OnAppPause(bool isPaused)
    {
        foreach (var service in S.Services)
        {
            service.OnAppPause(isPaused);
        }
    }

    private static void OnAppQuit()
    {
        foreach (var service in S.Services)
        {
            service.OnAppQuit();
        }
    }

    private static void Guarded(Service service, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"{service.GetType().Name}.{hook} failed; the other services start all the same.");
            Log.Exception(e);
        }
    }

    private static int PriorityOf(Service service) =>
        service.GetType().GetCustomAttribute<ServiceInfoAttribute>(inherit: false)?.Priority ?? 0;

    private sealed class LocatorState
    {
        public readonly List<Service> Services = new();
        public readonly List<Service> Created = new();
        public readonly Dictionary<Type, Service> Lookup = new();
        public readonly EventVariable<int> LockInteger = new(0);
        public ServiceEventBus? EventBus;
        public bool Started;
        public bool Inited;
        public bool UpdatesLogged;
    }
}
