/*
 * Announces who won a sandbox fight and lets the player leave with or without the extra reward.
 * Build creates the widgets once, with both title variants and a fixed set of winner icons; OnShow
 * then fills them from SimulationWinPopupArgs and switches on the ones that apply, with ShowIcons
 * placing the icons. The choice leaves through ContinueClicked, raised by the video button's
 * callback or by HandleCloseButton, which also serves the continue button.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The sandbox's winner: "SWORD WINS!" in the weapon's colour for a single winning ball, "TEAM 1 / WINS!" or
/// "TEAM 2 / WINS!" in the team's colour for a team; the winners' icons with the health they started with, the
/// coins already paid, and the extra a rewarded video adds. The video button raises <see cref="ContinueClicked"/>
/// with true, the continue button (and the back key) with false; the popup hides first either way.
/// </summary>
public sealed class SimulationWinPopup : AbstractPopupBase, ISimulationWinPopup
{
    public const string HeroTeamTitle = "TEAM 1 \n WINS!";
    public const string EnemyTeamTitle = "TEAM 2 \n WINS!";
    public const string WinsSuffix = " WINS!";

    /// <summary>
    /// Build makes two rows' worth of icons, so ten winners can be shown. A full row spans 4 * 168
    /// + 118 = 790 units, which fits the window's width of 980; check that sum when changing any of
    /// these three values.
    /// </summary>
    private const int IconsPerRow = 5;
    private const float IconSize = 118f;
    private const float IconStep = 168f;

    /// <summary>
    /// Filled once by Build and reused on each show; ShowIcons switches the unneeded ones off
    /// instead of removing them.
    /// </summary>
    private readonly List<HeroIconWidget> _heroIcons = new();
    private Text? _teamTitleText;
    private SceneObject? _soloState;
    private Text? _titleText;
    private LevelRewardsView? _levelRewardsView;
    private UIAdsButton? _adsButton;
    private Image? _extraRewardIcon;
    private Text? _extraRewardText;
    private SimulationWinPopupArgs? _args;

    public event Action<bool>? ContinueClicked;

    public override PopupType Type => PopupType.SimulationWinPopup;

    public IReadOnlyList<HeroIconWidget> HeroIcons => _heroIcons;

    public Text? TitleText => _titleText;

    public Text? TeamTitleText => _teamTitleText;

    /// <summary>
    /// Reads the widget's own active flag, and a widget that has not been built counts as not
    /// shown.
    /// </summary>
    public bool IsSoloShown => _soloState?.ActiveSelf == true;

    public bool IsTeamTitleShown => _teamTitleText?.SceneObject.ActiveSelf == true;

    public bool IsBonusShown => _adsButton?.SceneObject.ActiveSelf == true;

    public string BonusText => _extraRewardText?.Value ?? string.Empty;

    public LevelRewardsView? RewardsView => _levelRewardsView;

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<SimulationWinPopup>(PopupType.SimulationWinPopup, new Vector2(980, 1500), null, closeButton: false);
        var c = frame.Content;
        var w = frame.Window.RectTransform;
        var ribbon = MetaLook.Card("Ribbon", w, UiPalette.Amber, 40, shadowDepth: 10);
        ribbon.RaycastTarget = false;
        // Anchored to the window's top edge by its own centre, so half of its 110 height stands
        // above the window and half below.
        ribbon.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 110));
        var stars = UIFactory.Create("Stars", ribbon.RectTransform).Stretch();
        for (int i = 0; i < 3; i++)
        {
            var star = UIFactory.CreateSprite("Star" + i, stars, GameplaySprites.Star, Color.White);
            star.RaycastTarget = false;
            // The middle star is larger and 8 units higher than its neighbours, which sit 110 to
            // either side.
            float size = i == 1 ? 86 : 64;
            star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 110, i == 1 ? 4 : -4), new Vector2(size, size));
        }

        // The title area: one line for a single winner, two for a team.
        var solo = UIFactory.Create("SoloState", c);
        // Both titles occupy the same area at the top of the content, so OnShow must never leave
        // the two active together.
        solo.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(0, 140));
        popup._soloState = solo.SceneObject;
        popup._titleText = MetaLook.Label("Title", solo, string.Empty, 92, Color.White, shadow: true);
        popup._titleText.RectTransform.Stretch();
        popup._teamTitleText = MetaLook.Label("TeamTitle", c, string.Empty, 84, Color.White, shadow: true);
        popup._teamTitleText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        popup._teamTitleText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(0, 220));

        var heroes = UIFactory.Create("Winners", c);
        heroes.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(0, 360));
        for (int i = 0; i < IconsPerRow * 2; i++)
        {
            // Icons get no position here; it depends on the number of winners, so ShowIcons sets
            // it.
            var icon = HeroIconWidget.Build("Winner" + i, heroes, IconSize);
            popup._heroIcons.Add(icon);
        }

        // Below the second row of winners and their health numbers, with room between.
        LevelPopupParts.Caption("RewardsTitle", c, "Rewards", 40, UiPalette.MutedText, -700, 50);
        popup._levelRewardsView = LevelRewardsView.Build("Rewards", c);
        popup._levelRewardsView.RewardsContainer!.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -755), new Vector2(0, 250));

        popup._adsButton = LevelPopupParts.BonusButton("SimulationAdsButton", c, -80, out popup._extraRewardText, out popup._extraRewardIcon);
        var continueButton = LevelPopupParts.ContinueButton("SimulationContinueButton", c);
        // The template was built without a close button, so continue takes that role and its click
        // runs HandleCloseButton.
        popup.CloseButton = continueButton;
        return popup.SceneObject;
    }

    /// <summary>The close steps of the base, then <see cref="ContinueClicked"/> without the extra.</summary>
    public override void HandleCloseButton()
    {
        base.HandleCloseButton();
        ContinueClicked?.Invoke(false);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Args of another type, or null, become null here: the winner list is then empty, and
        // titles, icons and bonus button stay off.
        _args = args as SimulationWinPopupArgs;
        var won = _args?.WonWeapons ?? (IReadOnlyList<SimulationWeaponEditOrigin>)Array.Empty<SimulationWeaponEditOrigin>();
        var colors = Get.Settings.ColorSettings;
        // The winner count picks the title: none shows neither, one shows the solo line, two or
        // more show the team title.
        _teamTitleText?.SceneObject.SetActive(won.Count > 1);
        _soloState?.SetActive(won.Count == 1);
        if (won.Count > 0 && _titleText != null)
        {
            var first = won[0];
            // A missing name falls back to the weapon type's own name. Upper-casing is invariant
            // so that the player's culture cannot alter the letters: "Sword" gives "SWORD WINS!".
            _titleText.Value = (first.Economy.Name ?? first.WeaponType.ToString()).ToUpperInvariant() + WinsSuffix;
            _titleText.Color = colors?.GetWeaponColor(first.WeaponType)?.BackColor ?? Color.White;
        }

        bool heroWon = _args?.IsHeroWon == true;
        if (_teamTitleText != null)
        {
            // Without args this picks the enemy title, but the label is already inactive because
            // there are no winners.
            _teamTitleText.Value = heroWon ? HeroTeamTitle : EnemyTeamTitle;
            _teamTitleText.Color = (heroWon ? colors?.HeroTeamWeaponColor : colors?.EnemyWeaponColor)?.BackColor ?? Color.White;
        }

        ShowIcons(won);

        var bonus = _args?.AdReward;
        if (_args != null)
        {
            PublisherAnalytics.Current.RewardedOfferShown(_args.AdRewardName, string.Empty);
        }

        // ToArray hands the view a snapshot, so rewards added to or removed from the list later do
        // not change the array it was given.
        _levelRewardsView?.Initialize(Get.LevelViewVars.CurrentRewards.ToArray());
        // A bonus of zero is treated like no bonus: the button is hidden, though its icon and text
        // are still filled below.
        _adsButton?.SceneObject.SetActive(bonus != null && bonus.Amount > 0);
        if (bonus != null)
        {
            var data = bonus.GetRewardItemData();
            if (_extraRewardIcon != null)
            {
                _extraRewardIcon.Sprite = data.Icon ?? data.FlyIcon ?? UiSprites.Coin;
            }

            if (_extraRewardText != null)
            {
                // Whole number with the culture's digit grouping, so 1500 reads "1,500" in US
                // English.
                _extraRewardText.Value = bonus.Amount.ToString("N0", CultureInfo.CurrentCulture);
            }
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_adsButton?.Button, () =>
        {
            // Calls Hide and not HandleCloseButton, because the latter would also raise
            // ContinueClicked with false.
            Hide();
            ContinueClicked?.Invoke(true);
        });
    }

    /// <summary>The first icons, one per winner, in centred rows; each with the health its ball started the fight with.</summary>
    private void ShowIcons(IReadOnlyList<SimulationWeaponEditOrigin> won)
    {
        int shown = Math.Min(won.Count, _heroIcons.Count);
        // Division rounded up: 5 winners give (5 + 4) / 5 = 1 row, 6 give 2, and 0 give 0.
        int rows = (shown + IconsPerRow - 1) / IconsPerRow;
        // A single row sits at -160, midway between the two-row heights of -70 and -250, so the
        // block keeps the same middle.
        float top = rows <= 1 ? -160f : -70f;
        for (int i = 0; i < _heroIcons.Count; i++)
        {
            var icon = _heroIcons[i];
            bool on = i < won.Count;
            icon.SceneObject.SetActive(on);
            if (!on)
            {
                continue;
            }

            var copy = won[i];
            icon.SetType(copy.WeaponType);
            if (icon.Health != null)
            {
                // Rounded up, so a fraction of health never reads as 0: 0.2 shows as 1.
                icon.Health.Value = MathF.Ceiling(copy.Health.Value).ToString(CultureInfo.CurrentCulture);
            }

            int row = i / IconsPerRow;
            // The last row may be short, and its own count is what centres it. With 7 winners the
            // second row holds 2, at x = -0.5 * 168 = -84 and +84, while the full first row runs
            // from -336 to 336.
            int inRow = Math.Min(IconsPerRow, shown - row * IconsPerRow);
            float x = (i % IconsPerRow - (inRow - 1) * 0.5f) * IconStep;
            RectTransform.Of(icon.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(x, top - row * 180), new Vector2(IconSize, IconSize));
        }
    }
}
