using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Rondo.Bench;

/// <summary>The benchmark categories the runner tells apart.</summary>
public static class BenchCategories
{
    /// <summary>Benchmarks that open a window and so need a display; the dry run leaves them out.</summary>
    public const string Window = "Window";
}

/// <summary>
/// Every benchmark that needs no display, run once with BenchmarkDotNet's dry job inside this process: a quick
/// check that each still sets up, runs and cleans up, not a measurement. Exit code 1 when any fails.
/// </summary>
internal static class DryRun
{
    public const string Command = "dry";

    /// <summary>Runs with BenchmarkDotNet's own arguments; without a filter, every benchmark is taken.</summary>
    public static int Run(string[] args)
    {
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(Job.Dry.WithToolchain(InProcessEmitToolchain.Instance))
            .AddFilter(new SimpleFilter(b => !b.Descriptor.Categories.Contains(BenchCategories.Window)));
        if (!args.Contains("--filter") && !args.Contains("-f"))
        {
            args = args.Append("--filter").Append("*").ToArray();
        }

        var summaries = BenchmarkSwitcher.FromAssembly(typeof(DryRun).Assembly).Run(args, config).ToList();
        if (summaries.Sum(s => s.BenchmarksCases.Length) == 0)
        {
            Console.Error.WriteLine("No benchmark matched.");
            return 1;
        }

        return Failures(summaries);
    }

    /// <summary>1 when a benchmark was not run to the end (its set-up or body threw, or it did not validate), else 0.</summary>
    public static int Failures(IReadOnlyList<BenchmarkDotNet.Reports.Summary> summaries)
    {
        int failed = 0;
        foreach (var summary in summaries)
        {
            failed += summary.HasCriticalValidationErrors ? summary.BenchmarksCases.Length : 0;
            foreach (var report in summary.Reports)
            {
                if (!report.Success)
                {
                    Console.Error.WriteLine("Benchmark failed: " + report.BenchmarkCase.DisplayInfo);
                    failed++;
                }
            }

            failed += summary.BenchmarksCases.Length - summary.Reports.Length;
        }

        return failed > 0 ? 1 : 0;
    }
}
