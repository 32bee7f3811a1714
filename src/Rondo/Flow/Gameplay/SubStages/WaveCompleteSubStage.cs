using Rondo.Core;
using Rondo.Engine;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// Between two waves: the rewards earned so far, the next wave (with its banner when it is hard or a boss), the
/// running-level snapshot, the one-time rate-us ask, an interstitial one second in and the next wave's spawn after
/// one and a half seconds of game time.
/// </summary>
public sealed class WaveCompleteSubStage : BattleSubStage
{
    public const float InterstitialDelay = 1f;
    public const float NextWaveDelay = 1.5f;

    private ProgressService? _progressService;
    private AdsService? _adsService;
    private AnalyticsService? _analyticsService;
    private GameHud? _hud;

    public WaveCompleteSubStage()
        : base(SubStageName.WaveComplete, SubStageName.EnemySpawn)
    {
    }

    public override void Show()
    {
        _progressService ??= Get.Service<ProgressService>();
        _adsService ??= Get.Service<AdsService>();
        _analyticsService ??= Get.Service<AnalyticsService>();
        _hud ??= PopupManager.Instance?.GetPopupByType<GameHud>(PopupType.GameHud);
        _hud?.ShowNewWaveAnimation();
        var vars = Vars;
        foreach (var hero in vars.HeroesOnLevel)
        {
            hero.ClearPoison();
        }

        _analyticsService?.Events.ChunkCompleted();
        RateUsCheck();
        vars.DropManager?.CollectAll();
        int waves = vars.LevelEconomy?.Waves.Count ?? 0;
        vars.CurrentSoftReward.Value = GameplayUtils.WaveShare(vars.LevelSoftReward, waves, vars.Wave.Value);
        vars.CurrentHeroExpReward.Value = GameplayUtils.WaveShare(vars.LevelHeroExpReward, waves, vars.Wave.Value);
        vars.Wave.Value += 1;
        vars.WaveEconomy = vars.LevelEconomy?.Waves.Find(w => w != null && w.WaveId == vars.Wave.Value);
        vars.CalculateWaveAverageHP();
        if (vars.WaveEconomy != null && vars.WaveEconomy.WaveType != WaveEnemyType.Default)
        {
            PopupManager.Instance?.ShowPopup(PopupType.BossIncomingPopup);
        }

        vars.LevelModelManager?.SaveCurrentLevel();
        if (vars.CurrentLevelOrigin != null)
        {
            _analyticsService?.Events.ChunkStarted(vars.CurrentLevelOrigin.LevelId, vars.Wave.Value);
        }

        After(InterstitialDelay, () =>
        {
            if (_adsService?.IsInterstitialReady(AdPlacements.INTER_TRANSITION) == true)
            {
                _adsService.ShowInterstitial(AdPlacements.INTER_TRANSITION);
            }
        });
        After(NextWaveDelay, () => Finish(SubStageName.EnemySpawn));
    }

    /// <summary>Leaving cancels the pending interstitial and hand-over, so nothing of this level fires in the menus.</summary>
    public override void Hide() => StopRoutines();

    private void RateUsCheck()
    {
        var progress = _progressService?.ProgressData;
        if (progress == null || progress.IsRateUsShowed)
        {
            return;
        }

        var list = Get.GameEconomy.GetConstantIntList("RateUsLevelWave");
        var origin = Vars.CurrentLevelOrigin;
        if (list.Count < 2 || origin == null || origin.LevelId != list[0] || Vars.Wave.Value != list[1])
        {
            return;
        }

        progress.IsRateUsShowed = true;
        _progressService!.SaveProgress(true);
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.RateUsPopup));
        _adsService?.ShowBanner();
    }
}
