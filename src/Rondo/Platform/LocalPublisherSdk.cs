using System.Collections;
using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// The publisher's SDK played locally: once started it waits a moment of real time (as a real SDK waits for its
/// servers), reads the remote configuration (<see cref="RemoteConfigReader"/>) and reports itself initialised.
/// </summary>
public sealed class LocalPublisherSdk : IPublisherSdk
{
    /// <summary>Real seconds between the start and the initialised report.</summary>
    public const float DefaultInitializationDelay = 0.25f;

    private readonly EngineHost _host;
    private readonly string? _overridePath;
    private readonly float _delay;

    public LocalPublisherSdk(EngineHost host, string? remoteConfigPath = null, float initializationDelay = DefaultInitializationDelay)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _overridePath = remoteConfigPath;
        _delay = Math.Max(0f, initializationDelay);
    }

    public bool IsInitialized { get; private set; }

    public QuillKitSdkConfig? StartConfig { get; private set; }

    public QuillKitGameConfig GameConfig { get; private set; } = new();

    public event Action? Initialized;

    /// <summary>How often the application-loaded call was made.</summary>
    public int ApplicationLoadedCalls { get; private set; }

    public void TrackApplicationLoaded()
    {
        ApplicationLoadedCalls++;
        Log.Info("QuillKit: application loaded.");
    }

    public void Start(QuillKitSdkConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (StartConfig != null)
        {
            Log.Warning("QuillKit: already started.");
            return;
        }

        StartConfig = config;
        Log.Info("QuillKit: starting.");
        _host.Routines.Run(InitializeLater());
    }

    private IEnumerator InitializeLater()
    {
        if (_delay > 0f)
        {
            yield return new WaitForSecondsRealtime(_delay);
        }

        GameConfig = RemoteConfigReader.Read(_host.Resources, _host.App.PersistentDataPath, _overridePath);
        IsInitialized = true;
        Log.Info("QuillKit: initialised.");
        Initialized?.Invoke();
    }
}
