using Rondo.Battle;
using Rondo.Core;
using Rondo.Persistence;

namespace Rondo.Meta;

/// <summary>
/// The talents' perks inside one running level: free hero revives, free power-up rerolls, one free power-up and
/// the bonus on the level's soft-currency reward. The level stage makes it once and initialises it with each level;
/// the three counters survive an interrupted level through the level snapshot.
/// </summary>
public sealed class TalentsBonusManager : BaseManager, IPowerUpTalents
{
    private TalentsService? _talentsService;
    private HeroesService? _heroesService;
    private TalentsLevelModel _model;

    /// <summary>The talents to read; found among the services on <see cref="Init"/> when not set.</summary>
    public TalentsOrigin? Talents { get; set; }

    /// <summary>A copy of the level's counters (the snapshot stores it).</summary>
    public TalentsLevelModel LevelModel => _model;

    public override void Init()
    {
        base.Init();
        _talentsService ??= ServiceLocator.Get<TalentsService>();
        Talents ??= _talentsService?.Origin;
        _model = default;
        _heroesService ??= ServiceLocator.Get<HeroesService>();
        if (_heroesService != null)
        {
            _heroesService.TryFreeRevive = TryReviveHero;
        }

        PowerUpTalentsSource.Current = this;
    }

    public override void Deinit()
    {
        base.Deinit();
        if (_heroesService != null && _heroesService.TryFreeRevive == TryReviveHero)
        {
            _heroesService.TryFreeRevive = null;
        }

        if (ReferenceEquals(PowerUpTalentsSource.Current, this))
        {
            PowerUpTalentsSource.Current = null;
        }
    }

    public TalentsLevelModel GetModel() => _model;

    public void ResumeFromModel(TalentsLevelModel model) => _model = model;

    /// <summary>Free revives left in this level.</summary>
    public int GetFreeRevives() => Remaining(TalentEffectType.FreeRevive, _model.HeroRevivesUsed);

    /// <summary>Uses a free revive when one is left.</summary>
    public bool TryReviveHero()
    {
        if (GetFreeRevives() <= 0)
        {
            return false;
        }

        _model.HeroRevivesUsed++;
        return true;
    }

    /// <summary>Free power-up rerolls left in this level.</summary>
    public int GetFreePowerUpRerolls() => Remaining(TalentEffectType.FreePowerupReroll, _model.FreeRerollsUsed);

    /// <summary>Uses a free reroll when one is left.</summary>
    public bool TryFreePowerUpReroll()
    {
        if (GetFreePowerUpRerolls() <= 0)
        {
            return false;
        }

        _model.FreeRerollsUsed++;
        return true;
    }

    /// <summary>True once per level when the free power-up talent is levelled.</summary>
    public bool TryApplyFreePowerUp()
    {
        var talent = Levelled(TalentEffectType.FreePowerup);
        if (talent == null || _model.IsFreePowerUpApplied)
        {
            return false;
        }

        _model.IsFreePowerUpApplied = true;
        return true;
    }

    /// <summary>1 + the bonus per cent / 100 when the soft-currency talent is levelled; else 1.</summary>
    public float GetBonusSCMultiplier()
    {
        var talent = Levelled(TalentEffectType.BonusSc);
        return talent == null ? 1f : 1f + talent.EffectValue.Value / 100f;
    }

    /// <summary>A level reward multiplied by the soft-currency bonus, rounded half to even.</summary>
    public int ApplyBonusSC(int reward) => Round.RoundToInt(reward * GetBonusSCMultiplier(), 1f, Round.Type.Nearest);

    private int Remaining(TalentEffectType type, int used)
    {
        var talent = Levelled(type);
        if (talent == null)
        {
            return 0;
        }

        float value = talent.EffectValue.Value;
        if (value <= used)
        {
            return 0;
        }

        return Math.Max(0, Round.RoundToInt(value, 1f, Round.Type.Nearest) - used);
    }

    private TalentViewOrigin? Levelled(TalentEffectType type)
    {
        var talent = Talents?.Find(type);
        return talent != null && talent.Level.Value > 0 ? talent : null;
    }
}
