/*
 * Tests how popup transitions are timed and where they end. The container tests call Trigger with
 * a callback and advance the engine to see when it runs: after the summed durations, early when a
 * new trigger arrives, or not at all once the object is destroyed. The fade and move tests call
 * Init first, then HandleTrigger directly, and compare the graphic's alpha or position with its
 * resting value.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class TransitionTests
{
    private static (UIAnimationContainer, FixedAnimation, FixedAnimation) TwoSteps(float a, float b)
    {
        var obj = new SceneObject("Popup");
        var container = obj.AddComponent<UIAnimationContainer>();
        var first = obj.AddComponent<FixedAnimation>();
        first.Duration = a;
        var second = obj.AddComponent<FixedAnimation>();
        second.Duration = b;
        container.Animations.Add(first);
        container.Animations.Add(second);
        return (container, first, second);
    }

    /// <summary>
    /// A negative duration adds nothing to the sum: 0.25 and -1 give 0.25, not -0.75.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.5f)]
    [InlineData(0.25f, -1f, 0.25f)]
    public void The_callback_waits_for_the_sum_of_the_durations_also_at_time_scale_zero(float a, float b, float total)
    {
        using var e = new ShellTestEngine();
        var (container, first, second) = TwoSteps(a, b);
        Assert.Equal(total, container.GetDuration(UITransitionTrigger.Open), 4);
        Time.TimeScale = 0f;
        int calls = 0;
        container.Trigger(UITransitionTrigger.Open, false, () => calls++);
        // Both animations get the trigger inside the call, before any time passes; only the
        // callback waits.
        Assert.Equal(new[] { UITransitionTrigger.Open }, first.Triggers);
        Assert.Equal(new[] { UITransitionTrigger.Open }, second.Triggers);
        // Checks just before and just after the end: for a total of 0.5 that is 0.45 and 0.55
        // seconds.
        e.Wait(total - 0.05f);
        Assert.Equal(0, calls);
        e.Wait(0.1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void No_animations_reports_minus_one_and_calls_back_at_the_first_tween_update()
    {
        using var e = new ShellTestEngine();
        var container = new SceneObject("Empty").AddComponent<UIAnimationContainer>();
        Assert.Equal(-1f, container.GetDuration(UITransitionTrigger.Close));
        int calls = 0;
        container.Trigger(UITransitionTrigger.Close, false, () => calls++);
        // Even with nothing to wait for, the callback does not run inside Trigger.
        Assert.Equal(0, calls);
        e.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_new_trigger_runs_the_earlier_callback_first()
    {
        using var e = new ShellTestEngine();
        var (container, _, _) = TwoSteps(0.25f, 0.25f);
        var order = new List<string>();
        container.Trigger(UITransitionTrigger.Open, false, () => order.Add("open"));
        e.Step(3);
        container.Trigger(UITransitionTrigger.Close, false, () => order.Add("close"));
        // No step follows the second Trigger, so that call itself ran the pending open callback.
        // The later check shows it does not run again.
        Assert.Equal(new[] { "open" }, order);
        e.Wait(0.6f);
        Assert.Equal(new[] { "open", "close" }, order);
    }

    [Fact]
    public void Destroying_the_container_drops_its_callback()
    {
        using var e = new ShellTestEngine();
        var (container, _, _) = TwoSteps(0.25f, 0.25f);
        int calls = 0;
        container.Trigger(UITransitionTrigger.Open, false, () => calls++);
        SceneObject.Destroy(container.SceneObject);
        e.Wait(0.7f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Fade_returns_to_the_captured_alpha_on_every_open()
    {
        using var e = new ShellTestEngine();
        var image = UIFactory.CreateImage("Image", null, Color.White.WithAlpha(0.6f));
        var fade = image.SceneObject.AddComponent<UIAnimFade>();
        fade.Graphics = new Graphic[] { image };
        // Graphics must be assigned before this call, which remembers their alpha of 0.6 and then
        // hides them.
        fade.Init();
        Assert.Equal(0f, image.Alpha);
        // The second round starts from alpha 0 after a close, so it passes only if the target is
        // the remembered 0.6 and not the current alpha.
        for (int i = 0; i < 2; i++)
        {
            fade.HandleTrigger(UITransitionTrigger.Open);
            e.Wait(0.35f);
            Assert.Equal(0.6f, image.Alpha, 3);
            fade.HandleTrigger(UITransitionTrigger.Close);
            e.Wait(0.35f);
            Assert.Equal(0f, image.Alpha, 3);
        }
    }

    [Fact]
    public void Move_starts_each_open_at_a_randomised_point_and_ends_at_rest()
    {
        using var e = new ShellTestEngine();
        var rect = UIFactory.Create("Moving");
        rect.AnchoredPosition = new Vector2(10, 20);
        var move = rect.SceneObject.AddComponent<UIAnimMove>();
        move.From = new Vector2(0, -200);
        // The two values bound a random extra share of From: -200 times 1.1 is -220 and times 1.3
        // is -260. X stays 0 because From.X is 0, which also shows that From is a position and not
        // an offset from the resting 10.
        move.FromRandomizeFactor = new Vector2(0.1f, 0.3f);
        move.Init();
        // Each open interrupts the one before it, yet the resting point must not drift: the last
        // move still ends at (10, 20).
        for (int i = 0; i < 20; i++)
        {
            move.HandleTrigger(UITransitionTrigger.Open);
            float y = rect.AnchoredPosition.Y;
            Assert.InRange(y, -260.001f, -219.999f);
            Assert.Equal(0f, rect.AnchoredPosition.X);
        }

        e.Wait(0.35f);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);
    }
}
