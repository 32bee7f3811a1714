using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Modes;

/// <summary>The state of one breakable block of a rescue level: its health now, its starting health and the experience the whole block is worth.</summary>
public sealed class DestructibleBlockViewOrigin
{
    public DestructibleBlockViewOrigin(float health, float exp)
    {
        Health = new EventVariable<float>(health);
        BaseHealth = health;
        Exp = exp;
    }

    public EventVariable<float> Health { get; }

    public float BaseHealth { get; }

    public float Exp { get; }
}

/// <summary>
/// View bus: a rescue level's block took a hit. <see cref="Exp"/> is the share of the block's experience the hit
/// earned; <see cref="WallHealthLeft"/> the block's health after it.
/// </summary>
public sealed class EventRescueLevelBlockDamaged : EventBase
{
    public EventRescueLevelBlockDamaged(DestructibleBlockView blockView, float exp, float wallHealthLeft)
    {
        BlockView = blockView;
        Exp = exp;
        WallHealthLeft = wallHealthLeft;
    }

    public DestructibleBlockView BlockView { get; }

    public float Exp { get; }

    public float WallHealthLeft { get; }
}

/// <summary>View bus: the ball to rescue on a spikes level was worn down.</summary>
public sealed class EventRescueeDestroyed : EventBase
{
}

/// <summary>
/// A breakable block of a rescue level. It fights for a side: weapons and projectiles of the other side break it.
/// Its label shows the health rounded up, a hit flashes it, and at 0 it breaks once (its collider goes, its body
/// hides and its burst plays); a broken block ignores every later hit and tick.
/// </summary>
public sealed class DestructibleBlockView : Component, ISidedDamageReceiver
{
    private readonly List<PoisonDamageData> _poisonDamageData = new();
    private readonly List<DamageOverTimeData> _damageOverTimeData = new();
    private readonly Action<float> _onHealth;

    public DestructibleBlockView() => _onHealth = OnHealthChanged;

    /// <summary>The side the block belongs to (set in the template).</summary>
    public CharacterType CharacterType { get; set; }

    /// <summary>The visible block (hidden when broken).</summary>
    public SceneObject? MainObject { get; set; }

    public Collider? BoxCollider2d { get; set; }

    public TextRenderer? HealthText { get; set; }

    /// <summary>Switched off and on again on each hit, so its flash restarts.</summary>
    public SceneObject? HitEffect { get; set; }

    /// <summary>The burst played when the block breaks.</summary>
    public ParticleSystem? DestroyEffect { get; set; }

    public DestructibleBlockViewOrigin? Origin { get; private set; }

    /// <summary>Broken (or never bound): health 0 or less.</summary>
    public bool IsBroken => Origin == null || Origin.Health.Value <= 0f;

    public int PoisonCount => _poisonDamageData.Count;

    public void SetOrigin(DestructibleBlockViewOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ClearOrigin();
        Origin = origin;
        origin.Health.AddListener(_onHealth, true);
    }

    public void ClearOrigin()
    {
        if (Origin == null)
        {
            return;
        }

        Origin.Health.RemoveListener(_onHealth);
        Origin = null;
    }

    public void ApplyDamage(float damage, bool triggerGetHit, bool needSlow)
    {
        var origin = Origin;
        if (origin == null || origin.Health.Value <= 0f)
        {
            return;
        }

        float old = origin.Health.Value;
        float health = damage > old ? 0f : old - damage;
        origin.Health.Value = health;
        if (triggerGetHit)
        {
            RestartHitEffect();
        }

        // A block without starting health is worth nothing rather than an undefined share.
        float exp = origin.BaseHealth > 0f ? (old - health) / origin.BaseHealth * origin.Exp : 0f;
        ViewEventBus.Publish(new EventRescueLevelBlockDamaged(this, exp, health));
        if (health <= 0f)
        {
            origin.Health.Value = 0f;
            BattleFeedback.PlaySound(BattleFeedback.BallDead);
            BattleFeedback.Haptic();
            Break();
        }
    }

    public void ApplyPoison(PoisonDamageData data) => _poisonDamageData.Add(data);

    public void ApplyDamageOverTime(DamageOverTimeData data) => _damageOverTimeData.Add(data);

    public void CheckDamageOverTime(float deltaTime) =>
        DamageOverTimeTicks.Tick(this, _poisonDamageData, _damageOverTimeData, deltaTime, true, Transform);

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

    protected override void OnEnable()
    {
        MainObject?.SetActive(true);
        if (BoxCollider2d != null)
        {
            BoxCollider2d.Enabled = true;
        }
    }

    private void RestartHitEffect()
    {
        if (HitEffect == null)
        {
            return;
        }

        HitEffect.SetActive(false);
        HitEffect.SetActive(true);
    }

    private void Break()
    {
        if (BoxCollider2d != null)
        {
            BoxCollider2d.Enabled = false;
        }

        MainObject?.SetActive(false);
        if (DestroyEffect != null)
        {
            DestroyEffect.SceneObject.SetActive(true);
            DestroyEffect.Play();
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
