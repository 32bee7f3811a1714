using System.Globalization;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Tests.TestSupport;

/// <summary>Plays back scripted float draws (in [0, 1]) and records the integer draws asked for, answering each with its minimum.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> _values;

    public ScriptedRandom(params float[] values) => _values = new Queue<float>(values);

    public List<(int Min, int Max)> IntDraws { get; } = new();

    public Func<int, int, int>? IntAnswer { get; set; }

    public float NextValue() => _values.Dequeue();

    public int NextInt(int min, int max)
    {
        IntDraws.Add((min, max));
        return IntAnswer?.Invoke(min, max) ?? min;
    }
}

/// <summary>A stopwatch that moves only when told to.</summary>
public sealed class FakeSliceStopwatch : ISliceStopwatch
{
    public TimeSpan Elapsed { get; private set; }

    public void Advance(double milliseconds) => Elapsed += TimeSpan.FromMilliseconds(milliseconds);

    public void Restart() => Elapsed = TimeSpan.Zero;
}

/// <summary>Sets the current culture (and UI culture) until disposed.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture;
    private readonly CultureInfo _uiCulture;

    public CultureScope(string name)
    {
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
