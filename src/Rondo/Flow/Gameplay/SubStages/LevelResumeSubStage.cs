/*
 * Restores a running level from its saved model in a single pass of Show. The model is picked,
 * checked by LevelModelValidator, and then written into the shared level variables that the HUD
 * and the other sub-stages read. The order matters: the economy row comes first, because the
 * waves, milestone and reward totals are looked up in it. Show ends in one of two ways, each a
 * frame later: EnemySpawn after a restored level, or LevelLoad with the same arguments after a
 * rejected model.
 */
using System.Globalization;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// Rebuilds a level from its snapshot at the saved wave: the field, the counters, the heroes (the fallen ones only
/// on the HUD and in the level's history, so they can still be revived), the power-ups, the earned rewards and the
/// talents' counters; one frame later the saved wave spawns. A snapshot that cannot be resumed is dropped (logged)
/// and the level starts afresh instead.
/// </summary>
public sealed class LevelResumeSubStage : BattleSubStage
{
    private ProgressService? _progressService;
    private HeroesService? _heroesService;
    private GameplayStageArgs? _args;

    public LevelResumeSubStage()
        : base(SubStageName.LevelResume, SubStageName.EnemySpawn)
    {
    }

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _args = data as GameplayStageArgs;
    }

    public override void Show()
    {
        _progressService ??= Get.Service<ProgressService>();
        _heroesService ??= Get.Service<HeroesService>();
        var vars = Vars;
        var levels = Get.LevelsEconomy;
        // The level model manager's model wins; the one in the saved progress is used only when
        // there is no manager or it returns null.
        var model = vars.LevelModelManager?.GetOrCreateModel() ?? _progressService?.ProgressData?.CurrentLevelModel;
        string? problem = LevelModelValidator.Problem(model, levels);
        if (problem != null)
        {
            Log.Error("CHECK RESUME PROGRESS. SETUP NOT FOUND " + (model?.Level.ToString(CultureInfo.InvariantCulture) ?? string.Empty) + ": " + problem + "; the snapshot is dropped and the level starts afresh.");
            // The rejected model is cleared and saved before the hand-over, so the saved progress
            // no longer holds it when the level starts afresh.
            if (_progressService?.ProgressData != null)
            {
                _progressService.ProgressData.CurrentLevelModel = null;
                _progressService.SaveProgress(true);
            }

            // The local copy keeps this Show's arguments for the delayed call, even if Initialize
            // replaces the field before the next frame.
            var args = _args;
            NextFrame(() => Finish(SubStageName.LevelLoad, args));
            return;
        }

        // The null-forgiving operators here and on the next line rest on the validation above:
        // both lookups must succeed for a model that passed it.
        var setup = levels.LevelSetups.Find(s => s.LevelId == model!.Level)!;
        var economy = levels.GetLevelEconomy(setup.LevelType, setup.LevelTypeId)!;
        // Must be set before Wave changes, since the HUD's wave listener reads the number of waves
        // from LevelEconomy.
        vars.LevelEconomy = economy;
        vars.LevelType.Value = economy.LevelType;
        vars.LevelName.Value = string.Format(CultureInfo.CurrentCulture, "{0}. {1}", model!.Level, economy.LevelName);
        var view = LevelView.Instantiate(economy.LevelPrefab);
        if (view != null)
        {
            view.UpdateCameraPosition();
            vars.LevelView = view;
        }

        vars.Wave.Value = model.Wave;
        vars.Wave.ForceEvent();
        vars.WaveEconomy = economy.Waves.Find(w => w != null && w.WaveId == model.Wave);
        vars.CalculateWaveAverageHP();
        vars.CurrentLevelXp.Value = model.CurrentExp;
        vars.CurrentMilestone.Value = economy.Milestones.Find(m => m != null && m.MilestoneId == model.ExpMilestone);
        vars.InitEconomyValues();
        vars.IsLastChanceUsed = model.IsLastChanceUsed;
        vars.LuckyChancesUsed = model.LuckyChances;

        var hud = PopupManager.Instance?.GetPopupByType<GameHud>(PopupType.GameHud);
        foreach (var entry in model.Heroes)
        {
            // A health of exactly 0 counts as fallen, and the continue below keeps such a hero
            // from reaching SpawnHero.
            if (entry.Health <= 0f)
            {
                vars.HeroesHistory[entry.WeaponType] = entry;
                var fallen = DisplayHero.Make(_heroesService, entry.WeaponType, entry);
                if (fallen != null)
                {
                    hud?.AddHeroToHud(fallen);
                }

                continue;
            }

            var hero = _heroesService?.SpawnHero(entry.WeaponType);
            if (hero != null)
            {
                // The saved health is written after SetModel, so it is the last value set.
                hero.SetModel(entry);
                hero.ViewOrigin.Health.Value = entry.Health;
            }
        }

        vars.PowerUpManager?.CreatePowerUps(model.PowerUps);
        int waves = economy.Waves.Count;
        vars.LevelSoftReward = LevelRewards.SoftOf(economy.RewardArray) ?? 1;
        vars.LevelHeroExpReward = LevelRewards.HeroExpOf(economy.RewardArray) ?? 1;
        // The earned amounts are worked out again from the level's totals, its wave count and the
        // saved wave, not read from the snapshot.
        vars.CurrentSoftReward.Value = GameplayUtils.WaveShare(vars.LevelSoftReward, waves, model.Wave);
        vars.CurrentHeroExpReward.Value = GameplayUtils.WaveShare(vars.LevelHeroExpReward, waves, model.Wave);
        vars.TalentsBonusManager?.ResumeFromModel(model.TalentsLevelModel);

        var analytics = Get.Service<AnalyticsService>()?.Events;
        // Default levels are reported by number and wave, other types by their type name alone.
        if (economy.LevelType == LevelType.Default)
        {
            analytics?.LevelStarted(model.Level);
            analytics?.ChunkStarted(model.Level, model.Wave);
        }
        else
        {
            analytics?.ExtraLevelStarted(economy.LevelType.ToString());
        }

        FinishNextFrame();
    }

    public override void Hide()
    {
    }
}
