using Rondo.Core;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>
/// An enemy ball: no defence and no damage floor; every hit is announced with the experience it earned; its poison
/// lasts until it dies. Only the sandbox's enemies grow their weapon with hits.
/// </summary>
public sealed class EnemyCharacter : BaseCharacter<EnemyCharacterViewOrigin>, IDamageReceiver
{
    private readonly List<PoisonDamageData> _poisonDamageData = new();
    private readonly List<DamageOverTimeData> _damageOverTimeData = new();
    private WeaponEconomy? _weaponEconomy;
    private float _baseHealth;
    private float _exp;
    private bool _isSimulation;

    public EnemyCharacter(BaseWeapon weapon) : base(weapon, CharacterType.Enemy)
    {
    }

    public EnemyCharacterView? CurrentView { get; private set; }

    public float BaseHealth => _baseHealth;

    public WeaponEconomy? Economy => _weaponEconomy;

    public bool IsSimulation => _isSimulation;

    public override CharacterType Type() => CharacterType.Enemy;

    public override ISortingGroupOrderView? GetSortingGroupOrderView() => CurrentView;

    public EnemyCharacterView? GetView() => CurrentView;

    public override float GetStat(StatType statType) => StatValueData.Find(_weaponEconomy?.Stats, statType);

    /// <summary>A campaign enemy from its row: its experience, id, numbers and health.</summary>
    public void SetEnemyEconomy(EnemyEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        _isSimulation = false;
        _exp = economy.EXP;
        ViewOrigin.EnemyId = economy.EnemyId;
        _weaponEconomy = WeaponFactory.FromEnemy(economy);
        _baseHealth = GetStat(StatType.Health);
        ViewOrigin.Health.Value = _baseHealth;
        ViewOrigin.WeaponType = economy.WeaponType;
    }

    /// <summary>A sandbox enemy: its weapon grows with hits.</summary>
    public void InitSimulation(WeaponEconomy economy)
    {
        _isSimulation = true;
        _weaponEconomy = economy ?? throw new ArgumentNullException(nameof(economy));
        _baseHealth = GetStat(StatType.Health);
        ViewOrigin.Health.Value = _baseHealth;
        ViewOrigin.WeaponType = economy.WeaponType;
    }

    public void SetCurrentView(EnemyCharacterView? view)
    {
        UnbindView();
        CurrentView = view;
        if (view?.Weapon != null)
        {
            view.Weapon.CollisionWithEnemyBall += OnCollisionWithEnemyBall;
            view.Weapon.IncrementHitCounter += OnIncrementHitCounter;
        }
    }

    public void UpdateSimulationStat(StatType statType, float value)
    {
        var entry = _weaponEconomy?.Stats.Find(s => s != null && s.StatType == statType);
        if (entry != null)
        {
            entry.StatValue = value;
        }

        _baseHealth = GetStat(StatType.Health);
        ViewOrigin.Health.Value = _baseHealth;
        Weapon.ApplyStartValues();
    }

    public void ApplyDamage(float damage, bool triggerGetHit, bool needSlow)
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
        float exp = _baseHealth > 0f ? lost / _baseHealth * _exp : 0f;
        ViewEventBus.Publish(new EventEnemyDamaged(this, damage, lost, exp));
        if (health.Value <= 0f)
        {
            Die();
        }
    }

    public void ApplyPoison(PoisonDamageData data) => _poisonDamageData.Add(data ?? throw new ArgumentNullException(nameof(data)));

    public void ApplyDamageOverTime(DamageOverTimeData data) => _damageOverTimeData.Add(data ?? throw new ArgumentNullException(nameof(data)));

    public bool HasDamageOverTimeEffect(DamageOverTimeType type)
    {
        var first = _damageOverTimeData.Find(d => d.Type == type);
        return first != null && !first.IsCompleted;
    }

    public void CheckDamageOverTime(float deltaTime)
    {
        if (!IsDestroyed)
        {
            DamageOverTimeTicks.Check(this, CurrentView, _poisonDamageData, _damageOverTimeData, deltaTime);
        }
    }

    /// <summary>Dies through the ordinary hit path, so the hit is still announced.</summary>
    public void ForceDestroy() => ApplyDamage(ViewOrigin.Health.Value, false, true);

    protected override EnemyCharacterViewOrigin CreateViewOrigin() => new(Weapon.WeaponOrigin);

    protected override void SpawnDeathVfx() =>
        SpawnDeathVfxAt(CurrentView, BattleLevelVars.Current.CurrentScaleTier * ViewOrigin.ScaleFactor);

    protected override void BeforeDestroy() => UnbindView();

    private void UnbindView()
    {
        if (CurrentView?.Weapon != null)
        {
            CurrentView.Weapon.CollisionWithEnemyBall -= OnCollisionWithEnemyBall;
            CurrentView.Weapon.IncrementHitCounter -= OnIncrementHitCounter;
        }
    }

    private void OnIncrementHitCounter()
    {
        if (_isSimulation)
        {
            Weapon.OnHitEnemy();
        }
    }

    private void OnCollisionWithEnemyBall()
    {
        if (_isSimulation && CurrentView?.Weapon is { CollisionApplyDamage: true })
        {
            Weapon.OnHitEnemy();
        }
    }
}
