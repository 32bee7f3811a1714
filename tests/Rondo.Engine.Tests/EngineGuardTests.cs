/*
 * Checks that a failing user callback does not stop the callbacks after it, and that a substituted
 * random source lasts only until another engine is built. Each test makes its own TestEngine and
 * reads failures back through Log.Capture, since the engine logs them instead of letting them
 * reach the caller. Faulty throws on demand and Fixed returns constants.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests;

public sealed class EngineGuardTests
{
    [Fact]
    public void A_throwing_start_up_hook_is_logged_and_the_next_hook_still_runs()
    {
        using var engine = new TestEngine();
        var ran = new List<string>();
        engine.Host.Scenes.BeforeFirstSceneLoad += () => throw new InvalidOperationException("before broke");
        engine.Host.Scenes.BeforeFirstSceneLoad += () => ran.Add("before");
        // In both phases the throwing hook is registered ahead of the recording one, so an entry
        // in the list proves the later hook ran after the exception.
        engine.Host.Scenes.AfterFirstSceneLoad += () => throw new InvalidOperationException("after broke");
        engine.Host.Scenes.AfterFirstSceneLoad += () => ran.Add("after");
        using var log = Log.Capture();

        engine.BootEmpty();

        Assert.Equal(new[] { "before", "after" }, ran);
        Assert.True(log.Contains("before broke", LogLevel.Error));
        Assert.True(log.Contains("after broke", LogLevel.Error));
        Assert.Equal("Main", engine.Host.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_throwing_component_callback_is_logged_and_the_next_component_still_runs()
    {
        using var engine = new TestEngine().BootEmpty();
        var first = new SceneObject("first").AddComponent<Faulty>();
        var second = new SceneObject("second").AddComponent<Faulty>();
        first.Fail = true;
        using var log = Log.Capture();

        // Two frames, so a count of 2 also shows that a component which threw once is still
        // updated on the next frame.
        engine.Step(2);

        Assert.Equal((2, 2), (first.Updates, second.Updates));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("update broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_installed_random_source_serves_the_draws_until_the_next_engine_seeds()
    {
        using (new TestEngine())
        {
            Rng.UseSource(new Fixed());
            Assert.Equal(0.25f, Rng.Value);
            Assert.Equal(2.5f, Rng.Range(0f, 10f));
            // The integer comes straight from NextInt, while the float range scales NextValue: 0 +
            // 0.25 × 10 = 2.5. An empty range such as 3 to 3 gives its bound, not the source's 7.
            Assert.Equal(7, Rng.Range(3, 9));
            Assert.Equal(3, Rng.Range(3, 3));
        }

        using (new TestEngine())
        {
            // One honest draw could happen to be 0.25, so a single differing value among fifty is
            // enough.
            Assert.Contains(Enumerable.Range(0, 50).Select(_ => Rng.Value), v => v != 0.25f);
        }
    }

    private sealed class Faulty : Component
    {
        public bool Fail;
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the throw, so failing calls are included.
            Updates++;
            if (Fail)
            {
                throw new InvalidOperationException("update broke");
            }
        }
    }

    private sealed class Fixed : IRandomSource
    {
        public float NextValue() => 0.25f;

        public int NextInt(int min, int max) => 7;
    }
}
