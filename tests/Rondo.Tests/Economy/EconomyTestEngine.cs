using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Economy;
using Rondo.Platform;

namespace Rondo.Tests.Economy;

/// <summary>
/// A fresh engine on a fake clock whose resources are the game's built-in data (or a scratch copy of it that a
/// test may change), with the publisher's SDK and the progress gate under the test's control.
/// </summary>
public sealed class EconomyTestEngine : IDisposable
{
    public static string BuiltInResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public EconomyTestEngine(bool scratchResources = false, bool progressInited = true)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "rondo-economy-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        ResourcesRoot = BuiltInResources;
        if (scratchResources)
        {
            ResourcesRoot = Path.Combine(DataDirectory, "Resources");
            CopyDirectory(BuiltInResources, ResourcesRoot);
        }

        Clock = new FakeClock();
        Log.ConsoleEnabled = false;
        QuillKit.Reset();
        Host = new EngineHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Clock = Clock,
            ResourcesRoot = ResourcesRoot,
            UrlOpener = new RecordingUrlOpener(),
            Seed = 1234,
        });
        ProgressInited = progressInited;
        EconomyUtils.IsProgressInited = () => ProgressInited;
    }

    public EngineHost Host { get; }

    public FakeClock Clock { get; }

    public string DataDirectory { get; }

    public string ResourcesRoot { get; }

    public bool ProgressInited { get; set; }

    /// <summary>Serves <paramref name="config"/> as the remote configuration of an initialised SDK.</summary>
    public FakeSdk UseRemoteConfig(QuillKitGameConfig config)
    {
        var sdk = new FakeSdk(config);
        QuillKit.Use(sdk);
        return sdk;
    }

    /// <summary>Writes a resource file of the scratch copy (path without extension, JSON text).</summary>
    public void WriteResource(string path, string text) =>
        File.WriteAllText(Path.Combine(ResourcesRoot, path + ".json"), text);

    /// <summary>Boots the "Loading" scene and starts <paramref name="services"/>; the economy then asks the real progress service.</summary>
    public EconomyTestEngine BootServices(params Type[] services)
    {
        EconomyUtils.UseProgressService();
        Host.Scenes.RegisterBuilder(ServiceLocator.StartSceneName, RondoGame.BuildLoadingScene);
        Host.Scenes.AfterFirstSceneLoad += () => ServiceLocator.Init(services);
        Host.Boot(ServiceLocator.StartSceneName);
        return this;
    }

    public void Step(int frames = 1, float frameTime = 1f / 60f) => Host.RunFrames(frames, frameTime);

    public void Dispose()
    {
        Host.Dispose();
        QuillKit.Reset();
        EconomyUtils.UseProgressService();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}

/// <summary>An SDK that is initialised from the start and serves a fixed remote configuration.</summary>
public sealed class FakeSdk : IPublisherSdk
{
    public FakeSdk(QuillKitGameConfig config) => GameConfig = config;

    public bool IsInitialized => true;

    public QuillKitSdkConfig? StartConfig { get; private set; }

    public QuillKitGameConfig GameConfig { get; }

#pragma warning disable CS0067 // never raised: this SDK is initialised from the start
    public event Action? Initialized;
#pragma warning restore CS0067

    public void Start(QuillKitSdkConfig config) => StartConfig = config;
}
