using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// A flying effect for skills (the meteor): launched from a start to a target over a duration of game time, it
/// flies in a straight line facing its way, then runs its end callback and goes back to its pool.
/// </summary>
public class SimpleProjectile : AbstractBaseView
{
    private Action? _endCallback;
    private Vector3 _start;
    private Vector3 _target;
    private float _duration;
    private float _elapsed;
    private bool _flying;

    /// <summary>The picture and particles of the projectile, hidden until it is launched.</summary>
    public SceneObject? ParticleObject { get; set; }

    public bool IsFlying => _flying;

    public override void SwitchOn()
    {
        base.SwitchOn();
        _flying = false;
        ParticleObject?.SetActive(false);
    }

    public override void OnReleased()
    {
        _flying = false;
        _endCallback = null;
        base.OnReleased();
    }

    /// <summary>Starts the flight; a duration of 0 lands at once.</summary>
    public void Launch(Vector3 start, Vector3 target, float duration, Action? endCallback)
    {
        _endCallback = endCallback;
        _start = start;
        _target = target;
        _duration = duration;
        _elapsed = 0f;
        Transform.Position = start;
        ParticleObject?.SetActive(true);
        _flying = true;
        if (duration <= 0f)
        {
            Land();
        }
    }

    protected override void Update()
    {
        if (!_flying || !IsActive)
        {
            return;
        }

        if (_elapsed < _duration)
        {
            _elapsed += Time.DeltaTime;
            var before = Transform.Position;
            var next = Vector3.Lerp(_start, _target, Math.Clamp(_elapsed / _duration, 0f, 1f));
            Transform.Position = next;
            var step = next - before;
            if (step.X != 0f || step.Y != 0f)
            {
                Transform.Rotation = MathF.Atan2(step.Y, step.X) * (180f / MathF.PI);
            }
        }

        if (_elapsed >= _duration)
        {
            Land();
        }
    }

    /// <summary>The end callback, then back to the pool.</summary>
    protected virtual void ProjectileFlightEnd()
    {
        var callback = _endCallback;
        _endCallback = null;
        callback?.Invoke();
        ViewGenerator.ReleaseItemView(this);
    }

    private void Land()
    {
        _flying = false;
        Transform.Position = _target;
        ProjectileFlightEnd();
    }
}

/// <summary>A skill projectile that leaves a pooled blast (a <see cref="SimpleVFX"/>) where it lands.</summary>
public sealed class ProjectileWithExplosion : SimpleProjectile
{
    /// <summary>The template path of the blast.</summary>
    public string ExplosionEffectName { get; set; } = string.Empty;

    /// <summary>The blast's scale.</summary>
    public float ExplosionScale { get; set; } = 1f;

    protected override void ProjectileFlightEnd()
    {
        if (ExplosionEffectName.Length > 0)
        {
            var blast = ViewGenerator.GetOrCreateItemView<SimpleVFX>(ExplosionEffectName);
            if (blast != null)
            {
                blast.SetPosition(Transform.Position with { Z = 0f });
                blast.Transform.LocalScale = new Vector3(ExplosionScale, ExplosionScale, 1f);
            }
        }

        base.ProjectileFlightEnd();
    }
}
