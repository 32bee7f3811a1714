using Rondo.Core;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;

namespace Rondo.Meta;

/// <summary>
/// The HUD's counter of one currency: its icon and balance, kept current while shown. Coins are written short with a
/// letter suffix (12.3K), gems with their digit groups spaced. A tap does nothing.
/// </summary>
public sealed class CurrencyWidget : AbstractBaseViewUI
{
    private CurrencySystem? _currencySystem;

    public CurrencyType CurrencyType { get; set; }

    public Image? IconImage { get; set; }

    public Text? AmountText { get; set; }

    /// <summary>The text shown for a balance of this widget's currency.</summary>
    public string Format(long amount) => CurrencyType == CurrencyType.Soft
        ? BigNumbersUtils.GetNumberWithLiteralAppendix(amount)
        : StringUtils.GetStandardNumberWithSpaces(amount);

    public override void SwitchOn()
    {
        base.SwitchOn();
        _currencySystem ??= ServiceLocator.Get<CurrencySystem>();
        if (IconImage != null)
        {
            IconImage.Sprite = SettingsScriptableObject<IconsSettings>.Asset?.GetCurrencyIcon(CurrencyType) ?? IconImage.Sprite;
        }

        Show(_currencySystem?.GetCurrency(CurrencyType) ?? 0);
        Subscribe<EventCurrencyChanged>(OnCurrencyChanged, unsubOnDisable: true);
    }

    protected override void Awake()
    {
        base.Awake();
        _currencySystem = ServiceLocator.Get<CurrencySystem>();
    }

    private void OnCurrencyChanged(EventCurrencyChanged e)
    {
        if (e.Type == CurrencyType && e.Value != e.PreviousValue)
        {
            Show(e.Value);
        }
    }

    private void Show(long amount)
    {
        if (AmountText != null)
        {
            AmountText.Value = Format(amount);
        }
    }
}
