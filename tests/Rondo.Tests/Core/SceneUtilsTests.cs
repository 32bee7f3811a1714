/*
 * Tests the null-tolerant scene, activation and transform helpers on a running engine. The
 * constructor gives each Scenes value an empty builder and boots into Loading, so a test can load
 * any of them by value. Counter records enable and disable callbacks, which shows whether a helper
 * really toggled an object or left it alone.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class SceneUtilsTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public SceneUtilsTests()
    {
        foreach (var name in Enum.GetNames<Scenes>())
        {
            _engine.Host.Scenes.RegisterBuilder(name, _ => { });
        }

        _engine.Boot(nameof(Scenes.Loading));
    }

    public void Dispose() => _engine.Dispose();

    public sealed class Counter : Component
    {
        public int Enables;
        public int Disables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Scenes_load_by_value_beside_the_loaded_ones_and_unload_only_when_loaded()
    {
        Assert.NotNull(SceneLoader.LoadSceneAsync(Scenes.Core, LoadSceneMode.Additive));
        // Meta is not loaded, so unloading returns null and activating it leaves Loading as the
        // active scene.
        Assert.Null(SceneLoader.UnloadSceneAsync(Scenes.Meta));
        SceneLoader.SetActiveScene(Scenes.Meta);
        _engine.Step(1);

        Assert.Equal(new[] { "Loading", "Core" }, SceneLoader.GetLoadedScenes().Select(s => s.Name));
        Assert.True(SceneLoader.IsSceneLoaded(Scenes.Core));
        Assert.Equal("Loading", _engine.Host.Scenes.ActiveScene!.Name);

        SceneLoader.SetActiveScene(Scenes.Core);
        Assert.Equal("Core", _engine.Host.Scenes.ActiveScene!.Name);
        Assert.NotNull(SceneLoader.UnloadSceneAsync(Scenes.Core));
        _engine.Step(1);
        Assert.False(SceneLoader.IsSceneLoaded("Core"));
    }

    [Fact]
    public void SetActiveSafe_runs_no_callback_when_nothing_changes()
    {
        var c = new SceneObject("o").AddComponent<Counter>();
        c.SetActiveSafe(true);
        c.SceneObject.SetActiveSafe(false);
        c.SceneObject.SetActiveSafe(false);
        ((SceneObject?)null).SetActiveSafe(true);
        ((Component?)null).SetActiveSafe(true);

        // Adding the component gives the one enable and the first switch-off gives the one
        // disable. The repeated calls and the null targets add nothing.
        Assert.Equal((1, 1), (c.Enables, c.Disables));
    }

    [Fact]
    public void ReactivateSafe_runs_the_enable_callbacks_again_or_only_sets_the_flag_under_an_inactive_parent()
    {
        var c = new SceneObject("o").AddComponent<Counter>();
        c.SceneObject.ReactivateSafe();
        // Starts at (1, 0); switching off and on again adds one to each count.
        Assert.Equal((2, 1), (c.Enables, c.Disables));

        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform).AddComponent<Counter>();
        // Switching the parent off already disables the child, so the child's own SetActive(false)
        // changes just its flag. Reactivating sets that flag back, but the parent is still off, so
        // no second enable comes and the counts stay at (1, 1).
        parent.SetActive(false);
        child.SceneObject.SetActive(false);
        child.SceneObject.ReactivateSafe();
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (child.Enables, child.Disables));
        ((SceneObject?)null).ReactivateSafe();
    }

    [Fact]
    public void SetParentAndReset_puts_the_transform_at_the_parents_origin()
    {
        var parent = new SceneObject("parent");
        // The parent is off the origin, so a helper that kept the child's world position would
        // leave a non-zero local position and fail below.
        parent.Transform.LocalPosition = new System.Numerics.Vector3(5, 5, 0);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        child.Transform.LocalRotation = 45;
        child.Transform.LocalScale = new System.Numerics.Vector3(3, 3, 3);

        child.Transform.SetParentAndReset(parent.Transform);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(0f, child.Transform.LocalRotation);
        Assert.Equal(System.Numerics.Vector3.One, child.Transform.LocalScale);
    }
}
