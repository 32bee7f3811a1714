using Rondo.Engine;

namespace Rondo.Tests.TestSupport;

/// <summary>A fresh engine on a fake clock with its own data directory, disposed with the test.</summary>
public sealed class GameTestEngine : IDisposable
{
    public GameTestEngine()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "rondo-game-test-" + Guid.NewGuid().ToString("N"));
        Clock = new FakeClock();
        Log.ConsoleEnabled = false;
        Host = new EngineHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Clock = Clock,
            ResourcesRoot = Path.Combine(DataDirectory, "Resources"),
            UrlOpener = new RecordingUrlOpener(),
            Seed = 1234,
        });
    }

    public EngineHost Host { get; }

    public FakeClock Clock { get; }

    public string DataDirectory { get; }

    /// <summary>Boots on <paramref name="name"/>, an empty scene unless a builder of that name was registered.</summary>
    public GameTestEngine Boot(string name = "Main")
    {
        if (!Host.Scenes.HasBuilder(name))
        {
            Host.Scenes.RegisterBuilder(name, _ => { });
        }

        Host.Boot(name);
        return this;
    }

    /// <summary>Runs frames of 1/60 s, moving the fake clock with them.</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f) => Host.RunFrames(frames, frameTime);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
