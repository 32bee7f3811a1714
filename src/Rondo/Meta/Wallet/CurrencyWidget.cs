using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The HUD's counter of one currency: its icon and balance, kept current while shown. Coins are written short with a
/// letter suffix (12.3K), gems with their digit groups spaced. A tap does nothing.
/// </summary>
public sealed class CurrencyWidget : AbstractBaseViewUI
{
    /// <summary>The size of a counter pill made by <see cref="Build"/>, in reference pixels.</summary>
    public static readonly Vector2 PillSize = new(270, 84);

    private CurrencySystem? _currencySystem;
    private SubscriptionToken? _subscription;

    public CurrencyType CurrencyType { get; set; }

    public Image? IconImage { get; set; }

    public Text? AmountText { get; set; }

    /// <summary>The text shown for a balance of this widget's currency.</summary>
    public string Format(long amount) => CurrencyType == CurrencyType.Soft
        ? BigNumbersUtils.GetNumberWithLiteralAppendix(amount)
        : StringUtils.GetStandardNumberWithSpaces(amount);

    /// <summary>A counter pill of <paramref name="type"/> (named "Wallet_Soft" or "Wallet_Hard") under <paramref name="parent"/>; its owner places it and switches it on and off.</summary>
    public static CurrencyWidget Build(RectTransform parent, CurrencyType type)
    {
        bool soft = type == CurrencyType.Soft;
        var accent = soft ? UiPalette.Amber : UiPalette.Sky;
        var pill = MetaLook.Card("Wallet_" + type, parent, UiPalette.Panel.WithAlpha(0.94f), PillSize.Y / 2, shadow: true, shadowDepth: 6);
        pill.OutlineColor = accent.WithAlpha(0.8f);
        pill.RaycastTarget = false;
        pill.RectTransform.SizeDelta = PillSize;
        var widget = pill.SceneObject.AddComponent<CurrencyWidget>();
        widget.CurrencyType = type;
        var icon = UIFactory.CreateSprite("Icon", pill.RectTransform, soft ? UiSprites.Coin : UiSprites.Gem);
        icon.RaycastTarget = false;
        icon.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(PillSize.Y - 16, PillSize.Y - 16));
        var amount = UIFactory.CreateText("Amount", pill.RectTransform, "0", 46, UiPalette.Text, Alignment.MiddleRight, bold: true);
        amount.RaycastTarget = false;
        amount.RectTransform.Stretch(PillSize.Y, 26, 0, 0);
        widget.IconImage = icon;
        widget.AmountText = amount;
        return widget;
    }

    public override void SwitchOn()
    {
        base.SwitchOn();
        _currencySystem ??= ServiceLocator.Get<CurrencySystem>();
        if (IconImage != null)
        {
            IconImage.Sprite = SettingsScriptableObject<IconsSettings>.Asset?.GetCurrencyIcon(CurrencyType) ?? IconImage.Sprite;
        }

        Show(_currencySystem?.GetCurrency(CurrencyType) ?? 0);

        // Shown again while shown: one subscription, so a change is shown once.
        _subscription ??= Subscribe<EventCurrencyChanged>(OnCurrencyChanged, unsubOnDisable: true);
    }

    public override void SwitchOff()
    {
        base.SwitchOff();
        _subscription = null;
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

/// <summary>What the player is told when a price is more than the wallet holds, before the shop shows where to get more.</summary>
public static class WalletNotice
{
    /// <summary>The toast's title and text for a price of <paramref name="price"/> with <paramref name="balance"/> in the wallet.</summary>
    public static (string Title, string Text) Texts(CurrencyType type, long price, long balance)
    {
        string name = type == CurrencyType.Soft ? "coins" : "gems";
        long missing = Math.Max(1, price - Math.Max(0, balance));
        return ("Not enough " + name, string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "You need {0} more {1}", StringUtils.GetStandardNumberWithSpaces(missing), missing == 1 ? name.TrimEnd('s') : name));
    }

    /// <summary>Shows the toast at once (a later shop redirect does not hide it).</summary>
    public static void NotEnough(CurrencyType type, long price, long balance)
    {
        var (title, text) = Texts(type, price, balance);
        Log.Info($"{title}: price {price}, balance {balance}.");
        ViewEventBus.Publish(new EventRequestShowCustomOverlayNotification(OverlayNotificationType.CustomNotification,
            new CustomOverlayNotificationArgs { Title = title, Desctiption = text }, true));
    }
}
