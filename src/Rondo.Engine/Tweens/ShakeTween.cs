using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Shakes a value around the one it had when the shake started and returns it there at the end. The value passes
/// through <c>vibrato × duration</c> random offsets (at least two) of up to <c>strength</c> on each axis; each
/// offset points roughly opposite the previous one, turned by up to <c>randomness</c> degrees; with fade-out the
/// offsets shrink towards the end. Offsets are drawn from <see cref="Rng"/> when the shake starts. Linear by default.
/// </summary>
public sealed class ShakeTween : Tween
{
    public const int DefaultVibrato = 10;
    public const float DefaultRandomness = 90f;

    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly bool _oneDimensional;
    private Vector3 _origin;
    private Vector3[] _points = Array.Empty<Vector3>();

    internal ShakeTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato, float randomness, bool fadeOut, bool oneDimensional)
        : base(manager)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : DefaultRandomness;
        _fadeOut = fadeOut;
        _oneDimensional = oneDimensional;
        EaseType = Ease.Linear;
    }

    /// <summary>The value the shake started from and returns to.</summary>
    public Vector3 Origin => _origin;

    /// <summary>The offsets it passes through, the first and last being zero (valid once started).</summary>
    public IReadOnlyList<Vector3> Offsets => _points;

    private protected override void Startup()
    {
        _origin = _getter();
        int count = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _points = new Vector3[count + 1];
        float angle = Rng.Range(0f, 360f);
        float sign = Rng.Value < 0.5f ? -1f : 1f;
        for (int i = 1; i < count; i++)
        {
            float fade = _fadeOut ? 1f - (float)i / count : 1f;
            if (_oneDimensional)
            {
                float size = 1f - Rng.Range(0f, _randomness / 180f) * 0.5f;
                _points[i] = new Vector3(sign * size * fade * _strength.X, 0, 0);
                sign = -sign;
            }
            else
            {
                float radians = angle * MathF.PI / 180f;
                var direction = new Vector3(MathF.Cos(radians), MathF.Sin(radians), (MathF.Cos(radians) + MathF.Sin(radians)) * 0.5f);
                _points[i] = direction * _strength * fade;
                angle += 180f + Rng.Range(-_randomness, _randomness);
            }
        }
    }

    private protected override void Apply(int loop, float fraction)
    {
        float t = EaseValue(fraction);
        if (t <= 0f || t >= 1f || _points.Length < 2)
        {
            _setter(_origin);
            return;
        }

        float position = t * (_points.Length - 1);
        int index = Math.Min((int)position, _points.Length - 2);
        float u = position - index;
        _setter(_origin + Vector3.Lerp(_points[index], _points[index + 1], u));
    }
}
