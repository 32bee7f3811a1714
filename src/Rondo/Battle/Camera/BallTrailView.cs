using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// The trail behind a ball after a swipe: switched on with the ball's speed at that moment, it goes off after
/// <see cref="TrailDuration"/> seconds, when the ball is frozen, or when the ball has slowed below
/// <see cref="TrailDisableThreshold"/> of that speed. Its width follows the ball's scale.
/// </summary>
public sealed class BallTrailView : Component
{
    private float _speedToDisableTrail;
    private float _elapsedTime;

    public TrailRenderer? TrailRenderer { get; set; }

    /// <summary>The ball's transform (its scale sets the width).</summary>
    public Transform? ParentTransform { get; set; }

    public Body2D? Body { get; set; }

    public float DefaultTrailSize { get; set; } = 1.3f;

    public float TrailDisableThreshold { get; set; } = 0.25f;

    public float TrailDuration { get; set; } = 2f;

    public bool IsTrailEnabled => TrailRenderer is { Emitting: true };

    public float SpeedToDisableTrail => _speedToDisableTrail;

    protected override void OnEnable() => SetTrailEnabled(false);

    public void SetTrailEnabled(bool on)
    {
        if (TrailRenderer == null)
        {
            return;
        }

        TrailRenderer.Emitting = on;
        if (!on)
        {
            return;
        }

        TrailRenderer.Clear();
        if (Body != null)
        {
            _elapsedTime = 0f;
            _speedToDisableTrail = Body.Velocity.Length() * TrailDisableThreshold;
        }
    }

    /// <summary>The trail in one colour, 0.65 opaque at the ball and clear at its end.</summary>
    public void SetTrailColor(Color color) => TrailRenderer?.SetColor(color, 0.65f, 0f);

    protected override void FixedUpdate()
    {
        _elapsedTime += Time.FixedDeltaTime;
        if (!IsTrailEnabled)
        {
            return;
        }

        if (ParentTransform != null)
        {
            TrailRenderer!.WidthMultiplier = ParentTransform.LocalScale.X * DefaultTrailSize;
        }

        if (_elapsedTime >= TrailDuration || (Body != null && (!Body.Simulated || Body.Velocity.Length() < _speedToDisableTrail)))
        {
            SetTrailEnabled(false);
        }
    }
}
