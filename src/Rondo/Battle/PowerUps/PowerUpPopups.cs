using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>The power-up choice: up to three cards, the reroll buttons (one reroll per offer).</summary>
public sealed partial class PowerUpRewardPopup : AbstractPopupBase
{
    private PowerUpRewardPopupArgs? _args;
    private bool _isRerolled;

    public override PopupType Type => PopupType.PowerUpRewardPopup;

    public override bool IsBackButtonAvailable => false;

    public PowerUpRewardPopupArgs? Args => _args;

    public bool IsRerolled => _isRerolled;

    /// <summary>Shows the cards and stores them in the popup's argument, so the manager's last offer follows a reroll.</summary>
    public void SetPowerUps(List<PowerUp> powerUps)
    {
        ArgumentNullException.ThrowIfNull(powerUps);
        if (_args != null)
        {
            _args.PowerUps = powerUps;
        }

        ShowCards(powerUps);
    }

    public void SetRerolled(bool rerolled)
    {
        _isRerolled = rerolled;
        UpdateRerollButtons();
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as PowerUpRewardPopupArgs;
        _isRerolled = false;
        UpdateRerollButtons();
        if (_args is { IsRerollAvailable: true })
        {
            Platform.PublisherAnalytics.Current.RewardedOfferShown(PowerUpManager.RerollPlacement, string.Empty);
        }
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        ShowCards(_args?.PowerUps ?? new List<PowerUp>());
    }

    partial void ShowCards(List<PowerUp> powerUps);

    partial void UpdateRerollButtons();
}

/// <summary>The lucky chance: two cards for a rewarded video.</summary>
public sealed partial class PowerUpLuckyChancePopup : AbstractPopupBase
{
    public override PopupType Type => PopupType.PowerUpLuckyChancePopup;

    public override bool IsBackButtonAvailable => false;

    public List<PowerUp> PowerUps { get; private set; } = new();

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        PowerUps = args as List<PowerUp> ?? new List<PowerUp>();
        Platform.PublisherAnalytics.Current.RewardedOfferShown(PowerUpManager.LuckyChancePlacement, string.Empty);
    }
}

/// <summary>The cards the lucky chance won.</summary>
public sealed partial class PowerUpLuckyChanceRewardPopup : AbstractPopupBase
{
    public override PopupType Type => PopupType.PowerUpLuckyChanceRewardPopup;

    public override bool IsBackButtonAvailable => false;

    public List<PowerUp> PowerUps { get; private set; } = new();

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        PowerUps = args as List<PowerUp> ?? new List<PowerUp>();
    }
}

/// <summary>The argument of the power-up info bubble.</summary>
public sealed class PowerUpInfoPopupArgs
{
    public PowerUp? PowerUp;
    public Transform? Target;
}

/// <summary>The small bubble that explains an owned power-up, next to its button.</summary>
public sealed partial class PowerUpInfoPopup : AbstractPopupBase
{
    public override PopupType Type => PopupType.PowerUpInfoPopup;

    public override bool IsLockInput => false;

    public PowerUpInfoPopupArgs? Args { get; private set; }

    public void PlayCloseAnimation() => PopupManager.Instance?.HidePopupByType(PopupType.PowerUpInfoPopup);

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        Args = args as PowerUpInfoPopupArgs;
    }

    protected override void OnHide()
    {
        base.OnHide();
        Args = null;
    }
}
