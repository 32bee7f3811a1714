using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>
/// A hero ball: defence and a damage floor on every hit taken, heals, stat power-up multipliers, poison and slices,
/// the divine shield, death, and the weapon's growth with every counted hit.
/// </summary>
public sealed class HeroCharacter : BallCharacter<HeroCharacterViewOrigin, HeroCharacterView>
{
    private readonly Dictionary<StatType, float> _statPowerUps = new();
    private readonly Action _stopDivineShield;
    private Routine? _shieldTimer;
    private DivineShieldEffect? _divineShieldView;
    private bool _isDivineShieldActive;

    public HeroCharacter(BaseWeapon weapon) : base(weapon, CharacterType.Hero)
    {
        _stopDivineShield = StopDivineShield;
    }

    /// <summary>The hero's stats and weapon numbers; null until <see cref="Init"/>.</summary>
    public WeaponEconomy? Economy { get; private set; }

    public bool IsDivineShieldActive => _isDivineShieldActive;

    protected override List<StatValueData>? EconomyStats => Economy?.Stats;

    protected override bool WeaponGrows => true;

    public override CharacterType Type() => CharacterType.Hero;

    /// <summary>The economy's value (0 when absent) times the stat power-up's multiplier (1 when absent).</summary>
    public override float GetStat(StatType statType) =>
        BattleStats.Find(Economy?.Stats, statType) * (_statPowerUps.TryGetValue(statType, out float m) ? m : 1f);

    public void Init(WeaponEconomy economy)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        ViewOrigin.WeaponType = economy.WeaponType;
        ResetHealth();
    }

    public override void ApplyDamage(float damage, bool triggerGetHit, bool needSlow)
    {
        var health = ViewOrigin.Health;
        if (health.Value == 0f || _isDivineShieldActive || IsDestroyed)
        {
            return;
        }

        float minPercent = BattleLevelVars.Current.MinEnemyDamagePercent;
        float loss = MathF.Max(minPercent * damage, damage - GetStat(StatType.Defense));
        health.Value -= loss;
        if (triggerGetHit)
        {
            ViewOrigin.TriggerGetHitByEnemy(needSlow);
        }

        if (health.Value <= 0f)
        {
            Die();
        }
    }

    /// <summary>Heals a share of the maximum; health never ends above the maximum (rounded half to even).</summary>
    public void ApplyHeal(float healthPercent)
    {
        float max = GetStat(StatType.Health);
        var health = ViewOrigin.Health;
        float healed = health.Value + max * healthPercent;
        health.Value = healed > max ? MathF.Round(max, MidpointRounding.ToEven) : healed;
    }

    /// <summary>Replaces the stat's multiplier, hands it to the weapon, and for health keeps the health ratio.</summary>
    public void ApplyStatPowerUp(StatPowerUp powerUp)
    {
        ArgumentNullException.ThrowIfNull(powerUp);
        var health = ViewOrigin.Health;
        float oldHealth = health.Value;
        float oldMax = GetStat(StatType.Health);
        _statPowerUps[powerUp.StatType] = powerUp.StatValue;
        Weapon.ApplyStatPowerUp(powerUp);
        if (powerUp.StatType == StatType.Health && oldMax > 0f)
        {
            health.Value = oldHealth / oldMax * GetStat(StatType.Health);
        }
    }

    public void ApplyWeaponPowerUp(WeaponPowerUp powerUp)
    {
        ArgumentNullException.ThrowIfNull(powerUp);
        if (powerUp.WeaponType != Weapon.WeaponType)
        {
            Log.Error("Weapon power-up type does not match character weapon type.");
            return;
        }

        Weapon.ApplyWeaponPowerUp(powerUp);
    }

    /// <summary>Forgets every poison entry (the wave-complete step calls it).</summary>
    public void ClearPoison() => ClearPoisonEntries();

    /// <summary>Hits are ignored for <paramref name="shieldDuration"/> seconds of game time; a running shield is replaced.</summary>
    public void AddDivineShield(float shieldDuration)
    {
        if (_isDivineShieldActive)
        {
            StopDivineShield();
        }

        _isDivineShieldActive = true;
        var effect = ViewGenerator.GetOrCreateItemView<DivineShieldEffect>(BattlePaths.SkillEffectShield);
        if (effect != null)
        {
            effect.SetDuration(shieldDuration);
            if (CurrentView != null)
            {
                effect.Transform.SetParent(CurrentView.Transform, false);
            }

            effect.Transform.LocalPosition = Vector3.Zero;
            effect.Transform.LocalScale = Vector3.One;
            _divineShieldView = effect;
        }

        _shieldTimer = CoroutineHelper.After(shieldDuration, _stopDivineShield);
    }

    public void StopDivineShield()
    {
        _isDivineShieldActive = false;
        if (_shieldTimer != null)
        {
            CoroutineHelper.Stop(_shieldTimer);
            _shieldTimer = null;
        }

        if (_divineShieldView != null)
        {
            ViewGenerator.ReleaseItemView(_divineShieldView);
            _divineShieldView = null;
        }
    }

    /// <summary>Straight into the death sequence, shield or not.</summary>
    public void ForceDestroy() => Die();

    /// <summary>Restores what the weapon had done; health is the caller's.</summary>
    public void SetModel(LevelHeroModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        Weapon.WeaponOrigin.DamageDealt.Value = model.DamageDealt;
        Weapon.SetWeaponHitsCount(model.WeaponHitsCount);
    }

    protected override HeroCharacterViewOrigin CreateViewOrigin() => new(Weapon.WeaponOrigin);

    protected override void OnDeath() => ViewOrigin.IsAlive.Value = false;

    protected override void SpawnDeathVfx() => SpawnDeathVfxAt(CurrentView, BattleLevelVars.Current.CurrentScaleTier);

    protected override void BeforeDestroy()
    {
        StopDivineShield();
        base.BeforeDestroy();
    }
}
