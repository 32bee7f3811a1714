namespace Rondo.Platform;

/// <summary>What the game hands the publisher's SDK when it starts it.</summary>
public sealed class QuillKitSdkConfig
{
    /// <summary>The application key the publisher assigned to this game.</summary>
    public string AppKey { get; set; } = string.Empty;

    /// <summary>The SDK shows its banner by itself.</summary>
    public bool AutoBanner { get; set; } = true;

    /// <summary>The SDK hides and reloads its banner on its own timers.</summary>
    public bool BannerTimeouts { get; set; } = true;
}

/// <summary>
/// The publisher's SDK as the game sees it: started once before the first scene, initialised a moment later,
/// and the keeper of the remote game configuration. The local stand-in is <see cref="LocalPublisherSdk"/>.
/// </summary>
public interface IPublisherSdk
{
    /// <summary>True once the SDK has finished its start-up; the remote configuration is in place from then on.</summary>
    bool IsInitialized { get; }

    /// <summary>The configuration the SDK was started with; null before <see cref="Start"/>.</summary>
    QuillKitSdkConfig? StartConfig { get; }

    /// <summary>The remote game configuration: the defaults until the SDK is initialised.</summary>
    QuillKitGameConfig GameConfig { get; }

    /// <summary>Raised on the main thread when the SDK has initialised.</summary>
    event Action? Initialized;

    /// <summary>Starts the SDK; it reports itself initialised later.</summary>
    void Start(QuillKitSdkConfig config);

    /// <summary>Tells the publisher that the application has loaded (once per run, when the menus first show).</summary>
    void TrackApplicationLoaded()
    {
    }
}
