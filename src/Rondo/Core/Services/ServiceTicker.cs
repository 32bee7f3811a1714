using Rondo.Engine;

namespace Rondo.Core;

/// <summary>
/// The persistent scene object that drives the services: it passes the engine's wake, start, per-frame, focus,
/// pause and quit callbacks on as notifications, which the service locator forwards to every service in order.
/// It sits in the "Loading" scene and keeps itself across scene loads.
/// </summary>
public sealed class ServiceTicker : MonoSingleton<ServiceTicker>
{
    public event Action? OnAwake;

    public event Action? OnStart;

    /// <summary>Every frame: the scaled frame time and the scaled time since start.</summary>
    public event Action<float, float>? OnTick;

    public event Action<bool>? OnAppFocus;

    public event Action<bool>? OnAppPause;

    public event Action? OnAppQuit;

    protected override void Init()
    {
        base.Init();
        SceneObject.DontDestroyOnLoad();
        OnAwake?.Invoke();
    }

    protected override void Start() => OnStart?.Invoke();

    protected override void Update() => OnTick?.Invoke(Time.DeltaTime, Time.ScaledTime);

    protected override void OnApplicationFocus(bool focused) => OnAppFocus?.Invoke(focused);

    protected override void OnApplicationPause(bool paused) => OnAppPause?.Invoke(paused);

    protected override void OnApplicationQuit()
    {
        OnAppQuit?.Invoke();
        base.OnApplicationQuit();
    }
}
