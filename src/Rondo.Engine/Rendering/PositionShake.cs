using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Shakes its object's local position: an offset that jumps between random directions <c>vibrato</c> times a
/// second, each jump turned about half a turn give or take <c>randomness</c> degrees, fading to nothing when asked.
/// The offset is added on top of whatever else moves the object, and removed when the shake ends or stops.
/// A new shake replaces a running one.
/// </summary>
public sealed class PositionShake : Component
{
    private Vector3[] _waypoints = Array.Empty<Vector3>();
    private Vector3 _applied;
    private float _duration;
    private float _elapsed;
    private bool _unscaled;

    public bool IsShaking { get; private set; }

    public void Shake(float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool unscaledTime = false)
    {
        Stop();
        if (duration <= 0)
        {
            return;
        }

        int count = Math.Max(2, (int)MathF.Round(vibrato * duration));
        _waypoints = new Vector3[count + 1];
        float angle = Rng.Range(0f, 360f);
        for (int i = 0; i < count; i++)
        {
            float fade = fadeOut ? 1f - (float)i / count : 1f;
            float radians = angle * MathF.PI / 180f;
            _waypoints[i] = new Vector3(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y, 0) * fade;
            angle += 180f + Rng.Range(-randomness, randomness);
        }

        _waypoints[count] = Vector3.Zero;
        _duration = duration;
        _elapsed = 0;
        _unscaled = unscaledTime;
        IsShaking = true;
    }

    /// <summary>Ends the shake and takes the offset away.</summary>
    public void Stop()
    {
        if (!IsShaking)
        {
            return;
        }

        IsShaking = false;
        Transform.LocalPosition -= _applied;
        _applied = Vector3.Zero;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (!IsShaking)
        {
            return;
        }

        _elapsed += _unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_elapsed >= _duration)
        {
            Stop();
            return;
        }

        float f = _elapsed / _duration * (_waypoints.Length - 1);
        int i = (int)f;
        var offset = Vector3.Lerp(_waypoints[i], _waypoints[Math.Min(i + 1, _waypoints.Length - 1)], f - i);
        Transform.LocalPosition += offset - _applied;
        _applied = offset;
    }
}
