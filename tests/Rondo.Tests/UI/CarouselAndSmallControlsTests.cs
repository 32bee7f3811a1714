/*
 * Exercises the carousel and a set of small UI components: info popup animations, size fitter,
 * outline, scroll range, toggler, switcher, ads button and hold-to-hide button. Tests that need
 * running components start a fresh engine, build the objects in code, drive them by direct calls
 * or events and then let frames or seconds pass. Pure calculations are called as static methods
 * without an engine. Components that read their fields when enabled are put on an inactive holder,
 * filled, and then switched on, an order the switcher and ads button tests depend on.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class CarouselAndSmallControlsTests
{
    /// <summary>
    /// InputService is passed in because the drag tests read its lock.
    /// </summary>
    private static ShellTestEngine Engine() => new(false, typeof(InputService));

    /// <summary>
    /// Builds a 400 by 400 horizontal scroll view with the given number of pages. The holder, dots
    /// and animation time are set before the first page is added; a null direction leaves the
    /// component's own default in place.
    /// </summary>
    private static UiCarouselView Carousel(int pages, Vector2? direction = null)
    {
        var canvas = UIFactory.CreateCanvas("C");
        var scroll = UIFactory.CreateScrollView("Scroll", canvas.RectTransform, vertical: false, horizontal: true);
        scroll.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var dots = UIFactory.Create("Dots", canvas.RectTransform);
        var carousel = scroll.SceneObject.AddComponent<UiCarouselView>();
        carousel.ScrollRect = scroll;
        carousel.Holder = scroll.Content;
        carousel.PointHolder = dots;
        carousel.AnimTime = 0.2f;
        if (direction is { } d)
        {
            carousel.Direction = d;
        }

        for (int i = 0; i < pages; i++)
        {
            var page = UIFactory.Create("Page" + i).SceneObject.AddComponent<GenericUIView>();
            carousel.AddToCarousel(page);
        }

        return carousel;
    }

    /// <summary>
    /// The threshold is inclusive: a drag from 300 to 231 is 69 pixels and stays on page 0, one to
    /// 230 is 70 pixels and reaches page 1. Input is locked from the start of the drag to its end,
    /// whichever way it turns out.
    /// </summary>
    [Theory]
    [InlineData(69f, 0)]
    [InlineData(70f, 1)]
    public void A_swipe_of_70_pixels_steps_and_a_shorter_one_snaps_back(float length, int index)
    {
        using var e = Engine();
        var carousel = Carousel(3);
        carousel.BeginDrag(new Vector2(300, 300));
        Assert.True(ShellTestEngine.Service<InputService>().IsInputLocked);
        carousel.EndDrag(new Vector2(300 - length, 300));
        Assert.False(ShellTestEngine.Service<InputService>().IsInputLocked);
        Assert.Equal(index, carousel.CurrentIndex);
    }

    [Fact]
    public void Paging_is_clamped_for_swipes_and_wraps_for_buttons()
    {
        using var e = Engine();
        var carousel = Carousel(3);
        // Four swipes of 200 pixels over three pages go 0, 1, 2 and then stay at 2.
        for (int i = 0; i < 4; i++)
        {
            carousel.BeginDrag(new Vector2(300, 300));
            carousel.EndDrag(new Vector2(100, 300));
        }

        Assert.Equal(2, carousel.CurrentIndex);
        // Index 3 is one past the last page, so the button path wraps to 0 where a swipe would
        // have stopped.
        carousel.SwitchToButton(3);
        Assert.Equal(0, carousel.CurrentIndex);
        // The index changes at once, but the page animation takes 0.2 seconds, so CurrentObject is
        // read after 0.3.
        e.Wait(0.3f);
        Assert.Same(carousel.Pages[0], carousel.CurrentObject);
        Assert.True(carousel.PointHolder!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_vertical_swipe_from_above_steps_back()
    {
        using var e = Engine();
        // With direction (0, 1) the drag is measured along y: from 400 down to 300 is 100 pixels,
        // past the threshold, and leads from page 1 to page 0.
        var carousel = Carousel(3, new Vector2(0, 1));
        carousel.SwitchToButton(1);
        carousel.BeginDrag(new Vector2(300, 400));
        carousel.EndDrag(new Vector2(300, 300));
        Assert.Equal(0, carousel.CurrentIndex);
    }

    [Fact]
    public void One_page_hides_the_dots_and_only_snaps_back()
    {
        using var e = Engine();
        var carousel = Carousel(1);
        Assert.False(carousel.PointHolder!.SceneObject.ActiveSelf);
        carousel.BeginDrag(new Vector2(300, 300));
        // A swipe of 300 pixels is far past the threshold, yet there is no other page to go to.
        carousel.EndDrag(new Vector2(0, 300));
        Assert.Equal(0, carousel.CurrentIndex);
    }

    [Fact]
    public void A_carousel_disabled_mid_drag_gives_the_input_lock_back()
    {
        using var e = Engine();
        var carousel = Carousel(3);
        carousel.BeginDrag(new Vector2(300, 300));
        // No EndDrag follows, so disabling has to release the lock itself; otherwise input would
        // stay locked for good.
        carousel.SceneObject.SetActive(false);
        Assert.False(ShellTestEngine.Service<InputService>().IsInputLocked);
    }

    [Fact]
    public void A_shelf_asked_for_more_than_it_holds_pops_what_is_left()
    {
        using var e = Engine();
        var shelf = new SceneObject("Shelf").AddComponent<InfoPopupAnimationShelf>();
        shelf.StartAmount = 3;
        for (int i = 0; i < 3; i++)
        {
            shelf.FoodIcons.Add(UIFactory.CreateImage("Icon" + i, shelf.Transform, Color.White));
        }

        shelf.SetStartValues();
        // The amount is not clamped: 3 - 5 = -2. The three existing icons still have to fade out
        // without an index running past the list.
        shelf.SetPurchased(5);
        Assert.Equal(-2, shelf.CurrentAmount);
        e.Wait(0.6f);
        Assert.All(shelf.FoodIcons, icon => Assert.Equal(0f, icon.Alpha, 3));
    }

    [Fact]
    public void An_illustration_with_speed_zero_still_completes_its_steps()
    {
        using var e = Engine();
        var figure = UIFactory.Create("Figure");
        var container = new SceneObject("Illustration").AddComponent<InfoPopupAnimationContainer>();
        container.CustomerRoot = figure;
        // The duration is distance over speed squared, which has no finite value at speed zero, so
        // the step has to end without walking.
        container.CustomerSpeed = 0f;
        var step = new InfoPopupAnimationStep { StartPosition = Vector2.Zero, EndPosition = new Vector2(100, 0) };
        int ends = 0;
        step.OnEnd.AddListener(() => ends++);
        container.Steps.Add(step);
        container.StartAnimation();
        e.Step(5);
        // There is one step, so two ends within five frames show that the sequence starts over
        // after its last step.
        Assert.True(ends >= 2);
        Assert.True(container.IsRunning);
    }

    [Fact]
    public void An_illustration_walks_each_step_in_distance_over_speed_squared_seconds()
    {
        using var e = Engine();
        var figure = UIFactory.Create("Figure");
        var container = new SceneObject("Illustration").AddComponent<InfoPopupAnimationContainer>();
        container.CustomerRoot = figure;
        // The step covers 100 units at speed 10, so it lasts 100 / (10 * 10) = 1 second, not 10.
        container.CustomerSpeed = 10f;
        var step = new InfoPopupAnimationStep { StartPosition = Vector2.Zero, EndPosition = new Vector2(100, 0) };
        int ends = 0;
        step.OnEnd.AddListener(() => ends++);
        container.Steps.Add(step);
        container.StartAnimation();
        e.Wait(0.5f);
        Assert.Equal(0, ends);
        // Halfway through, the figure should be near 50; the wide range leaves room for frame
        // timing and easing.
        Assert.InRange(figure.AnchoredPosition.X, 30f, 70f);
        // At 1.1 seconds the first pass is over and the repeated one is still walking, hence
        // exactly one end.
        e.Wait(0.6f);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// A positive maximum caps the preferred size, so 300 with 250 gives 250 while 200 stays. Zero
    /// and negative maxima mean no limit.
    /// </summary>
    [Theory]
    [InlineData(300f, 250f, 250f)]
    [InlineData(300f, -1f, 300f)]
    [InlineData(300f, 0f, 300f)]
    [InlineData(200f, 250f, 200f)]
    public void Size_fitter_maximum(float preferred, float max, float expected) =>
        Assert.Equal(expected, ContentSizeFitterWithMaxSize.Limit(preferred, max));

    [Fact]
    public void Outline_scale_and_a_zero_sized_rect()
    {
        // The outline adds its size on both sides: 1 + 2 * 2 / 100 = 1.04 across and 1 + 2 * 2 /
        // 50 = 1.08 down.
        var scale = CustomUIOutline.OutlineScale(new Vector2(100, 50), 2f);
        Assert.Equal(1.04f, scale.X, 5);
        Assert.Equal(1.08f, scale.Y, 5);
        // A side of length zero keeps scale 1, since the formula would divide by it; the other
        // side is still scaled.
        Assert.Equal(Vector2.One, CustomUIOutline.OutlineScale(Vector2.Zero, 2f));
        Assert.Equal(new Vector2(1.04f, 1f), CustomUIOutline.OutlineScale(new Vector2(100, 0), 2f));
        // With the last argument true, the outline's alpha is multiplied by the graphic's: 128 *
        // 0.5 = 64.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)64), CustomUIOutline.OutlineColor(new Color(0, 0, 0, 0.5f), 128, true));
    }

    [Fact]
    public void Outline_draws_nothing_for_a_zero_sized_rect_and_one_copy_behind_a_sized_one()
    {
        using var e = Engine();
        var graphics = new NullGraphics(540, 960);
        e.Host.Graphics = graphics;
        var canvas = UIFactory.CreateCanvas("C");
        var image = UIFactory.CreateImage("Flat", canvas.RectTransform, Color.White);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 50));
        var outline = image.SceneObject.AddComponent<CustomUIOutline>();
        outline.Size = 2f;
        outline.Enabled = false;

        // Draws one frame with the outline on or off and returns its draw calls. Comparing the two
        // counts cancels out whatever the canvas and image draw themselves.
        int Calls(bool outlined)
        {
            outline.Enabled = outlined;
            e.Step();
            return graphics.DrawCalls;
        }

        Assert.Equal(Calls(false), Calls(true));
        image.RectTransform.SizeDelta = new Vector2(100, 50);
        Assert.Equal(Calls(false) + 1, Calls(true));
    }

    /// <summary>
    /// The lower end is 300 - 400 - 100 = -200, the upper end the 100 of overscroll.
    /// </summary>
    [Fact]
    public void Overscroll_range() => Assert.Equal((-200f, 100f), LimitedElasticScrollRect.Range(300f, 400f, 100f));

    [Fact]
    public void Toggler_logs_a_bad_index_and_changes_nothing()
    {
        using var e = Engine();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var toggler = new SceneObject("Toggler").AddComponent<ObjectToggler>();
        toggler.Objects = new SceneObject?[] { a, b };
        using var log = Log.Capture();
        // With two objects the valid indices are 0 and 1, so -1 and 2 lie just outside on either
        // side. Each logs one error and both objects keep their state.
        toggler.Toggle(-1, false);
        toggler.Toggle(2, false);
        Assert.Equal(2, log.Entries.Count(l => l.Level == LogLevel.Error));
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        toggler.Toggle(true);
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Switcher_shows_the_next_object_at_once_and_then_every_delay()
    {
        using var e = Engine();
        var holder = new SceneObject("Switcher");
        // Kept inactive while the list is filled, because the switcher acts as soon as it is
        // enabled.
        holder.SetActive(false);
        var switcher = holder.AddComponent<ObjectSwitcher>();
        var objects = Enumerable.Range(0, 3).Select(i => new SceneObject("O" + i, holder.Transform)).ToList();
        switcher.Objects.AddRange(objects);
        holder.SetActive(true);
        // Enabling moves straight on to index 1; after that the active object goes to 2 and wraps
        // to 0, one move per 0.1 second wait.
        Assert.Equal(new[] { false, true, false }, objects.Select(o => o.ActiveSelf));
        e.Wait(0.1f);
        Assert.Equal(new[] { false, false, true }, objects.Select(o => o.ActiveSelf));
        e.Wait(0.1f);
        Assert.Equal(new[] { true, false, false }, objects.Select(o => o.ActiveSelf));
    }

    /// <summary>
    /// Tickets matches neither content object, so both stay hidden.
    /// </summary>
    [Theory]
    [InlineData(AdsControllerType.Ads, true, false)]
    [InlineData(AdsControllerType.AdsOff, false, true)]
    [InlineData(AdsControllerType.Tickets, false, false)]
    public void Ads_button_content(AdsControllerType type, bool ads, bool adsOff)
    {
        using var e = Engine();
        var state = new LocalUiSharedState();
        state.CurrentAdsControllerType.Value = type;
        // Set before the button is enabled, so that enabling finds no video and the single refresh
        // request can be counted.
        state.IsRewardedVideoAvailable.Value = false;
        UiSharedState.Current = state;
        int refreshes = 0;
        ViewEventBus.Subscribe<EventRequestRewardedVideoRefresh>(_ => refreshes++);
        var holder = new SceneObject("Ad");
        holder.SetActive(false);
        var button = holder.AddComponent<UIAdsButton>();
        button.AdsButtonContent = new SceneObject("Ads", holder.Transform);
        button.AdsOffButtonContent = new SceneObject("AdsOff", holder.Transform);
        button.AvailableState = new SceneObject("Available", holder.Transform);
        button.UnavailableState = new SceneObject("Unavailable", holder.Transform);
        holder.SetActive(true);
        Assert.Equal(1, refreshes);
        Assert.Equal(ads, button.AdsButtonContent.ActiveSelf);
        Assert.Equal(adsOff, button.AdsOffButtonContent.ActiveSelf);
        Assert.False(button.AvailableState.ActiveSelf);
        // The button listens to the shared value, so it switches state without being enabled
        // again.
        state.IsRewardedVideoAvailable.Value = true;
        Assert.True(button.AvailableState.ActiveSelf);
        Assert.False(button.UnavailableState.ActiveSelf);
    }

    [Fact]
    public void Hold_to_hide_fades_in_real_time_while_paused()
    {
        using var e = Engine();
        var image = UIFactory.CreateImage("Shade", null, Color.White);
        var target = new SceneObject("Popup content");
        var hold = image.SceneObject.AddComponent<HoldToHideButton>();
        hold.ImageToClear = image;
        hold.ObjectToHide = target;
        // Game time is stopped, so a fade that ran on scaled time would leave the alpha at 1.
        Time.TimeScale = 0f;
        var pointer = new PointerEventData(EventSystem.Ensure(e.Host));
        hold.OnPointerDown(pointer);
        // The content disappears on the press itself, while the shade needs the next 0.35 seconds
        // to fade to 0.25.
        Assert.False(target.ActiveSelf);
        e.Wait(0.35f);
        Assert.Equal(0.25f, image.Alpha, 3);
        hold.OnPointerUp(pointer);
        e.Wait(0.35f);
        Assert.True(target.ActiveSelf);
        Assert.Equal(1f, image.Alpha, 3);
    }
}
