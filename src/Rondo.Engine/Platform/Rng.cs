using System.Numerics;

namespace Rondo.Engine;

/// <summary>A replacement for the generator behind <see cref="Rng"/>; tests install one that plays back scripted draws.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1], both ends included.</summary>
    float NextValue();

    /// <summary>An integer in [min, max); called only with max above min.</summary>
    int NextInt(int min, int max);
}

/// <summary>
/// The game's one random source. Float draws include both ends; integer draws include the minimum and
/// exclude the maximum. Seeded from the command line or a test, otherwise from the system.
/// </summary>
public static class Rng
{
    private const int FloatSteps = 1 << 24;
    private static Random _random = new();
    private static IRandomSource? _source;
    private static readonly object Gate = new();

    /// <summary>Seeds the generator; also drops any source installed with <see cref="UseSource"/>.</summary>
    public static void Seed(int seed)
    {
        lock (Gate)
        {
            _random = new Random(seed);
            _source = null;
        }
    }

    /// <summary>Reseeds from the system; also drops any source installed with <see cref="UseSource"/>.</summary>
    public static void Reseed()
    {
        lock (Gate)
        {
            _random = new Random();
            _source = null;
        }
    }

    /// <summary>Draws from <paramref name="source"/> until the next seeding (a new engine seeds); null goes back to the generator.</summary>
    public static void UseSource(IRandomSource? source)
    {
        lock (Gate)
        {
            _source = source;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (Gate)
            {
                return _source?.NextValue() ?? _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
            }
        }
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); when max is not above min, min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        lock (Gate)
        {
            return _source?.NextInt(min, max) ?? _random.Next(min, max);
        }
    }

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
    }

    public static Vector2 OnUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }
}
