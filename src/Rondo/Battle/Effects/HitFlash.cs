using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// A ball's hit flash: when its object is switched on, a white disc over the ball fades out quickly and the ball
/// swells a little; switching it off and on again restarts it.
/// </summary>
public sealed class HitFlash : Component
{
    private float _time;

    public SpriteRenderer? Disc { get; set; }

    public Transform? Swell { get; set; }

    public float Duration { get; set; } = 0.16f;

    public float SwellAmount { get; set; } = 0.12f;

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
            Disc.Color = new Color(1f, 1f, 1f, 0.85f * (1f - t));
        }

        if (Swell != null)
        {
            float s = 1f + SwellAmount * MathF.Sin(MathF.PI * t);
            Swell.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
