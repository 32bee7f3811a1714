namespace Rondo.Engine;

/// <summary>One key of an <see cref="EaseCurve"/>: a value at a time, with the slopes on either side (used by smooth curves).</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

public enum CurveInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>Cubic Hermite segments through the keys' tangents; with the default zero tangents each segment is a smoothstep.</summary>
    Smooth,
}

/// <summary>
/// An ease given as keys: time and value pairs, linear or smooth between them, held flat before the first and
/// after the last key. As a tween's ease it maps the tween's progress (0..1) to the eased progress.
/// </summary>
public sealed class EaseCurve
{
    private readonly CurveKey[] _keys;

    public EaseCurve(IEnumerable<CurveKey> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        foreach (var k in _keys)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
            {
                throw new ArgumentException("Curve keys must be finite numbers.", nameof(keys));
            }
        }

        Interpolation = interpolation;
    }

    public EaseCurve(CurveInterpolation interpolation, params CurveKey[] keys)
        : this(keys, interpolation)
    {
    }

    /// <summary>The usual ease-in-out curve: from (0, 0) to (1, 1) with flat ends.</summary>
    public static EaseCurve EaseInOut() => EaseInOut(0f, 0f, 1f, 1f);

    public static EaseCurve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(CurveInterpolation.Smooth, new CurveKey(startTime, startValue), new CurveKey(endTime, endValue));

    /// <summary>A straight line from (startTime, startValue) to (endTime, endValue).</summary>
    public static EaseCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float slope = endTime > startTime ? (endValue - startValue) / (endTime - startTime) : 0f;
        return new EaseCurve(CurveInterpolation.Linear,
            new CurveKey(startTime, startValue, slope, slope),
            new CurveKey(endTime, endValue, slope, slope));
    }

    public CurveInterpolation Interpolation { get; }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public float Evaluate(float time)
    {
        var first = _keys[0];
        if (time <= first.Time || _keys.Length == 1)
        {
            return first.Value;
        }

        var last = _keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        int hi = 1;
        while (_keys[hi].Time < time)
        {
            hi++;
        }

        var a = _keys[hi - 1];
        var b = _keys[hi];
        float span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        float u = (time - a.Time) / span;
        if (Interpolation == CurveInterpolation.Linear)
        {
            return a.Value + (b.Value - a.Value) * u;
        }

        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
