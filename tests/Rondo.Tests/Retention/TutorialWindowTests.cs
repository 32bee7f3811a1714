/*
 * Shows the glow window and the ask-click window over a small test screen and checks where they
 * sit, which taps they let through and how they behave when their target moves, scrolls or
 * disappears. Screen sets up the engine, registers both windows' templates and opens a popup with
 * a marked Card and an unmarked Other button, each counting its clicks. A test then shows a window
 * with data pointing at the card's TutorialElement, steps frames so the window can follow, and
 * compares centres on screen. Each test owns its Screen and disposes of it.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Retention;
using Rondo.Tests.UI;
using Rondo.UI;

namespace Rondo.Tests.Retention;

/// <summary>The tutorial's windows on the real popup manager, headless, over a test screen with one marked card.</summary>
public sealed class TutorialWindowTests
{
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            E = new ShellTestEngine(false, typeof(InputService));
            UiTemplates.RegisterPopup(E.Host.Templates, PopupType.TutorialAskClickWindow, TutorialAskClickWindow.BuildTemplate);
            UiTemplates.RegisterPopup(E.Host.Templates, PopupType.TutorialGlowWindow, TutorialGlowWindow.BuildTemplate);
            E.RegisterTestPopup(PopupType.HeroCollectionScreen, lockInput: false);
            E.Manager.ShowPopup(PopupType.HeroCollectionScreen, null);
            var popup = (TestPopup)E.Manager.GetPopupByType(PopupType.HeroCollectionScreen)!;
            Card = UIFactory.CreateButton("Card", popup.Panel!.Transform, "Card", UiPalette.Teal, UiPalette.DarkText);
            // Placed below the middle of the screen, which makes the glow put its speech panel
            // above the card. Tests move the card up to see the panel change sides.
            Card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(240, 320));
            Card.OnClick.AddListener(() => Clicks++);
            // The marker ties the card to an element type and to its button, and it is what the
            // windows are given as their target.
            Element = Card.SceneObject.AddComponent<TutorialElement>().Setup(TutorialElementType.HeroCard, Card);
            Other = UIFactory.CreateButton("Other", popup.Panel.Transform, "Other", UiPalette.Coral, UiPalette.DarkText);
            Other.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 400), new Vector2(240, 160));
            Other.OnClick.AddListener(() => OtherClicks++);
            // One frame runs before any test measures positions or taps.
            E.Step();
        }

        public ShellTestEngine E { get; }

        public Button Card { get; }

        public TutorialElement Element { get; }

        public Button Other { get; }

        public int Clicks;

        public int OtherClicks;

        public T Window<T>(PopupType type) where T : class => E.Manager.GetPopupByType<T>(type)!;

        /// <summary>
        /// Steps three frames after the click so that its press, its release and whatever they set
        /// off are finished before the test asserts.
        /// </summary>
        public void Tap(Vector2 at)
        {
            E.Input.Click(at);
            E.Step(3);
        }

        public void Dispose() => E.Dispose();
    }

    private static Vector2 ScreenOf(RectTransform rect) => EventSystem.ScreenCenterOf(rect);

    [Fact]
    public void The_glow_surrounds_its_card_follows_it_lets_the_tap_through_and_stops_following_once_hidden()
    {
        using var s = new Screen();
        var data = new TutorialGlowWindowData { MessageKey = "Pick this card", PointerData = { TutorElement = s.Element, HasPointer = true } };
        s.E.Manager.ShowPopup(PopupType.TutorialGlowWindow, data);
        var glow = s.Window<TutorialGlowWindow>(PopupType.TutorialGlowWindow);
        Assert.True(glow.IsShowed);
        // The glow takes its size from the card, 240 by 320, plus the margin on both axes.
        Assert.Equal(new Vector2(240 + TutorialGlowWindow.ElementMargin, 320 + TutorialGlowWindow.ElementMargin), glow.GlowRect!.SizeDelta);
        Assert.True(Vector2.Distance(ScreenOf(glow.GlowRect), ScreenOf(s.Card.RectTransform)) < 1f);
        Assert.Equal("Pick this card", glow.SpeechText!.Value);
        Assert.True(glow.SpeechPanelRoot!.SceneObject.ActiveInHierarchy);
        Assert.Equal(glow.GlowRect.AnchoredPosition.Y + TutorialWindowParts.SpeechOffset, glow.SpeechPanelRoot.AnchoredPosition.Y, 2);
        Assert.False(glow.IsLockInput);
        // The glow does not use the global input lock. Taps outside the hole are stopped by the
        // window's own dark part, which is why the card can still be reached.
        Assert.False(ShellTestEngine.Service<InputService>().IsInputLocked);

        s.Card.RectTransform.AnchoredPosition = new Vector2(120, 200);
        s.E.Step();
        Assert.True(Vector2.Distance(ScreenOf(glow.GlowRect), ScreenOf(s.Card.RectTransform)) < 1f);
        Assert.True(Vector2.Distance(ScreenOf(glow.Pointer!.PointerRoot!), ScreenOf(s.Card.RectTransform)) < 1f);
        // With the card raised from -300 to 200, the panel moves from above the glow to below it.
        Assert.Equal(glow.GlowRect.AnchoredPosition.Y - TutorialWindowParts.SpeechOffset, glow.SpeechPanelRoot.AnchoredPosition.Y, 2);

        // The hole passes the tap on to the card; the dark part around it swallows one.
        s.Tap(ScreenOf(s.Card.RectTransform));
        Assert.Equal(1, s.Clicks);
        // Other's centre at height 400 is 200 above the card's centre, beyond the card's half
        // height of 160, so this tap lands on the dark part.
        s.Tap(ScreenOf(s.Other.RectTransform));
        Assert.Equal(0, s.OtherClicks);
        Assert.True(glow.IsShowed);

        glow.Hide();
        // Taken after hiding. If the window still followed its card, the move on the next line
        // would change this position within two frames.
        var at = glow.GlowRect.Position;
        s.Card.RectTransform.AnchoredPosition = new Vector2(-200, 100);
        s.E.Step(2);
        Assert.False(glow.IsShowed);
        Assert.Equal(at, glow.GlowRect.Position);
        s.Tap(ScreenOf(s.Other.RectTransform));
        Assert.Equal(1, s.OtherClicks);
    }

    [Fact]
    public void A_world_glow_sits_where_the_camera_shows_the_point_and_a_flipped_pointer_points_down()
    {
        using var s = new Screen();
        // With no element in the data, the glow's place has to come from projecting the world
        // point through the main camera, so a tagged one must exist before the window is shown.
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        s.E.Step();
        var data = new TutorialGlowWindowData
        {
            WorldGlowPosition = new Vector3(2, -3, 0),
            GlowSize = new Vector2(400, 400),
            PointerData = { HasPointer = true, PointerFlippedVert = true },
        };
        s.E.Manager.ShowPopup(PopupType.TutorialGlowWindow, data);
        var glow = s.Window<TutorialGlowWindow>(PopupType.TutorialGlowWindow);
        Assert.True(Vector2.Distance(ScreenOf(glow.GlowRect!), camera.WorldToScreen(new Vector2(2, -3))) < 1f);
        // A world glow uses the requested size as it is, without the margin added around an
        // element.
        Assert.Equal(new Vector2(400, 400), glow.GlowRect!.SizeDelta);
        Assert.Equal(-1f, glow.Pointer!.PointerRoot!.LocalScale.Y);
        // The data has no message, so the speech panel is switched off.
        Assert.False(glow.SpeechPanelRoot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_glow_whose_card_is_destroyed_logs_and_hides()
    {
        using var s = new Screen();
        s.E.Manager.ShowPopup(PopupType.TutorialGlowWindow, new TutorialGlowWindowData { PointerData = { TutorElement = s.Element } });
        // Capture begins before the card is destroyed so that the error logged while stepping is
        // caught.
        using var log = Log.Capture();
        SceneObject.Destroy(s.Card.SceneObject);
        s.E.Step(2);
        Assert.False(s.Window<TutorialGlowWindow>(PopupType.TutorialGlowWindow).IsShowed);
        Assert.True(log.Contains("glow window hides", LogLevel.Error));
    }

    [Fact]
    public void The_ask_click_button_passes_its_pressed_look_to_the_real_card_and_gives_it_back_on_hide()
    {
        using var s = new Screen();
        var own = s.Card.Colors;
        var data = new TutorialAskClickWindowData { PointerData = { TutorElement = s.Element, HasPointer = true }, MessageKey = "Tap the card" };
        // Shown without data and then filled through Set, which is the point where the button
        // takes on the card as its mimic target.
        s.E.Manager.ShowPopup(PopupType.TutorialAskClickWindow);
        var window = s.Window<TutorialAskClickWindow>(PopupType.TutorialAskClickWindow);
        window.Set(data);
        var button = window.TutorialButton!;
        Assert.Same(s.Card, button.MimicButton);
        // A pressed colour unlike the card's own shows which palette is being applied, and a zero
        // fade lets the tint arrive in full within the two frames stepped below.
        button.MimicColors = own with { Pressed = new Color(0.2f, 0.4f, 0.6f), FadeDuration = 0 };
        Assert.Equal("Tap the card", window.SpeechText!.Value);

        var at = ScreenOf(s.Card.RectTransform);
        // Presses without releasing, so the pressed state holds while the tint is examined.
        s.E.Input.PressAt(at);
        s.E.Step(2);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), s.Card.TargetGraphic!.TintColor);

        // Let go of while tinted as pressed, the card shows its own colour again at once.
        button.SetMimicButton(null);
        Assert.Equal(own.For(SelectionState.Normal) * own.ColorMultiplier, s.Card.TargetGraphic.TintColor);
        // Attached again so that the release below is passed on to the card as its click.
        button.SetMimicButton(s.Card);

        s.E.Input.ReleaseAt(at);
        s.E.Step(3);
        Assert.False(window.IsShowed);
        Assert.Equal(1, s.Clicks);
        // Hiding lets go of the card, after which its tint is its own again.
        Assert.Null(button.MimicButton);
        // The card returns to its own colour over its own fade time, so that time must pass. The
        // pointer was released over it, so the expected colour follows its current state and not
        // Normal.
        s.E.Wait(own.FadeDuration);
        Assert.Equal(own.For(s.Card.CurrentState) * own.ColorMultiplier, s.Card.TargetGraphic.TintColor);
    }

    [Fact]
    public void A_mimicked_control_that_does_not_tint_keeps_its_own_look()
    {
        using var s = new Screen();
        // Without a tint transition of its own, the card must not be coloured by the mimicking
        // button.
        s.Card.Transition = Transition.None;
        s.E.Manager.ShowPopup(PopupType.TutorialAskClickWindow);
        var window = s.Window<TutorialAskClickWindow>(PopupType.TutorialAskClickWindow);
        window.Set(new TutorialAskClickWindowData { PointerData = { TutorElement = s.Element } });
        var before = s.Card.TargetGraphic!.TintColor;
        s.E.Input.PressAt(ScreenOf(s.Card.RectTransform));
        s.E.Step(2);
        // Confirms that the press did arrive, since an unchanged tint would prove nothing
        // otherwise.
        Assert.Equal(SelectionState.Pressed, window.TutorialButton!.CurrentState);
        Assert.Equal(before, s.Card.TargetGraphic.TintColor);
    }

    [Fact]
    public void An_ask_click_whose_card_is_destroyed_logs_and_continues_instead_of_hanging()
    {
        using var s = new Screen();
        int continued = 0;
        s.E.Manager.ShowPopup(PopupType.TutorialAskClickWindow);
        var window = s.Window<TutorialAskClickWindow>(PopupType.TutorialAskClickWindow);
        window.Set(new TutorialAskClickWindowData { ContinueCallback = () => continued++, PointerData = { TutorElement = s.Element } });
        using var log = Log.Capture();
        SceneObject.Destroy(s.Card.SceneObject);
        s.E.Step(2);
        // The callback runs once so that whatever waits on the window can go on, while the card's
        // own click is not counted.
        Assert.Equal(1, continued);
        Assert.False(window.IsShowed);
        Assert.Equal(0, s.Clicks);
        Assert.True(log.Contains("element is gone", LogLevel.Error));
    }

    [Fact]
    public void A_card_below_the_fold_of_a_list_is_scrolled_to_the_middle_before_it_is_pointed_at()
    {
        using var s = new Screen();
        var popup = (TestPopup)s.E.Manager.GetPopupByType(PopupType.HeroCollectionScreen)!;
        var scroll = UIFactory.CreateScrollView("List", popup.Panel!.Transform);
        scroll.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(600, 600));
        scroll.MovementType = MovementType.Clamped;
        // Twelve rows of 200 make the content 2400 high in a list 600 high. Row 1 covers 200 to
        // 380 and is visible from the start, while row 8 covers 1600 to 1780 and is far below.
        scroll.Content!.SizeDelta = new Vector2(0, 12 * 200);
        TutorialElement? far = null, near = null;
        for (int i = 0; i < 12; i++)
        {
            var row = UIFactory.CreateButton("Row" + i, scroll.Content, "Row " + i, UiPalette.Row, UiPalette.Text);
            // Anchored to the top edge with the pivot at the row's own top, so row i begins 200
            // times i below the top of the content.
            row.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * 200), new Vector2(0, 180));
            var element = row.SceneObject.AddComponent<TutorialElement>().Setup(TutorialElementType.UpgradeButton, row);
            // The rows share one element type, so the index as text is what tells them apart.
            element.CollectionArg = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (i == 8)
            {
                far = element;
            }
            else if (i == 1)
            {
                near = element;
            }
        }

        s.E.Step();
        // A row already in view reports false because nothing had to be scrolled.
        Assert.False(near!.ScrollIntoViewIfHidden());
        Assert.False(TutorialElementScroll.IsInside(far!.SceneObject.GetComponent<RectTransform>()!, scroll.ViewRect));

        s.E.Manager.ShowPopup(PopupType.TutorialAskClickWindow);
        var window = s.Window<TutorialAskClickWindow>(PopupType.TutorialAskClickWindow);
        window.Set(new TutorialAskClickWindowData { PointerData = { TutorElement = far, HasPointer = true } });
        // Waits a little longer than the scroll lasts so that the list has stopped and the window
        // has caught up with the row.
        s.E.Wait(TutorialElementScroll.Duration + 0.1f);
        var farRect = far.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(TutorialElementScroll.IsInside(farRect, scroll.ViewRect));
        // Row 8's centre is at 1690, so centring it takes a scroll of 1690 - 300 = 1390. That is
        // within the 1800 the clamped list allows, so the row can reach the exact middle.
        Assert.True(Vector2.Distance(ScreenOf(farRect), ScreenOf(scroll.ViewRect)) < 2f);
        Assert.True(Vector2.Distance(ScreenOf(window.ButtonRoot!), ScreenOf(farRect)) < 1f);
    }
}
