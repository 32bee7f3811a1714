using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Rondo.Desktop.Demos;
using Rondo.Engine;
using Rondo.Engine.Raylib;

namespace Rondo.Bench;

/// <summary>
/// One frame of the window path with a real raylib context, uncapped: the campaign screen, the battle demo, and a
/// bare raylib window drawing 200 circles and text as the yardstick (the baseline the ratios are against). Needs a
/// display: run under <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>. Each benchmark runs in a process of its own,
/// so each opens its own window. Set RONDO_BENCH_SHOTS to a folder to save the first measured frame of each as a PNG.
/// </summary>
[MemoryDiagnoser]
[MinIterationTime(250)]
[BenchmarkCategory(BenchCategories.Window)]
public class WindowBenchmarks
{
    // The splash and the loading stage wait on real time; the campaign screen is up and settled well within this.
    private static readonly TimeSpan SettleCampaign = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan SettleBattle = TimeSpan.FromSeconds(2);

    private BareWindow? _bare;
    private RaylibWindow? _window;

    /// <summary>The game window's graphics, once a game window is open.</summary>
    public RaylibGraphics? Graphics => _window?.Graphics;
    private EngineHost? _host;
    private string? _dir;

    [GlobalSetup(Target = nameof(BareWindowFrame))]
    public void SetUpBare()
    {
        _bare = new BareWindow();
        for (int i = 0; i < 60; i++)
        {
            _bare.Frame();
        }
    }

    [GlobalSetup(Target = nameof(CampaignScreenFrame))]
    public void SetUpCampaign() => OpenGame("campaign", host => RondoGame.Configure(host, new LaunchOptions())!, SettleCampaign);

    [GlobalSetup(Target = nameof(BattleDemoFrame))]
    public void SetUpBattle() => OpenGame("battle", BattleDemo.Register, SettleBattle);

    /// <summary>Level 1 played on by itself (the developer's "play" scene), its fight under way.</summary>
    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetUpLevel() => OpenGame("level", host => RondoGame.Configure(host, new LaunchOptions { Developer = true, DevScene = "play" })!, SettleCampaign);

    [Benchmark(Baseline = true)]
    public void BareWindowFrame() => _bare!.Frame();

    [Benchmark]
    public int CampaignScreenFrame() => _window!.Run(_host!, maxFrames: 1);

    [Benchmark]
    public int BattleDemoFrame() => _window!.Run(_host!, maxFrames: 1);

    [Benchmark]
    public int LevelFrame() => _window!.Run(_host!, maxFrames: 1);

    [GlobalCleanup]
    public void CleanUp()
    {
        _bare?.Dispose();
        _host?.Shutdown();
        _host?.Dispose();
        _window?.Dispose();
        if (_dir != null)
        {
            try
            {
                Directory.Delete(_dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void OpenGame(string name, Func<EngineHost, string> configure, TimeSpan settle)
    {
        Log.ConsoleEnabled = false;
        _dir = Path.Combine(Path.GetTempPath(), "rondo-bench-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _window = RaylibWindow.Open(new RaylibWindowOptions { FrameRate = 0 });
        _host = new EngineHost(new EngineOptions
        {
            DataDirectory = _dir,
            Graphics = _window.Graphics,
            Input = _window.Input,
            Audio = _window.Audio,
            Seed = 11,
            Version = RondoGame.Version,
            Identifier = RondoGame.Identifier,
            ScreenWidth = _window.Graphics.Width,
            ScreenHeight = _window.Graphics.Height,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        _host.Boot(configure(_host));
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < settle)
        {
            _window.Run(_host, maxFrames: 1);
        }

        if (Environment.GetEnvironmentVariable("RONDO_BENCH_SHOTS") is { Length: > 0 } shots)
        {
            _window.Run(_host, maxFrames: 1, screenshotPath: Path.Combine(shots, name + ".png"));
        }
    }
}
