using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;

namespace Rondo.Bench;

/// <summary>
/// One frame, drawn to a counting null device (<see cref="NullGraphics"/>), so drawing's own cost and allocation
/// are part of the figure. <see cref="EngineFrame"/> is the engine alone: 1,000 spinning objects, each a rounded
/// shape seen by one camera. <see cref="IdleCampaignScreen"/> is the real game, booted headless with the built-in
/// data to the campaign screen and left there: the canvases, layouts, tweens and pointer dispatch of a menu at rest.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private EngineHost _host = null!;
    private string _dir = null!;

    private const int Objects = 1000;

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetUpEngine()
    {
        Log.ConsoleEnabled = false;
        _dir = NewDirectory();
        _host = new EngineHost(new EngineOptions { DataDirectory = _dir, Clock = new FakeClock(), Graphics = new NullGraphics(540, 960) });
        _host.Scenes.RegisterBuilder("Bench", _ =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.OrthographicSize = 20f;
            for (int i = 0; i < Objects; i++)
            {
                var o = new SceneObject("o" + i);
                o.Transform.Position2D = new Vector2(i % 40 - 20, i / 40 - 12);
                o.AddComponent<Spinner>();
                var shape = o.AddComponent<ShapeRenderer>();
                shape.Kind = ShapeKind.RoundedRectangle;
                shape.Size = new Vector2(0.8f, 0.5f);
                shape.CornerRadius = 0.15f;
            }
        });
        _host.Boot("Bench");
        _host.RunFrames(2);
    }

    [GlobalSetup(Target = nameof(IdleCampaignScreen))]
    public void SetUpCampaign()
    {
        Log.ConsoleEnabled = false;
        _dir = NewDirectory();
        _host = new EngineHost(new EngineOptions
        {
            DataDirectory = _dir,
            Clock = new FakeClock(),
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Graphics = new NullGraphics(540, 960),
            Seed = 7,
            Version = RondoGame.Version,
            Identifier = RondoGame.Identifier,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        _host.Boot(RondoGame.Configure(_host, new LaunchOptions())!);
        for (int i = 0; i < 1200 && !OnCampaignScreen(); i++)
        {
            _host.RunFrames(1);
        }

        if (!OnCampaignScreen())
        {
            throw new InvalidOperationException("The game never reached the campaign screen.");
        }

        // Let the screen's entrance tweens and first saves settle.
        _host.RunFrames(300);
    }

    [Benchmark]
    public void EngineFrame() => _host.RunFrames(1, FrameTime);

    [Benchmark]
    public void IdleCampaignScreen() => _host.RunFrames(1, FrameTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static string NewDirectory() => Path.Combine(Path.GetTempPath(), "rondo-bench-" + Guid.NewGuid().ToString("N"));

    private static bool OnCampaignScreen()
    {
        var stages = ServiceLocator.Get<GameStageService>();
        if (stages == null)
        {
            return false;
        }

        foreach (var stage in stages.Stages)
        {
            if (stage is MetaStage meta)
            {
                return meta.SubStageController.Stage?.StageId is MetaSubStageName.MetaScreenCampaign;
            }
        }

        return false;
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;
    }
}
