using BenchmarkDotNet.Attributes;
using Rondo.Engine;

namespace Rondo.Bench;

/// <summary>The engine's own cost of one frame: 1,000 objects whose component updates, no drawing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineHost _host = null!;
    private string _dir = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _dir = Path.Combine(Path.GetTempPath(), "rondo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions { DataDirectory = _dir, Clock = new FakeClock() });
        _host.Scenes.RegisterBuilder("Bench", _ =>
        {
            for (int i = 0; i < Objects; i++)
            {
                new SceneObject("o" + i).AddComponent<Spinner>();
            }
        });
        _host.Boot("Bench");
        _host.RunFrames(2);
    }

    [Benchmark]
    public void EmptyFrame() => _host.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;
    }
}
