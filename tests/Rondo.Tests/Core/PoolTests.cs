/*
 * Tests the local object pool through a real engine: the constructor registers a ball template,
 * and each test boots with or without a pool in the scene, then spawns and releases clones. The
 * Counting component records how often the pool's hooks ran, so a test can tell a pooled release
 * from a plain switch-off. The scene builder has to be registered before Boot, because booting is
 * what builds the scene.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class PoolTests : IDisposable
{
    private const string BallPath = "Tests/PoolBall";
    private readonly GameTestEngine _engine = new();

    public PoolTests()
    {
        _engine.Host.Templates.Register(BallPath, () =>
        {
            var o = new SceneObject("PoolBall");
            o.AddComponent<Counting>();
            return o;
        });
    }

    public void Dispose()
    {
        _engine.Dispose();
    }

    private Counting Template => _engine.Host.Templates.Load<Counting>(BallPath)!;

    /// <summary>
    /// Only registers the builder, so the pool does not exist until the test calls Boot after it.
    /// </summary>
    private void BootWithPool() =>
        _engine.Host.Scenes.RegisterBuilder("Main", _ => new SceneObject("Pool").AddComponent<CommonLocalPool>());

    public sealed class Counting : SimpleMonoPoolObject
    {
        public int Spawns;
        public int Returns;
        public bool ReleaseFromHook;

        public override void OnSpawnFromPool() => Spawns++;

        public override void OnReturnToPool()
        {
            Returns++;
            if (ReleaseFromHook)
            {
                // Releases again while the outer release is still running, so a test can check
                // that the nested call is ignored.
                ObjectPoolExtensions.Release(this);
            }
        }
    }

    [Fact]
    public void A_released_clone_is_handed_out_again()
    {
        BootWithPool();
        _engine.Boot();

        var first = Template.Spawn(new Vector3(1, 2, 0));
        Assert.Equal(new Vector2(1, 2), first.Transform.Position2D);
        first.Release();
        var again = Template.Spawn();

        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        // Two spawns and one return: the same clone was spawned, released and spawned again.
        Assert.Equal((2, 1), (again.Spawns, again.Returns));
        // The single waiting clone is already out, so this spawn has to make another.
        Assert.NotSame(again, Template.Spawn());
    }

    [Fact]
    public void A_released_clone_waits_inactive_under_the_pool_with_its_tweens_stopped()
    {
        BootWithPool();
        _engine.Boot();
        var other = new SceneObject("elsewhere");
        var clone = Template.Spawn();
        clone.Transform.SetParent(other.Transform);
        var move = clone.Transform.TweenPosition(new Vector3(5, 5, 0), 1f);
        bool completed = false;
        move.OnComplete(() => completed = true);

        clone.Release();

        Assert.Same(CommonLocalPool.Instance!.Transform, clone.Transform.Parent);
        Assert.False(clone.SceneObject.ActiveSelf);
        // The tween is killed rather than finished, so its completion callback must not run.
        Assert.True(move.IsKilled);
        Assert.False(completed);
    }

    [Fact]
    public void Releasing_twice_or_from_the_return_hook_takes_the_clone_back_once()
    {
        BootWithPool();
        _engine.Boot();
        var handlers = new List<string>();
        var clone = Template.Spawn();
        clone.ReleaseFromHook = true;
        clone.AddOnReleaseHandler(_ => handlers.Add("first"));
        clone.AddOnReleaseHandler(_ => handlers.Add("second"));

        clone.Release();
        clone.Release();
        Assert.Equal(1, clone.Returns);
        Assert.Equal(new[] { "first", "second" }, handlers);

        // Takes the same clone out again, which makes the next release count. The handler list
        // stays at two entries because handlers last for one release.
        Template.Spawn();
        clone.Release();
        Assert.Equal(new[] { "first", "second" }, handlers);
    }

    [Fact]
    public void Before_the_pool_is_ready_a_plain_clone_is_made_and_releasing_it_switches_it_off()
    {
        // No pool is registered here, so Spawn still places a clone but runs no pool hooks.
        _engine.Boot();
        var plain = Template.Spawn(new Vector3(3, 4, 0));
        Assert.Equal(new Vector2(3, 4), plain.Transform.Position2D);
        Assert.Equal(0, plain.Spawns);

        plain.Release();

        Assert.False(plain.SceneObject.IsDestroyed);
        Assert.False(plain.SceneObject.ActiveSelf);
        Assert.Equal(0, plain.Returns);
    }

    [Fact]
    public void An_object_the_pool_never_made_is_switched_off_when_given_back()
    {
        BootWithPool();
        _engine.Boot();
        var placed = new SceneObject("placed").AddComponent<Counting>();

        placed.Release();

        Assert.False(placed.SceneObject.ActiveSelf);
        Assert.Equal(0, placed.Returns);
    }
}
