/*
 * Holds two timed popups of the level and the event that asks for a level revive. The banner
 * starts a delayed Hide when it is shown. The revive popup chains one-second tweens, starting in
 * OnShowLate, and treats the end of the chain as a press of the close button. Both cancel their
 * pending timer in OnHide, so a popup that was closed early is not closed again by an old timer.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>Asks for the level to be revived for a rewarded video; nothing in the game answers it yet.</summary>
public sealed class EventRequestReviveLevel : EventBase
{
}

/// <summary>A new best score banner that closes itself after <see cref="Duration"/> seconds of game time.</summary>
public sealed class NewHighscorePopup : AbstractPopupBase
{
    /// <summary>
    /// The pending automatic close, or null once the popup has been hidden.
    /// </summary>
    private Routine? _close;

    /// <summary>
    /// Read when the popup is shown; a later change does not move a close that is already
    /// scheduled.
    /// </summary>
    public float Duration { get; set; } = 2f;

    public override PopupType Type => PopupType.NewHighscorePopup;

    public override bool IsBackButtonAvailable => false;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<NewHighscorePopup>("NewHighscorePopup", out var panel);
        var strip = MetaLook.Card("Banner", panel, UiPalette.Amber, 40);
        strip.RaycastTarget = false;
        strip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(820, 200));
        var star = UIFactory.CreateSprite("Star", strip.RectTransform, GameplaySprites.Star, UiPalette.DarkText);
        star.RaycastTarget = false;
        star.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(120, 120));
        MetaLook.Label("Text", strip.RectTransform, "NEW BEST!", 80, UiPalette.DarkText).RectTransform.Stretch(170, 30, 0, 0);
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Stops a close left from an earlier show, which would otherwise cut the new one short.
        CoroutineHelper.Stop(_close);
        _close = CoroutineHelper.After(Duration, Hide);
    }

    protected override void OnHide()
    {
        base.OnHide();
        CoroutineHelper.Stop(_close);
        _close = null;
    }
}

/// <summary>
/// Offers to revive the level for a rewarded video while a six-second countdown (5 to 0, game time) runs down; the
/// end of the countdown, the close button and the back key refuse.
/// </summary>
public sealed class LevelRevivePopup : AbstractPopupBase
{
    private Button? _adsButton;
    private Image? _timerImage;
    private Text? _timerText;
    /// <summary>
    /// Runs from 5 down to 0 while counting, and is -1 once the time has run out.
    /// </summary>
    private int _secondsLeft;
    private Tween? _countdown;

    public event Action? ReviveRefused;

    public override PopupType Type => PopupType.LevelRevivePopup;

    public int SecondsLeft => _secondsLeft;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<LevelRevivePopup>(PopupType.LevelRevivePopup, new Vector2(860, 900), "Revive?");
        var c = frame.Content;
        var ring = UIFactory.CreateImage("TimerBack", c, UiPalette.Track);
        ring.Shape = ImageShape.Ellipse;
        ring.RaycastTarget = false;
        ring.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(260, 260));
        popup._timerImage = UIFactory.CreateImage("Timer", ring.RectTransform, UiPalette.Teal);
        popup._timerImage.Shape = ImageShape.Ellipse;
        // The filled radial type is what turns FillAmount into a shrinking sector, uncovering the
        // track-coloured disc behind it.
        popup._timerImage.Type = ImageType.Filled;
        popup._timerImage.FillMethod = FillMethod.Radial360;
        popup._timerImage.RaycastTarget = false;
        popup._timerImage.RectTransform.Stretch();
        popup._timerText = MetaLook.Label("TimerText", ring.RectTransform, "5", 110, UiPalette.Text, shadow: true);
        popup._timerText.RectTransform.Stretch();
        popup._adsButton = MetaLook.WideButton("ReviveAdsButton", c, "Revive", UiPalette.Teal, UiPalette.DarkText, 56);
        popup._adsButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(520, 140));
        return popup.SceneObject;
    }

    public override void HandleCloseButton()
    {
        // Raised before the base closes the popup, so listeners run first. The countdown's end
        // also comes through here and therefore counts as a refusal.
        ReviveRefused?.Invoke();
        base.HandleCloseButton();
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Set here, ahead of the first CountdownStep in OnShowLate, so that a popup shown again
        // starts from 5 and not from the last run's value.
        _secondsLeft = 5;
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        CountdownStep();
    }

    protected override void OnHide()
    {
        base.OnHide();
        _countdown?.Kill();
        _countdown = null;
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        // The handler only publishes the request; it neither hides the popup nor stops the
        // countdown.
        MapButton(_adsButton, () => ViewEventBus.Publish(new EventRequestReviveLevel()));
    }

    /// <summary>
    /// Shows the current second, empties the ring over one second, then calls itself for the next.
    /// The steps show 5, 4, 3, 2, 1 and 0, which makes six seconds; the decrement to -1 ends the
    /// chain.
    /// </summary>
    private void CountdownStep()
    {
        if (_timerText != null)
        {
            _timerText.Value = _secondsLeft.ToString(CultureInfo.CurrentCulture);
        }

        var image = _timerImage;
        _countdown = Tween.Value(1f, 0f, 1f, v =>
            {
                if (image != null)
                {
                    image.FillAmount = v;
                }
            })
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                // Cleared before the next step stores its own tween; clearing it afterwards would
                // lose the handle that OnHide needs to kill.
                _countdown = null;
                _secondsLeft--;
                if (_secondsLeft >= 0)
                {
                    CountdownStep();
                }
                else
                {
                    HandleCloseButton();
                }
            });
    }
}
