using BenchmarkDotNet.Attributes;

namespace Rondo.Bench;

/// <summary>
/// Wall-clock time from starting a process to its first frame on screen and its exit: the game
/// (<c>Rondo.Desktop --frames 1</c>, on a data directory made by an earlier run, as a returning player's) against a
/// bare raylib window drawing one frame of 200 circles and text (the baseline). Both start through the same
/// <c>dotnet</c> host. Needs a display: run under <c>xvfb-run</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
[BenchmarkCategory(BenchCategories.Window)]
public class StartupBenchmarks
{
    private string _dir = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Path.Combine(Path.GetTempPath(), "rondo-bench-start-" + Guid.NewGuid().ToString("N"));
        Run(GameArguments());
    }

    [Benchmark(Baseline = true)]
    public void BareWindowToFirstFrame() => Run(new[] { Path.Combine(AppContext.BaseDirectory, "Rondo.Bench.dll"), BareWindow.Command, "1" });

    [Benchmark]
    public void GameToFirstFrame() => Run(GameArguments());

    [GlobalCleanup]
    public void CleanUp()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private string[] GameArguments() => new[] { Path.Combine(AppContext.BaseDirectory, "Rondo.Desktop.dll"), "--frames", "1", "--data-dir", _dir };

    private static void Run(string[] arguments) => SpeedReport.Capture(TimeSpan.FromMinutes(1), arguments);
}
