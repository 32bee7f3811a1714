using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// The promotion badge of an offer or a gem pack: "50%\nOFF" for a whole-number promotion, the text itself otherwise,
/// hidden without one. The optional old price is worked back from the price and the percentage; a promotion of 100%
/// or more has no old price (it would divide by zero or turn negative), so none is shown.
/// </summary>
public sealed class BundlePromotion : Component
{
    public Text? Text { get; set; }

    public Text? OldPriceText { get; set; }

    public bool ShowOldPriceText { get; set; }

    public void SetValue(string? storeId)
    {
        IAPItemInfo? item = null;
        foreach (var i in MonetizationViewVars.Current.ActiveIapItems.Value)
        {
            if (i.StoreId == storeId)
            {
                item = i;
                break;
            }
        }

        if (item == null || string.IsNullOrEmpty(item.PromotionText))
        {
            SetState(false);
            return;
        }

        SetState(true);
        if (int.TryParse(item.PromotionText, NumberStyles.Integer, CultureInfo.CurrentCulture, out int percent))
        {
            if (Text != null)
            {
                Text.Value = item.PromotionText + "%\nOFF";
            }

            var old = OldPrice(item.LocalizePrice, percent);
            if (OldPriceText != null && ShowOldPriceText)
            {
                OldPriceText.SceneObject.SetActive(old != null);
                if (old is { } value)
                {
                    OldPriceText.Value = value.ToString("N2", CultureInfo.CurrentCulture) + " " + item.CurrencyCode;
                }
            }
        }
        else if (Text != null)
        {
            Text.Value = item.PromotionText;
        }
    }

    /// <summary>The price before a promotion of <paramref name="percent"/>: null at 100% or more.</summary>
    public static double? OldPrice(float price, int percent)
    {
        int off = Math.Abs(percent);
        if (off >= 100)
        {
            return null;
        }

        double x = (double)price / (100 - off) * 100;
        x = x < 20 ? Math.Round(x, MidpointRounding.ToEven) : Math.Ceiling(x / 10) * 10;
        return Math.Round(x - 0.01, 2);
    }

    public void SetState(bool state) => SceneObject.SetActive(state);
}

/// <summary>One reward line of an offer: shows entities of one kind (currency lines of one currency).</summary>
public sealed class BundleRewardView : Component
{
    public Text? Text { get; set; }

    public Image? Icon { get; set; }

    public Button? ClickButton { get; set; }

    public RewardType RewardType { get; set; }

    public CurrencyType CurrencyType { get; set; }

    public string Pattern { get; set; } = "{0}";

    public RewardDataEntity? Reward { get; private set; }

    public bool TrySet(RewardDataEntity? entity)
    {
        if (entity == null || entity.RewardType != RewardType)
        {
            return false;
        }

        if (RewardType == RewardType.Currency && (entity is not CurrencyRewardEntity currency || currency.Type != CurrencyType))
        {
            return false;
        }

        Reward = entity;
        var data = entity.GetRewardItemData();
        if (Text != null)
        {
            Text.Value = string.Format(CultureInfo.InvariantCulture, Pattern, StringUtils.GetNumberWithSpaces(entity.Amount), data.Title);
        }

        // A bought feature carries no icon of its own: its shop icon stands in.
        var icon = data.Icon ?? (entity is ManagerRewardEntity manager
            ? Persistence.Settings.SettingsScriptableObject<Persistence.Settings.IconsSettings>.Asset?.GetShopIcon(manager.Type.ToString())
            : null);
        if (Icon != null && icon != null)
        {
            Icon.Sprite = icon;
        }

        SceneObject.SetActive(true);
        return true;
    }

    protected override void OnEnable()
    {
        ClickButton?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable()
    {
        ClickButton?.OnClick.RemoveListener(OnClick);
    }

    private void OnClick()
    {
        if (Reward != null)
        {
            ViewEventBus.Publish(new EventRequestShowBundleRewardInfo(Reward));
        }
    }
}

/// <summary>The countdown of a timed offer: the time left in the short form; raises <see cref="TimeIsOver"/> each second once it is over.</summary>
public sealed class BundleTimer : Component
{
    private GameTimeService? _clock;
    private long _startUnixTime;
    private long _conditionTime;

    public Text? TimerText { get; set; }

    public event Action? TimeIsOver;

    public void Init(long startUnixTime, long conditionTime)
    {
        Deinit();
        _startUnixTime = startUnixTime;
        _conditionTime = conditionTime;
        TimerText?.SceneObject.SetActive(true);
        _clock = ServiceLocator.Get<GameTimeService>();
        if (_clock != null)
        {
            _clock.OnRealTimeSecond += Tick;
        }

        Tick();
    }

    public void Deinit()
    {
        if (_clock != null)
        {
            _clock.OnRealTimeSecond -= Tick;
            _clock = null;
        }
    }

    /// <summary>Seconds left now.</summary>
    public long Remaining => _startUnixTime + _conditionTime - OfferClock.Now;

    protected override void OnDestroy() => Deinit();

    private void Tick()
    {
        long left = Remaining;
        if (left > 0)
        {
            if (TimerText != null)
            {
                TimerText.Value = TimeSpanUtils.TimeSpanToHhMm(TimeSpan.FromSeconds(left));
            }

            return;
        }

        TimeIsOver?.Invoke();
    }
}

/// <summary>Opens the offer window on this offer.</summary>
public sealed class BundlePreviewButton : Component
{
    private (Persistence.Economy.IapEconomyData Row, ActiveIapModel Offer)? _data;

    public Button? Button { get; set; }

    public void Init(Persistence.Economy.IapEconomyData row, ActiveIapModel offer) => _data = (row, offer);

    protected override void OnEnable() => Button?.OnClick.AddListener(OnClick);

    protected override void OnDisable() => Button?.OnClick.RemoveListener(OnClick);

    private void OnClick()
    {
        if (_data is { } d)
        {
            ViewEventBus.Publish(new EventShowBundle(d.Row, d.Offer, true));
        }
    }
}

/// <summary>A price that waits for the store: a spinner until the store has set up, then the price.</summary>
public sealed class PriceLoadingWidget : Component
{
    private IAPManager? _iap;
    private bool? _loading;

    public SceneObject? LoadingPanel { get; set; }

    public SceneObject? PricePanel { get; set; }

    public bool IsLoading => _loading == true;

    protected override void OnEnable()
    {
        SetLoading(true);
        _iap = ServiceLocator.Get<IAPManager>();
        if (_iap == null || _iap.IsInitialized())
        {
            SetLoading(false);
            return;
        }

        _iap.ServiceInitialized += OnInitialized;
    }

    protected override void OnDisable()
    {
        if (_iap != null)
        {
            _iap.ServiceInitialized -= OnInitialized;
        }

        SetLoading(false);
    }

    private void OnInitialized() => SetLoading(false);

    private void SetLoading(bool loading)
    {
        if (_loading == loading)
        {
            return;
        }

        _loading = loading;
        LoadingPanel?.SetActive(loading);
        PricePanel?.SetActive(!loading);
    }
}
