/*
 * Checks which object receives the pointer and which events and button states follow.
 * PointerRecorder components log the events they get as short words, and the tests compare those
 * logs after taps and drags sent through the fixture. Whether a target is hit depends on canvas
 * order, sibling order, masks, canvas groups and its RaycastTarget flag, and the tests vary these
 * one or two at a time. Targets overlap on purpose, so a wrong choice shows up as an event in
 * another recorder's log.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// Makes a white image with a recorder on it. Later targets under the same parent lie above
    /// earlier ones, so the order of calls in a test is part of its setup.
    /// </summary>
    private static (Image Image, PointerRecorder Recorder) Target(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var image = UIFactory.CreateImage(name, parent, Color.White);
        UiFixture.At(image.RectTransform, x, y, w, h);
        return (image, image.SceneObject.AddComponent<PointerRecorder>());
    }

    [Fact]
    public void The_top_most_raycast_target_receives_the_click()
    {
        using var ui = new UiFixture();
        var (_, below) = Target(ui.Root, "Below", 100, 100, 400, 400);
        var (_, above) = Target(ui.Root, "Above", 200, 200, 400, 400);
        // Covers the whole screen and is created last, so it would take the tap if it were a
        // raycast target.
        var (glass, glassEvents) = Target(ui.Root, "Glass", 0, 0, 1080, 1920);
        glass.RaycastTarget = false;

        // The point lies in both squares: Below spans 100 to 500 and Above 200 to 600. Above must
        // get the full sequence and Below not even an enter.
        ui.Tap(new Vector2(300, 300));

        Assert.Equal(new[] { "enter", "down", "up", "click" }, above.Events);
        Assert.Empty(below.Events);
        Assert.Empty(glassEvents.Events);

        // Outside the upper one, the lower one is hit.
        ui.Tap(new Vector2(150, 150));
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_first_whatever_the_creation_order()
    {
        using var ui = new UiFixture();
        var top = UIFactory.CreateCanvas("Top", sortingOrder: 10);
        // The target on the higher canvas is made first, so if creation order decided, OnBase
        // would win the tap.
        var (_, onTop) = Target(top.RectTransform, "OnTop", 0, 0, 500, 500);
        var (_, onBase) = Target(ui.Root, "OnBase", 0, 0, 500, 500);

        ui.Tap(new Vector2(250, 250));

        Assert.Contains("click", onTop.Events);
        Assert.Empty(onBase.Events);
    }

    [Fact]
    public void The_world_hook_gets_the_pointer_when_no_ui_is_hit()
    {
        using var ui = new UiFixture();
        Target(ui.Root, "Button", 0, 0, 300, 300);
        var world = new SceneObject("Ball");
        var worldEvents = world.AddComponent<PointerRecorder>();
        var asked = new List<Vector2>();
        // Stands in for a game's own hit test: the ball counts as hit at any point right of x 500.
        // The points it is asked about are kept, to check that it receives the screen position.
        ui.Events.WorldRaycast = p =>
        {
            asked.Add(p);
            return p.X > 500 ? world : null;
        };

        ui.Tap(new Vector2(150, 150));
        Assert.Empty(worldEvents.Events);

        ui.Tap(new Vector2(700, 700));
        Assert.Contains("click", worldEvents.Events);
        Assert.Contains(new Vector2(700, 700), asked);

        var all = new List<RaycastResult>();
        // No UI lies at this point, so the one result comes from the hook and is marked as not
        // being UI.
        ui.Events.RaycastAll(new Vector2(700, 700), all);
        Assert.Single(all);
        Assert.False(all[0].IsUI);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_a_drag_and_sends_no_click()
    {
        using var ui = new UiFixture();
        // The button is a child of the area. It takes the clicks, while a drag that starts on it
        // is reported to the area's recorder.
        var (area, areaEvents) = Target(ui.Root, "Area", 0, 0, 1080, 1000);
        var button = UIFactory.CreateButton("Button", area.RectTransform, "Go", Color.White, Color.Black);
        UiFixture.At(button.RectTransform, 100, 100, 300, 120);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Events.DragThreshold = 10;

        // Movement below the threshold is still a tap.
        ui.Input.Drag(new Vector2(200, 160), new Vector2(206, 160), steps: 2);
        ui.Step(4);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("begin", areaEvents.Events);

        // Four moves of 25 pixels, so the first already passes the threshold. The log therefore
        // holds "begin" and four "drag" entries, one per move, before "end".
        ui.Input.Drag(new Vector2(200, 160), new Vector2(200, 260), steps: 4);
        // Stops in the middle of the drag to look at the button's state; the three frames further
        // down finish it.
        ui.Step(3);

        // Once the drag has begun the button is no longer pressed.
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);
        ui.Step(3);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "begin", "drag", "drag", "drag", "drag", "end" }, areaEvents.Events.Where(e => e is "begin" or "drag" or "end"));
    }

    [Fact]
    public void Nested_canvas_groups_multiply_alpha_and_a_group_that_lets_raycasts_through_hides_its_subtree_from_the_pointer()
    {
        using var ui = new UiFixture();
        var (_, back) = Target(ui.Root, "Back", 0, 0, 600, 600);
        var outer = UIFactory.Create("Outer", ui.Root).Stretch();
        var outerGroup = outer.SceneObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = UIFactory.Create("Inner", outer).Stretch();
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var (front, frontEvents) = Target(inner, "Front", 0, 0, 600, 600);
        front.Color = new Color(1, 0, 0, 0.8f);

        ui.Step();
        var drawn = ui.Graphics.Shapes.Last();
        // The image's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2. EffectiveAlpha leaves
        // the image's own colour out and gives 0.25.
        Assert.Equal(0.2f, drawn.Color.A, 4);
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(front.Transform), 4);

        ui.Tap(new Vector2(300, 300));
        Assert.Contains("click", frontEvents.Events);
        Assert.Empty(back.Events);

        // Front still lies on top and is still drawn, but the tap now passes through its group to
        // Back.
        innerGroup.BlocksRaycasts = false;
        ui.Tap(new Vector2(300, 300));
        Assert.Contains("click", back.Events);

        // A group that ignores its parents starts its own alpha.
        innerGroup.IgnoreParentGroups = true;
        ui.Step();
        // The outer 0.5 drops out, which leaves 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, ui.Graphics.Shapes.Last().Color.A, 4);
    }

    [Fact]
    public void A_non_interactable_group_disables_its_buttons()
    {
        using var ui = new UiFixture();
        var panel = UIFactory.Create("Panel", ui.Root).Stretch();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var button = UIFactory.CreateButton("Button", panel, "Go", Color.White, Color.Black);
        UiFixture.At(button.RectTransform, 0, 0, 300, 120);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        // The frame lets the button take up the group's new setting before its state is read; the
        // same is done after switching it back on.
        ui.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        ui.Tap(button.RectTransform);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        ui.Step();
        ui.Tap(button.RectTransform);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Masks_clip_drawing_and_hits_of_their_children()
    {
        using var ui = new UiFixture();
        var window = UiFixture.At(UIFactory.Create("Window", ui.Root), 100, 100, 200, 200);
        window.SceneObject.AddComponent<Mask>();
        // At 400 by 400 the child is larger than its 200 by 200 window, so part of it lies outside
        // the mask.
        var (_, inside) = Target(window, "Inside", 0, 0, 400, 400);
        var (_, below) = Target(ui.Root, "Below", 0, 0, 1000, 1000);
        // Below was created later and would cover the window; moving the window to the end puts it
        // on top again, so the mask alone decides between the two taps.
        window.SetAsLastSibling();

        ui.Step();
        RectTransformTests.AssertRect(new Rect(100, 100, 200, 200), ui.Graphics.Clips.Single());
        // The clip that was opened must be closed again by the end of the frame, or it would go on
        // cutting what is drawn next.
        Assert.Equal(0, ui.Graphics.OpenClips);

        ui.Tap(new Vector2(150, 150));
        Assert.Contains("click", inside.Events);

        // The child reaches past the mask, but there it is not hit.
        ui.Tap(new Vector2(400, 400));
        Assert.Contains("click", below.Events);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_and_selectables_show_their_states()
    {
        using var ui = new UiFixture();
        var button = UIFactory.CreateButton("Button", ui.Root, "Go", Color.White, Color.Black);
        UiFixture.At(button.RectTransform, 100, 100, 300, 120);
        var seen = new List<SelectionState>();
        button.StateChanged += seen.Add;

        ui.Input.MoveTo(new Vector2(200, 150));
        ui.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        ui.Input.PressAt(new Vector2(200, 150));
        ui.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);

        // The release happens over the button and the move comes after it, which is why
        // Highlighted appears once more before Selected. Selected remains because the press also
        // selected the button.
        ui.Input.ReleaseAt(new Vector2(200, 150));
        ui.Input.MoveTo(new Vector2(900, 900));
        ui.Step(2);
        Assert.Equal(SelectionState.Selected, button.CurrentState);

        // Setting the button's own flag takes effect at once, with no frame stepped before the
        // check.
        button.Interactable = false;
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // Compares the last five entries, so a state reported before the pointer arrived does not
        // matter.
        Assert.Equal(new[] { SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Highlighted, SelectionState.Selected, SelectionState.Disabled }, seen.Skip(seen.Count - 5));
    }

    /// <summary>
    /// Records the transitions and does not call the base method, so the button's usual visual
    /// response is left out.
    /// </summary>
    private sealed class CountingButton : Button
    {
        public List<SelectionState> Transitions { get; } = new();

        protected override void DoStateTransition(SelectionState state, bool instant) => Transitions.Add(state);
    }

    [Fact]
    public void Button_listeners_run_in_order_and_one_failing_does_not_stop_the_others()
    {
        using var ui = new UiFixture();
        var image = UIFactory.CreateImage("Custom", ui.Root, Color.White);
        UiFixture.At(image.RectTransform, 0, 0, 200, 200);
        var button = image.SceneObject.AddComponent<CountingButton>();
        var order = new List<int>();
        button.OnClick.AddListener(() => order.Add(1));
        // Sits between the two recording listeners, so a 3 in the list proves that the calls went
        // on after the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => order.Add(3));

        // Capturing starts before the tap because the listener throws during it, and ends when the
        // test's scope does.
        using var log = Log.Capture();
        ui.Tap(new Vector2(100, 100));

        Assert.Equal(new[] { 1, 3 }, order);
        Assert.Contains(SelectionState.Pressed, button.Transitions);
        // The override replaces the tinting, so the image keeps its white tint even though the
        // button was pressed.
        Assert.Equal(Color.White, image.TintColor);
    }
}
