/*
 * Pins down when the engine calls component hooks and how scene objects behave as a tree. The hook
 * tests attach a Probe, which appends its id and the hook's name to one static list, then compare
 * that list with the exact expected order. Because the list is shared by all probes, the test
 * class empties it before each test. The remaining tests cover world placement on reparenting,
 * sibling order and component lookup, and need no probe log.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        public static readonly List<string> Calls = new();

        public string Id { get; set; } = "p";

        protected internal override void Awake() => Calls.Add(Id + ":Awake");

        protected internal override void OnEnable() => Calls.Add(Id + ":OnEnable");

        protected internal override void Start() => Calls.Add(Id + ":Start");

        protected internal override void Update() => Calls.Add(Id + ":Update");

        protected internal override void OnDisable() => Calls.Add(Id + ":OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Id + ":OnDestroy");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this clears entries left by an
    /// earlier one.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void Hooks_run_in_order_on_an_active_object()
    {
        using var engine = new TestEngine().BootEmpty();
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent on an active object, while Start is held back
        // until the first step, just before the first Update.
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, Probe.Calls);

        engine.Step(2);
        Assert.Equal(new[] { "p:Awake", "p:OnEnable", "p:Start", "p:Update", "p:Update" }, Probe.Calls);
    }

    [Fact]
    public void Awake_waits_for_the_first_activation_under_an_inactive_parent_and_Start_waits_while_inactive()
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent(new Probe { Id = "c" });
        // Disabling the probe while its parent is still inactive separates two conditions:
        // activating the parent then triggers Awake alone, and OnEnable and Start wait for the
        // component itself to be enabled.
        probe.Enabled = false;
        engine.Step();
        Assert.Empty(Probe.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake" }, Probe.Calls);
        engine.Step();
        Assert.Equal(new[] { "c:Awake" }, Probe.Calls);

        probe.Enabled = true;
        engine.Step();
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update" }, Probe.Calls);
    }

    [Fact]
    public void Enable_and_disable_fire_only_on_real_changes_and_destroy_is_once()
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>();
        Probe.Calls.Clear();

        // Only the first of these three calls changes whether the child is active in the tree. The
        // child is already off when the parent goes off, and turning the child back on has no
        // effect under an inactive parent.
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true);
        Assert.Equal(new[] { "p:OnDisable" }, Probe.Calls);

        parent.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(new[] { "p:OnDisable", "p:OnEnable" }, Probe.Calls);

        var childProbe = child.GetComponent<Probe>()!;
        SceneObject.Destroy(parent);
        // The second call must add no hook calls, so the expected list still ends with a single
        // OnDisable and OnDestroy pair.
        SceneObject.Destroy(parent);
        Assert.Equal(new[] { "p:OnDisable", "p:OnEnable", "p:OnDisable", "p:OnDestroy" }, Probe.Calls);
        // The locals still hold references, so these checks rely on the engine's own equality
        // operator, which reports destroyed objects as null. Assert.Null would test the bare
        // reference and fail.
        Assert.True(child == null);
        Assert.True(parent == null);
        Assert.True(childProbe == null);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_next_component_still_runs()
    {
        using var engine = new TestEngine().BootEmpty();
        using var log = Log.Capture();
        var obj = new SceneObject("a");
        // The thrower is added before the probe, so its exception comes up first and would stop
        // the probe's Update if it were not caught per component.
        obj.AddComponent(new Thrower());
        obj.AddComponent(new Probe { Id = "after" });
        engine.Step();
        Assert.Contains("after:Update", Probe.Calls);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_placement()
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var kept = new SceneObject("kept");
        kept.Transform.Position = new System.Numerics.Vector3(10, 4, 0);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new System.Numerics.Vector2(10, 4), kept.Transform.Position2D);
        // The world offset from the parent is (0, 4). Undoing the 90 degree turn gives (4, 0), and
        // undoing the scale of 2 gives (2, 0).
        AssertNear(new System.Numerics.Vector2(2, 0), new System.Numerics.Vector2(kept.Transform.LocalPosition.X, kept.Transform.LocalPosition.Y));

        var reset = new SceneObject("reset");
        reset.Transform.Position = new System.Numerics.Vector3(1, 1, 0);
        reset.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here (1, 1) is kept as the local position: scaled to (2, 2), turned by 90 degrees to
        // (-2, 2), then moved by (10, 0) to (8, 2).
        AssertNear(new System.Numerics.Vector2(8, 2), reset.Transform.Position2D);
    }

    [Fact]
    public void Sibling_order_and_component_lookup()
    {
        using var engine = new TestEngine().BootEmpty();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var c = new SceneObject("c", root.Transform);
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        // The order goes from a, b, c to c, a, b when c moves first, then to c, b, a when a moves
        // last.
        Assert.Equal(new[] { "c", "b", "a" }, root.Transform.Children.Select(t => t.SceneObject.Name));
        b.Transform.SetSiblingIndex(0);
        Assert.Equal(0, b.Transform.GetSiblingIndex());

        var hidden = new SceneObject("hidden", b.Transform);
        var probe = hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The search upwards starts at the object itself, so hidden finds its own Transform and
        // Probe rather than those of b.
        Assert.Same(hidden.Transform, hidden.GetComponentInParent<Transform>(includeInactive: true));
        Assert.Same(probe, hidden.Transform.GetComponentInParent<Probe>(includeInactive: true));
    }

    private static void AssertNear(System.Numerics.Vector2 expected, System.Numerics.Vector2 actual)
    {
        // The tolerance absorbs float rounding from the rotation, which rarely lands on exact
        // values.
        Assert.True(System.Numerics.Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
