using System.Collections;
using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>The colour of one label or icon in a button state.</summary>
public class UITextColor
{
    public Text? Text { get; set; }

    public Image? Icon { get; set; }

    public Color DefaultColor { get; set; } = Color.White;
}

/// <summary>
/// One visual state of a button: its background (a sprite, and on the desktop optionally a plain colour, since
/// our sprites are drawn in code) and the colours of its labels and icons.
/// </summary>
public class ExtendedButtonState
{
    public string? BackSprite { get; set; }

    /// <summary>When set, the background image takes this colour too.</summary>
    public Color? BackColor { get; set; }

    public List<UITextColor> TextColors { get; } = new();
}

/// <summary>
/// A button with an active and an inactive look. After the toolkit's own state transition it applies the active
/// state, or the inactive one when the button is disabled or <see cref="IsActiveVisualState"/> is false.
/// </summary>
public abstract class BaseButton<TState> : Button where TState : ExtendedButtonState
{
    private bool _isActiveVisualState = true;

    public TState? ActiveState { get; set; }

    public TState? InactiveState { get; set; }

    public bool IsActiveVisualState
    {
        get => _isActiveVisualState;
        set
        {
            _isActiveVisualState = value;
            ApplyVisualState(value ? ActiveState : InactiveState);
        }
    }

    /// <summary>Shows a state: the background sprite (and colour) and the label and icon colours.</summary>
    public virtual void ApplyVisualState(TState? state)
    {
        if (state == null)
        {
            Log.Error("VisualState is NULL, please check!", this);
            return;
        }

        if (TargetGraphic is Image image)
        {
            if (state.BackSprite != null)
            {
                image.Sprite = state.BackSprite;
            }

            if (state.BackColor is { } color)
            {
                image.Color = color;
            }
        }

        foreach (var entry in state.TextColors)
        {
            if (entry.Text != null)
            {
                entry.Text.Color = entry.DefaultColor;
            }

            if (entry.Icon != null)
            {
                entry.Icon.Color = entry.DefaultColor;
            }
        }
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        ApplyVisualState(state != SelectionState.Disabled && _isActiveVisualState ? ActiveState : InactiveState);
    }
}

/// <summary>The two-state button without a price.</summary>
public sealed class ExtendedButton : BaseButton<ExtendedButtonState>
{
}

/// <summary>
/// A button that, with <see cref="HasTapHold"/>, repeats its click while held: after 0.25 s, then 0.2, 0.15, 0.1,
/// 0.05 s and then every 0.025 s (scaled time, so a paused game never repeats). A release after a repeated click
/// does not click again.
/// </summary>
public abstract class TapAndHoldButton<TState> : BaseButton<TState> where TState : ExtendedButtonState
{
    private readonly List<float> _holdTimeDelays = new() { 0.25f, 0.2f, 0.15f, 0.1f, 0.05f, 0.025f };
    private Routine? _holdRoutine;
    private bool _isHoldEventInvoked;
    private int _holdDelayIndex;

    /// <summary>Invoke the click by holding the button pressed.</summary>
    public bool HasTapHold { get; set; }

    public IReadOnlyList<float> HoldTimeDelays => _holdTimeDelays;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!HasTapHold || _holdTimeDelays.Count == 0)
        {
            return;
        }

        _isHoldEventInvoked = false;
        _holdDelayIndex = 0;
        StopRoutine(_holdRoutine);
        _holdRoutine = StartRoutine(Hold());
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        StopRoutine(_holdRoutine);
        _holdRoutine = null;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!_isHoldEventInvoked)
        {
            base.OnPointerClick(eventData);
        }
    }

    private IEnumerator Hold()
    {
        while (true)
        {
            yield return new WaitForSeconds(_holdTimeDelays[_holdDelayIndex]);
            if (IsActiveAndEnabled && IsInteractable())
            {
                OnClick.Invoke();
                _isHoldEventInvoked = true;
                _holdDelayIndex = Math.Min(_holdDelayIndex + 1, _holdTimeDelays.Count - 1);
            }
        }
    }
}

/// <summary>A price label's colours: as usual and when the player cannot pay.</summary>
public class UIPurchaseTextColor
{
    public Text? Text { get; set; }

    public Color DefaultColor { get; set; } = Color.White;

    public Color NotEnoughColor { get; set; } = UiPalette.NotEnough;
}

/// <summary>A price label's colours for one currency.</summary>
public sealed class UICurrencyTextColor : UIPurchaseTextColor
{
    public CurrencyType CurrencyType { get; set; }
}

/// <summary>A price button's state, with per-currency price colours that override the label colours.</summary>
public sealed class PurchaseButtonState : ExtendedButtonState
{
    public List<UICurrencyTextColor> CurrencyTextColors { get; } = new();
}

/// <summary>
/// The affordability rule of a price button, one class per kind of price. The button attaches its re-evaluation
/// to <see cref="UpdateButton"/>.
/// </summary>
public abstract class BasePurchaseButtonLogic
{
    public Action? UpdateButton { get; set; }

    public int PriceAmount { get; protected set; }

    /// <summary>The index of the currency glyph in the text sprite table.</summary>
    public abstract int FontIconIndex { get; }

    public abstract void Subscribe();

    public abstract void Unsubscribe();

    public abstract bool IsEnough();

    public abstract UIPurchaseTextColor? GetPurchaseTextColor(PurchaseButtonState state);

    public virtual void Set(int type, int cost)
    {
        PriceAmount = cost;
        UpdateButton?.Invoke();
    }

    /// <summary>The price with space-grouped thousands, after the currency glyph when <paramref name="useIcon"/>.</summary>
    public virtual string GetCurrencyText(bool useIcon)
    {
        var amount = StringUtils.GetNumberWithSpaces(PriceAmount);
        return useIcon ? string.Format(CultureInfo.InvariantCulture, "<sprite={0}> {1}", FontIconIndex, amount) : amount;
    }

    public void NotifyUpdateButton() => UpdateButton?.Invoke();
}

/// <summary>A price in coins or gems: affordable while the wallet holds at least the price; re-checked on every wallet change.</summary>
public sealed class CurrencyBasePurchaseButtonLogic : BasePurchaseButtonLogic
{
    private CurrencyType _priceType;
    private ICurrencyWallet? _wallet;
    private ObservableDictionary<CurrencyType, long>? _currencies;
    private bool _subscribed;

    public CurrencyType PriceType => _priceType;

    public override int FontIconIndex => _priceType == CurrencyType.Soft ? 0 : 1;

    public override void Set(int type, int cost)
    {
        _priceType = (CurrencyType)type;
        PriceAmount = cost;
        UpdateButton?.Invoke();
    }

    public override bool IsEnough()
    {
        var wallet = _wallet ??= UiLinks.Wallet;
        if (wallet != null)
        {
            return wallet.GetCurrency(_priceType) >= PriceAmount;
        }

        // Without a running wallet the shared view state's mirror of the balances decides.
        return UiSharedState.Current.Currencies.TryGetValue(_priceType, out var amount) && amount >= PriceAmount;
    }

    public override UIPurchaseTextColor? GetPurchaseTextColor(PurchaseButtonState state) =>
        state.CurrencyTextColors.FirstOrDefault(c => c.CurrencyType == _priceType);

    public override void Subscribe()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        _wallet ??= UiLinks.Wallet;
        if (_wallet != null)
        {
            _wallet.CurrencyValueChanged += OnCurrencyChanged;
        }

        _currencies = UiSharedState.Current.Currencies;
        _currencies.Subscribe(OnCurrencyKeyChanged);
    }

    public override void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        if (_wallet != null)
        {
            _wallet.CurrencyValueChanged -= OnCurrencyChanged;
        }

        _currencies?.UnSubscribe(OnCurrencyKeyChanged);
        _currencies = null;
    }

    private void OnCurrencyChanged(CurrencyType type, long change) => NotifyUpdateButton();

    private void OnCurrencyKeyChanged(CurrencyType type, long value) => NotifyUpdateButton();
}

/// <summary>
/// The price button of the shop and chest cards: shows a price with its currency glyph, greys itself out (and
/// stops taking taps) when the player cannot pay, optionally tints the price, and re-evaluates on every wallet change.
/// </summary>
public sealed class PurchaseButton : TapAndHoldButton<PurchaseButtonState>
{
    private BasePurchaseButtonLogic? _currentLogic;

    public Text? PriceText { get; set; }

    /// <summary>The price shows the currency glyph from the text sprites.</summary>
    public bool UseIcon { get; set; } = true;

    public bool DisableButton { get; set; } = true;

    public bool UseNotEnoughColor { get; set; }

    /// <summary>Keep the button active when there is not enough currency.</summary>
    public bool ActiveButtonWhenNEC { get; set; }

    public BasePurchaseButtonLogic? CurrentLogic => _currentLogic;

    public void Set(CurrencyType type, int cost)
    {
        var logic = SwitchLogic<CurrencyBasePurchaseButtonLogic>();
        logic.Set((int)type, cost);
        if (PriceText != null)
        {
            PriceText.Value = logic.GetCurrencyText(UseIcon);
        }
    }

    public override void ApplyVisualState(PurchaseButtonState? state)
    {
        if (state == null)
        {
            return;
        }

        base.ApplyVisualState(state);
        if (_currentLogic?.GetPurchaseTextColor(state) is { Text: { } label } colors)
        {
            label.Color = !UseNotEnoughColor || _currentLogic.IsEnough() ? colors.DefaultColor : colors.NotEnoughColor;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _currentLogic?.Subscribe();
        if (_currentLogic != null)
        {
            Reevaluate();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _currentLogic?.Unsubscribe();
    }

    private T SwitchLogic<T>() where T : BasePurchaseButtonLogic, new()
    {
        if (_currentLogic is { } current && current.GetType() == typeof(T))
        {
            return (T)current;
        }

        if (_currentLogic != null)
        {
            _currentLogic.UpdateButton -= Reevaluate;
            _currentLogic.Unsubscribe();
        }

        var logic = new T();
        logic.UpdateButton += Reevaluate;
        _currentLogic = logic;
        if (IsActiveAndEnabled)
        {
            logic.Subscribe();
        }

        return logic;
    }

    private void Reevaluate()
    {
        if (_currentLogic == null)
        {
            return;
        }

        bool affordable = ActiveButtonWhenNEC || _currentLogic.IsEnough();
        if (DisableButton)
        {
            Interactable = affordable;
        }

        IsActiveVisualState = affordable;
    }
}
