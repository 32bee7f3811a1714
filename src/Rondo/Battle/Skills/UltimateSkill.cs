using System.Collections;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;

namespace Rondo.Battle;

/// <summary>
/// One ultimate skill from its economy row: its icon, the free uses left today, its cooldown timer and whether it
/// is ready. Firing it is its kind's <see cref="ApplySkill"/>.
/// </summary>
public class UltimateSkill
{
    public UltimateSkill(UltimateSkillEconomy economy)
    {
        Economy = economy ?? throw new ArgumentNullException(nameof(economy));
        Icon = SettingsScriptableObject<IconsSettings>.Asset?.GetUltimateSkillIcon(economy.SkillType);
    }

    public UltimateSkillEconomy Economy { get; }

    /// <summary>The sprite of the icon settings' entry of this type, or null.</summary>
    public string? Icon { get; }

    public EventVariable<int> UsesLeft { get; } = new(0);

    public EventVariable<bool> IsReady { get; } = new(false);

    /// <summary>Seconds of fight time since the last use.</summary>
    public EventVariable<float> Timer { get; } = new(0f);

    public UltimateSkillType SkillType => Economy.SkillType;

    public float Cooldown => Economy.Cooldown;

    public void SetUsesLeft(int uses) => UsesLeft.Value = uses;

    /// <summary>Whether firing now would do anything (the damage skills need an enemy on the field).</summary>
    public virtual bool CanApply() => true;

    public virtual void ApplySkill()
    {
    }
}

/// <summary>A chain of strikes that leaps from enemy to enemy in spawn order, 0.1 s of real time apart.</summary>
public sealed class UltimateSkill_Lightning : UltimateSkill
{
    public const float StrikeInterval = 0.1f;

    private static readonly WaitForSecondsRealtime BetweenStrikes = new(StrikeInterval);

    public UltimateSkill_Lightning(UltimateSkillEconomy economy) : base(economy)
    {
    }

    /// <summary>UltaMinDamage + DamageMultiplier × the wave's health / the number of strikes.</summary>
    public float StrikeDamage()
    {
        var level = BattleLevelVars.Current;
        return Economy.SkillEffect > 0f ? level.UltaMinDamage + Economy.DamageMultiplier * level.TotalWaveHP / Economy.SkillEffect : 0f;
    }

    public override bool CanApply() => BattleLevelVars.Current.EnemiesOnLevel.Count > 0;

    public override void ApplySkill() => CoroutineHelper.Coroutine(Strikes(StrikeDamage(), Economy.SkillEffect));

    private static IEnumerator Strikes(float damage, float count)
    {
        int index = 0;
        for (int i = 0; i < count;)
        {
            var enemies = BattleLevelVars.Current.EnemiesOnLevel;
            if (enemies.Count == 0)
            {
                yield break;
            }

            if (index >= enemies.Count)
            {
                index = 0;
            }

            var enemy = enemies[index];
            var view = enemy?.CurrentView;
            if (enemy == null || enemy.IsDestroyed || view == null)
            {
                index++;
                i++;
                continue;
            }

            var effect = ViewGenerator.GetOrCreateItemView<LightningSkillEffect>(BattlePaths.SkillEffectLightning);
            if (effect != null)
            {
                effect.SetPosition(view.Transform.Position with { Z = 0f });
                float scale = BattleLevelVars.Current.CurrentScaleTier;
                effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
                effect.SetTarget(view.Transform);
                effect.PlayEffect(damage, enemy);
            }

            yield return BetweenStrikes;
            index++;
            i++;
        }
    }
}

/// <summary>A divine shield on every hero for SkillEffect seconds.</summary>
public sealed class UltimateSkill_Shield : UltimateSkill
{
    public UltimateSkill_Shield(UltimateSkillEconomy economy) : base(economy)
    {
    }

    public override void ApplySkill()
    {
        var heroes = BattleLevelVars.Current.HeroesOnLevel;
        for (int i = heroes.Count - 1; i >= 0; i--)
        {
            if (i < heroes.Count)
            {
                heroes[i].AddDivineShield(Economy.SkillEffect);
            }
        }
    }
}

/// <summary>A meteor that lands at the field's centre, shakes the camera and hits every enemy once.</summary>
public sealed class UltimateSkill_Meteor : UltimateSkill
{
    public static readonly Vector3 LaunchPoint = new(5f, 5f, 0f);
    public static readonly Vector3 LandingPoint = Vector3.Zero;
    public const float FlightTime = 0.2f;

    public UltimateSkill_Meteor(UltimateSkillEconomy economy) : base(economy)
    {
    }

    /// <summary>UltaMinDamage + DamageMultiplier × the wave's health / the enemies on the field (0 without enemies).</summary>
    public float BlastDamage()
    {
        var level = BattleLevelVars.Current;
        int count = level.EnemiesOnLevel.Count;
        return count > 0 ? level.UltaMinDamage + Economy.DamageMultiplier * level.TotalWaveHP / count : 0f;
    }

    public override bool CanApply() => BattleLevelVars.Current.EnemiesOnLevel.Count > 0;

    public override void ApplySkill()
    {
        float damage = BlastDamage();
        var meteor = ViewGenerator.GetOrCreateItemView<SimpleProjectile>(BattlePaths.MeteorEffect);
        if (meteor == null)
        {
            Land(damage);
            return;
        }

        meteor.Launch(LaunchPoint, LandingPoint, FlightTime, () => Land(damage));
    }

    private static void Land(float damage)
    {
        ViewEventBus.Publish(new EventRequestShakeCamera());
        BattleFeedback.Haptic();
        var enemies = BattleLevelVars.Current.EnemiesOnLevel;
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i < enemies.Count)
            {
                enemies[i].ApplyDamage(damage, true, true);
            }
        }
    }
}

/// <summary>Makes the skill of an economy row.</summary>
public static class UltimateSkillFactory
{
    public static UltimateSkill CreateUltimateSkill(UltimateSkillEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        return economy.SkillType switch
        {
            UltimateSkillType.Lightning => new UltimateSkill_Lightning(economy),
            UltimateSkillType.Shield => new UltimateSkill_Shield(economy),
            UltimateSkillType.Meteor => new UltimateSkill_Meteor(economy),
            _ => throw new ArgumentOutOfRangeException(nameof(economy), economy.SkillType, "Unknown ultimate skill type."),
        };
    }
}

/// <summary>View bus: the player asks to fire an ultimate skill.</summary>
public sealed class EventRequestUseUltimateSkill : EventBase
{
    public EventRequestUseUltimateSkill(UltimateSkill skill) => Skill = skill;

    public UltimateSkill Skill { get; }
}
