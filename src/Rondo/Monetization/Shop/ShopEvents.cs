using Rondo.Core;

namespace Rondo.Monetization;

/// <summary>The shop's tabs (one).</summary>
public enum ShopTabType
{
    Default = 0,
}

/// <summary>View bus: buy this soft-currency pack for gems.</summary>
public sealed class EventRequestSCPurchase : EventBase
{
    public EventRequestSCPurchase(SoftCurrencyItemOrigin origin) => Origin = origin;

    public SoftCurrencyItemOrigin Origin { get; }
}

/// <summary>View bus: get this soft-currency pack for a rewarded ad.</summary>
public sealed class EventRequestSCWatchAd : EventBase
{
    public EventRequestSCWatchAd(SoftCurrencyItemOrigin origin) => Origin = origin;

    public SoftCurrencyItemOrigin Origin { get; }
}

/// <summary>The shop window's argument.</summary>
public sealed class ShopArgs
{
    public ShopBarType ShopBarType = ShopBarType.None;
    public int ScrollToIndex = -1;
    public string? CustomId;
    public List<SoftCurrencyItemOrigin> SoftCurrencyItems = new();
}

/// <summary>A soft-currency pack at run time: its row and its daily-capped ad offer (none when the row has no ads).</summary>
public sealed class SoftCurrencyItemOrigin
{
    private string? _icon;
    private bool _iconLooked;

    public SoftCurrencyItemOrigin(Persistence.Economy.SoftCurrencyItemEconomy economy) => Economy = economy;

    public Persistence.Economy.SoftCurrencyItemEconomy Economy { get; }

    public CooldownAdOrigin? CooldownAdOrigin { get; set; }

    public string? Icon
    {
        get
        {
            if (!_iconLooked)
            {
                _icon = Persistence.Settings.SettingsScriptableObject<Persistence.Settings.IconsSettings>.Asset?.GetShopIcon(Economy.ID);
                _iconLooked = true;
            }

            return _icon;
        }
    }

    public int GetPurchasePrice() => Economy.HardCurrencyPrice;
}
