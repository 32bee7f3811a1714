/*
 * Drives toggles, scroll views, an input field and a dropdown as a user would, through queued
 * pointer, wheel and key input, and checks the state and the notifications that result. A test
 * builds a scene on its own UiFixture, queues input on ui.Input, and calls ui.Step to run the
 * frames that consume it; ui.Tap needs no Step after it. Listeners are attached after the setup
 * whose events should not count, so the recorded lists hold what the input caused. MakeGroup and
 * MakeScroll supply the shared layouts, and the numbers asserted later follow from their sizes.
 * The last class covers a toggle group that is assembled while inactive.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Builds three toggles in one group, at x 100, 400 and 700 and 250 wide, so a tap on one
    /// cannot land on another. Callers add their listeners afterwards, which keeps the initial
    /// choice made here out of their records.
    /// </summary>
    private static List<Toggle> MakeGroup(UiFixture ui, bool allowSwitchOff, out ToggleGroup group)
    {
        var holder = UIFactory.Create("Tabs", ui.Root).Stretch();
        group = holder.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            var t = UIFactory.CreateToggle("Tab" + i, holder, "Tab " + i, Color.White, Color.Black, Color.Black);
            UiFixture.At(t.RectTransform, 100 + i * 300, 100, 250, 80);
            t.Group = group;
            toggles.Add(t);
        }

        // Runs once the three toggles have joined. With switching off disallowed it turns the
        // first one on; with it allowed the group stays empty, as the two callers check.
        group.EnsureValidState();
        return toggles;
    }

    [Fact]
    public void A_toggle_group_keeps_exactly_one_toggle_on()
    {
        using var ui = new UiFixture();
        var toggles = MakeGroup(ui, allowSwitchOff: false, out var group);
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas and would read 3 by the time a listener
            // runs, so each pass captures its own copy.
            int index = i;
            toggles[i].OnValueChanged.AddListener(v => changes.Add((index, v)));
        }

        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));

        ui.Tap(toggles[2].RectTransform);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The order matters: the toggle that loses its place reports false before the new one
        // reports true, so a listener never hears of two being on.
        Assert.Equal(new[] { (0, false), (2, true) }, changes);

        // Tapping the one that is on leaves it on, silently.
        changes.Clear();
        ui.Tap(toggles[2].RectTransform);
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);

        // Setting without notify still keeps the group's rule.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Empty(changes);
        Assert.Same(toggles[1], group.GetFirstActiveToggle());
    }

    /// <summary>
    /// Unlike the strict group, this one starts with none on, and a second tap on the active toggle
    /// turns it off.
    /// </summary>
    [Fact]
    public void A_group_that_allows_switching_off_can_have_none_on()
    {
        using var ui = new UiFixture();
        var toggles = MakeGroup(ui, allowSwitchOff: true, out var group);
        Assert.False(group.AnyTogglesOn());

        ui.Tap(toggles[1].RectTransform);
        Assert.True(toggles[1].IsOn);
        ui.Tap(toggles[1].RectTransform);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void The_check_mark_shows_only_while_on()
    {
        using var ui = new UiFixture();
        var toggle = UIFactory.CreateToggle("Sound", ui.Root, "Sound", Color.White, Color.Black, Color.Black);
        // Without a fade the check mark's alpha jumps straight to its end value, so the assertions
        // can follow the change with no frames stepped in between.
        toggle.FadeDuration = 0;
        Assert.Equal(0f, toggle.Graphic!.TintColor.A);
        toggle.IsOn = true;
        Assert.Equal(1f, toggle.Graphic.TintColor.A);
    }

    /// <summary>
    /// The view is 400 high and its content 1200, which leaves 800 units of travel. Content Y is 0
    /// at the top end and 800 at the bottom end; the numbers in the scroll tests rest on that.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) MakeScroll(UiFixture ui, MovementType movement)
    {
        var scroll = UIFactory.CreateScrollView("Scroll", ui.Root, vertical: true);
        UiFixture.At(scroll.RectTransform, 100, 100, 400, 400);
        scroll.MovementType = movement;
        var content = scroll.Content!;
        content.SizeDelta = new Vector2(0, 1200);
        return (scroll, content);
    }

    /// <summary>
    /// The normalised position runs against the content's Y: 1 is the top (Y 0) and 0 the bottom (Y
    /// 800). So 0.25 gives (1 - 0.25) * 800 = 600.
    /// </summary>
    [Fact]
    public void A_scroll_view_reports_and_sets_its_normalised_position()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeScroll(ui, MovementType.Clamped);

        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        scroll.NormalizedPosition = new Vector2(0, 0.25f);
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_clamped_scroll_view_never_leaves_its_ends()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeScroll(ui, MovementType.Clamped);
        var values = new List<Vector2>();
        // The method group fits the event's Vector2 argument, so the list collects the reported
        // positions directly.
        scroll.OnValueChanged.AddListener(values.Add);
        ui.Step();

        // Pulling the top down past its end.
        ui.Input.Drag(new Vector2(300, 450), new Vector2(300, 150), steps: 5);
        ui.Step(7);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // Pushing far up stops at the bottom end.
        scroll.Inertia = false;
        ui.Input.Drag(new Vector2(300, 150), new Vector2(300, 1400), steps: 10);
        ui.Step(20);
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(values);
    }

    [Fact]
    public void An_elastic_scroll_view_springs_back_and_inertia_carries_a_flick_on()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeScroll(ui, MovementType.Elastic);
        ui.Step();

        ui.Input.Drag(new Vector2(300, 400), new Vector2(300, 200), steps: 4);
        // Five frames are one short of the four moves plus a press and a release, so the pull is
        // measured while the pointer still holds the content.
        ui.Step(5);
        Assert.True(content.AnchoredPosition.Y < -20, "pulled past the top end: " + content.AnchoredPosition.Y);
        // The pointer went down by 200. Content that followed it one to one would reach -200, so
        // staying above that shows the resistance past the end.
        Assert.True(content.AnchoredPosition.Y > -200, "but less than the pointer moved");
        // Leaves time for the release and for the spring to settle; the check then accepts a small
        // remainder by comparing to one decimal.
        ui.Step(90);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // A quick flick up keeps the content moving after the release.
        ui.Input.Drag(new Vector2(300, 150), new Vector2(300, 330), steps: 3);
        ui.Step(4);
        // The baseline for the inertia check. The content must gain more than 10 units over the
        // next ten frames without passing the bottom end at 800, give or take half a unit.
        float released = content.AnchoredPosition.Y;
        ui.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 10, $"inertia: {released} -> {content.AnchoredPosition.Y}");
        Assert.True(content.AnchoredPosition.Y <= 800.5f);

        // A velocity set from code moves it too.
        scroll.StopMovement();
        float before = content.AnchoredPosition.Y;
        scroll.Velocity = new Vector2(0, -600);
        ui.Step();
        Assert.True(content.AnchoredPosition.Y < before);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeScroll(ui, MovementType.Clamped);
        ui.Input.MoveTo(new Vector2(300, 300));
        // A negative wheel value scrolls towards the bottom. Two notches raise the content's Y by
        // twice ScrollSensitivity, provided the pointer is already over the view, which is why the
        // move is queued first.
        ui.Input.Enqueue(s => s.Scroll = -2);
        ui.Step(2);
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);

        // Ten notches back from a position of two would end eight notches above the top, so this
        // also checks that the wheel respects the clamp.
        ui.Input.Enqueue(s => s.Scroll = 10);
        ui.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Limits how far the content can be pulled below its top end. The hook runs after the scroll
    /// view's own late update, so the value written here is the one that stands for the frame; X is
    /// kept as it was.
    /// </summary>
    private sealed class CappedScroll : ScrollRect
    {
        public int AfterCalls { get; private set; }

        protected override void OnAfterLateUpdate()
        {
            AfterCalls++;
            if (Content != null && Content.AnchoredPosition.Y < -30)
            {
                Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -30);
            }
        }
    }

    [Fact]
    public void A_hook_after_the_late_update_can_limit_the_overscroll()
    {
        using var ui = new UiFixture();
        var view = UiFixture.At(UIFactory.Create("View", ui.Root), 100, 100, 400, 400);
        // The view is built by hand and needs a graphic for the pointer to hit. A clear colour
        // keeps it invisible while it still receives the drag.
        view.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var content = UIFactory.Create("Content", view);
        // Anchored across the view's top edge with its pivot at the top centre, so Y 0 is the top
        // end and a pull downwards makes Y negative, the sign the cap tests for.
        content.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1200));
        var scroll = view.SceneObject.AddComponent<CappedScroll>();
        scroll.Content = content;
        scroll.Horizontal = false;

        ui.Input.Drag(new Vector2(300, 450), new Vector2(300, 110), steps: 5);
        // The drag pulls down by 340, far past the cap of 30. Six frames must give at least six
        // hook calls, one per frame, and the position is read right after the last of them.
        ui.Step(6);
        Assert.True(scroll.AfterCalls >= 6);
        Assert.True(content.AnchoredPosition.Y >= -30.01f);
    }

    [Fact]
    public void An_integer_field_takes_digits_and_a_leading_minus_and_ends_its_edit_on_enter()
    {
        using var ui = new UiFixture();
        var field = UIFactory.CreateInputField("Hp", ui.Root, "Health", Color.White, Color.Black);
        UiFixture.At(field.RectTransform, 100, 100, 400, 100);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        ui.Tap(field.RectTransform);
        Assert.True(field.IsFocused);
        // The letter is refused, and so is the second minus because it is not at the start, which
        // leaves "-12". The "3" that follows makes it "-123".
        ui.Input.TypeText("-1a2-");
        ui.Input.TypeText("3");
        ui.Step(2);
        Assert.Equal("-123", field.Value);
        Assert.Equal("-123", field.TextComponent!.Value);

        ui.Input.PressKey(Key.Backspace);
        ui.Step();
        // Enter ends the edit and reports the text once, after the Backspace has cut it to "-12";
        // IntValue is then the parsed form of that same text.
        ui.Input.PressKey(Key.Enter);
        ui.Step();

        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "-12" }, ended);
        Assert.Equal(-12, field.IntValue);

        // Typing while not focused changes nothing; a tap elsewhere also ends an edit.
        ui.Input.TypeText("9");
        ui.Step();
        Assert.Equal("-12", field.Value);
        // Focusing again keeps the old text and types at its end, so "5" turns "-12" into "-125".
        // The tap at (900, 1500) is well outside the field, which spans 100 to 500 by 100 to 200.
        ui.Tap(field.RectTransform);
        ui.Input.TypeText("5");
        ui.Step();
        ui.Tap(new Vector2(900, 1500));
        Assert.Equal(new[] { "-12", "-125" }, ended);
    }

    [Fact]
    public void A_dropdown_opens_its_list_over_everything_and_a_choice_sets_the_value()
    {
        using var ui = new UiFixture();
        var dropdown = UIFactory.CreateDropdown("Weapon", ui.Root, Color.White, Color.Black);
        UiFixture.At(dropdown.RectTransform, 100, 1200, 500, 100);
        // Sword alone carries a sprite. That lets the test see the caption image both in use and,
        // once Axe is chosen, disabled.
        dropdown.AddOptions(new[] { new DropdownOption("Sword", "icon_sword"), new DropdownOption("Bow"), new DropdownOption("Axe") });
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        Assert.Equal("Sword", dropdown.CaptionText!.Value);
        Assert.Equal("icon_sword", dropdown.CaptionImage!.Sprite);

        ui.Tap(dropdown.RectTransform);
        Assert.True(dropdown.IsExpanded);
        // The buttons under the list are its items in option order, so index 2 is Axe and the
        // value reported after the tap is 2.
        var items = dropdown.List!.SceneObject.GetComponentsInChildren<Button>();
        Assert.Equal(3, items.Count);

        ui.Tap(items[2].RectTransform);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("Axe", dropdown.CaptionText.Value);
        Assert.False(dropdown.CaptionImage.Enabled);

        // A tap outside the open list closes it without a choice.
        ui.Tap(dropdown.RectTransform);
        ui.Tap(new Vector2(1000, 100));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, values);
        // The silent setter still refreshes the caption; what it leaves out is the event, so the
        // list of heard values stays at the single 2.
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("Sword", dropdown.CaptionText.Value);
    }
}

public sealed class ToggleTemplateTests
{
    /// <summary>
    /// Guards the order of waking: a group that becomes active must accept a toggle that is already
    /// on, not fall back to its first one, and must not notify while it settles.
    /// </summary>
    [Fact]
    public void A_group_built_inactive_keeps_the_toggle_set_on_before_it_woke_and_tells_no_one()
    {
        using var ui = new UiFixture();
        var holder = UIFactory.Create("Tabs", ui.Root);
        // Deactivated before the components are added, so that the group and its toggles do not
        // wake until the holder is switched on below.
        holder.SceneObject.SetActive(false);
        var group = holder.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var heard = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var t = UIFactory.CreateToggle("Tab" + i, holder, null, Color.White, Color.Black, Color.Black);
            t.Group = group;
            // A copy made in this pass; the listener would otherwise read the loop variable after
            // it had reached 3. Listeners are attached before waking, so a stray notification
            // would be recorded.
            string name = "Tab" + i;
            t.OnValueChanged.AddListener(v => heard.Add(name + "=" + v));
            toggles.Add(t);
        }

        toggles[1].SetIsOnWithoutNotify(true);
        holder.SceneObject.SetActive(true);
        ui.Step();

        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Empty(heard);
    }
}
