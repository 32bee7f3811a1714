using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>
/// What hero and enemy balls share: the bound view and its weapon's hit notices, the poison and slice entries and
/// their ticks, the health the ball started with, and the sandbox editor's stat changes.
/// </summary>
public abstract class BallCharacter<TViewOrigin, TView> : BaseCharacter<TViewOrigin>, IDamageReceiver
    where TViewOrigin : CharacterViewOrigin
    where TView : GenericCharacterView<TViewOrigin>
{
    private readonly List<PoisonDamageData> _poisonDamageData = new();
    private readonly List<DamageOverTimeData> _damageOverTimeData = new();

    protected BallCharacter(BaseWeapon weapon, CharacterType side) : base(weapon, side)
    {
    }

    public TView? CurrentView { get; private set; }

    /// <summary>The Health stat when the ball was set up.</summary>
    public float BaseHealth { get; protected set; }

    public int PoisonCount => _poisonDamageData.Count;

    /// <summary>The stat list the ball fights with (null before it is set up).</summary>
    protected abstract List<StatValueData>? EconomyStats { get; }

    public override ISortingGroupOrderView? GetSortingGroupOrderView() => CurrentView;

    public TView? GetView() => CurrentView;

    /// <summary>Binds the view and listens to its weapon's strikes and projectile hits, which may make the weapon grow.</summary>
    public void SetCurrentView(TView? view)
    {
        UnbindView();
        CurrentView = view;
        if (view?.Weapon != null)
        {
            view.Weapon.CollisionWithEnemyBall += OnCollisionWithEnemyBall;
            view.Weapon.IncrementHitCounter += OnIncrementHitCounter;
        }
    }

    /// <summary>The sandbox editor changes one stat: health is reset to the new maximum and the weapon recomputed.</summary>
    public void UpdateSimulationStat(StatType statType, float value)
    {
        var entry = EconomyStats?.Find(s => s != null && s.StatType == statType);
        if (entry != null)
        {
            entry.StatValue = value;
        }

        ResetHealth();
        Weapon.ApplyStartValues();
    }

    public abstract void ApplyDamage(float damage, bool triggerGetHit, bool needSlow);

    public void ApplyPoison(PoisonDamageData data) => _poisonDamageData.Add(data ?? throw new ArgumentNullException(nameof(data)));

    public void ApplyDamageOverTime(DamageOverTimeData data) => _damageOverTimeData.Add(data ?? throw new ArgumentNullException(nameof(data)));

    public bool HasDamageOverTimeEffect(DamageOverTimeType type)
    {
        // The first entry of the type decides. A plain loop: this runs on every katana strike.
        foreach (var entry in _damageOverTimeData)
        {
            if (entry.Type == type)
            {
                return !entry.IsCompleted;
            }
        }

        return false;
    }

    public void CheckDamageOverTime(float deltaTime)
    {
        if (!IsDestroyed)
        {
            DamageOverTimeTicks.Check(this, CurrentView, _poisonDamageData, _damageOverTimeData, deltaTime);
        }
    }

    /// <summary>Forgets every poison entry.</summary>
    protected void ClearPoisonEntries() => _poisonDamageData.Clear();

    /// <summary>Base health and health become the Health stat.</summary>
    protected void ResetHealth()
    {
        BaseHealth = GetStat(StatType.Health);
        ViewOrigin.Health.Value = BaseHealth;
    }

    /// <summary>Whether a counted strike or projectile hit makes this ball's weapon grow.</summary>
    protected abstract bool WeaponGrows { get; }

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
        if (WeaponGrows)
        {
            Weapon.OnHitEnemy();
        }
    }

    private void OnCollisionWithEnemyBall()
    {
        if (WeaponGrows && CurrentView?.Weapon is { CollisionApplyDamage: true })
        {
            Weapon.OnHitEnemy();
        }
    }
}
