/*
 * Builds and plays the card that presents one unlocked feature. Build assembles the hierarchy and
 * stores its parts in the popup's fields; each OnShow then restores what an earlier closing
 * animation changed, fills in the feature and grows the icon. Continue appears only when that
 * growth ends. OnContinue, reached from the button or through HandleCloseButton, plays the closing
 * sequence, runs the HideCallback from the arguments and hides the popup.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// Introduces a newly unlocked feature: its icon grows in over a starry card, and on continue it flies to the
/// feature's place on the HUD while the card fades, then the HUD object shows again and the popup closes.
/// </summary>
public sealed class NewContentUnlockPopup : AbstractPopupBase
{
    private RectTransform? _iconTransform;
    private Image? _featureIcon;
    private Text? _featureName;
    private CanvasGroup? _canvasGroup;
    private Button? _continueButton;
    private SceneObject? _starsVfx;
    /// <summary>
    /// The icon's anchored position as built; OnShow puts the icon back here because the closing
    /// flight moves it.
    /// </summary>
    private Vector2 _iconRest;
    /// <summary>
    /// Set by the first continue and cleared by the next OnShow, so a second press can't start
    /// another closing sequence.
    /// </summary>
    private bool _closing;
    private NewContentUnlockPopupArgs? _args;

    public float StartDuration { get; set; } = 0.5f;

    public float EndDuration { get; set; } = 1f;

    public override PopupType Type => PopupType.NewContentUnlockPopup;

    /// <summary>Once its Continue shows, the back key continues as that button does.</summary>
    public override bool IsBackButtonAvailable => _continueButton != null && _continueButton.SceneObject.ActiveInHierarchy && !_closing;

    public override void HandleCloseButton() => OnContinue();

    public NewContentUnlockPopupArgs? Args => _args;

    public Button? ContinueButton => _continueButton;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<NewContentUnlockPopup>("NewContentUnlockPopup", out var panel);
        popup._canvasGroup = panel.SceneObject.AddComponent<CanvasGroup>();
        var card = MetaDialog.Build(panel, "New feature!", MetaLook.Amber, new Vector2(880, 1000), out _);
        var stars = UIFactory.Create("Stars", card);
        stars.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(640, 640));
        for (int i = 0; i < 8; i++)
        {
            // Eight stars stand 45 degrees apart on a circle of radius 270: star 2 has the angle
            // π/2 and so lies at about (0, 270). Even stars measure 44, odd ones 28.
            float angle = i * MathF.PI / 4f;
            var star = UIFactory.CreateImage("Star" + i, stars, MetaLook.Amber.WithAlpha(0.8f));
            star.Shape = ImageShape.Ellipse;
            star.RaycastTarget = false;
            star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle) * 270f, MathF.Sin(angle) * 270f), new Vector2(i % 2 == 0 ? 44 : 28, i % 2 == 0 ? 44 : 28));
        }

        popup._starsVfx = stars.SceneObject;
        var glow = UIFactory.CreateImage("Glow", card, Color.Lerp(MetaLook.Panel, MetaLook.Amber, 0.25f));
        glow.Shape = ImageShape.Ellipse;
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(420, 420));
        // This sprite is only the initial one: OnShow assigns the icon from the feature's settings
        // entry, or null when there is no entry.
        var icon = UIFactory.CreateSprite("FeatureIcon", card, "feature_daily_quests");
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(336, 336));
        popup._featureIcon = icon;
        popup._iconTransform = icon.RectTransform;
        popup._featureName = MetaLook.Label("FeatureName", card, string.Empty, 72, MetaLook.Text, shadow: true);
        popup._featureName.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(800, 100));
        var button = MetaLook.WideButton("ContinueButton", card, "Continue", MetaLook.Amber, MetaLook.DarkText);
        button.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(480, 150));
        popup._continueButton = button;
        popup._iconRest = icon.RectTransform.AnchoredPosition;
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Missing arguments, or ones of another type, become null: the name stays empty, no flight
        // takes place, and continue still closes the popup.
        _args = args as NewContentUnlockPopupArgs;
        _closing = false;
        if (_iconTransform != null)
        {
            _iconTransform.AnchoredPosition = _iconRest;
            _iconTransform.SizeDelta = new Vector2(336, 336);
        }

        var type = _args?.Type ?? FeatureContentType.None;
        if (_featureIcon != null)
        {
            _featureIcon.Sprite = SettingsScriptableObject<FeatureUnlockSettings>.Asset?.FeaturesWithUnlockPopup.Find(p => p.Type == type)?.Icon;
        }

        if (_featureName != null)
        {
            // None is handled here because DisplayName has no case for it and would log an error.
            _featureName.Value = type == FeatureContentType.None ? string.Empty : FeatureNames.DisplayName(type);
        }

        // Hidden until the icon has grown; IsBackButtonAvailable reads this button's visibility,
        // so the back key waits as well.
        _continueButton?.SceneObject.SetActive(false);
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1f;
        }

        _starsVfx?.SetActive(true);
        if (_iconTransform != null)
        {
            var icon = _iconTransform;
            icon.LocalScale = Vector3.Zero;
            // OutBack overshoots full scale before it settles at one.
            Tween.To(() => icon.LocalScale, s => icon.LocalScale = s, Vector3.One, StartDuration).SetEase(Ease.OutBack).SetUpdate(true)
                .SetTarget(icon).OnComplete(() => _continueButton?.SceneObject.SetActiveSafe(true));
        }
        else
        {
            _continueButton?.SceneObject.SetActive(true);
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_continueButton, OnContinue, true);
    }

    private void OnContinue()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        _starsVfx?.SetActive(false);
        var sequence = Tween.Sequence().SetUpdate(true);
        if (_canvasGroup != null)
        {
            var group = _canvasGroup;
            // The fade takes half of EndDuration, 0.5 of the default 1, while the joined flight
            // tweens take all of it.
            sequence.Join(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, EndDuration * 0.5f).SetEase(Ease.Linear));
        }

        var target = _args?.AnimationTarget;
        // The target was looked up when the introduction was queued, so it may have been destroyed
        // by now.
        if (_iconTransform != null && target != null && !target.IsDestroyed)
        {
            var icon = _iconTransform;
            sequence.Join(Tween.To(() => icon.SizeDelta, s => icon.SizeDelta = s, target.Rect.Size, EndDuration).SetEase(Ease.InBack));
            // Moves the world position, since the target sits on another popup and anchored
            // positions under different parents don't compare.
            sequence.Join(Tween.To(() => icon.Position, p => icon.Position = p, target.Position, EndDuration).SetEase(Ease.InBack));
        }
        else
        {
            // Without a flight the sequence still lasts EndDuration, so the callback and Hide come
            // no sooner.
            sequence.AppendInterval(EndDuration);
        }

        // Held locally so that the completion uses the arguments of this showing even if the field
        // changes meanwhile.
        var args = _args;
        sequence.OnComplete(() =>
        {
            // Brings back the HUD object that ContentUnlockService switched off when it queued the
            // introduction; without this call it would stay hidden.
            args?.HideCallback?.Invoke();
            Hide();
        });
    }
}
