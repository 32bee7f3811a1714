/*
 * Tests two related parts: the scene singleton base class, and the coroutine helper that runs
 * delayed actions on a persistent runner object. The singleton tests create Solo objects by scene
 * builder, by hand or through CreateInstance, and check which one Solo.Instance returns. The
 * helper tests queue actions that add words to a list, then step a known number of frames and
 * compare the list. Delays are turned into frame counts at 1/60 s a frame.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class MonoSingletonTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    public sealed class Solo : MonoSingleton<Solo>
    {
        /// <summary>
        /// Shows that Init ran once, and lets a callback prove that it ran after Init.
        /// </summary>
        public int Inits;

        protected override void Init() => Inits++;
    }

    [Fact]
    public void The_first_object_to_wake_wins_and_a_duplicate_destroys_its_scene_object()
    {
        var callbacks = new List<string>();
        // Subscribed before any Solo exists, so the callback has to wait. It reads Inits when it
        // runs: "waited 1" means Init had already finished.
        Solo.SubscribeOnInstance(s => callbacks.Add("waited " + s.Inits));
        _engine.Host.Scenes.RegisterBuilder("Main", _ =>
        {
            new SceneObject("first").AddComponent<Solo>();
            new SceneObject("second").AddComponent<Solo>();
        });
        _engine.Boot();

        var instance = Solo.Instance!;
        Assert.Equal("first", instance.Name);
        Assert.Equal(1, instance.Inits);
        Assert.True(Solo.AwakeDone);
        Assert.Single(_engine.Host.Scenes.FindObjectsOfType<Solo>());

        // Callbacks waited for the wake-up and ran after Init, once; a later one runs at once.
        Solo.SubscribeOnInstance(s => callbacks.Add("now " + s.Inits));
        Assert.Equal(new[] { "waited 1", "now 1" }, callbacks);
    }

    [Fact]
    public void Instance_never_creates_and_searches_again_after_the_object_is_destroyed()
    {
        _engine.Boot();
        Assert.Null(Solo.Instance);

        var a = new SceneObject("a").AddComponent<Solo>();
        Assert.Same(a, Solo.Instance);
        SceneObject.Destroy(a.SceneObject);
        Assert.False(Solo.HasInstance);
        Assert.Null(Solo.Instance);
    }

    [Fact]
    public void CreateInstance_makes_a_persistent_object_named_after_the_class()
    {
        _engine.Host.Scenes.RegisterBuilder("Other", _ => { });
        _engine.Boot();

        var made = Solo.CreateInstance(true);
        Assert.Equal("Solo", made.Name);
        Assert.Equal(1, made.Inits);

        // A Single load replaces the current scene, so the object is still found afterwards only
        // if it was made persistent.
        _engine.Host.Scenes.LoadSceneAsync("Other", LoadSceneMode.Single);
        _engine.Step(2);
        Assert.Same(made, Solo.Instance);
        // With an instance already present, CreateInstance returns it instead of making another.
        Assert.Same(made, Solo.CreateInstance(true));
    }

    [Fact]
    public void CreateInstance_returns_the_object_placed_in_a_scene_and_makes_none()
    {
        _engine.Boot();
        var placed = new SceneObject("placed").AddComponent<Solo>();
        using var log = Log.Capture();

        Assert.Same(placed, Solo.CreateInstance(false));
        Assert.Single(_engine.Host.Scenes.FindObjectsOfType<Solo>());
        // Finding a placed object is a normal case and must log nothing.
        Assert.Empty(log.Entries);
    }
}

public sealed class CoroutineHelperTests : IDisposable
{
    private readonly GameTestEngine _engine = new();
    private readonly List<string> _ran = new();

    public CoroutineHelperTests()
    {
        _engine.Host.Scenes.RegisterBuilder("Other", _ => { });
        // Boots without queuing anything, so each test starts before the runner has been made.
        _engine.Boot();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_first_call_makes_a_persistent_runner_and_After_counts_game_time()
    {
        Assert.False(CoroutineHelper.HasInstance);
        CoroutineHelper.After(0.5f, () => _ran.Add("after"));

        Assert.Equal("CoroutineHelper", CoroutineHelper.Instance!.Name);
        _engine.Host.Scenes.LoadSceneAsync("Other", LoadSceneMode.Single);
        // 0.5 s is 30 frames. After 29 nothing may have run; two more go one past the mark, which
        // leaves room for float rounding in the summed time. The scene change before it shows that
        // the runner and its pending action survive.
        _engine.Step(29);
        Assert.Empty(_ran);
        _engine.Step(2);
        Assert.Equal(new[] { "after" }, _ran);
        Assert.True(CoroutineHelper.HasInstance);
    }

    [Fact]
    public void Time_scale_zero_holds_After_but_not_AfterUnscaled()
    {
        Time.TimeScale = 0;
        CoroutineHelper.After(0.1f, () => _ran.Add("scaled"));
        CoroutineHelper.AfterUnscaled(0.1f, () => _ran.Add("unscaled"));

        // 0.1 s is 6 frames, so 30 are plenty for the unscaled action, while the scaled one has
        // gained no time at all.
        _engine.Step(30);
        Assert.Equal(new[] { "unscaled" }, _ran);

        Time.TimeScale = 1;
        _engine.Step(8);
        Assert.Equal(new[] { "unscaled", "scaled" }, _ran);
    }

    [Fact]
    public void NextUpdate_counts_frames_and_a_count_of_zero_runs_inside_the_call()
    {
        CoroutineHelper.NextUpdate(() => _ran.Add("zero"), 0);
        Assert.Equal(new[] { "zero" }, _ran);

        // Queued before "one" but due a frame later, so the order of the results comes from the
        // frame count, not from the order of the calls.
        CoroutineHelper.NextUpdate(() => _ran.Add("two"), 2);
        CoroutineHelper.NextUpdate(() => _ran.Add("one"));
        _engine.Step(1);
        Assert.Equal(new[] { "zero", "one" }, _ran);
        _engine.Step(1);
        Assert.Equal(new[] { "zero", "one", "two" }, _ran);
    }

    [Fact]
    public void Stop_cancels_a_pending_action_and_ignores_empty_handles()
    {
        CoroutineHelper.Stop(null);
        var handle = CoroutineHelper.NextUpdate(() => _ran.Add("cancelled"));
        CoroutineHelper.Stop(handle);
        // Stopping the same handle again must be harmless.
        CoroutineHelper.Stop(handle);
        _engine.Step(3);
        Assert.Empty(_ran);
    }

    [Fact]
    public void A_switched_off_runner_is_switched_on_again_by_the_next_call()
    {
        // Makes the runner, so that there is one to switch off on the next line.
        CoroutineHelper.NextUpdate(() => { }, 0);
        CoroutineHelper.Instance!.SceneObject.SetActive(false);

        CoroutineHelper.NextUpdate(() => _ran.Add("ran"));
        _engine.Step(1);
        Assert.Equal(new[] { "ran" }, _ran);
    }

    [Fact]
    public void A_component_runs_its_own_deferred_action_only_while_it_is_active()
    {
        var owner = new SceneObject("owner").AddComponent<SimpleMonoPoolObject>();
        owner.SceneObject.SetActive(false);
        // An inactive owner cannot run the action, so the call returns null and drops it, even
        // with no delay.
        Assert.Null(owner.After(0f, () => _ran.Add("inactive")));

        owner.SceneObject.SetActive(true);
        Assert.NotNull(owner.After(0.05f, () => _ran.Add("dies with owner")));
        // Switching off drops the pending action and switching on does not bring it back. The 10
        // frames, about 0.17 s, run well past its 0.05 s delay.
        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        _engine.Step(10);
        Assert.Empty(_ran);
    }
}
