/*
 * Pins down when the loading stage and the transition stage move on, counted in frames. Both run
 * in a real StageController, with ProbeStage objects standing at the end of the route to record
 * that they were shown and with what data. The loading tests steer readiness through delegates
 * that the stage polls, and the transition tests step past its delays while listening to scene
 * events. Timing comes from stepping the engine by hand, at 60 steps to a second.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.GameFlow;

public sealed class LoadingAndTransitionTests
{
    /// <summary>A controller over a loading stage with its own answers and a probe in place of the transition.</summary>
    private static (StageController Controller, ProbeStage Transition) LoadingWith(GameTestEngine engine, Func<bool> sdkReady, Func<ProgressData?> progress)
    {
        // The scene needs a builder before loading asks for it; an empty one will do, as the tests
        // look at timing and not at content.
        engine.Host.Scenes.RegisterBuilder(nameof(Scenes.Core), _ => { });
        engine.Boot();
        var loading = new LoadingStage(sdkReady, () => null) { ProgressProbe = progress };
        var transition = new ProbeStage(StageName.Transition, new List<string>());
        var controller = new StageController(new AbstractStageBase[] { loading, transition });
        controller.ShowStage(StageName.Loading, null);
        return (controller, transition);
    }

    [Fact]
    public void Loading_finishes_in_the_frame_the_progress_appears_not_earlier()
    {
        using var engine = new GameTestEngine();
        var progress = new ProgressData();
        // The delegates below capture these variables, not their values. With int.MaxValue both
        // answer "not yet" until the test assigns real frames.
        int sdkFrame = int.MaxValue;
        int progressFrame = int.MaxValue;
        var (_, transition) = LoadingWith(engine, () => Time.FrameCount >= sdkFrame, () => Time.FrameCount >= progressFrame ? progress : null);
        int shownAt = -1;
        transition.OnShow = () => shownAt = Time.FrameCount;

        engine.Step(3);
        // Staggered so that the two conditions can be told apart: if the current frame is 10, the
        // SDK is ready at 12 and the progress at 14, and the transition must show at 14 exactly.
        sdkFrame = Time.FrameCount + 2;
        progressFrame = sdkFrame + 2;
        // The bound of ten steps covers the four needed and ends the test if loading never
        // finishes.
        for (int i = 0; i < 10 && shownAt < 0; i++)
        {
            engine.Step();
        }

        Assert.Equal(progressFrame, shownAt);
        var args = Assert.IsType<TransitionStageArgs>(transition.Data);
        Assert.Equal(StageName.Meta, args.NextStage);
        Assert.Equal(ReturnToMenuReason.None, args.MetaArgs!.Reason);
        Assert.Null(args.MetaArgs.Level);
    }

    [Fact]
    public void With_the_sdk_ready_and_the_progress_there_loading_finishes_in_the_frame_core_loads()
    {
        using var engine = new GameTestEngine();
        int coreFrame = -1;
        // Subscribed before the loading stage is shown, so the load of the core scene cannot be
        // missed.
        engine.Host.Scenes.SceneLoaded += (s, _) =>
        {
            if (s.Name == nameof(Scenes.Core))
            {
                coreFrame = Time.FrameCount;
            }
        };
        var (_, transition) = LoadingWith(engine, () => true, () => new ProgressData());
        int shownAt = -1;
        transition.OnShow = () => shownAt = Time.FrameCount;
        engine.Step(2);
        Assert.True(coreFrame > 0);
        Assert.Equal(coreFrame, shownAt);
    }

    [Fact]
    public void A_loading_that_waits_long_for_the_sdk_says_so_once()
    {
        using var engine = new GameTestEngine();
        using var log = Log.Capture();
        var (_, transition) = LoadingWith(engine, () => false, () => new ProgressData());
        // Half a second past the threshold, so the warning is due. The further 600 steps would
        // expose a warning that repeats while the wait goes on.
        engine.Step((int)(LoadingStage.SlowWaitSeconds * 60) + 30);
        engine.Step(600);
        // The progress is there from the start, so the missing SDK alone holds the stage back.
        Assert.Equal(0, transition.Shown);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("publisher's SDK", StringComparison.Ordinal));
    }

    /// <summary>
    /// Simulation shares the Gameplay scene but must receive no arguments, which is why the scene
    /// name alone cannot decide the expected data.
    /// </summary>
    [Theory]
    [InlineData(StageName.Meta, "Meta", false)]
    [InlineData(StageName.Gameplay, "Gameplay", true)]
    [InlineData(StageName.Simulation, "Gameplay", false)]
    public void The_transition_swaps_the_scene_after_its_delays_and_hands_over_its_arguments(StageName next, string scene, bool gameplayArgs)
    {
        using var engine = new GameTestEngine();
        foreach (var name in new[] { "Core", "Meta", "Gameplay" })
        {
            engine.Host.Scenes.RegisterBuilder(name, _ => { });
        }

        engine.Boot();
        var events = new List<string>();
        engine.Host.Scenes.SceneLoaded += (s, _) => events.Add("+" + s.Name);
        engine.Host.Scenes.SceneUnloaded += s => events.Add("-" + s.Name);
        var journal = new List<string>();
        var targets = new[] { StageName.Meta, StageName.Gameplay, StageName.Simulation }.Select(id => new ProbeStage(id, journal)).ToArray();
        var controller = new StageController(new AbstractStageBase[] { new TransitionStage() }.Concat(targets));
        var metaArgs = new MetaStageArgs { Reason = ReturnToMenuReason.LevelCompleted };
        var levelArgs = new GameplayStageArgs { Level = new LevelViewOrigin { LevelId = 2 } };
        controller.ShowStage(StageName.Transition, new TransitionStageArgs { NextStage = next, MetaArgs = metaArgs, GameplayArgs = levelArgs });

        // 0.3 s, the load (a frame), 0.5 s: nothing before, the hand-over right after.
        engine.Step(45);
        Assert.Equal(StageName.Transition, controller.Stage!.StageId);
        engine.Step(10);
        Assert.Equal(next, controller.Stage!.StageId);
        // One event in total, so the target scene was loaded once and nothing was unloaded since
        // the subscription.
        Assert.Equal(new[] { "+" + scene }, events);
        Assert.Equal(scene, engine.Host.Scenes.ActiveScene!.Name);
        var target = (ProbeStage)controller.Stage;
        object? expected = next switch
        {
            StageName.Meta => metaArgs,
            StageName.Gameplay when gameplayArgs => levelArgs,
            _ => null,
        };
        // Compared by reference: both argument objects were passed in, and the stage must get its
        // own one, not a copy or the other.
        Assert.Same(expected, target.Data);
    }

    [Fact]
    public void A_held_time_blocker_holds_the_transition_too()
    {
        using var engine = new GameTestEngine();
        engine.Host.Scenes.RegisterBuilder("Meta", _ => { });
        engine.Boot();
        var meta = new ProbeStage(StageName.Meta, new List<string>());
        var controller = new StageController(new AbstractStageBase[] { new TransitionStage(), meta });
        Time.TimeScale = 0f;
        controller.ShowStage(StageName.Transition, new TransitionStageArgs { NextStage = StageName.Meta });
        // 120 steps are more than twice what the delays need, so the transition is held by the
        // zero time scale and not by a short wait.
        engine.Step(120);
        Assert.Equal(0, meta.Shown);
        Time.TimeScale = 1f;
        // The delays still have to run in scaled time, and 60 steps cover the full 0.8 seconds
        // even if none of it had elapsed.
        engine.Step(60);
        Assert.Equal(1, meta.Shown);
    }
}
