/*
 * Plays a ball's death particles each time the view is switched on, then counts down game time and
 * hands the view back to its pool. The colour is set separately on the systems listed in Tinted
 * and stays on them until the next SetColor.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>A ball's death burst; it goes back to its pool after <see cref="Duration"/> seconds of game time.</summary>
public sealed class BallDeathEffect : AbstractBaseView
{
    private readonly ParticleFamily _played = new();
    private float _remaining;

    public float Duration { get; set; } = 1f;

    public ParticleSystem? Particles { get; set; }

    public List<ParticleSystem> Tinted { get; } = new();

    public void SetColor(Color color)
    {
        foreach (var system in Tinted)
        {
            system.StartColor = color;
            // The second start colour is halfway to white: pure red (1, 0, 0) gives (1, 0.5, 0.5).
            system.StartColorAlt = Color.Lerp(color, Color.White, 0.5f);
        }
    }

    public override void SwitchOn()
    {
        base.SwitchOn();
        _remaining = Duration;
        if (Particles != null)
        {
            _played.Play(Particles);
        }
    }

    protected override void Update()
    {
        // A view already back in its pool must not count down and release itself again.
        if (!IsActive)
        {
            return;
        }

        _remaining -= Time.DeltaTime;
        if (_remaining <= 0f)
        {
            ViewGenerator.ReleaseItemView(this);
        }
    }
}
