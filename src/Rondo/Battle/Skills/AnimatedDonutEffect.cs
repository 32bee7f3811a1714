using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>A ring that changes its radius and colour over a duration (game time), then goes back to its pool.</summary>
public sealed class AnimatedDonutEffect : GrowingRingView
{
    public RingRenderer? Donut2D { get; set; }

    public float CurrentRadius => Donut2D?.Radius ?? 0f;

    protected override RingRenderer? AnimatedRing => Donut2D;

    public void Animate(float from, float to, float duration, Gradient gradient) => Begin(from, to, duration, gradient);
}
