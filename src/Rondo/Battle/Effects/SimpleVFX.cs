/*
 * Runs a pooled particle effect on two game-time countdowns: SwitchOn starts both and plays the
 * first system's family, and Update runs them down to the end callback and the release.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>A short particle effect (sparks of a clash) that goes back to its pool when its first system is done.</summary>
public sealed class SimpleVFX : AbstractBaseView
{
    private readonly ParticleFamily _played = new();
    private float _remaining;
    private float _callbackRemaining;
    private Action? _endCallback;

    public float ReleaseDelay { get; set; }

    public float CallbackDelay { get; set; }

    public List<ParticleSystem> ParticleSystems { get; } = new();

    public void SetEndCallback(Action? callback) => _endCallback = callback;

    public override void SwitchOn()
    {
        base.SwitchOn();
        float duration = ParticleSystems.Count > 0 ? ParticleSystems[0].Duration : 0f;
        // Only the first system sets the time: duration 0.5 with ReleaseDelay 0.2 gives 0.7 s; an
        // empty list leaves ReleaseDelay alone.
        _remaining = duration + ReleaseDelay;
        _callbackRemaining = CallbackDelay;
        if (ParticleSystems.Count > 0)
        {
            _played.Play(ParticleSystems[0]);
        }
    }

    public override void OnReleased()
    {
        // A callback still waiting at release is dropped, so it can't run in the next use.
        _endCallback = null;
        base.OnReleased();
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (_endCallback != null)
        {
            _callbackRemaining -= dt;
            if (_callbackRemaining <= 0f)
            {
                var callback = _endCallback;
                // Cleared before the call, so a callback set from inside it is kept.
                _endCallback = null;
                callback();
            }
        }

        _remaining -= dt;
        // The countdown is a minimum: a listed system still running delays the release.
        if (_remaining <= 0f && ParticleSystems.TrueForAll(static p => !p.IsRunning))
        {
            ViewGenerator.ReleaseItemView(this);
        }
    }
}
