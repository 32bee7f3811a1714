using Rondo.Core;

namespace Rondo.Meta;

/// <summary>Service bus: a currency balance changed (also by 0, and when a save is loaded).</summary>
public sealed class EventCurrencyChanged : EventBase
{
    public EventCurrencyChanged(CurrencyType type, int value, int previousValue)
    {
        Type = type;
        Value = value;
        PreviousValue = previousValue;
    }

    public CurrencyType Type { get; }

    /// <summary>The balance after the change.</summary>
    public int Value { get; }

    public int PreviousValue { get; }

    public int Delta => Value - PreviousValue;
}

/// <summary>Service bus: a token amount changed.</summary>
public sealed class EventTokenChanged : EventBase
{
    public EventTokenChanged(TokenType type, int value, int previousValue)
    {
        Type = type;
        Value = value;
        PreviousValue = previousValue;
    }

    public TokenType Type { get; }

    public int Value { get; }

    public int PreviousValue { get; }

    public int Delta => Value - PreviousValue;
}
