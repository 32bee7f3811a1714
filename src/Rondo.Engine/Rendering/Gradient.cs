/*
 * Sorts timed colours once at construction, then answers each lookup by scanning them in order,
 * relying on that order and on at least one key.
 */
namespace Rondo.Engine;

/// <summary>Colours along 0..1 through sorted keys, blended linearly between neighbours and held past the ends.</summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] _keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        // The sort is stable, so keys sharing a time keep the order given and form a hard step
        // between their colours.
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public Gradient(Color start, Color end)
        : this((0f, start), (1f, end))
    {
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    /// <summary>One colour at both ends, from <paramref name="startAlpha"/> to <paramref name="endAlpha"/>.</summary>
    public static Gradient Fade(Color color, float startAlpha, float endAlpha) =>
        new(color.WithAlpha(startAlpha), color.WithAlpha(endAlpha));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (int i = 1; i < _keys.Length; i++)
        {
            // The first key not before t ends the segment: with keys at 0, 0.5 and 1, t = 0.75
            // stops at i = 2, halfway through the blend.
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                float span = t1 - t0;
                return span <= 0 ? c1 : Color.LerpUnclamped(c0, c1, (t - t0) / span);
            }
        }

        // A NaN t also lands here, since it fails each comparison above.
        return _keys[^1].Color;
    }
}
