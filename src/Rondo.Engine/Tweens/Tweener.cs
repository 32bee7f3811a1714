using System.Numerics;

namespace Rondo.Engine;

/// <summary>The arithmetic a value tween needs of its value type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>a + (b − a) · t, with t allowed outside 0..1 (Back and Elastic overshoot).</summary>
    public abstract T Lerp(T a, T b, float t);

    public abstract T Add(T a, T b);

    public abstract T Subtract(T a, T b);

    public abstract T Scale(T a, float k);
}

public static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Color> Color = new ColorMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;

        public override float Add(float a, float b) => a + b;

        public override float Subtract(float a, float b) => a - b;

        public override float Scale(float a, float k) => a * k;
    }

    private sealed class Vector2Math : TweenMath<System.Numerics.Vector2>
    {
        public override System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) => a + (b - a) * t;

        public override System.Numerics.Vector2 Add(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a + b;

        public override System.Numerics.Vector2 Subtract(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a - b;

        public override System.Numerics.Vector2 Scale(System.Numerics.Vector2 a, float k) => a * k;
    }

    private sealed class Vector3Math : TweenMath<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) => a + (b - a) * t;

        public override System.Numerics.Vector3 Add(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => a + b;

        public override System.Numerics.Vector3 Subtract(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => a - b;

        public override System.Numerics.Vector3 Scale(System.Numerics.Vector3 a, float k) => a * k;
    }

    private sealed class ColorMath : TweenMath<Engine.Color>
    {
        public override Engine.Color Lerp(Engine.Color a, Engine.Color b, float t) => Engine.Color.LerpUnclamped(a, b, t);

        public override Engine.Color Add(Engine.Color a, Engine.Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

        public override Engine.Color Subtract(Engine.Color a, Engine.Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

        public override Engine.Color Scale(Engine.Color a, float k) => a * k;
    }
}

/// <summary>
/// A tween of one value read through a getter and written through a setter, from the value it has when the tween
/// starts (or <see cref="From"/>) to an end value; <see cref="SetRelative"/> makes the end an offset from the start.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly TweenMath<T> _math;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private T _from = default!;
    private bool _hasFrom;
    private bool _relative;

    internal Tweener(TweenManager manager, TweenMath<T> math, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(manager)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _math = math;
        _getter = getter;
        _setter = setter;
        _endSetting = endValue;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    /// <summary>The value the tween started from (valid once started).</summary>
    public T StartValue => _start;

    /// <summary>The value it ends on (valid once started; with a relative tween, start plus the offset).</summary>
    public T EndValue => HasStarted ? _end : _endSetting;

    /// <summary>Starts from <paramref name="value"/> in place of the value read when the tween starts.</summary>
    public Tweener<T> From(T value)
    {
        EnsureNotStarted();
        _from = value;
        _hasFrom = true;
        return this;
    }

    /// <summary>Makes the end value an offset added to the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        EnsureNotStarted();
        _relative = relative;
        return this;
    }

    private protected override void Startup()
    {
        _start = _hasFrom ? _from : _getter();
        _end = _relative ? _math.Add(_start, _endSetting) : _endSetting;
        _change = _math.Subtract(_end, _start);
    }

    private protected override void Apply(int loop, float fraction)
    {
        float t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - fraction : fraction;
        float e = EaseValue(t);
        T a = _start;
        T b = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var offset = _math.Scale(_change, loop);
            a = _math.Add(a, offset);
            b = _math.Add(b, offset);
        }

        _setter(_math.Lerp(a, b, e));
    }

    private void EnsureNotStarted()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("The start of a tween is fixed once it has started.");
        }
    }
}
