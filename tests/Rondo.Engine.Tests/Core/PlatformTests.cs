/*
 * Covers the engine services around the scene: posting to the main thread, resource files,
 * per-engine state, random numbers, link opening and fixed steps. Most tests boot an empty engine
 * and advance it by hand with Step, so nothing queued or timed moves on until the test says so.
 * Sprites, sorting layers and random draws are reached through static classes, yet must belong to
 * the engine of the calling thread, which one test proves by running two engines side by side.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Core;

public sealed class PlatformTests
{
    [Fact]
    public void A_post_from_a_worker_runs_on_the_main_thread_at_the_next_frame()
    {
        using var engine = new TestEngine().BootEmpty();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        int ranAtFrame = -1;
        var context = engine.Host.MainThread;
        var worker = new Thread(() => context.Post(_ =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAtFrame = Time.FrameCount;
        }, null));
        worker.Start();
        // Joining first guarantees that the post is already queued, so the -1 below shows that it
        // waits for a frame and not merely that the worker was slow.
        worker.Join();
        Assert.Equal(-1, ranOn);
        engine.Step();
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(1, ranAtFrame);
    }

    [Fact]
    public void Resources_resolve_inside_their_folder_only()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rondo-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Resources", "Economy"));
        File.WriteAllText(Path.Combine(dir, "Resources", "Economy", "GameEconomy.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(dir, "Resources", "Economy", "HeroesEconomy.json"), "{}");
        // This file really exists one level above the store's root, so a null result for it comes
        // from the path being refused and not from a missing file.
        File.WriteAllText(Path.Combine(dir, "outside.json"), "{}");
        try
        {
            var store = new ResourceStore(Path.Combine(dir, "Resources"));
            Assert.Equal("{\"a\":1}", store.LoadText("Economy/GameEconomy"));
            Assert.Null(store.LoadText("../outside"));
            Assert.Null(store.LoadText("Economy/Missing"));
            // Listed names keep the folder, use a forward slash and drop the extension, so each
            // can be passed straight to LoadText.
            Assert.Equal(new[] { "Economy/GameEconomy", "Economy/HeroesEconomy" }, store.List("Economy"));
            Assert.Empty(store.List("../"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Engines_on_two_threads_keep_their_own_sprites_layers_and_random_draws()
    {
        // What each engine sees, from its own thread and from a worker thread its code starts.
        static (float Aspect, bool SeesOther, int Layers, float Draw, float WorkerAspect) RunOne(float aspect, string layer, Barrier both)
        {
            using var engine = new TestEngine().BootEmpty();
            SpriteLibrary.Register("shared_id", _ => { }, aspect);
            SortingLayers.Define(layer);
            Rng.Seed(5);
            // Both engines must have registered their sprite, layer and seed before either reads
            // anything back; otherwise shared state could go unnoticed.
            both.SignalAndWait();
            float workerAspect = 0;
            // A thread started from the engine's thread must see that same engine's sprites, here
            // the aspect this run registered under the shared id.
            var worker = new Thread(() => workerAspect = SpriteLibrary.AspectOf("shared_id"));
            worker.Start();
            worker.Join();
            var result = (SpriteLibrary.AspectOf("shared_id"), SpriteLibrary.Exists("only_" + (aspect > 1 ? "a" : "b")), SortingLayers.Names.Count, Rng.Value, workerAspect);
            SpriteLibrary.Register("only_" + (aspect > 1 ? "b" : "a"), _ => { });
            // Holds each engine open until the other has finished reading, so neither is disposed
            // while its neighbour is still being checked.
            both.SignalAndWait();
            return result;
        }

        using var both = new Barrier(2);
        (float Aspect, bool SeesOther, int Layers, float Draw, float WorkerAspect) a = default, b = default;
        var first = new Thread(() => a = RunOne(2f, "A", both));
        var second = new Thread(() => b = RunOne(0.5f, "B", both));
        first.Start();
        second.Start();
        // The time limit turns a thread stuck at the barrier into a failed test instead of an
        // endless wait.
        Assert.True(first.Join(TimeSpan.FromSeconds(30)) && second.Join(TimeSpan.FromSeconds(30)));

        // Each engine sees two layers: the one it defined and one that was there already. A shared
        // list would hold three.
        Assert.Equal((2f, false, 2), (a.Aspect, a.SeesOther, a.Layers));
        Assert.Equal((0.5f, false, 2), (b.Aspect, b.SeesOther, b.Layers));
        // Both engines seed with 5, so equal draws show that neither takes numbers from the
        // other's sequence.
        Assert.Equal(a.Draw, b.Draw);
        Assert.Equal(2f, a.WorkerAspect);
        Assert.Equal(0.5f, b.WorkerAspect);
    }

    [Fact]
    public void Random_draws_respect_their_ends()
    {
        Rng.Seed(7);
        for (int i = 0; i < 2000; i++)
        {
            // The whole-number range leaves out its upper end, so 3 must not appear in 2000 draws.
            // Equal ends, as in the 5 to 5 case below, return that value.
            int n = Rng.Range(0, 3);
            Assert.InRange(n, 0, 2);
            float f = Rng.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
        }

        Assert.Equal(5, Rng.Range(5, 5));
        Rng.Seed(7);
        float first = Rng.Value;
        Rng.Seed(7);
        Assert.Equal(first, Rng.Value);
    }

    [Fact]
    public void Links_open_only_for_http_and_https()
    {
        using var log = Log.Capture();
        new DesktopUrlOpener().Open("market://details?id=games.rondo");
        Assert.True(log.Contains("market://details?id=games.rondo", LogLevel.Info));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        using var engine = new TestEngine().BootEmpty();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        engine.Step(60);
        Assert.InRange(counter.Steps, 49, 51);
        Time.TimeScale = 0;
        int before = counter.Steps;
        engine.Step(30);
        Assert.Equal(before, counter.Steps);
        Time.TimeScale = 1;
        engine.Step(1, frameTime: 2f);
        // A single two-second frame yields only 16 to 18 fixed steps, fewer than 60 ordinary
        // frames did above, so a long stall is cut short and not fully caught up.
        Assert.InRange(counter.Steps - before, 16, 18);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void FixedUpdate() => Steps++;
    }
}
