/*
 * Checks how InputService turns a press and release into a click on a world object, a miss or
 * nothing. Fixture sets up the screen, replaces the world raycast with a rule on x and counts
 * misses from the service event bus, while Clickable counts the clicks that reach it. Tests tap
 * through the fixture and compare those counters. Position, travel distance, covering UI, input
 * locks and loaded progress each decide the outcome in a test of their own.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Tests.UI;

/// <summary>World taps on a 540 × 960 screen: a UI panel covers x below 180, world objects answer at x above 360.</summary>
public sealed class InputTests
{
    private sealed class Clickable : Component, IClickableView
    {
        public int Priority { get; set; }

        public int Clicks { get; private set; }

        public void ProcessClick() => Clicks++;
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Progress is loaded by default because world taps are ignored without it; one test passes
        /// false to show that.
        /// </summary>
        public Fixture(bool loadProgress = true)
        {
            E = AudioTests.Engine();
            if (loadProgress)
            {
                AudioTests.LoadProgress(E);
            }

            var canvas = UIFactory.CreateCanvas("Hud", 5);
            var panel = UIFactory.CreateImage("Panel", canvas.RectTransform, Color.White);
            // Anchors from 0 to 1/3 of the width cover 540 / 3 = 180 pixels over the full height.
            panel.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1f / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Low = new SceneObject("Low").AddComponent<Clickable>();
            Low.Priority = 1;
            High = new SceneObject("High").AddComponent<Clickable>();
            High.Priority = 5;
            EventSystem.Ensure(E.Host).WorldRaycastAll = (p, list) =>
            {
                if (p.X > 360)
                {
                    // Low is listed before High, so High can win through its priority alone and
                    // not through list order.
                    list.Add(Low.SceneObject);
                    list.Add(High.SceneObject);
                }
                else if (p.X < 180)
                {
                    // Low also lies beneath the panel, so a press that leaked through the UI would
                    // have something to hit.
                    list.Add(Low.SceneObject);
                }
            };
            ServiceEventBus.Subscribe<EventMissClick>(_ => Misses++);
            E.Step();
        }

        public ShellTestEngine E { get; }

        public Clickable Low { get; }

        public Clickable High { get; }

        public int Misses { get; private set; }

        public void Tap(Vector2 down, Vector2 up)
        {
            E.Input.PressAt(down);
            E.Input.ReleaseAt(up);
            E.Step(3);
        }

        public void Dispose() => E.Dispose();
    }

    private static InputService Input => ShellTestEngine.Service<InputService>();

    /// <summary>
    /// The last two rows mark the border of a tap: 14 pixels of travel still count, 15 do not.
    /// </summary>
    [Theory]
    [InlineData(100, 400, false, 0)] // press on the UI panel, release on the world: no tap at all
    [InlineData(400, 400, true, 0)] // press and release on the world objects
    [InlineData(400, 385, false, 0)] // released 15 px away: a drag
    [InlineData(264, 250, false, 1)] // released 14 px away over nothing: one miss
    public void Tap_table(float downX, float upX, bool clicked, int misses)
    {
        using var f = new Fixture();
        f.Tap(new Vector2(downX, 500), new Vector2(upX, 500));
        Assert.Equal(clicked ? 1 : 0, f.High.Clicks);
        // Low stays at zero even where both are hit, since one tap goes to the object of highest
        // priority.
        Assert.Equal(0, f.Low.Clicks);
        Assert.Equal(misses, f.Misses);
    }

    [Fact]
    public void A_tap_whose_hits_include_a_ui_image_is_a_miss()
    {
        using var f = new Fixture();
        var overlay = UIFactory.CreateCanvas("Overlay", 10);
        var image = UIFactory.CreateImage("Blocker", overlay.RectTransform, Color.White.WithAlpha(0.2f));
        // Covers the whole screen. Its alpha of 0.2 does not keep it from blocking.
        image.RectTransform.Stretch();
        f.E.Step();

        // The press must not be over the UI, so the image covers the world objects only from the release on.
        image.SceneObject.SetActive(false);
        f.E.Input.PressAt(new Vector2(400, 500));
        f.E.Step();
        image.SceneObject.SetActive(true);
        f.E.Input.ReleaseAt(new Vector2(400, 500));
        f.E.Step(2);
        Assert.Equal(1, f.Misses);
        Assert.Equal(0, f.High.Clicks);
    }

    [Fact]
    public void A_locked_input_reaches_no_clickable_and_reports_no_miss()
    {
        using var f = new Fixture();
        var tutorial = new object();
        Input.LockInput(tutorial);
        // Locking twice with the same owner counts once, so the single unlock below is enough.
        Input.LockInput(tutorial);
        f.Tap(new Vector2(400, 500), new Vector2(400, 500));
        Assert.Equal(0, f.High.Clicks);
        Assert.Equal(0, f.Misses);

        Input.UnlockInput(tutorial);
        Assert.False(Input.IsInputLocked);
        f.Tap(new Vector2(400, 500), new Vector2(400, 500));
        Assert.Equal(1, f.High.Clicks);
    }

    [Fact]
    public void Taps_before_the_progress_has_loaded_are_ignored()
    {
        using var f = new Fixture(loadProgress: false);
        // With progress loaded, x = 264 would give a miss and x = 400 a click, so both kinds of
        // result are shown to be held back.
        f.Tap(new Vector2(264, 500), new Vector2(264, 500));
        f.Tap(new Vector2(400, 500), new Vector2(400, 500));
        Assert.Equal(0, f.Misses);
        Assert.Equal(0, f.High.Clicks);
    }

    [Fact]
    public void Click_on_ui_follows_the_pointer()
    {
        using var f = new Fixture();
        f.E.Input.MoveTo(new Vector2(100, 500));
        // The answer is read after a frame has processed the move.
        f.E.Step();
        Assert.True(InputService.IsClickOnUI());
        f.E.Input.MoveTo(new Vector2(400, 500));
        f.E.Step();
        // World objects answer at x = 400, but they do not count as UI.
        Assert.False(InputService.IsClickOnUI());
    }
}
