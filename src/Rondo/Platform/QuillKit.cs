using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>
/// The game's one handle on the publisher's SDK. The start-up hook puts the SDK in place for the running engine;
/// until then (and in a new run) the game sees an SDK that is not initialised and serves the defaults.
/// </summary>
public static class QuillKit
{
    private static IPublisherSdk? _sdk;
    private static EngineHost? _host;

    /// <summary>The SDK of the running engine, or null before the start-up hook ran.</summary>
    public static IPublisherSdk? Sdk => ReferenceEquals(_host, EngineHost.Current) ? _sdk : null;

    public static bool IsInitialized => Sdk?.IsInitialized ?? false;

    /// <summary>The remote game configuration; the defaults while no SDK is initialised.</summary>
    public static QuillKitGameConfig GameConfig => Sdk?.GameConfig ?? new QuillKitGameConfig();

    /// <summary>Tells the publisher that the application has loaded; nothing while no SDK is in place.</summary>
    public static void TrackApplicationLoaded() => Sdk?.TrackApplicationLoaded();

    /// <summary>Puts an SDK in place for the running engine (the start-up hook, or a test's fake).</summary>
    public static void Use(IPublisherSdk sdk)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        _host = EngineHost.Current;
    }

    internal static void Reset()
    {
        _sdk = null;
        _host = null;
    }
}
