using System.Diagnostics;

namespace Rondo.Core;

/// <summary>Measures the time a sliced publish has spent in the current frame; tests supply a fake one.</summary>
public interface ISliceStopwatch
{
    TimeSpan Elapsed { get; }

    void Restart();
}

/// <summary>The high-resolution system stopwatch.</summary>
public sealed class SystemSliceStopwatch : ISliceStopwatch
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public TimeSpan Elapsed => _watch.Elapsed;

    public void Restart() => _watch.Restart();
}
