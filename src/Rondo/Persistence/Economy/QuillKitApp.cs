using Rondo.Engine;
using Rondo.Persistence.Settings;
using Rondo.Platform;

namespace Rondo.Persistence.Economy;

/// <summary>
/// The first start-up hook: before the first scene loads it makes the SDK's configuration (this game's application
/// key, the automatic banner and the banner time-outs off) and starts the SDK, which reports itself initialised
/// later. <see cref="Install"/> hooks it onto the engine.
/// </summary>
public static class QuillKitApp
{
    private static string? _remoteConfigPath;

    /// <summary>Runs <see cref="Init"/> before the host's first scene loads; <paramref name="remoteConfigPath"/> is the command line's remote-configuration file, if any.</summary>
    public static void Install(EngineHost host, string? remoteConfigPath)
    {
        ArgumentNullException.ThrowIfNull(host);
        _remoteConfigPath = remoteConfigPath;
        host.Scenes.BeforeFirstSceneLoad += Init;
    }

    /// <summary>The start-up hook itself.</summary>
    public static void Init()
    {
        var host = EngineHost.RequireCurrent();
        var config = new QuillKitSdkConfig
        {
            AppKey = BuildScriptableObject.Load().AppKey,
            AutoBanner = false,
            BannerTimeouts = false,
        };

        var sdk = new LocalPublisherSdk(host, _remoteConfigPath);
        QuillKit.Use(sdk);
        sdk.Start(config);
    }
}
