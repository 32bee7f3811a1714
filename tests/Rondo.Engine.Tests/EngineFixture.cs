using Rondo.Engine;

namespace Rondo.Engine.Tests;

/// <summary>A fresh engine on a fake clock with its own data directory, disposed with the test.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string? resourcesRoot = null, IInputSource? input = null, IGraphics? graphics = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "rondo-test-" + Guid.NewGuid().ToString("N"));
        Clock = new FakeClock();
        Log.ConsoleEnabled = false;
        Host = new EngineHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Clock = Clock,
            ResourcesRoot = resourcesRoot ?? Path.Combine(DataDirectory, "Resources"),
            Input = input,
            Graphics = graphics,
            UrlOpener = new RecordingUrlOpener(),
            Seed = 1234,
        });
    }

    public EngineHost Host { get; }

    public FakeClock Clock { get; }

    public string DataDirectory { get; }

    /// <summary>Boots on an empty scene named "Main" unless another first scene was registered.</summary>
    public TestEngine BootEmpty(string name = "Main")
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
