using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// The game's one random source. Float draws include both ends; integer draws include the minimum and
/// exclude the maximum. Seeded from the command line or a test, otherwise from the system.
/// </summary>
public static class Rng
{
    private const int FloatSteps = 1 << 24;
    private static Random _random = new();
    private static readonly object Gate = new();

    public static void Seed(int seed)
    {
        lock (Gate)
        {
            _random = new Random(seed);
        }
    }

    public static void Reseed()
    {
        lock (Gate)
        {
            _random = new Random();
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            lock (Gate)
            {
                return _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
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
            return _random.Next(min, max);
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
