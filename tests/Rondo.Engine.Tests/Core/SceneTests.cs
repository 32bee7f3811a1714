/*
 * Follows scenes and templates from registration to live objects. Scenes are registered as builder
 * callbacks and run by Boot or by an asynchronous load that finishes on a later Step; templates
 * are registered as factories and looked up by exact path. The Marker component counts Awake calls
 * and records how many children it saw, which shows whether objects wake only after their tree is
 * complete. That count is static, so a test that relies on it must set it to zero first.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Core;

public sealed class SceneTests
{
    private sealed class Marker : Component
    {
        public static int Awakes;

        /// <summary>
        /// Stays at -1 until Awake runs, so an object that never woke differs from one that woke
        /// without children.
        /// </summary>
        public int ChildrenAtAwake { get; private set; } = -1;

        protected internal override void Awake()
        {
            Awakes++;
            ChildrenAtAwake = Transform.ChildCount;
        }
    }

    [Fact]
    public void Additive_load_completes_on_a_later_frame_and_a_surviving_object_outlives_the_unload()
    {
        using var engine = new TestEngine();
        var scenes = engine.Host.Scenes;
        var hooks = new List<string>();
        scenes.BeforeFirstSceneLoad += () => hooks.Add("before");
        scenes.AfterFirstSceneLoad += () => hooks.Add("after:" + scenes.ActiveScene!.Name);
        scenes.RegisterBuilder("Loading", _ => new SceneObject("splash"));
        scenes.RegisterBuilder("Core", _ =>
        {
            new SceneObject("temp");
            new SceneObject("keeper").DontDestroyOnLoad();
        });
        engine.Host.Boot("Loading");
        Assert.Equal(new[] { "before", "after:Loading" }, hooks);
        Assert.Equal("Loading", scenes.FirstSceneName);

        var op = scenes.LoadSceneAsync("Core", LoadSceneMode.Additive)!;
        bool completed = false;
        // Subscribing after the load call is in time because the load cannot finish before the
        // next Step.
        op.Completed += _ => completed = true;
        Assert.False(op.IsDone);
        Assert.False(scenes.IsLoaded("Core"));
        engine.Step();
        Assert.True(completed);
        Assert.True(scenes.IsLoaded("Core"));
        Assert.True(scenes.IsLoaded("Loading"));
        // An additive load leaves the active scene as it was, so Loading remains active beside
        // Core.
        Assert.Equal("Loading", scenes.ActiveScene!.Name);

        // The keeper is looked up in the persistent scene because DontDestroyOnLoad takes it out
        // of Core, which is why it outlives the unload while temp does not.
        var keeper = scenes.Persistent.GetRootObjects().Single(o => o.Name == "keeper");
        var temp = scenes.GetSceneByName("Core")!.GetRootObjects().Single(o => o.Name == "temp");
        Assert.NotNull(scenes.UnloadSceneAsync("Core"));
        engine.Step();
        Assert.False(scenes.IsLoaded("Core"));
        Assert.True(temp == null);
        Assert.False(keeper == null);
        Assert.True(keeper.ActiveInHierarchy);
        // Core is already gone, so there is nothing to unload and the call returns null instead of
        // an operation.
        Assert.Null(scenes.UnloadSceneAsync("Core"));
    }

    [Fact]
    public void Objects_of_a_scene_wake_after_the_whole_scene_is_built()
    {
        using var engine = new TestEngine();
        Marker.Awakes = 0;
        Marker? marker = null;
        engine.Host.Scenes.RegisterBuilder("Main", _ =>
        {
            var root = new SceneObject("root");
            marker = root.AddComponent<Marker>();
            new SceneObject("child", root.Transform);
            // Runs inside the builder: the marker is already attached to an active object, yet
            // Awake must wait until the builder returns. Waking earlier would record zero children
            // instead of one.
            Assert.Equal(0, Marker.Awakes);
        });
        engine.Host.Boot("Main");
        Assert.Equal(1, Marker.Awakes);
        Assert.Equal(1, marker!.ChildrenAtAwake);
    }

    [Fact]
    public void Search_finds_active_components_in_loaded_scenes_only()
    {
        using var engine = new TestEngine().BootEmpty();
        var a = new SceneObject("a").AddComponent<Marker>();
        var b = new SceneObject("b").AddComponent<Marker>();
        b.SceneObject.SetActive(false);
        var found = engine.Host.Scenes.FindObjectsOfType<Marker>();
        // The marker on b is left out because its object is inactive, although its scene is
        // loaded.
        Assert.Equal(new[] { a }, found);
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        using var engine = new TestEngine().BootEmpty();
        using var log = Log.Capture();
        Assert.Null(engine.Host.Scenes.LoadSceneAsync("Nowhere"));
        Assert.True(log.Contains("Nowhere", LogLevel.Error));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Popups/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows")]
    [InlineData("Popups/Unknown")]
    [InlineData("")]
    public void Template_paths_outside_the_registry_resolve_to_nothing(string path)
    {
        using var engine = new TestEngine().BootEmpty();
        // One valid entry is registered so that the lookups run against a registry that is not
        // empty. Paths that climb out, absolute paths, an unknown name and an empty path must all
        // miss it.
        engine.Host.Templates.Register("Popups/Known", () => new SceneObject("Known"));
        using var log = Log.Capture();
        Assert.Null(engine.Host.Templates.Instantiate(path));
        Assert.Null(engine.Host.Templates.Load(path));
        Assert.True(log.Contains("Template not found", LogLevel.Error));
    }

    [Fact]
    public void Instantiate_builds_a_fresh_object_under_the_parent_and_the_prototype_never_wakes()
    {
        using var engine = new TestEngine().BootEmpty();
        Marker.Awakes = 0;
        engine.Host.Templates.Register("Prefabs/Thing", () =>
        {
            var root = new SceneObject("Thing");
            root.AddComponent<Marker>();
            new SceneObject("Part", root.Transform);
            return root;
        });
        var proto = engine.Host.Templates.Load("Prefabs/Thing")!;
        // Load hands back an inactive prototype, which is why its Marker has not woken.
        Assert.False(proto.ActiveInHierarchy);
        Assert.Equal(0, Marker.Awakes);

        var parent = new SceneObject("parent");
        var a = engine.Host.Templates.Instantiate("Prefabs/Thing", parent.Transform)!;
        var b = engine.Host.Templates.Instantiate(proto)!;
        // One copy was made by path and one from the prototype. Each woke once and the prototype
        // added nothing, which gives two.
        Assert.Equal(2, Marker.Awakes);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        // The Part child was in place before the copy's Awake ran, the same order that scene
        // builders get.
        Assert.Equal(1, a.GetComponent<Marker>()!.ChildrenAtAwake);
        Assert.NotSame(a, b);
        // A copy made from the prototype object still carries the path under which the template
        // was registered.
        Assert.Equal("Prefabs/Thing", b.TemplatePath);
    }
}
