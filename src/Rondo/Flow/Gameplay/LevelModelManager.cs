using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Flow;

/// <summary>
/// Keeps the running level's snapshot in the progress document: written after every completed wave (the heroes on
/// the field, the fallen ones, the active power-ups, the milestone, the talents' counters) and handed to the resume
/// step. The snapshot is dropped by its users when the level ends, is left, or its resume is declined.
/// </summary>
public sealed class LevelModelManager : BaseManager
{
    private ProgressService? _progressService;

    public LevelModelManager()
    {
        _progressService = ServiceLocator.Get<ProgressService>();
    }

    public LevelModelManager(ProgressService progressService) => _progressService = progressService;

    /// <summary>The snapshot in the progress; a new empty one is stored there when there is none.</summary>
    public LevelModel GetOrCreateModel()
    {
        _progressService ??= ServiceLocator.Get<ProgressService>();
        var progress = _progressService?.ProgressData;
        if (progress == null)
        {
            return new LevelModel();
        }

        return progress.CurrentLevelModel ??= new LevelModel();
    }

    /// <summary>Writes the running level into the snapshot (its lists refilled, never appended to) and asks for an urgent save.</summary>
    public void SaveCurrentLevel()
    {
        var vars = Get.LevelViewVars;
        var model = GetOrCreateModel();
        model.Level = vars.CurrentLevelOrigin?.LevelId ?? vars.LevelEconomy?.LevelId ?? 0;
        model.Wave = vars.Wave.Value;
        model.ExpMilestone = vars.CurrentMilestone.Value?.MilestoneId ?? 0;
        model.CurrentExp = vars.CurrentLevelXp.Value;
        model.TalentsLevelModel = vars.TalentsBonusManager?.LevelModel ?? default;
        model.IsLastChanceUsed = vars.IsLastChanceUsed;
        model.LuckyChances = vars.LuckyChancesUsed;
        model.Heroes.Clear();
        foreach (var hero in vars.HeroesOnLevel)
        {
            model.Heroes.Add(new LevelHeroModel
            {
                WeaponType = hero.Weapon.WeaponType,
                Health = hero.ViewOrigin.Health.Value,
                DamageDealt = hero.Weapon.WeaponOrigin.DamageDealt.Value,
                WeaponHitsCount = hero.Weapon.WeaponOrigin.WeaponHitsCount.Value,
            });
        }

        foreach (var (type, fallen) in vars.HeroesHistory)
        {
            if (model.Heroes.Find(h => h.WeaponType == type) == null)
            {
                model.Heroes.Add(fallen);
            }
        }

        model.PowerUps.Clear();
        var powerUps = vars.PowerUpManager?.ActivePowerUps;
        if (powerUps != null)
        {
            foreach (var powerUp in powerUps)
            {
                model.PowerUps.Add(new LevelPowerUpModel
                {
                    PowerUpGroup = powerUp.Economy.PowerUpGroup,
                    PowerUpType = powerUp.Economy.PowerUpType,
                    P1 = powerUp.Economy.P1,
                    Level = powerUp.Level,
                });
            }
        }

        _progressService?.SaveProgress(true);
        Log.Info($"Running level saved: level {model.Level}, wave {model.Wave}, {model.Heroes.Count} heroes, {model.PowerUps.Count} power-ups.");
    }
}

/// <summary>
/// Checks a saved running level before it is offered or resumed: the snapshot comes from a file that may be old or
/// hand-edited, so its level must exist as a campaign or boss level, its wave and milestone must be in range, and
/// its heroes and power-ups must be known kinds with sane numbers, each hero once.
/// </summary>
public static class LevelModelValidator
{
    /// <summary>Null when the snapshot can be resumed; otherwise why not.</summary>
    public static string? Problem(LevelModel? model, LevelsEconomy levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (model == null)
        {
            return "there is no snapshot";
        }

        var setup = levels.LevelSetups.Find(s => s != null && s.LevelId == model.Level);
        if (setup == null || !EnumUtils.IsDefaultLevel(setup.LevelType))
        {
            return $"level {model.Level} is not a campaign level";
        }

        var economy = levels.GetLevelEconomy(setup.LevelType, setup.LevelTypeId);
        if (economy == null)
        {
            return $"level {model.Level} has no economy row";
        }

        if (economy.Waves.Find(w => w != null && w.WaveId == model.Wave) == null)
        {
            return $"wave {model.Wave} is out of range (the level has {economy.Waves.Count})";
        }

        if (model.ExpMilestone != 0 && economy.Milestones.Find(m => m != null && m.MilestoneId == model.ExpMilestone) == null)
        {
            return $"milestone {model.ExpMilestone} does not exist";
        }

        if (!float.IsFinite(model.CurrentExp) || model.CurrentExp < 0f || model.LuckyChances < 0)
        {
            return "the experience or lucky-chance counters are not valid";
        }

        if (model.Heroes == null || model.Heroes.Count == 0)
        {
            return "it holds no hero";
        }

        var seen = new HashSet<WeaponType>();
        foreach (var hero in model.Heroes)
        {
            if (hero == null || hero.WeaponType == WeaponType.None || !Enum.IsDefined(hero.WeaponType))
            {
                return $"unknown weapon type {hero?.WeaponType.ToString() ?? "none"}";
            }

            if (!seen.Add(hero.WeaponType))
            {
                return $"hero {hero.WeaponType} appears twice";
            }

            if (!float.IsFinite(hero.Health) || hero.Health < 0f || !float.IsFinite(hero.DamageDealt) || hero.DamageDealt < 0f || hero.WeaponHitsCount < 0)
            {
                return $"hero {hero.WeaponType} has invalid numbers";
            }
        }

        foreach (var powerUp in model.PowerUps ?? new List<LevelPowerUpModel>())
        {
            if (powerUp == null || !Enum.IsDefined(powerUp.PowerUpGroup) || !Enum.IsDefined(powerUp.PowerUpType) || powerUp.Level < 1)
            {
                return "a power-up is unknown or has no level";
            }
        }

        return null;
    }

    /// <summary>
    /// Drops a snapshot that cannot be resumed (logged with the reason, saved at once); true when one was dropped.
    /// </summary>
    public static bool DropIfInvalid(ProgressService? progressService, LevelsEconomy levels)
    {
        var progress = progressService?.ProgressData;
        if (progress?.CurrentLevelModel == null)
        {
            return false;
        }

        string? problem = Problem(progress.CurrentLevelModel, levels);
        if (problem == null)
        {
            return false;
        }

        Log.Warning("The saved running level is damaged and was dropped: " + problem + ".");
        progress.CurrentLevelModel = null;
        progressService!.SaveProgress(true);
        return true;
    }
}
