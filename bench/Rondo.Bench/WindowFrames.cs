using System.Diagnostics;
using System.Globalization;
using Rondo.Desktop.Demos;
using Rondo.Engine;
using Rondo.Engine.Raylib;

namespace Rondo.Bench;

/// <summary>
/// A quick look at one window path without the harness (<c>Rondo.Bench window-frames bare|campaign|battle [seconds]</c>):
/// opens it as <see cref="WindowBenchmarks"/> does, lets it settle, then draws uncapped for the given seconds and
/// prints the median time of a frame over blocks of 60, and the processor time a frame took on all the process's
/// threads (the software renderer's rasteriser threads too), which a loaded machine disturbs less. On a loaded machine, run the three in turn a few times
/// (see <c>bench/window-ratios.sh</c>) and compare the ratios of neighbouring runs.
/// </summary>
internal static class WindowFrames
{
    public const string Command = "window-frames";
    private const int Block = 60;

    public static int Run(string what, double seconds)
    {
        var bench = new WindowBenchmarks();
        Action frame;
        switch (what)
        {
            case "bare":
                bench.SetUpBare();
                frame = () => bench.BareWindowFrame();
                break;
            case "campaign":
                bench.SetUpCampaign();
                frame = () => bench.CampaignScreenFrame();
                break;
            case "battle":
                bench.SetUpBattle();
                frame = () => bench.BattleDemoFrame();
                break;
            case "level":
                bench.SetUpLevel();
                frame = () => bench.LevelFrame();
                break;
            default:
                Console.Error.WriteLine("window-frames: bare, campaign, battle or level");
                return 2;
        }

        int restartsBefore = bench.Graphics?.AtlasRestarts ?? 0;
        var blocks = new List<double>();
        var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        int frames = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Block; i++)
            {
                frame();
            }

            blocks.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency / Block);
            frames += Block;
        }

        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        var (rss, peak) = Memory();
        double heap = GC.GetTotalMemory(false) / 1048576.0;
        int pictures = bench.Graphics?.PicturesKept ?? 0;
        int restarts = (bench.Graphics?.AtlasRestarts ?? 0) - restartsBefore;

        bench.CleanUp();
        blocks.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Figures} {what} median={blocks[blocks.Count / 2]:0.000} cpu={cpu:0.000} rss={rss:0.0} peak={peak:0.0} heap={heap:0.0} pictures={pictures} restarts={restarts}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} {blocks[blocks.Count / 2]:0.000} ms per frame (median of {blocks.Count} blocks of {Block}, fastest {blocks[0]:0.000}); {cpu:0.000} ms of processor time per frame, all threads (the software renderer's too)"));
        return 0;
    }

    /// <summary>The start of the line that <see cref="SpeedReport"/> reads back.</summary>
    public const string Figures = "#window";

    /// <summary>This process's resident memory now and at its peak, in MB (from /proc/self/status; zeros elsewhere).</summary>
    public static (double Rss, double Peak) Memory()
    {
        double rss = 0;
        double peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(line) / 1024.0;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    peak = Kilobytes(line) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }

        return (rss, peak);
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 && long.TryParse(parts[1], out long kb) ? kb : 0;
    }
}
