using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Meta;

/// <summary>
/// The two currencies. Every change goes through here and keeps three copies in step — this service's table, the
/// shared view state and the progress document — reporting it to analytics first, then announcing it. A change
/// writes the document in place but never asks for a save: whoever changes the currency saves.
/// </summary>
[ServiceInfo(Priority = 200)]
public sealed class CurrencySystem : Service
{
    private readonly Dictionary<CurrencyType, int> _lookup = new();
    private ProgressService? _progressService;
    private IMetaAnalytics? _analytics;

    /// <summary>Every change: the currency and the signed change asked for.</summary>
    public event Action<CurrencyType, long>? CurrencyValueChanged;

    public long GetCurrency(CurrencyType type) => _lookup.TryGetValue(type, out int value) ? value : 0;

    /// <summary>The balance covers the price; a price below zero is checked as zero.</summary>
    public bool IsEnoughCurrency(CurrencyType type, long price) => GetCurrency(type) >= Math.Max(price, 0);

    /// <summary>
    /// Spends <paramref name="price"/> when the balance covers it. A negative price is refused: spending it would
    /// add currency.
    /// </summary>
    public bool TryWasteCurrency(CurrencyType type, int price, OperationSourceType source)
    {
        if (price < 0)
        {
            Log.Error($"Refused to spend a negative price of {type}: {price} ({source}).");
            return false;
        }

        if (!IsEnoughCurrency(type, price))
        {
            return false;
        }

        ModifyCurrency(type, -price, source);
        return true;
    }

    /// <summary>
    /// Applies a signed change: analytics (which still sees the old balance), the table, the view state, the
    /// event, the listeners, the progress document. The balance stops at the ends of the 32-bit range instead of
    /// wrapping round.
    /// </summary>
    public void ModifyCurrency(CurrencyType type, int modifier, OperationSourceType source)
    {
        var events = _analytics;
        if (modifier <= 0)
        {
            events?.CurrencyOutcome(type, -(long)modifier, source);
        }
        else
        {
            events?.CurrencyIncome(type, modifier, source);
        }

        int old = (int)GetCurrency(type);
        int value = WalletMath.SaturatingAdd(old, modifier);
        _lookup[type] = value;
        WriteView(type, value);
        Publish(new EventCurrencyChanged(type, value, old));
        CurrencyValueChanged?.Invoke(type, modifier);
        if (_progressService?.ProgressData is { } progress)
        {
            progress.Currencies[type] = value;
        }
    }

    /// <summary>Sets a balance without analytics, listeners or the progress document (the save's own values at load).</summary>
    public void SetCurrencyUntracked(CurrencyType type, int value)
    {
        int old = (int)GetCurrency(type);
        _lookup[type] = value;
        WriteView(type, value);
        Publish(new EventCurrencyChanged(type, value, old));
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _analytics = ServiceLocator.GetAllDerivedFrom<IMetaAnalytics>().FirstOrDefault();
        foreach (var type in Enum.GetValues<CurrencyType>())
        {
            _lookup[type] = 0;
            MetaViewVars.Current.Currencies[type] = 0;
        }

        Subscribe<EventProgressLoaded>(OnProgressLoaded);
    }

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        var saved = e.Progress?.Currencies;
        SetCurrencyUntracked(CurrencyType.Soft, Saved(saved, CurrencyType.Soft));
        SetCurrencyUntracked(CurrencyType.Hard, Saved(saved, CurrencyType.Hard));
    }

    /// <summary>A saved balance; a save that lacks the currency reads as 0 (logged) instead of failing the load.</summary>
    private static int Saved(Dictionary<CurrencyType, int>? saved, CurrencyType type)
    {
        if (saved != null && saved.TryGetValue(type, out int value))
        {
            return value;
        }

        Log.Warning($"The saved wallet has no {type} balance; it starts at 0.");
        return 0;
    }

    private static void WriteView(CurrencyType type, long value)
    {
        try
        {
            MetaViewVars.Current.Currencies[type] = value;
        }
        catch (Exception e)
        {
            Log.Error("Currency view update failed: " + e.Message);
        }
    }
}

/// <summary>Additions that stop at the ends of the 32-bit range.</summary>
internal static class WalletMath
{
    public static int SaturatingAdd(int value, int change)
    {
        long sum = (long)value + change;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
