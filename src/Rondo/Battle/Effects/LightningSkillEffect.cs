using System.Numerics;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// One strike of the Lightning ultimate on one ball: it follows its target; when played, a crosshair appears at a
/// random angle and turns a further 90° over <see cref="Delay"/> seconds of real time (in-back), then the bolt
/// falls, its particles play, the damage is dealt, and the effect goes back to its pool once the particles are done
/// (game time).
/// </summary>
public sealed class LightningSkillEffect : AbstractBaseView
{
    private enum Phase
    {
        Idle,
        Aiming,
        Striking,
    }

    private readonly ParticleFamily _played = new();
    private Phase _phase;
    private float _elapsed;
    private float _startAngle;
    private float _strikeRemaining;
    private float _damage;
    private IDamageReceiver? _receiver;

    /// <summary>The crosshair that turns while the strike is aimed.</summary>
    public Transform? Crosshair { get; set; }

    /// <summary>The bolt shown while the strike lands.</summary>
    public SceneObject? Bolt { get; set; }

    public float Delay { get; set; } = 0.5f;

    public float Radius { get; set; } = 1f;

    /// <summary>The strike's particles; their duration is how long the effect stays after the hit.</summary>
    public ParticleSystem? Effect { get; set; }

    public Transform? Target { get; private set; }

    public bool IsStriking => _phase == Phase.Striking;

    public void SetTarget(Transform? target)
    {
        Target = target;
        FollowTarget();
    }

    /// <summary>Aims at the target and strikes it for <paramref name="damage"/> when the crosshair has turned.</summary>
    public void PlayEffect(float damage, IDamageReceiver? receiver)
    {
        _damage = damage;
        _receiver = receiver;
        _elapsed = 0f;
        _startAngle = Rng.Range(0f, 360f);
        _phase = Phase.Aiming;
        if (Crosshair != null)
        {
            Crosshair.SceneObject.SetActive(true);
            Crosshair.LocalRotation = _startAngle;
        }

        Bolt?.SetActive(false);
    }

    public override void SwitchOn()
    {
        base.SwitchOn();
        _phase = Phase.Idle;
        Crosshair?.SceneObject.SetActive(false);
        Bolt?.SetActive(false);
    }

    /// <summary>Stops the strike and forgets the target and the receiver.</summary>
    public override void SwitchOff()
    {
        _phase = Phase.Idle;
        Target = null;
        _receiver = null;
        base.SwitchOff();
    }

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        FollowTarget();
        switch (_phase)
        {
            case Phase.Aiming:
                Aim(Time.UnscaledDeltaTime);
                break;
            case Phase.Striking:
                _strikeRemaining -= Time.DeltaTime;
                if (_strikeRemaining <= 0f)
                {
                    _phase = Phase.Idle;
                    ViewGenerator.ReleaseItemView(this);
                }

                break;
        }
    }

    private void Aim(float deltaTime)
    {
        _elapsed += deltaTime;
        float t = Delay <= 0f ? 1f : Math.Clamp(_elapsed / Delay, 0f, 1f);
        if (Crosshair != null)
        {
            Crosshair.LocalRotation = _startAngle + 90f * Eases.Evaluate(Ease.InBack, t);
        }

        if (t < 1f)
        {
            return;
        }

        Crosshair?.SceneObject.SetActive(false);
        Bolt?.SetActive(true);
        if (Effect != null)
        {
            _played.Play(Effect);
        }
        _phase = Phase.Striking;
        _strikeRemaining = Effect?.Duration ?? 0f;
        var receiver = _receiver;
        _receiver = null;
        receiver?.ApplyDamage(_damage, true, true);
        if (_strikeRemaining <= 0f && _phase == Phase.Striking)
        {
            _phase = Phase.Idle;
            ViewGenerator.ReleaseItemView(this);
        }
    }

    private void FollowTarget()
    {
        if (Target is { IsDestroyed: false })
        {
            var p = Target.Position;
            Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        }
    }
}
