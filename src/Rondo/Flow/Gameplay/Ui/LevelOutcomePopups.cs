/*
 * Shows the result of a level in a win or a lose popup and reports the player's choice through
 * events. Build creates each popup's object tree, OnShow fills it from the shared
 * Get.LevelViewVars, and MapButtonClickCallbacks ties the buttons to the events. ContinueClicked
 * carries true when the player chose the rewarded video and false otherwise. In the lose popup, a
 * click on a redirect panel passes through the panel's own event to the popup, which hides and
 * raises RedirectClicked. Neither popup grants anything itself; that is left to whoever listens.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Platform;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The win popup: the level's heroes with the health they kept, the rewards just granted, and the bonus a rewarded
/// video adds. Continue (or the back key) raises <see cref="ContinueClicked"/> with false, the bonus button with
/// true; the popup hides first either way.
/// </summary>
public sealed class LevelWinPopup : AbstractPopupBase
{
    /// <summary>
    /// Filled once in Build and reused on every show; its length is the limit on how many heroes
    /// can be displayed.
    /// </summary>
    private readonly List<HeroIconWidget> _heroIcons = new();
    private LevelRewardsView? _levelRewardsView;
    private UIAdsButton? _adsButton;
    private Image? _extraRewardIcon;
    private Text? _extraRewardText;
    private Button? _continueButton;
    /// <summary>
    /// The arguments of the latest show, or null when something other than LevelWinPopupArgs was
    /// passed, in which case no bonus is offered.
    /// </summary>
    private LevelWinPopupArgs? _args;

    public event Action<bool>? ContinueClicked;

    public override PopupType Type => PopupType.LevelWinPopup;

    public IReadOnlyList<HeroIconWidget> HeroIcons => _heroIcons;

    public LevelRewardsView? RewardsView => _levelRewardsView;

    public bool IsBonusShown => _adsButton?.SceneObject.ActiveSelf == true;

    public string BonusText => _extraRewardText?.Value ?? string.Empty;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<LevelWinPopup>(PopupType.LevelWinPopup, new Vector2(960, 1320), "Victory!");
        frame.Window.Color = UiPalette.Panel;
        var c = frame.Content;
        var ribbon = UIFactory.CreateImage("Ribbon", frame.Window.RectTransform, UiPalette.Amber, 30);
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -138), new Vector2(360, 12));
        var stars = UIFactory.Create("Stars", c);
        stars.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 120));
        for (int i = 0; i < 3; i++)
        {
            var star = UIFactory.CreateSprite("Star" + i, stars, GameplaySprites.Star, UiPalette.Amber);
            star.RaycastTarget = false;
            // The middle star is larger and raised by 10, while the outer two sit 130 to either
            // side and 8 lower.
            float size = i == 1 ? 120 : 92;
            star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 130, i == 1 ? 10 : -8), new Vector2(size, size));
        }

        LevelPopupParts.Caption("HeroesTitle", c, "Your heroes", 40, UiPalette.MutedText, -140, 50);
        var heroes = UIFactory.Create("Heroes", c);
        heroes.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(0, 170));
        for (int i = 0; i < 4; i++)
        {
            var icon = HeroIconWidget.Build("Hero" + i, heroes, 120);
            // Spreads four icons evenly around the centre, at -285, -95, 95 and 285. OnShow moves
            // them again to suit the actual number of heroes.
            RectTransform.Of(icon.SceneObject).Place(new Vector2(0.5f, 1), new Vector2((i - 1.5f) * 190, -60), new Vector2(120, 120));
            popup._heroIcons.Add(icon);
        }

        LevelPopupParts.Caption("RewardsTitle", c, "Rewards", 40, UiPalette.MutedText, -430, 50);
        popup._levelRewardsView = LevelRewardsView.Build("Rewards", c);
        popup._levelRewardsView.RewardsContainer!.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -490), new Vector2(0, 270));

        // The button comes with its amount text and icon as out values, because OnShow has to
        // write both for each reward.
        popup._adsButton = LevelPopupParts.BonusButton("AdsButton", c, -60, out popup._extraRewardText, out popup._extraRewardIcon);
        popup._continueButton = LevelPopupParts.ContinueButton("ContinueButton", c);
        return popup.SceneObject;
    }

    public override void HandleCloseButton()
    {
        base.HandleCloseButton();
        // Raised after the base call, so that listeners act once the popup has been told to close.
        ContinueClicked?.Invoke(false);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as LevelWinPopupArgs;
        var vars = Get.LevelViewVars;
        // The weapon types to show, without duplicates. Heroes still on the level come first, so
        // they get the icons before those known only from the history.
        var types = new List<WeaponType>();
        foreach (var hero in vars.HeroesOnLevel)
        {
            if (!types.Contains(hero.Weapon.WeaponType))
            {
                types.Add(hero.Weapon.WeaponType);
            }
        }

        // Adds the types that took part but have no hero on the level now; they are displayed with
        // no health left.
        foreach (var type in vars.HeroesHistory.Keys)
        {
            if (!types.Contains(type))
            {
                types.Add(type);
            }
        }

        // The middle index of the icons in use, which keeps the row centred for any count. With
        // three types it is 1, giving x of -190, 0 and 190; with two it is 0.5, giving -95 and 95.
        // Types beyond the number of icons are not shown.
        float centre = (Math.Min(types.Count, _heroIcons.Count) - 1) * 0.5f;
        for (int i = 0; i < _heroIcons.Count; i++)
        {
            var icon = _heroIcons[i];
            bool on = i < types.Count;
            // Set both ways, since an icon hidden on an earlier show may be needed now.
            icon.SceneObject.SetActive(on);
            if (!on)
            {
                continue;
            }

            icon.SetType(types[i]);
            RectTransform.Of(icon.SceneObject).AnchoredPosition = new Vector2((i - centre) * 190, -60);
            // Takes the first hero with this weapon; null means that the type came from the
            // history alone.
            var hero = vars.HeroesOnLevel.Find(h => h.Weapon.WeaponType == types[i]);
            if (icon.Health != null)
            {
                // A hero that fell in the level has no health left: it reads 0 (not the "00" of a hero that has no stat).
                icon.Health.Value = EnumUtils.HealthText(hero != null ? Math.Max(0f, hero.ViewOrigin.Health.Value) : 0f);
            }
        }

        var bonus = _args?.AdReward;
        if (_args?.AdRewardName != null && bonus != null)
        {
            PublisherAnalytics.Current.RewardedOfferShown(_args.AdRewardName, string.Empty);
        }

        _levelRewardsView?.Initialize(vars.CurrentRewards.ToArray());
        // The button needs a reward with a positive amount, and must be switched off explicitly
        // because the popup may have shown a bonus before.
        _adsButton?.SceneObject.SetActive(bonus != null && bonus.Amount > 0);
        if (bonus != null)
        {
            var data = bonus.GetRewardItemData();
            if (_extraRewardIcon != null)
            {
                // Falls back to the fly icon when the reward has no regular one.
                _extraRewardIcon.Sprite = data.Icon ?? data.FlyIcon;
            }

            if (_extraRewardText != null)
            {
                _extraRewardText.Value = "+" + bonus.Amount.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_continueButton, HandleCloseButton);
        MapButton(_adsButton?.Button, () =>
        {
            // Calls Hide directly and not HandleCloseButton, which would also raise
            // ContinueClicked with false.
            Hide();
            ContinueClicked?.Invoke(true);
        });
    }
}

/// <summary>
/// The lose popup: the rewards the lost level still paid, a rewarded video that pays the coins again, and panels
/// that send the player to a feature that would make the heroes stronger (shown while that feature is unlocked).
/// </summary>
public sealed class LevelLosePopup : AbstractPopupBase
{
    private readonly List<LevelLoseRedirectPanel> _redirectPanels = new();
    /// <summary>
    /// Looked up on the first show and kept for later ones.
    /// </summary>
    private ContentUnlockService? _unlocks;
    private LevelRewardsView? _levelRewardsView;
    private UIAdsButton? _adsButton;
    private Text? _extraScRewardText;
    private Button? _continueButton;
    private Text? _rewardsTitle;
    private Text? _noRewards;
    private Text? _hint;

    /// <summary>
    /// True asks for the coins again through the rewarded video; false is a plain continue.
    /// </summary>
    public event Action<bool>? ContinueClicked;

    /// <summary>
    /// Carries the feature to open; the Gear card reports Gear here even though it is stored as
    /// None.
    /// </summary>
    public event Action<FeatureContentType>? RedirectClicked;

    public override PopupType Type => PopupType.LevelLosePopup;

    public string HintText => _hint?.Value ?? string.Empty;

    public IReadOnlyList<LevelLoseRedirectPanel> RedirectPanels => _redirectPanels;

    public bool IsBonusShown => _adsButton?.SceneObject.ActiveSelf == true;

    public LevelRewardsView? RewardsView => _levelRewardsView;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<LevelLosePopup>(PopupType.LevelLosePopup, new Vector2(960, 1460), "Defeat");
        var c = frame.Content;
        var skull = UIFactory.CreateSprite("Skull", c, GameplaySprites.Skull, UiPalette.Coral);
        skull.RaycastTarget = false;
        skull.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(120, 120));
        popup._hint = LevelPopupParts.Caption("Hint", c, DefaultHint, 38, UiPalette.MutedText, -150, 100);
        // The title ends 300 below the top (250 plus 50), exactly where the rewards container
        // begins.
        popup._rewardsTitle = LevelPopupParts.Caption("RewardsTitle", c, "You still earned", 40, UiPalette.MutedText, -250, 50);
        // Lies inside the area of the rewards, from 300 to 570 down, since it is displayed only
        // when that area is empty.
        popup._noRewards = LevelPopupParts.Caption("NoRewards", c, "No rewards this time", 44, UiPalette.MutedText, -400, 80);
        LevelPopupParts.Caption("StrongerTitle", c, "Make your heroes stronger", 40, UiPalette.MutedText, -585, 50);
        popup._levelRewardsView = LevelRewardsView.Build("Rewards", c);
        popup._levelRewardsView.RewardsContainer!.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(0, 270));

        var panels = UIFactory.Create("Redirects", c);
        panels.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -640), new Vector2(0, 200));
        var row = panels.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = Alignment.MiddleCenter;
        // With control and expansion off, the row only positions the cards and each keeps its own
        // size. Three cards of 250 with two gaps of 24 need 798 units.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        // None marks this card as needing no unlock, so OnShow always displays it; the panel turns
        // None into Gear when it is clicked.
        popup._redirectPanels.Add(LevelLoseRedirectPanel.Build(panels, FeatureContentType.None, "Gear", MetaSprites.Heroes, UiPalette.Sky));
        popup._redirectPanels.Add(LevelLoseRedirectPanel.Build(panels, FeatureContentType.Talents, "Talents", MetaSprites.Talents, UiPalette.Lavender));
        popup._redirectPanels.Add(LevelLoseRedirectPanel.Build(panels, FeatureContentType.Shop, "Shop", MetaSprites.Shop, UiPalette.Amber));

        popup._adsButton = LevelPopupParts.AdsButton("AdsButton", c, "Coins again", UiPalette.Teal);
        popup._adsButton.Button!.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(640, 140));
        var available = popup._adsButton.AvailableState!.Transform;
        // Placed under the button's available state, so the amount is shown and hidden together
        // with that state.
        popup._extraScRewardText = MetaLook.Label("BonusAmount", available, "0", 50, UiPalette.DarkText, Alignment.MiddleRight);
        popup._extraScRewardText.RectTransform.Stretch(0, 44, 0, 0);
        popup._continueButton = MetaLook.WideButton("ContinueButton", c, "Continue", UiPalette.Amber, UiPalette.DarkText, 56);
        popup._continueButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(520, 136));
        return popup.SceneObject;
    }

    private const string DefaultHint = "Your heroes fell in battle.";

    /// <summary>Why the level was lost: a rescue level is lost by its ball or its blocks, with how much of the heroes' targets still stood.</summary>
    public static string HintFor(LevelType type, float remaining)
    {
        // The input is a fraction, not a percentage: 0.37 gives 37. Values outside 0 to 1 are
        // clamped first, so 1.4 reads as 100.
        int percent = GameplayUtils.RoundToInt(Math.Clamp(remaining, 0f, 1f) * 100f);
        return type switch
        {
            LevelType.RescueSpikes => string.Format(CultureInfo.CurrentCulture, "The spikes caught the king (wall: {0}% left).", percent),
            LevelType.RescuePrison => string.Format(CultureInfo.CurrentCulture, "Their blocks held ({0}% left).", percent),
            _ => DefaultHint,
        };
    }

    public override void HandleCloseButton()
    {
        base.HandleCloseButton();
        ContinueClicked?.Invoke(false);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _unlocks ??= Get.Service<ContentUnlockService>();
        var vars = Get.LevelViewVars;
        if (_hint != null)
        {
            // Without level economy data the type counts as Default, which gives the general hint.
            var type = vars.LevelEconomy?.LevelType ?? LevelType.Default;
            // A level view that is not a rescue view counts as fully standing, so a rescue hint
            // would then read 100%.
            _hint.Value = HintFor(type, vars.LevelView is IRescueLevelView rescue ? rescue.GetEnemyBlockRemainingHealthPercent() : 1f);
        }
        _levelRewardsView?.Initialize(vars.CurrentRewards.ToArray());
        // Read after Initialize, which sets up the items for this show. A missing view compares as
        // false and so counts as no rewards.
        bool anyReward = _levelRewardsView?.Items.Count > 0;
        _rewardsTitle?.SceneObject.SetActive(anyReward);
        _noRewards?.SceneObject.SetActive(!anyReward);
        foreach (var panel in _redirectPanels)
        {
            // Paired with the removal in OnHide. Without it each further show would add another
            // handler, and one click would raise RedirectClicked several times.
            panel.RedirectClicked += OnRedirect;
            // A card that names a feature needs a definite yes from the unlock service; if the
            // service is missing, the card stays hidden.
            bool on = panel.FeatureForRedirect == FeatureContentType.None || _unlocks?.IsFeatureUnlocked(panel.FeatureForRedirect) == true;
            panel.SceneObject.SetActive(on);
        }

        // The level's soft reward decides three things: whether the offer is reported, whether the
        // button is shown, and the amount written on it. At 0 there is nothing to pay again, so
        // there is no offer.
        int soft = vars.CurrentSoftReward.Value;
        if (soft != 0)
        {
            PublisherAnalytics.Current.RewardedOfferShown(AdPlacements.RV_EXTRA_SC, string.Empty);
        }

        _adsButton?.SceneObject.SetActive(soft != 0);
        if (_extraScRewardText != null)
        {
            _extraScRewardText.Value = "+" + soft.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnHide()
    {
        base.OnHide();
        foreach (var panel in _redirectPanels)
        {
            panel.RedirectClicked -= OnRedirect;
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_continueButton, HandleCloseButton);
        MapButton(_adsButton?.Button, () =>
        {
            // Hides directly, because going through HandleCloseButton would report a plain
            // continue as well.
            Hide();
            ContinueClicked?.Invoke(true);
        });
    }

    private void OnRedirect(FeatureContentType feature)
    {
        // Hides before telling listeners, so that the feature's screen is not opened over this
        // popup. ContinueClicked is not raised on this path, so listeners must treat a redirect as
        // its own way out.
        Hide();
        RedirectClicked?.Invoke(feature);
    }
}

/// <summary>A card of the lose popup that sends the player to a feature (the heroes' screen when it names none).</summary>
public sealed class LevelLoseRedirectPanel : AbstractBaseViewUI
{
    private Button? _clickButton;

    /// <summary>
    /// The feature that must be unlocked for the card to appear, and the one it sends the player
    /// to; None means always shown and leads to Gear.
    /// </summary>
    public FeatureContentType FeatureForRedirect { get; set; }

    public Button? ClickButton => _clickButton;

    public event Action<FeatureContentType>? RedirectClicked;

    public static LevelLoseRedirectPanel Build(Transform parent, FeatureContentType feature, string label, string glyph, Color color)
    {
        var card = MetaLook.Card("Redirect_" + label, parent, UiPalette.Row, 32, shadowDepth: 8);
        card.RectTransform.SizeDelta = new Vector2(250, 190);
        var panel = card.SceneObject.AddComponent<LevelLoseRedirectPanel>();
        panel.FeatureForRedirect = feature;
        var button = card.SceneObject.AddComponent<Button>();
        // The card itself is the click target; the badge and icon on it have their raycasts off so
        // that they do not catch the pointer.
        button.TargetGraphic = card;
        panel._clickButton = button;
        var badge = UIFactory.CreateImage("Badge", card.RectTransform, color);
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(96, 96));
        var icon = UIFactory.CreateSprite("Icon", badge.RectTransform, glyph, UiPalette.DarkText);
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(18, 18, 18, 18);
        MetaLook.Label("Label", card.RectTransform, label, 36, UiPalette.Text).RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(0, 50));
        return panel;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Attached only while the panel is enabled and removed in OnDisable, so switching a card
        // off and on does not stack listeners. Nothing is attached while the button is still
        // unset.
        _clickButton?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable()
    {
        _clickButton?.OnClick.RemoveListener(OnClick);
        base.OnDisable();
    }

    /// <summary>
    /// Translates None into Gear at the last moment, so that FeatureForRedirect can keep None for
    /// the visibility check in the popup's OnShow.
    /// </summary>
    private void OnClick() => RedirectClicked?.Invoke(FeatureForRedirect == FeatureContentType.None ? FeatureContentType.Gear : FeatureForRedirect);
}
