using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Rondo.Bench;

/// <summary>
/// All four speed figures against their yardsticks in one run (<c>Rondo.Bench speed [rounds] [seconds]</c>, under
/// <c>xvfb-run</c>), in rounds that alternate each figure with its yardstick so a machine whose load changes
/// disturbs both alike:
/// the physics layer against raw Aether stepping a copy of the same fight (<see cref="PhysicsRatio"/>) at 10, 40 and
/// 100 balls; each window's resident memory and processor time per frame (all threads, uncapped) on the campaign
/// screen, the battle demo and level 1 against a bare raylib window drawing 200 circles and text (bare, then the
/// three, then bare again; the ratio is to the mean of the two bare runs); and start to first frame of the game
/// against the bare window's process. Each measurement is a process of its own; the machine's load
/// (/proc/loadavg, one minute) is printed with each round.
/// </summary>
internal static class SpeedReport
{
    public const string Command = "speed";
    public const string RatioCommand = "physics-ratio";
    private const string RatioFigures = "#ratio";
    private static readonly int[] BallCounts = { 10, 40, 100 };
    private static readonly string[] Screens = { "campaign", "battle", "level" };
    private const int Starts = 5;

    public static int Run(int rounds, double seconds)
    {
        string bench = Path.Combine(AppContext.BaseDirectory, "Rondo.Bench.dll");
        string game = Path.Combine(AppContext.BaseDirectory, "Rondo.Desktop.dll");
        string data = Path.Combine(Path.GetTempPath(), "rondo-bench-speed-" + Guid.NewGuid().ToString("N"));
        var inv = CultureInfo.InvariantCulture;
        var physics = new StringBuilder("| round | load | balls | layer ms/step | of it, contact handlers | raw Aether ms/step | layer ÷ raw | layer without handlers ÷ raw |\n|---|---|---|---|---|---|---|---|\n");
        var windows = new StringBuilder("| round | load | bare cpu ms/frame | bare RSS MB | screen | cpu ms/frame | cpu ÷ bare | median wall ms/frame | RSS MB | RSS ÷ bare | peak RSS MB |\n|---|---|---|---|---|---|---|---|---|---|---|\n");
        var starts = new StringBuilder("| round | load | bare window, median ms | game, median ms | game ÷ bare |\n|---|---|---|---|---|\n");
        try
        {
            // A returning player's data directory, as the start-up benchmark uses.
            Time(game, "--frames", "1", "--data-dir", data);
            for (int round = 1; round <= rounds; round++)
            {
                foreach (int balls in BallCounts)
                {
                    string load = Load();
                    var line = Figures(Capture(bench, RatioCommand, balls.ToString(inv)), RatioFigures);
                    double layer = line["layer"], raw = line["raw"], handlers = line["handlers"];
                    physics.Append(inv, $"| {round} | {load} | {line["balls"]:0} | {layer:0.000} | {handlers:0.000} | {raw:0.000} | **{layer / raw:0.00}x** | {(layer - handlers) / raw:0.00}x |\n");
                    Console.WriteLine(string.Create(inv, $"round {round}: {balls} balls, layer {layer:0.000} ms, raw {raw:0.000} ms, {layer / raw:0.00}x (load {load})"));
                }

                {
                    string load = Load();
                    var bareBefore = Window(bench, "bare", seconds);
                    var shots = Screens.Select(s => Window(bench, s, seconds)).ToList();
                    var bareAfter = Window(bench, "bare", seconds);
                    load += "-" + Load();
                    double bareCpu = (bareBefore["cpu"] + bareAfter["cpu"]) / 2;
                    double bareRss = (bareBefore["rss"] + bareAfter["rss"]) / 2;
                    for (int i = 0; i < Screens.Length; i++)
                    {
                        var s = shots[i];
                        windows.Append(inv, $"| {round} | {load} | {bareCpu:0.000} | {bareRss:0} | {Screens[i]} | {s["cpu"]:0.000} | **{s["cpu"] / bareCpu:0.00}x** | {s["median"]:0.000} | {s["rss"]:0} | **{s["rss"] / bareRss:0.00}x** | {s["peak"]:0} |\n");
                        Console.WriteLine(string.Create(inv, $"round {round}: {Screens[i]} cpu {s["cpu"] / bareCpu:0.00}x, RSS {s["rss"] / bareRss:0.00}x (load {load})"));
                    }
                }

                {
                    string load = Load();
                    var bare = new List<double>();
                    var ours = new List<double>();
                    for (int i = 0; i < Starts; i++)
                    {
                        bare.Add(Time(bench, BareWindow.Command, "1"));
                        ours.Add(Time(game, "--frames", "1", "--data-dir", data));
                    }

                    load += "-" + Load();
                    double b = Median(bare), g = Median(ours);
                    starts.Append(inv, $"| {round} | {load} | {b:0} | {g:0} | **{g / b:0.00}x** |\n");
                    Console.WriteLine(string.Create(inv, $"round {round}: start-up {g / b:0.00}x (load {load})"));
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }

        Console.WriteLine();
        Console.WriteLine("Physics layer against raw Aether stepping a copy of the same fight:");
        Console.WriteLine(physics);
        Console.WriteLine("Windows against a bare raylib window (200 circles and text), uncapped; processor time on all threads:");
        Console.WriteLine(windows);
        Console.WriteLine("Start to first frame:");
        Console.WriteLine(starts);
        return 0;
    }

    /// <summary>The child process of one physics round: prints the layer's and the raw world's times.</summary>
    public static int RunRatio(int balls)
    {
        var r = PhysicsRatio.Run(balls);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RatioFigures} balls={r.Balls} layer={r.LayerMs:0.0000} handlers={r.HandlersMs:0.0000} raw={r.RawMs:0.0000} steps={r.LayerSteps} syncs/step={r.SyncsPerStep:0.00}"));
        return 0;
    }

    private static Dictionary<string, double> Window(string bench, string what, double seconds) =>
        Figures(Capture(bench, WindowFrames.Command, what, seconds.ToString(CultureInfo.InvariantCulture)), WindowFrames.Figures);

    private static Dictionary<string, double> Figures(string output, string tag)
    {
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(tag + " ", StringComparison.Ordinal))
            {
                continue;
            }

            var figures = new Dictionary<string, double>();
            foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=');
                if (eq > 0 && double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                {
                    figures[part[..eq]] = v;
                }
            }

            return figures;
        }

        throw new InvalidOperationException($"No \"{tag}\" line in the output:\n{output}");
    }

    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string Capture(params string[] arguments) => Capture(TimeSpan.FromMinutes(5), arguments);

    /// <summary>Runs <c>dotnet</c> with the arguments to its end and returns what it printed; a failure or a hang throws.</summary>
    public static string Capture(TimeSpan timeout, params string[] arguments)
    {
        using var process = Start(arguments);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', arguments)} did not finish within {timeout.TotalMinutes:0} minutes.");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{string.Join(' ', arguments)} exited with {process.ExitCode}:\n{errors.Result}");
        }

        return output.Result;
    }

    /// <summary>Wall milliseconds from starting the process to its exit after its first frame.</summary>
    private static double Time(params string[] arguments)
    {
        var clock = Stopwatch.StartNew();
        Capture(arguments);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static Process Start(string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
    }
}
