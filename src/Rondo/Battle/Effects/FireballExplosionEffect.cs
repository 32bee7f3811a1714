using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>The fireball's shock ring: it grows linearly to the blast radius, coloured along its gradient, then goes back to its pool.</summary>
public sealed class FireballExplosionEffect : GrowingRingView
{
    public RingRenderer? Ring { get; set; }

    public ParticleSystem? Flash { get; set; }

    public Gradient WaveGradient { get; set; } = new((0f, Color.Hex("#FFF3B0")), (0.4f, Color.Hex("#FF8A3D")), (1f, Color.Hex("#FF3D2E").WithAlpha(0f)));

    public float StartRadius { get; set; } = 0.3f;

    public float Duration { get; set; } = 1f;

    protected override RingRenderer? AnimatedRing => Ring;

    public void Animate(float targetRadius)
    {
        Flash?.Play(false);
        Begin(StartRadius, targetRadius, Duration, WaveGradient);
    }
}
