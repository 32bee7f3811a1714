using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>A ring that changes its radius and colour over a duration (game time), then goes back to its pool.</summary>
public sealed class AnimatedDonutEffect : AbstractBaseView
{
    private float _startRadius;
    private float _targetRadius;
    private float _duration;
    private float _elapsed;
    private bool _running;
    private Gradient? _waveGradient;

    public RingRenderer? Donut2D { get; set; }

    public float CurrentRadius => Donut2D?.Radius ?? 0f;

    public void Animate(float from, float to, float duration, Gradient gradient)
    {
        _startRadius = from;
        _targetRadius = to;
        _duration = duration;
        _waveGradient = gradient;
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
        if (Donut2D == null)
        {
            return;
        }

        Donut2D.Radius = _startRadius + Math.Clamp(t, 0f, 1f) * (_targetRadius - _startRadius);
        var colour = _waveGradient?.Evaluate(t) ?? Color.White;
        Donut2D.StartColor = colour;
        Donut2D.EndColor = colour;
    }
}
