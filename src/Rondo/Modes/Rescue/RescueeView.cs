/*
 * Keeps a rescue ball's health and carries out the hits it takes. SetOrigin supplies the health
 * and ties the label to it; without an origin ApplyDamage does nothing. SpikesView calls
 * ApplyDamage and then AddForce: the first lowers the health and, at zero, hides the ball and
 * publishes EventRescueeDestroyed; the second pushes the body and starts the timer by which
 * FixedUpdate brakes it. Timed damage is only queued here and advances when CheckDamageOverTime is
 * called.
 */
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
    /// <summary>
    /// Seconds of braking left; at or below zero FixedUpdate leaves the velocity alone.
    /// </summary>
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
        // Detach from the previous origin first, or its health changes would keep rewriting this
        // ball's label.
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
        // A ball at zero health takes no further hits, so the burst and the event do not repeat.
        if (origin == null || origin.Health.Value <= 0f)
        {
            return;
        }

        // Clamped at zero: 30 damage on 20 health leaves 0, on 100 it leaves 70.
        float health = damage > origin.Health.Value ? 0f : origin.Health.Value - damage;
        origin.Health.Value = health;
        if (triggerGetHit && HitEffect != null)
        {
            // Switched off first so that an effect still active from the last hit starts again.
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

    public void CheckDamageOverTime(float deltaTime) =>
        DamageOverTimeTicks.Tick(this, _poisonDamageData, _damageOverTimeData, deltaTime, false, null);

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
        // Set, not added: a second push with 0.5 s left brakes for the full DragDuration again.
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
        // Each axis brakes on its own: with Drag.X at 3 and a 0.02 s step, 1 becomes 0.94 and -1
        // becomes -0.94.
        RB.Velocity = new Vector2(Towards0(v.X, Drag.X * step), Towards0(v.Y, Drag.Y * step));
        _dragTimer -= step;
    }

    private static float Towards0(float value, float amount)
    {
        // Ends at exactly zero; subtracting the full amount here would overshoot and turn the ball
        // around.
        if (MathF.Abs(value) <= amount)
        {
            return 0f;
        }

        return value - MathF.Sign(value) * amount;
    }

    private void Burst(RescueeViewOrigin origin)
    {
        var at = Transform.Position;
        // Hidden before the effect is fetched, so the ball disappears even when no effect view is
        // returned.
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
            // Rounded up so that 0.3 health still counts as 1 and 0 is passed only when the health
            // is gone.
            HealthText.Text = HealthLabels.Of((long)MathF.Ceiling(MathF.Max(0f, health)));
        }
    }
}
