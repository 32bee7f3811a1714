/*
 * Tests the view generator, which clones UI views from templates and keeps released ones for
 * reuse, and ViewPool, which tracks the views one owner has taken from it. The constructor
 * registers three templates and boots the engine. Widget logs its hook calls, so tests can check
 * which hooks ran and in what order. Released views wait in a line per template path, so pools
 * with the same path draw on the same views.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Core;

public sealed class ViewTests : IDisposable
{
    private const string WidgetPath = "Prefabs/UI/HeroHudWidget";
    /// <summary>
    /// Ends in the same file name as WidgetPath, to prove that views are kept by full path and not
    /// by name.
    /// </summary>
    private const string OtherWidgetPath = "Prefabs/Meta/HeroHudWidget";
    private const string RowPath = "Prefabs/UI/Row";
    private readonly GameTestEngine _engine = new();

    public ViewTests()
    {
        _engine.Host.Templates.Register(WidgetPath, () => Make<Widget>("HeroHudWidget"));
        _engine.Host.Templates.Register(OtherWidgetPath, () => Make<OtherWidget>("HeroHudWidget"));
        _engine.Host.Templates.Register(RowPath, () => Make<GenericUIView>("Row"));
        _engine.Boot();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds a fresh object on each call, as a template builder has to.
    /// </summary>
    private static SceneObject Make<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.AddComponent<T>();
        return o;
    }

    public sealed class Ping : EventBase
    {
    }

    /// <summary>
    /// Logs calls in order. SwitchOff also passes the call on to the base class, while the other
    /// two hooks just record.
    /// </summary>
    public class Widget : AbstractBaseView
    {
        public List<string> Calls { get; } = new();

        public override void SwitchOn() => Calls.Add("on");

        public override void SwitchOff()
        {
            Calls.Add("off");
            base.SwitchOff();
        }

        public override void OnReleased() => Calls.Add("released");
    }

    public sealed class OtherWidget : Widget
    {
    }

    [Fact]
    public void Views_given_back_are_handed_out_again_oldest_first_under_their_names()
    {
        var a = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        var b = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        // The name is the last part of the path plus the view's index, which keeps clones of one
        // template apart.
        Assert.Equal($"HeroHudWidget#{a.Index}", a.Name);
        Assert.Equal(a.Name, a.PoolName);
        Assert.NotEqual(a.Index, b.Index);

        ViewGenerator.ReleaseItemView(a);
        ViewGenerator.ReleaseItemView(b);
        // A duplicate release must not disturb the line: the next two requests still return a and
        // then b.
        ViewGenerator.ReleaseItemView(b);
        Assert.False(a.SceneObject.ActiveSelf);
        // The release hook runs before the view is switched off.
        Assert.Equal(new[] { "on", "released", "off" }, a.Calls);

        var first = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        var second = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.Equal($"HeroHudWidget#{a.Index}", first.Name);
        Assert.True(first.IsActive && first.SceneObject.ActiveSelf);
        Assert.Same(first, ViewGenerator.ActiveViews[first.Index]);
    }

    [Fact]
    public void ForceCreate_makes_a_new_clone_and_leaves_the_waiting_ones_queued()
    {
        var a = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        ViewGenerator.ReleaseItemView(a);

        var forced = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath, true, true)!;
        Assert.NotSame(a, forced);
        // The released view still waits in line, so the forced request really bypassed it.
        Assert.Equal(1, ViewGenerator.CountWaiting(WidgetPath));
    }

    [Fact]
    public void A_view_handed_out_hidden_is_switched_off_not_on()
    {
        var v = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath, isActiveDefault: false)!;
        // IsActive means handed out, not visible: it is true here although the scene object is
        // off.
        Assert.True(v.IsActive);
        Assert.False(v.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "off" }, v.Calls);
    }

    [Fact]
    public void Two_paths_with_one_file_name_keep_their_own_templates_and_lines()
    {
        var ui = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        var meta = ViewGenerator.GetOrCreateItemView<OtherWidget>(OtherWidgetPath)!;
        Assert.IsType<OtherWidget>(meta);
        Assert.StartsWith("HeroHudWidget#", meta.Name, StringComparison.Ordinal);

        ViewGenerator.ReleaseItemView(ui);
        // A view of the first path is waiting, but this request must not receive it; the next line
        // shows that it is still there for its own path.
        Assert.NotSame(ui, ViewGenerator.GetOrCreateItemView<OtherWidget>(OtherWidgetPath));
        Assert.Same(ui, ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath));
    }

    [Fact]
    public void A_missing_template_is_logged_on_every_request_and_gives_no_view()
    {
        using var log = Log.Capture();
        Assert.Null(ViewGenerator.GetOrCreateItemView<Widget>("Prefabs/UI/Missing"));
        // Building a pool on a missing path is allowed; the error comes with GetView. Both
        // requests log, so a missing template is not reported just once.
        Assert.Null(new ViewPool<Widget>(new SceneObject("list").Transform, "Prefabs/UI/Missing").GetView());

        Assert.Equal(new[] { "Missing in absence", "Missing in absence" }, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_view_destroyed_while_waiting_is_never_handed_out_again()
    {
        var v = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        ViewGenerator.ReleaseItemView(v);
        // Destroys the view while it still waits in line, so the next request has to pass over it
        // and make a new one.
        SceneObject.Destroy(v.SceneObject);

        var next = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        Assert.NotSame(v, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void Placement_on_the_plane_and_re_parenting_of_world_and_UI_views()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 5);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);

        var world = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        world.SetPosition(new Vector2(3, 4));
        // A 2D position puts the view at depth 0.1.
        Assert.Equal(new Vector3(3, 4, 0.1f), world.WorldPosition);
        world.SetParent(parent.Transform);
        // Re-parenting a world view keeps its world position. Under this parent the local x
        // becomes (3 - 10) / 2 = -3.5, and converting back can round, hence the tolerance.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0.1f), world.WorldPosition) < 1e-5f);
        Assert.Same(parent.Transform, world.Transform.Parent);

        var row = ViewGenerator.GetOrCreateItemView<GenericUIView>(RowPath)!;
        row.SetLocalPosition(new Vector3(1, 2, 7));
        row.SetParent(parent.Transform);
        // A UI view behaves differently: its local depth of 7 is flattened to 0 and its scale is
        // set to one, instead of keeping its place in the world.
        Assert.Equal(0f, row.Transform.LocalPosition.Z);
        Assert.Equal(Vector3.One, row.Transform.LocalScale);
    }

    [Fact]
    public void Subscriptions_taken_to_end_on_disable_end_when_the_view_is_given_back()
    {
        var v = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        int kept = 0, ended = 0;
        v.SubscribeOnView<Ping>(_ => ended++, unsubOnDisable: true);
        v.SubscribeOnView<Ping>(_ => kept++, unsubOnDisable: false);
        // Without a handler there is nothing to subscribe, so the result is null.
        Assert.Null(v.Subscribe<Ping>(null, true));

        ViewEventBus.Publish(new Ping());
        ViewGenerator.ReleaseItemView(v);
        ViewEventBus.Publish(new Ping());
        // Both handlers hear the first event. Releasing the view ends one of them, so the second
        // event reaches just the kept one.
        Assert.Equal((2, 1), (kept, ended));

        SceneObject.Destroy(v.SceneObject);
        ViewEventBus.Publish(new Ping());
        // Destroying the view ends the remaining subscription too, so the count stays at 2.
        Assert.Equal(2, kept);
    }

    [Fact]
    public void A_view_pool_parents_its_views_and_gives_back_only_its_own()
    {
        var list = new SceneObject("list").Transform;
        var pool = new ViewPool<Widget>(list, WidgetPath);
        var a = pool.GetView()!;
        var b = pool.GetView()!;
        Assert.Same(list, a.Transform.Parent);
        Assert.Equal(new[] { a, b }, pool.SpawnedList);

        var stranger = ViewGenerator.GetOrCreateItemView<Widget>(WidgetPath)!;
        // This view was taken from the generator directly, so the pool does not own it and must
        // leave it active.
        pool.ReleaseView(stranger);
        Assert.True(stranger.IsActive);

        pool.ReleaseView(a);
        // One view was already given back, so this has just b left to release.
        pool.ReleaseAll();
        Assert.Empty(pool.SpawnedList);
        Assert.False(a.IsActive || b.IsActive);
        // A released view is also detached from the list it was parented to.
        Assert.Null(b.Transform.Parent);
    }

    [Fact]
    public void A_view_given_back_directly_and_handed_to_another_owner_stays_with_that_owner()
    {
        // Two owners on one path share the waiting views, so a view released by one can go to the
        // other.
        var first = new ViewPool<Widget>(new SceneObject("first").Transform, WidgetPath);
        var second = new ViewPool<Widget>(new SceneObject("second").Transform, WidgetPath);
        var v = first.GetView()!;

        // Goes around the pool that handed the view out, yet that pool's list must drop it at
        // once.
        ViewGenerator.ReleaseItemView(v);
        Assert.Empty(first.SpawnedList);
        Assert.Same(v, second.GetView());

        // The first pool no longer owns the view, so neither call may take it away from the
        // second.
        first.ReleaseAll();
        first.ReleaseView(v);
        Assert.True(v.IsActive);
        Assert.Equal(new[] { v }, second.SpawnedList);

        SceneObject.Destroy(v.SceneObject);
        // Destroying a view removes it from its owner's list without a release.
        Assert.Empty(second.SpawnedList);
    }
}
