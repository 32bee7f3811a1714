using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>The fireball's shock ring: it grows linearly to the blast radius, coloured along its gradient, then goes back to its pool.</summary>
public sealed class FireballExplosionEffect : AbstractBaseView
{
    private float _elapsed;
    private bool _running;

    public RingRenderer? Ring { get; set; }

    public ParticleSystem? Flash { get; set; }

    public Gradient WaveGradient { get; set; } = new((0f, Color.Hex("#FFF3B0")), (0.4f, Color.Hex("#FF8A3D")), (1f, Color.Hex("#FF3D2E").WithAlpha(0f)));

    public float StartRadius { get; set; } = 0.3f;

    public float Duration { get; set; } = 1f;

    public float TargetRadius { get; private set; }

    public void Animate(float targetRadius)
    {
        TargetRadius = targetRadius;
        Flash?.Play(false);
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
        float v = Duration <= 0f ? 1f : _elapsed / Duration;
        Draw(v);
        if (v >= 1f)
        {
            _running = false;
            ViewGenerator.ReleaseItemView(this);
        }
    }

    private void Draw(float v)
    {
        if (Ring == null)
        {
            return;
        }

        Ring.Radius = StartRadius + Math.Clamp(v, 0f, 1f) * (TargetRadius - StartRadius);
        var colour = WaveGradient.Evaluate(v);
        Ring.StartColor = colour;
        Ring.EndColor = colour;
    }
}
