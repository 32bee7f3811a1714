using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

/// <summary>
/// An engine on a fake clock over a data directory of its own. Several engines may use one directory one after
/// the other (a restart): pass the directory of the last one and dispose it first.
/// </summary>
public sealed class PersistenceEngine : IDisposable
{
    private readonly bool _ownsDirectory;

    public PersistenceEngine(string? dataDirectory = null, string version = "1.0.0")
    {
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? NewDirectory();
        Clock = new FakeClock();
        Log.ConsoleEnabled = false;
        Urls = new RecordingUrlOpener();
        Host = new EngineHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Clock = Clock,
            ResourcesRoot = Path.Combine(DataDirectory, "Resources"),
            UrlOpener = Urls,
            Seed = 1234,
            Version = version,
        });
    }

    public EngineHost Host { get; }

    public FakeClock Clock { get; }

    public RecordingUrlOpener Urls { get; }

    public string DataDirectory { get; }

    public string PathOf(string name) => Path.Combine(DataDirectory, name);

    public static string NewDirectory() => Path.Combine(Path.GetTempPath(), "rondo-persist-" + Guid.NewGuid().ToString("N"));

    public static void DeleteDirectory(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The persistence services, in the game's declaration order.</summary>
    public static readonly Type[] PersistenceServices =
    {
        typeof(ProgressValidationService), typeof(GameStatisticService), typeof(GameTimeService),
        typeof(InstallationDataStorageService), typeof(AppRatingService), typeof(ProgressService),
    };

    /// <summary>Boots the "Loading" scene with its ticker and starts <paramref name="services"/> (the persistence services unless told).</summary>
    public PersistenceEngine BootServices(params Type[] services)
    {
        var list = services.Length == 0 ? PersistenceServices : services;
        Host.Scenes.RegisterBuilder(ServiceLocator.StartSceneName, RondoGame.BuildLoadingScene);
        Host.Scenes.AfterFirstSceneLoad += () => ServiceLocator.Init(list);
        Host.Boot(ServiceLocator.StartSceneName);
        return this;
    }

    public static T Service<T>() where T : Rondo.Core.Service => ServiceLocator.Get<T>()!;

    /// <summary>The JSON inside a scrambled file of the data directory.</summary>
    public string ReadJson(string fileName) =>
        SerializationFactory.Encoder.Decrypt(File.ReadAllText(PathOf(fileName)));

    /// <summary>Parses JSON keeping date texts as the texts they are.</summary>
    public static Newtonsoft.Json.Linq.JObject ParseJson(string json)
    {
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(json)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        return Newtonsoft.Json.Linq.JObject.Load(reader);
    }

    /// <summary>Frames of 1/60 s unless told, moving the fake clock with them.</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f) => Host.RunFrames(frames, frameTime);

    /// <summary>Steps frames while <paramref name="condition"/> is false, for at most <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
            Thread.Sleep(1);
        }

        return condition();
    }

    public void Dispose()
    {
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
        Host.Dispose();
        if (_ownsDirectory)
        {
            DeleteDirectory(DataDirectory);
        }
    }
}
