/*
 * Builds and drives the dialog where the player sees the stored passive income and collects it.
 * Build creates the fixed parts; OnShow takes a PassiveIncomeOrigin as its argument and follows
 * its stored time and its remaining ad claims. A change of time rewrites only the timer, while a
 * change of the ad count or a tap on either claim button leads to a full Redraw. The popup pays
 * nothing itself: it publishes EventRequestClaimPassiveIncome on the view bus and reads the origin
 * again.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The stored passive income: time stored and its cap, the rates per hour, what a collection pays, and the ad top-up.</summary>
public sealed class PassiveIncomePopup : AbstractPopupBase
{
    /// <summary>
    /// Reward views are kept and reused from one redraw to the next; the surplus is hidden.
    /// </summary>
    private readonly List<RewardItemView> _views = new();
    /// <summary>
    /// The slots run in the order soft currency, Dust, HeroExp. The three arrays in Redraw must
    /// keep that order, or icons and numbers no longer match.
    /// </summary>
    private readonly Text?[] _rateTexts = new Text?[3];
    private readonly Image?[] _rateIcons = new Image?[3];
    private Text? _timerText;
    private Text? _maxTimerText;
    private RectTransform? _rewardHolder;
    private Button? _claimButton;
    private Button? _adsButton;
    private Text? _adsText;
    private Text? _adsRemainingText;
    /// <summary>
    /// Null when the popup was shown without a PassiveIncomeOrigin; Redraw then does nothing. It
    /// stays set after a hide, but without listeners.
    /// </summary>
    private PassiveIncomeOrigin? _origin;

    public override PopupType Type => PopupType.PassiveIncomePopup;

    public Button? ClaimButton => _claimButton;

    public Button? AdsButton => _adsButton;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<PassiveIncomePopup>("PassiveIncomePopup", out var panel);
        var card = MetaDialog.Build(panel, "Passive Income", MetaLook.Teal, new Vector2(960, 1260), out _);
        popup.CloseButton = RetentionLook.CloseGlyph(card);
        var piggy = UIFactory.CreateSprite("Piggy", card, "feature_passive_income");
        piggy.RaycastTarget = false;
        piggy.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(220, 220));
        popup._timerText = MetaLook.Label("TimerText", card, "0m", 72, MetaLook.Text, shadow: true);
        popup._timerText.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(800, 90));
        popup._maxTimerText = MetaLook.Label("MaxTimerText", card, string.Empty, 38, MetaLook.MutedText, bold: false);
        popup._maxTimerText.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -470), new Vector2(800, 60));
        for (int i = 0; i < 3; i++)
        {
            var rate = MetaLook.Card("Rate" + i, card, MetaLook.Row, 28, shadow: false);
            // Centres the three cards: (i - 1) * 290 gives x = -290, 0 and 290, which leaves a gap
            // of 20 between cards 270 wide.
            rate.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 290, -590), new Vector2(270, 110));
            var icon = UIFactory.CreateSprite("Icon", rate.RectTransform, UiSprites.Coin);
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(80, 80));
            popup._rateIcons[i] = icon;
            var text = MetaLook.Label("Text", rate.RectTransform, string.Empty, 32, MetaLook.Text, Alignment.MiddleLeft);
            // Needed for the colour tag that Redraw writes around the gain per level.
            text.RichText = true;
            text.RectTransform.Stretch(96, 6, 0, 0);
            popup._rateTexts[i] = text;
        }

        MetaLook.Label("CollectTitle", card, "Ready to collect", 40, MetaLook.MutedText, bold: false)
            .RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -700), new Vector2(800, 60));
        var holder = UIFactory.Create("Rewards", card);
        holder.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -850), new Vector2(860, 190));
        var row = holder.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildAlignment = Alignment.MiddleCenter;
        // The layout row sets only the position of the reward views; they keep their own size and
        // stay centred, however few there are.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        popup._rewardHolder = holder;
        popup._claimButton = MetaLook.WideButton("ClaimButton", card, "Collect", MetaLook.Amber, MetaLook.DarkText);
        popup._claimButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-220, 90), new Vector2(400, 150));
        popup._adsButton = MetaLook.WideButton("AdsButton", card, "Claim 2h", MetaLook.Teal, MetaLook.DarkText, 52);
        popup._adsButton.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(220, 90), new Vector2(400, 150));
        var adMark = UIFactory.CreateSprite("AdMark", popup._adsButton.RectTransform, "ui_ad", MetaLook.DarkText);
        adMark.RaycastTarget = false;
        adMark.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(64, 64));
        // The caption is the Label child that the button was built with; it is kept so that Redraw
        // can write the hours, and moved over to make room for the ad mark.
        popup._adsText = popup._adsButton.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        popup._adsText!.RectTransform.Stretch(70, 0, 0, 0);
        popup._adsRemainingText = MetaLook.Label("AdsRemaining", card, string.Empty, 34, MetaLook.MutedText, bold: false);
        popup._adsRemainingText.RichText = true;
        popup._adsRemainingText.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(220, 40), new Vector2(400, 50));
        return popup.SceneObject;
    }

    /// <summary>The stored time as the popup writes it: hours and minutes below a day, else the short form.</summary>
    public static string TimerText(int seconds)
    {
        // Negative times count as zero. 5,400 seconds is written as hours and minutes (1 hour 30
        // minutes); from exactly 86,400 seconds, one day, the short form takes over.
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return seconds < 86_400 ? TimeSpanUtils.TimeSpanToHhMmLocalized(span) : TimeSpanUtils.TimeSpanToShortFormatLocalized(span, false);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Must come before _origin is replaced, because Unfollow works on the origin held now;
        // afterwards the old one would keep calling this popup.
        Unfollow();
        _origin = args as PassiveIncomeOrigin;
        if (_origin == null)
        {
            return;
        }

        // Applied at once, so the timer is right from the start and not only after the next
        // change.
        _origin.OfflineTime.AddListener(OnOfflineTime, true);
        _origin.AdsAmount.AddListener(OnAds, true);
        Redraw();
    }

    protected override void OnHide()
    {
        base.OnHide();
        // The stored time can go on changing after the popup closes, and a hidden popup should not
        // be redrawn for it.
        Unfollow();
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        // False asks for the stored income, true for the ad top-up. No listener follows
        // CurrentReward, so the redraw is called by hand after the request; without it the
        // collected gifts could stay on screen.
        MapButton(_claimButton, () => { ViewEventBus.Publish(new EventRequestClaimPassiveIncome(false)); Redraw(); }, true);
        // If the ad count changes only later, OnAds brings the popup up to date then.
        MapButton(_adsButton, () => { ViewEventBus.Publish(new EventRequestClaimPassiveIncome(true)); Redraw(); }, true);
    }

    /// <summary>
    /// Takes off both listeners that OnShow adds; does nothing while no origin has been set.
    /// </summary>
    private void Unfollow()
    {
        _origin?.OfflineTime.RemoveListener(OnOfflineTime);
        _origin?.AdsAmount.RemoveListener(OnAds);
    }

    /// <summary>
    /// Touches only the timer, so frequent changes of the stored time stay cheap. The gifts shown
    /// are those of the last Redraw.
    /// </summary>
    private void OnOfflineTime(int seconds)
    {
        if (_timerText != null)
        {
            _timerText.Value = TimerText(seconds);
        }
    }

    private void OnAds(int _) => Redraw();

    /// <summary>
    /// Rewrites everything from the origin and keeps no figures of its own, so it can be called at
    /// any time and as often as needed.
    /// </summary>
    private void Redraw()
    {
        if (_origin == null)
        {
            return;
        }

        var economy = _origin.Economy;
        OnOfflineTime(_origin.OfflineTime.Value);
        if (_maxTimerText != null)
        {
            _maxTimerText.Value = "Max Stored: " + TimeSpanUtils.TimeSpanToShortFormatLocalized(TimeSpan.FromSeconds(economy.MaxTimer), false);
        }

        // With no ad claims left, the button and the count below it disappear rather than being
        // greyed out.
        _adsButton?.SceneObject.SetActive(_origin.AdsAmount.Value > 0);
        _adsRemainingText?.SceneObject.SetActive(_origin.AdsAmount.Value > 0);
        if (_adsRemainingText != null)
        {
            _adsRemainingText.Value = string.Format(CultureInfo.InvariantCulture, "Remaining: <color=#04FF0D>{0}</color>", _origin.AdsAmount.Value);
        }

        if (_adsText != null)
        {
            _adsText.Value = string.Format(CultureInfo.InvariantCulture, "Claim {0}h", economy.IncomeHoursPerAd);
        }

        var icons = SettingsScriptableObject<IconsSettings>.Asset;
        // Without an icon settings asset all three entries are null; the rates are still written.
        string?[] sprites = { icons?.GetCurrencyIcon(CurrencyType.Soft), icons?.GetTokenIcon(TokenType.Dust), icons?.GetTokenIcon(TokenType.HeroExp) };
        float[] perHour = { _origin.SCPerHour, _origin.DustPerHour, _origin.HeroExpPerHour };
        float[] perLevel = { economy.SCPerLevel, economy.DustPerLevel, economy.HeroExpPerLevel };
        for (int i = 0; i < 3; i++)
        {
            if (_rateIcons[i] != null)
            {
                _rateIcons[i]!.Sprite = sprites[i];
            }

            if (_rateTexts[i] != null)
            {
                // A rate of 120 with 10 per level reads 120+10/h, with the +10 in green. The
                // invariant culture keeps the decimal point the same in every language.
                _rateTexts[i]!.Value = string.Format(CultureInfo.InvariantCulture, "{0}<color=#04FF0D>+{1}</color>/h ", perHour[i], perLevel[i]);
            }
        }

        // Drops entries without an amount, so a currency with nothing to collect takes no place in
        // the row.
        var entries = _origin.CurrentReward.GetArray().Where(e => e.Amount > 0).ToList();
        var templates = EngineHost.RequireCurrent().Templates;
        // With 1 view in hand and 3 entries, two are added. The check for the holder also ends the
        // loop when there is nowhere to put them.
        while (_views.Count < entries.Count && _rewardHolder != null)
        {
            _views.Add(templates.Instantiate(RewardItemView.PrefabPath, _rewardHolder)!.GetComponent<RewardItemView>()!);
        }

        for (int i = 0; i < _views.Count; i++)
        {
            // After a collection there may be fewer entries than views; the rest are hidden and
            // wait for the next redraw.
            _views[i].SceneObject.SetActive(i < entries.Count);
            if (i < entries.Count)
            {
                _views[i].Init(entries[i]);
            }
        }
    }
}
