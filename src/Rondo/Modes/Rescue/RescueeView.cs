using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Settings;

namespace Rondo.Modes;

/// <summary>The state of the ball to rescue: its health and the weapon kind whose colours it wears.</summary>
public sealed class RescueeViewOrigin
{
    public const float StartHealth = 100f;

    public RescueeViewOrigin(float health, WeaponType weaponType)
    {
        Health = new EventVariable<float>(health);
        BaseHealth = health;
        WeaponType = weaponType;
    }

    public EventVariable<float> Health { get; }

    public WeaponType WeaponType { get; }

    public float BaseHealth { get; }
}

/// <summary>
/// The ball to rescue on a spikes level. Only the spikes hurt it; each push of theirs is slowed down again over a
/// couple of seconds. When its health is gone it bursts in its weapon's colour and the level hears of it.
/// </summary>
public sealed class RescueeView : Component, IDamageReceiver
{
    private readonly List<PoisonDamageData> _poisonDamageData = new();
    private readonly List<DamageOverTimeData> _damageOverTimeData = new();
    private readonly Action<float> _onHealth;
    private RescueeViewOrigin? _origin;
    private float _dragTimer;

    public RescueeView() => _onHealth = OnHealthChanged;

    public Body2D? RB { get; set; }

    public TextRenderer? HealthText { get; set; }

    public SceneObject? HitEffect { get; set; }

    /// <summary>Deceleration per axis (units per second²) after a push.</summary>
    public Vector2 Drag { get; set; }

    /// <summary>Seconds a push is slowed down for.</summary>
    public float DragDuration { get; set; } = 2f;

    public RescueeViewOrigin? Origin => _origin;

    public bool IsRescueeAlive => _origin != null && _origin.Health.Value > 0f;

    public void SetOrigin(RescueeViewOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ClearOrigin();
        _origin = origin;
        origin.Health.AddListener(_onHealth, true);
    }

    public void ClearOrigin()
    {
        if (_origin == null)
        {
            return;
        }

        _origin.Health.RemoveListener(_onHealth);
        _origin = null;
    }

    public void ApplyDamage(float damage, bool triggerGetHit, bool needSlow)
    {
        var origin = _origin;
        if (origin == null || origin.Health.Value <= 0f)
        {
            return;
        }

        float health = damage > origin.Health.Value ? 0f : origin.Health.Value - damage;
        origin.Health.Value = health;
        if (triggerGetHit && HitEffect != null)
        {
            HitEffect.SetActive(false);
            HitEffect.SetActive(true);
        }

        if (health <= 0f)
        {
            origin.Health.Value = 0f;
            BattleFeedback.PlaySound(BattleFeedback.BallDead);
            BattleFeedback.Haptic();
            Burst(origin);
            ViewEventBus.Publish(new EventRescueeDestroyed());
        }
    }

    public void ApplyPoison(PoisonDamageData data) => _poisonDamageData.Add(data);

    public void ApplyDamageOverTime(DamageOverTimeData data) => _damageOverTimeData.Add(data);

    public void CheckDamageOverTime(float deltaTime)
    {
        for (int i = 0; i < _poisonDamageData.Count; i++)
        {
            var entry = _poisonDamageData[i];
            if (entry.TryApplyPoison(deltaTime))
            {
                ApplyDamage(entry.PoisonDamage, false, false);
            }
        }

        for (int i = _damageOverTimeData.Count - 1; i >= 0; i--)
        {
            if (i >= _damageOverTimeData.Count)
            {
                continue;
            }

            var entry = _damageOverTimeData[i];
            if (entry.TryApplyDamage(deltaTime))
            {
                ApplyDamage(entry.Damage, false, false);
            }

            if (entry.IsCompleted && i < _damageOverTimeData.Count && ReferenceEquals(_damageOverTimeData[i], entry))
            {
                _damageOverTimeData.RemoveAt(i);
            }
        }
    }

    public bool HasDamageOverTimeEffect(DamageOverTimeType type)
    {
        foreach (var entry in _damageOverTimeData)
        {
            if (entry.Type == type)
            {
                return !entry.IsCompleted;
            }
        }

        return false;
    }

    /// <summary>Pushes the ball and starts slowing it down again.</summary>
    public void AddForce(Vector2 force, ForceMode mode)
    {
        RB?.AddForce(force, mode);
        _dragTimer = DragDuration;
    }

    protected override void FixedUpdate()
    {
        if (_dragTimer <= 0f || RB == null)
        {
            return;
        }

        float step = Time.FixedDeltaTime;
        var v = RB.Velocity;
        RB.Velocity = new Vector2(Towards0(v.X, Drag.X * step), Towards0(v.Y, Drag.Y * step));
        _dragTimer -= step;
    }

    private static float Towards0(float value, float amount)
    {
        if (MathF.Abs(value) <= amount)
        {
            return 0f;
        }

        return value - MathF.Sign(value) * amount;
    }

    private void Burst(RescueeViewOrigin origin)
    {
        var at = Transform.Position;
        SceneObject.SetActive(false);
        var effect = ViewGenerator.GetOrCreateItemView<BallDeathEffect>(BattlePaths.BallDeathEffect);
        if (effect == null)
        {
            return;
        }

        effect.SetPosition(at);
        float scale = BattleLevelVars.Current.CurrentScaleTier;
        effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var colour = SettingsScriptableObject<ColorSettings>.Asset?.GetWeaponColor(origin.WeaponType);
        if (colour != null)
        {
            effect.SetColor(colour.BackColor);
        }
    }

    private void OnHealthChanged(float health)
    {
        if (HealthText != null)
        {
            HealthText.Text = HealthLabels.Of((long)MathF.Ceiling(MathF.Max(0f, health)));
        }
    }
}

/// <summary>
/// The spikes' collider. Touching the ball to rescue hurts and pushes it, then the spikes rest for the level's
/// ignore time; a ball still held against them when the rest ends is hurt again, so a pinned ball cannot outlast them.
/// </summary>
public sealed class SpikesView : Component, IContactHandler
{
    private float _damage;
    private float _collisionImpulse;
    private float _pauseLeft;
    private RescueeView? _touching;

    /// <summary>The direction the ball is pushed on a hit.</summary>
    public Vector2 ForceDirection { get; set; } = new(1f, 0f);

    public bool IsCollisionPossible { get; private set; } = true;

    public float Damage => _damage;

    public float CollisionImpulse => _collisionImpulse;

    public void SetDamage(float damage, float collisionImpulse)
    {
        _damage = damage;
        _collisionImpulse = collisionImpulse;
    }

    public void OnTriggerEnter(Contact2D contact) => Touch(contact.Other);

    public void OnCollisionEnter(Contact2D contact) => Touch(contact.Other);

    public void OnTriggerExit(Contact2D contact) => Untouch(contact.Other);

    public void OnCollisionExit(Contact2D contact) => Untouch(contact.Other);

    /// <summary>A collider met the spikes: a ball to rescue is hit unless the spikes are resting.</summary>
    public void Touch(Collider other)
    {
        var rescuee = other.SceneObject.GetComponent<RescueeView>();
        if (rescuee == null)
        {
            return;
        }

        _touching = rescuee;
        if (IsCollisionPossible)
        {
            Hit(rescuee);
        }
    }

    protected override void Update()
    {
        if (IsCollisionPossible)
        {
            return;
        }

        _pauseLeft -= Time.DeltaTime;
        if (_pauseLeft > 0f)
        {
            return;
        }

        IsCollisionPossible = true;
        if (_touching != null && _touching.SceneObject.ActiveInHierarchy && _touching.IsRescueeAlive)
        {
            Hit(_touching);
        }
    }

    protected override void OnDisable()
    {
        IsCollisionPossible = true;
        _touching = null;
    }

    private void Untouch(Collider other)
    {
        if (_touching != null && ReferenceEquals(other.SceneObject, _touching.SceneObject))
        {
            _touching = null;
        }
    }

    private void Hit(RescueeView rescuee)
    {
        rescuee.ApplyDamage(_damage, true, false);
        Log.Info("Hit on RescueeView");
        rescuee.AddForce(ForceDirection * _collisionImpulse, ForceMode.Impulse);
        BattleFeedback.PlaySound(BattleFeedback.WeaponHit);
        if (SceneObject.ActiveInHierarchy)
        {
            IsCollisionPossible = false;
            _pauseLeft = BattleLevelVars.Current.IgnoreCollisionsSeconds;
        }
    }
}

/// <summary>
/// Spikes that travel from their start to their end over <see cref="Duration"/> seconds of game time while moving,
/// with a strip drawn from the start to the moving part.
/// </summary>
public sealed class MovingSpikesView : Component
{
    private bool _isMoving;

    public float ElapsedTime { get; set; }

    public float Duration { get; set; }

    public Transform? StartPosition { get; set; }

    public Transform? EndPosition { get; set; }

    /// <summary>The moving part.</summary>
    public Transform? SpikesHolder { get; set; }

    /// <summary>The strip between the start and the moving part (optional).</summary>
    public ShapeRenderer? FillRenderer { get; set; }

    /// <summary>The strip grows in height rather than in width.</summary>
    public bool IsVertical { get; set; }

    public bool IsMoving => _isMoving;

    public void SetSpikesMoving(bool moving) => _isMoving = moving;

    /// <summary>How far along their path the spikes stand after <paramref name="time"/> seconds (0 to 1).</summary>
    public float FractionAt(float time)
    {
        if (Duration <= 0f)
        {
            // Spikes without a travel time are at their end as soon as they move at all.
            return time > 0f ? 1f : 0f;
        }

        return Math.Clamp(time / Duration, 0f, 1f);
    }

    public void SetElapsedTime(float time)
    {
        ElapsedTime = time;
        if (StartPosition == null || EndPosition == null || SpikesHolder == null)
        {
            return;
        }

        var start = StartPosition.Position;
        var end = EndPosition.Position;
        SpikesHolder.Position = start + FractionAt(time) * (end - start);
        UpdateStrip();
    }

    protected override void Update()
    {
        if (_isMoving)
        {
            SetElapsedTime(ElapsedTime + Time.DeltaTime);
        }
    }

    private void UpdateStrip()
    {
        if (FillRenderer == null)
        {
            return;
        }

        var start = StartPosition!.Position;
        var holder = SpikesHolder!.Position;
        float d = Vector3.Distance(start, holder);
        var size = FillRenderer.Size;
        FillRenderer.Size = IsVertical ? new Vector2(size.X, d) : new Vector2(d, size.Y);
        FillRenderer.Transform.Position = (start + holder) * 0.5f;
    }
}
