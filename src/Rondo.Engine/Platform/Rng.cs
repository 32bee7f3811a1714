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
/// exclude the maximum. Seeded from the command line or a test, otherwise from the system. Each engine has its
/// own (<see cref="EngineHost.Random"/>); this class draws from the running engine's, or, with none running, from
/// one kept for the calling code.
/// </summary>
public static class Rng
{
    private static readonly AsyncLocal<RandomStream?> _loose = new();

    /// <summary>The running engine's stream.</summary>
    public static RandomStream Stream => EngineHost.Current?.Random ?? (_loose.Value ??= new RandomStream(null));

    /// <summary>Seeds the generator; also drops any source installed with <see cref="UseSource"/>.</summary>
    public static void Seed(int seed) => Stream.Seed(seed);

    /// <summary>Reseeds from the system; also drops any source installed with <see cref="UseSource"/>.</summary>
    public static void Reseed() => Stream.Reseed();

    /// <summary>Draws from <paramref name="source"/> until the next seeding (a new engine seeds); null goes back to the generator.</summary>
    public static void UseSource(IRandomSource? source) => Stream.UseSource(source);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Stream.Value;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Stream.Range(min, max);

    /// <summary>An integer in [min, max); when max is not above min, min.</summary>
    public static int Range(int min, int max) => Stream.Range(min, max);

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static Vector2 InsideUnitCircle => Stream.InsideUnitCircle;

    public static Vector2 OnUnitCircle => Stream.OnUnitCircle;
}

/// <summary>One engine's random draws (see <see cref="Rng"/>); safe to draw from any thread.</summary>
public sealed class RandomStream
{
    private const int FloatSteps = 1 << 24;
    private readonly object _gate = new();
    private Random _random;
    private IRandomSource? _source;

    /// <summary>A stream seeded with <paramref name="seed"/>, or from the system when null.</summary>
    public RandomStream(int? seed) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>Seeds the generator; also drops any source installed with <see cref="UseSource"/>.</summary>
    public void Seed(int seed)
    {
        lock (_gate)
        {
            _random = new Random(seed);
            _source = null;
        }
    }

    /// <summary>Reseeds from the system; also drops any source installed with <see cref="UseSource"/>.</summary>
    public void Reseed()
    {
        lock (_gate)
        {
            _random = new Random();
            _source = null;
        }
    }

    /// <summary>Draws from <paramref name="source"/> until the next seeding; null goes back to the generator.</summary>
    public void UseSource(IRandomSource? source)
    {
        lock (_gate)
        {
            _source = source;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            lock (_gate)
            {
                return _source?.NextValue() ?? _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
            }
        }
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); when max is not above min, min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        lock (_gate)
        {
            return _source?.NextInt(min, max) ?? _random.Next(min, max);
        }
    }

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
    }

    public Vector2 OnUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }
}
