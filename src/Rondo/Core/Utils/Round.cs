using System.Globalization;

namespace Rondo.Core;

/// <summary>Rounding of prices to a step, in decimal arithmetic.</summary>
public static class Round
{
    public enum Type
    {
        Nearest = 0,
        Up = 1,
        Down = 2,
    }

    /// <summary>
    /// <paramref name="value"/> rounded to a multiple of <paramref name="stepAmount"/> (to the nearest with halves to
    /// even, up or down). A step of 0 means no step: the value comes back unchanged.
    /// </summary>
    public static decimal Amount(decimal value, decimal stepAmount, Type type)
    {
        if (stepAmount == 0m)
        {
            CheckType(type);
            return value;
        }

        decimal factor = 1m / stepAmount;
        decimal whole = ToWhole(value * factor, type);
        return whole / factor;
    }

    /// <summary>The value rounded to a multiple of the step and then to a whole number, both by <paramref name="type"/>.</summary>
    public static int RoundToInt(float value, float stepAmount, Type type)
    {
        decimal amount = Amount((decimal)value, (decimal)stepAmount, type);
        return (int)ToWhole(amount, type);
    }

    private static decimal ToWhole(decimal value, Type type) => type switch
    {
        Type.Nearest => Math.Round(value, MidpointRounding.ToEven),
        Type.Up => Math.Ceiling(value),
        Type.Down => Math.Floor(value),
        _ => throw UnknownType(type),
    };

    private static void CheckType(Type type)
    {
        if (type is not (Type.Nearest or Type.Up or Type.Down))
        {
            throw UnknownType(type);
        }
    }

    private static ArgumentException UnknownType(Type type) =>
        new(string.Format(CultureInfo.InvariantCulture, "Unknown type: {0}", type), nameof(type));
}
