using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// A pooled ring that grows from one radius to another over a duration of game time, coloured along a gradient,
/// then goes back to its pool. The fireball's shock ring and the magnet's waves are both one.
/// </summary>
public abstract class GrowingRingView : AbstractBaseView
{
    private float _startRadius;
    private float _targetRadius;
    private float _duration;
    private float _elapsed;
    private bool _running;
    private Gradient? _gradient;

    /// <summary>The ring this view animates.</summary>
    protected abstract RingRenderer? AnimatedRing { get; }

    /// <summary>The radius the ring grows to.</summary>
    public float TargetRadius => _targetRadius;

    protected void Begin(float from, float to, float duration, Gradient? gradient)
    {
        _startRadius = from;
        _targetRadius = to;
        _duration = duration;
        _gradient = gradient;
        _elapsed = 0f;
        _running = true;
        Draw(0f);
    }

    public override void OnReleased()
    {
        _running = false;
        base.OnReleased();
    }

    protected override void Update()
    {
        if (!_running || !IsActive)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        float t = _duration <= 0f ? 1f : _elapsed / _duration;
        Draw(t);
        if (t >= 1f)
        {
            _running = false;
            ViewGenerator.ReleaseItemView(this);
        }
    }

    private void Draw(float t)
    {
        var ring = AnimatedRing;
        if (ring == null)
        {
            return;
        }

        ring.Radius = _startRadius + Math.Clamp(t, 0f, 1f) * (_targetRadius - _startRadius);
        var colour = _gradient?.Evaluate(t) ?? Color.White;
        ring.StartColor = colour;
        ring.EndColor = colour;
    }
}
