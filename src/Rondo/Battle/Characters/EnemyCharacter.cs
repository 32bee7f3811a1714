using Rondo.Core;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>
/// An enemy ball: no defence and no damage floor; every hit is announced with the experience it earned; its poison
/// lasts until it dies. Only the sandbox's enemies grow their weapon with hits.
/// </summary>
public sealed class EnemyCharacter : BallCharacter<EnemyCharacterViewOrigin, EnemyCharacterView>
{
    // Hit announcements handed out again once their delivery is over: a fight announces many hits a second. A hit
    // announced while another is being delivered takes its own, so no handler sees its event change under it.
    private static readonly Stack<EventEnemyDamaged> SpareHitEvents = new();

    private WeaponEconomy? _weaponEconomy;
    private float _exp;
    private bool _isSimulation;

    public EnemyCharacter(BaseWeapon weapon) : base(weapon, CharacterType.Enemy)
    {
    }

    public WeaponEconomy? Economy => _weaponEconomy;

    public bool IsSimulation => _isSimulation;

    protected override List<StatValueData>? EconomyStats => _weaponEconomy?.Stats;

    protected override bool WeaponGrows => _isSimulation;

    public override CharacterType Type() => CharacterType.Enemy;

    public override float GetStat(StatType statType) => BattleStats.Find(_weaponEconomy?.Stats, statType);

    /// <summary>A campaign enemy from its row: its experience, id, numbers and health.</summary>
    public void SetEnemyEconomy(EnemyEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        _isSimulation = false;
        _exp = economy.EXP;
        ViewOrigin.EnemyId = economy.EnemyId;
        _weaponEconomy = WeaponFactory.FromEnemy(economy);
        ResetHealth();
        ViewOrigin.WeaponType = economy.WeaponType;
    }

    /// <summary>A sandbox enemy: its weapon grows with hits.</summary>
    public void InitSimulation(WeaponEconomy economy)
    {
        _isSimulation = true;
        _weaponEconomy = economy ?? throw new ArgumentNullException(nameof(economy));
        ResetHealth();
        ViewOrigin.WeaponType = economy.WeaponType;
    }

    public override void ApplyDamage(float damage, bool triggerGetHit, bool needSlow)
    {
        var health = ViewOrigin.Health;
        float before = health.Value;
        if (before <= 0f || IsDestroyed)
        {
            return;
        }

        health.Value = damage > before ? 0f : before - damage;
        if (triggerGetHit)
        {
            ViewOrigin.TriggerGetHitByEnemy(needSlow);
        }

        float lost = before - health.Value;
        float exp = BaseHealth > 0f ? lost / BaseHealth * _exp : 0f;
        AnnounceHit(damage, lost, exp);
        if (health.Value <= 0f)
        {
            Die();
        }
    }

    private void AnnounceHit(float damage, float lost, float exp)
    {
        var hit = SpareHitEvents.Count > 0 ? SpareHitEvents.Pop() : new EventEnemyDamaged();
        hit.Enemy = this;
        hit.Damage = damage;
        hit.HealthLost = lost;
        hit.Exp = exp;
        try
        {
            ViewEventBus.Publish(hit);
        }
        finally
        {
            hit.Enemy = null;
            SpareHitEvents.Push(hit);
        }
    }

    /// <summary>Dies through the ordinary hit path, so the hit is still announced.</summary>
    public void ForceDestroy() => ApplyDamage(ViewOrigin.Health.Value, false, true);

    protected override EnemyCharacterViewOrigin CreateViewOrigin() => new(Weapon.WeaponOrigin);

    protected override void SpawnDeathVfx() =>
        SpawnDeathVfxAt(CurrentView, BattleLevelVars.Current.CurrentScaleTier * ViewOrigin.ScaleFactor);
}
