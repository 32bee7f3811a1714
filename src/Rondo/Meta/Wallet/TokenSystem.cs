using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Meta;

/// <summary>
/// The token kinds. Like the currencies, every change is reported first, then stored in the table, the view state
/// and the progress document and announced; an amount never goes below zero. No change asks for a save.
/// </summary>
[ServiceInfo(Priority = 100)]
public sealed class TokenSystem : Service
{
    private readonly Dictionary<TokenType, int> _lookup = new();
    private ProgressService? _progressStorage;
    private IMetaAnalytics? _analytics;

    /// <summary>Every change: the token and the change asked for (also when the floor at zero applied less).</summary>
    public event Action<TokenType, int>? TokenValueChanged;

    public int GetToken(TokenType type) => _lookup.TryGetValue(type, out int value) ? value : 0;

    public bool IsEnoughTokens(TokenType type, int price) => GetToken(type) >= Math.Max(price, 0);

    /// <summary>Spends <paramref name="price"/> when the amount covers it; a negative price is refused.</summary>
    public bool TryWasteToken(TokenType type, int price, OperationSourceType sourceType)
    {
        if (price < 0)
        {
            Log.Error($"Refused to spend a negative price of {type}: {price} ({sourceType}).");
            return false;
        }

        if (!IsEnoughTokens(type, price))
        {
            return false;
        }

        ModifyToken(type, -price, sourceType);
        return true;
    }

    /// <summary>Applies a signed change; the amount is floored at 0 and stops at the top of the 32-bit range.</summary>
    public void ModifyToken(TokenType type, int modifier, OperationSourceType sourceType)
    {
        var events = _analytics;
        if (modifier <= 0)
        {
            events?.CustomCurrencyOutcome(type, -modifier, sourceType);
        }
        else
        {
            events?.CustomCurrencyIncome(type, modifier, sourceType);
        }

        int old = GetToken(type);
        int value = WalletMath.SaturatingAdd(old, modifier);
        if (value <= 0)
        {
            value = 0;
        }

        _lookup[type] = value;
        WriteView(type, value);
        if (_progressStorage?.ProgressData is { } progress)
        {
            progress.Tokens[type] = value;
        }

        Publish(new EventTokenChanged(type, value, old));
        TokenValueChanged?.Invoke(type, modifier);
    }

    /// <summary>Sets an amount without analytics or listeners, writes the progress document and asks for an ordinary save.</summary>
    public void SetTokenUntracked(TokenType type, int value)
    {
        int old = GetToken(type);
        _lookup[type] = value;
        WriteView(type, value);
        if (_progressStorage?.ProgressData is { } progress)
        {
            progress.Tokens[type] = value;
        }

        Publish(new EventTokenChanged(type, value, old));
        _progressStorage?.SaveProgress();
    }

    protected internal override void Init()
    {
        base.Init();
        _progressStorage = ServiceLocator.Get<ProgressService>();
        _analytics = ServiceLocator.GetAllDerivedFrom<IMetaAnalytics>().FirstOrDefault();
        foreach (var type in Enum.GetValues<TokenType>())
        {
            _lookup[type] = 0;
            MetaViewVars.Current.Tokens[type] = 0;
        }

        Subscribe<EventProgressLoaded>(OnProgressLoaded);
    }

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        var saved = e.Progress?.Tokens;
        if (saved == null)
        {
            return;
        }

        foreach (var (type, amount) in saved)
        {
            _lookup[type] = amount;
            WriteView(type, amount);
        }
    }

    private static void WriteView(TokenType type, long value)
    {
        try
        {
            MetaViewVars.Current.Tokens[type] = value;
        }
        catch (Exception e)
        {
            Log.Error("Token view update failed: " + e.Message);
        }
    }
}
