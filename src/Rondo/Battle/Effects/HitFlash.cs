using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// A hit flash: when its object is switched on, a white overlay (a ball's disc, a block's plate) fades out quickly
/// and the struck object swells a little; switching it off and on again restarts it.
/// </summary>
public sealed class HitFlash : Component
{
    private float _time;

    public Renderer? Disc { get; set; }

    public Transform? Swell { get; set; }

    public float Duration { get; set; } = 0.16f;

    public float SwellAmount { get; set; } = 0.12f;

    /// <summary>The overlay's opacity at the start of the flash.</summary>
    public float PeakAlpha { get; set; } = 0.85f;

    protected override void OnEnable() => Restart();

    /// <summary>Starts the flash again from full.</summary>
    public void Restart()
    {
        _time = 0f;
        Apply(0f);
    }

    protected override void OnDisable() => Apply(1f);

    protected override void Update()
    {
        if (_time >= Duration)
        {
            return;
        }

        _time += Time.DeltaTime;
        Apply(Math.Clamp(_time / Duration, 0f, 1f));
    }

    private void Apply(float t)
    {
        if (Disc != null)
        {
            Disc.Color = new Color(1f, 1f, 1f, PeakAlpha * (1f - t));
        }

        if (Swell != null)
        {
            float s = 1f + SwellAmount * MathF.Sin(MathF.PI * t);
            Swell.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
