using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>What the win popup offers for a rewarded video: the bonus and the ad placement that pays it.</summary>
public sealed class LevelWinPopupArgs
{
    /// <summary>The bonus; null when the level's record has nothing to offer (the popup then hides the ad button).</summary>
    public RewardDataEntity? AdReward { get; set; }

    public string? AdRewardName { get; set; }
}

/// <summary>
/// A won level: analytics, the victory sound, the full counters, the reward record (with the talents' soft-currency
/// bonus) granted at once, the level booked as completed and its snapshot dropped, then one second later the win
/// popup. Continue asks for the win interstitial; the bonus button plays a rewarded video that grants the bonus
/// once; either way the level returns to the menu at once.
/// </summary>
public sealed class LevelCompleteSubStage : BattleSubStage
{
    public const float PopupDelay = 1f;

    private AdsService? _adsService;
    private ProgressService? _progressService;
    private AnalyticsService? _analyticsService;
    private RewardArrayApplierService? _rewardService;
    private LevelWinPopup? _popup;
    private LevelWinPopupArgs? _args;

    public LevelCompleteSubStage()
        : base(SubStageName.LevelComplete, SubStageName.LevelComplete)
    {
    }

    public LevelWinPopupArgs? LastArgs => _args;

    public override void Show()
    {
        _adsService ??= Get.Service<AdsService>();
        _progressService ??= Get.Service<ProgressService>();
        _analyticsService ??= Get.Service<AnalyticsService>();
        _rewardService ??= Get.Service<RewardArrayApplierService>();
        var vars = Vars;
        var origin = vars.CurrentLevelOrigin;
        bool campaign = origin?.IsCampaignLevel ?? false;
        if (campaign)
        {
            _analyticsService?.Events.ChunkCompleted();
            _analyticsService?.Events.LevelCompleted(origin!.LevelId, 0);
        }
        else
        {
            _analyticsService?.Events.ExtraLevelCompleted((vars.LevelEconomy?.LevelType ?? LevelType.Default).ToString(), 0);
        }

        AudioHandler.PlaySound(AudioConstants.Victory);
        if (vars.LevelView is LevelViewSpikes spikes)
        {
            spikes.MovingSpikes?.SetSpikesMoving(false);
        }

        vars.CurrentSoftReward.Value = vars.LevelSoftReward;
        vars.CurrentHeroExpReward.Value = vars.LevelHeroExpReward;
        float bonus = vars.TalentsBonusManager?.GetBonusSCMultiplier() ?? 1f;
        var copy = StorageUtils.CloneObjectSerializable(SourceRecord(vars, origin)) ?? new RewardArray();
        var soft = FirstSoft(copy);
        if (soft != null)
        {
            soft.Amount = GameplayUtils.RoundToInt(soft.Amount * bonus);
        }

        vars.CurrentRewards.Clear();
        vars.CurrentRewards.AddRange(copy.GetArray());

        // The reward, the level booked as won and the dropped snapshot go to the file in one write: a run killed
        // at any moment finds the level either not yet won (and plays it again) or won and paid, never paid and
        // still open.
        var batch = _progressService?.BatchSaves();
        try
        {
            GrantAndBook(vars, origin, campaign, soft, bonus);
        }
        finally
        {
            batch?.Dispose();
        }

        var args = _args!;
        After(PopupDelay, () => PopupManager.Instance?.ShowPopup(PopupType.LevelWinPopup, args));
    }

    private void GrantAndBook(LevelViewVars vars, LevelViewOrigin? origin, bool campaign, CurrencyRewardEntity? soft, float bonus)
    {
        _rewardService?.ApplyRewardWithoutAnimation(OperationSourceType.LevelComplete, vars.CurrentRewards.ToArray());

        _popup = PopupManager.Instance?.GetPopupByType<LevelWinPopup>(PopupType.LevelWinPopup);
        if (_popup != null)
        {
            _popup.ContinueClicked += OnContinueClicked;
        }

        _args = new LevelWinPopupArgs();
        var progress = _progressService?.ProgressData;
        if (campaign)
        {
            if (progress != null)
            {
                if (!progress.CompletedLevels.Contains(origin!.LevelId))
                {
                    progress.CompletedLevels.Add(origin.LevelId);
                }

                progress.CurrentLevelModel = null;
            }

            // A record without soft currency has no bonus to offer: the popup hides its ad button.
            _args.AdReward = soft != null ? new CurrencyRewardEntity(CurrencyType.Soft, soft.Amount) : null;
            _args.AdRewardName = AdPlacements.RV_EXTRA_SC;
            _progressService?.SaveProgress(true);
        }
        else
        {
            _args.AdRewardName = AdPlacements.RV_EXTRA_RESCUE;
            var second = StorageUtils.CloneObjectSerializable(SourceRecord(vars, origin)) ?? new RewardArray();
            var entries = second.GetArray();
            RewardDataEntity? reward = null;
            foreach (var entry in entries)
            {
                if (vars.LevelEconomy?.LevelType != LevelType.RescuePrison || entry.RewardType == RewardType.Token)
                {
                    reward = entry;
                    break;
                }
            }

            if (reward != null)
            {
                reward.Amount = GameplayUtils.RoundToInt(reward.Amount * bonus);
            }

            _args.AdReward = reward;
            if (origin != null && vars.LevelEconomy != null)
            {
                Get.Service<RescueLevelService>()?.BookStageCleared(vars.LevelEconomy.LevelType, origin.LevelId);
            }
        }
    }

    public override void Hide()
    {
        StopRoutines();
        if (_popup != null)
        {
            _popup.ContinueClicked -= OnContinueClicked;
            _popup.Hide();
            _popup = null;
        }
    }

    /// <summary>The campaign record, or for a rescue stage its first-clear record when it is the line's newest stage.</summary>
    private static RewardArray? SourceRecord(LevelViewVars vars, LevelViewOrigin? origin)
    {
        var economy = vars.LevelEconomy;
        if (economy == null)
        {
            return null;
        }

        if (origin?.IsCampaignLevel ?? true)
        {
            return economy.RewardArray;
        }

        var line = Get.ViewVars.DungeonOrigins.Value.Find(d => d.LevelType == economy.LevelType);
        if (line != null && economy is Persistence.Economy.RescueLevelEconomyBase rescue && line.LastAvailableStage.Value == origin.LevelId)
        {
            return rescue.FirstRewardArray;
        }

        return economy.RewardArray;
    }

    private static CurrencyRewardEntity? FirstSoft(RewardArray record)
    {
        foreach (var entry in record.CurrencyRewards)
        {
            if (entry != null && entry.Type == CurrencyType.Soft)
            {
                return entry;
            }
        }

        return null;
    }

    private void OnContinueClicked(bool isUseDoubleReward)
    {
        var args = _args;
        if (!isUseDoubleReward)
        {
            if (_adsService?.IsInterstitialReady(AdPlacements.INTER_WIN) == true)
            {
                _adsService.ShowInterstitial(AdPlacements.INTER_WIN);
            }
        }
        else if (Get.ViewVars.IsRewardedVideoAvailable.Value && args?.AdReward != null && _adsService != null)
        {
            var reward = args.AdReward;
            var service = _rewardService;
            _adsService.StartRewardedVideo(args.AdRewardName ?? AdPlacements.RV_EXTRA_SC, () => service?.ApplyRewardWithoutAnimation(OperationSourceType.LevelComplete, reward), null, null);
        }

        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelCompleted, Vars.CurrentLevelOrigin, FeatureContentType.None));
    }
}

/// <summary>
/// A lost level: analytics, the defeat sound, the partial rewards of boss and rescue campaign levels (by the health
/// the enemies have left), the record granted at once, the snapshot dropped, and the lose popup with its bonus
/// video and the panels that send the player to a feature that would make the heroes stronger.
/// </summary>
public sealed class LevelFailSubStage : BattleSubStage
{
    private AdsService? _adsService;
    private ProgressService? _progressService;
    private AnalyticsService? _analyticsService;
    private RewardArrayApplierService? _rewardService;
    private LevelLosePopup? _popup;

    public LevelFailSubStage()
        : base(SubStageName.LevelFail, SubStageName.LevelFail)
    {
    }

    /// <summary>
    /// The share of the enemies' health still standing: for a boss level the health of the enemies on the field over
    /// their base health (0 when none is left, so nothing divides 0 by 0), the rescue views' own measure, else 1.
    /// </summary>
    public static float RemainingHealthFraction(LevelViewVars vars, LevelType type)
    {
        switch (type)
        {
            case LevelType.BossLevel:
                float health = 0f;
                float baseHealth = 0f;
                foreach (var enemy in vars.EnemiesOnLevel)
                {
                    health += enemy.ViewOrigin.Health.Value;
                    baseHealth += enemy.BaseHealth;
                }

                return baseHealth > 0f ? health / baseHealth : 0f;
            case LevelType.RescueSpikes:
            case LevelType.RescuePrison:
                return vars.LevelView is IRescueLevelView rescue ? rescue.GetEnemyBlockRemainingHealthPercent() : 1f;
            default:
                return 1f;
        }
    }

    public override void Show()
    {
        _adsService ??= Get.Service<AdsService>();
        _progressService ??= Get.Service<ProgressService>();
        _analyticsService ??= Get.Service<AnalyticsService>();
        _rewardService ??= Get.Service<RewardArrayApplierService>();
        var vars = Vars;
        var origin = vars.CurrentLevelOrigin;
        var type = origin?.LevelType ?? LevelType.Default;
        if (origin?.IsCampaignLevel ?? false)
        {
            _analyticsService?.Events.ChunkFailed();
            _analyticsService?.Events.LevelFailed(origin.LevelId, 0, "LevelFail");
        }
        else
        {
            _analyticsService?.Events.ExtraLevelFailed(type.ToString(), 0, "LevelFail");
        }

        AudioHandler.PlaySound(AudioConstants.Defeat);
        if (type is LevelType.RescueSpikes or LevelType.RescuePrison or LevelType.BossLevel && (origin?.IsCampaignLevel ?? false))
        {
            float done = 1f - RemainingHealthFraction(vars, type);
            var rewards = vars.LevelEconomy?.RewardArray;
            if (LevelRewards.SoftOf(rewards) is { } soft)
            {
                vars.CurrentSoftReward.Value = GameplayUtils.RoundToInt(done * soft);
            }

            if (LevelRewards.HeroExpOf(rewards) is { } exp)
            {
                vars.CurrentHeroExpReward.Value = GameplayUtils.RoundToInt(done * exp);
            }
        }

        float bonus = vars.TalentsBonusManager?.GetBonusSCMultiplier() ?? 1f;
        vars.CurrentRewards.Clear();
        vars.CurrentRewards.Add(new CurrencyRewardEntity(CurrencyType.Soft, GameplayUtils.RoundToInt(vars.CurrentSoftReward.Value * bonus)));
        vars.CurrentRewards.Add(new TokenRewardEntity(TokenType.HeroExp, vars.CurrentHeroExpReward.Value));

        // The partial reward and the dropped snapshot in one write: a kill never leaves the level paid and resumable.
        using (_progressService?.BatchSaves())
        {
            _rewardService?.ApplyRewardWithoutAnimation(OperationSourceType.LevelFail, vars.CurrentRewards.ToArray());
            if (EnumUtils.IsDefaultLevel(vars.LevelEconomy?.LevelType ?? LevelType.Default) && _progressService?.ProgressData != null)
            {
                _progressService.ProgressData.CurrentLevelModel = null;
                _progressService.SaveProgress(true);
            }
        }

        _popup = PopupManager.Instance?.GetPopupByType<LevelLosePopup>(PopupType.LevelLosePopup);
        if (_popup != null)
        {
            _popup.ContinueClicked += OnContinueClicked;
            _popup.RedirectClicked += OnRedirectClicked;
            PopupManager.Instance!.ShowPopup(PopupType.LevelLosePopup);
        }
        else
        {
            Log.Error("The lose popup is missing; back to the menu.");
            NextFrame(() => OnContinueClicked(false));
        }
    }

    public override void Hide()
    {
        StopRoutines();
        if (_popup != null)
        {
            _popup.ContinueClicked -= OnContinueClicked;
            _popup.RedirectClicked -= OnRedirectClicked;
            _popup.Hide();
            _popup = null;
        }
    }

    private void OnContinueClicked(bool isUseDoubleReward)
    {
        int amount = Vars.CurrentSoftReward.Value;
        if (isUseDoubleReward && amount != 0 && Get.ViewVars.IsRewardedVideoAvailable.Value && _adsService != null)
        {
            var service = _rewardService;
            _adsService.StartRewardedVideo(AdPlacements.RV_EXTRA_SC, () => service?.ApplyReward(OperationSourceType.Shop, new CurrencyRewardEntity(CurrencyType.Soft, amount)), null, null);
        }

        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelFailed, Vars.CurrentLevelOrigin, FeatureContentType.None));
    }

    private void OnRedirectClicked(FeatureContentType feature) =>
        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelFailed, Vars.CurrentLevelOrigin, feature));
}

/// <summary>
/// The first time the last hero falls: the fallen heroes are offered for a rewarded revive. A pick plays the
/// video; when it pays, the hero comes back and the fight goes on. Closing the offer, finding no video, or a video
/// that ends without paying all lead to the level's loss, so the level never waits for ever.
/// </summary>
public sealed class LastChanceSubStage : BattleSubStage
{
    private AdsService? _adsService;
    private HeroesService? _heroesService;
    private LastChancePopup? _popup;
    private bool _decided;

    public LastChanceSubStage()
        : base(SubStageName.LastChance, SubStageName.LevelFail)
    {
    }

    public override void Show()
    {
        _adsService ??= Get.Service<AdsService>();
        _heroesService ??= Get.Service<HeroesService>();
        _decided = false;
        var vars = Vars;
        vars.IsLastChanceUsed = true;
        PublisherAnalytics.Current.RewardedOfferShown(AdPlacements.RV_LAST_CHANCE, string.Empty);
        var list = new List<HeroCharacterViewOrigin>();
        foreach (var (type, entry) in vars.HeroesHistory)
        {
            var origin = DisplayHero.Make(_heroesService, type, entry);
            if (origin != null)
            {
                list.Add(origin);
            }
        }

        _popup = PopupManager.Instance?.GetPopupByType<LastChancePopup>(PopupType.LastChancePopup);
        if (_popup == null || list.Count == 0)
        {
            NextFrame(() => Decide(SubStageName.LevelFail));
            return;
        }

        _popup.OnLastChanceUsed += OnLastChanceUsed;
        PopupManager.Instance!.ShowPopup(PopupType.LastChancePopup, list);
    }

    public override void Hide()
    {
        StopRoutines();
        if (_popup != null)
        {
            _popup.OnLastChanceUsed -= OnLastChanceUsed;
            _popup.Hide();
            _popup = null;
        }
    }

    private void Decide(SubStageName next)
    {
        if (_decided)
        {
            return;
        }

        _decided = true;
        Finish(next);
    }

    private void OnLastChanceUsed(HeroCharacterViewOrigin? origin)
    {
        if (origin == null || !Get.ViewVars.IsRewardedVideoAvailable.Value || _adsService == null)
        {
            if (origin != null)
            {
                Log.Info("No rewarded video for the last chance; the level is lost.");
            }

            NextFrame(() => Decide(SubStageName.LevelFail));
            return;
        }

        var type = origin.WeaponType;
        var heroes = _heroesService;
        _adsService.StartRewardedVideo(
            AdPlacements.RV_LAST_CHANCE,
            () =>
            {
                if (_decided)
                {
                    return;
                }

                heroes?.ReviveHero(type, true);
                Decide(FightStage);
            },
            () => NextFrame(() => Decide(SubStageName.LevelFail)),
            () => NextFrame(() => Decide(SubStageName.LevelFail)));
    }
}

/// <summary>Builds the stand-in of a fallen hero that the last-chance offer and a resumed level's HUD show.</summary>
public static class DisplayHero
{
    /// <summary>The view data of a fallen hero of <paramref name="type"/> with what it had done; null when there is no such hero.</summary>
    public static HeroCharacterViewOrigin? Make(HeroesService? heroes, WeaponType type, LevelHeroModel entry)
    {
        var meta = heroes?.GetMetaHero(type);
        if (meta == null)
        {
            return null;
        }

        var view = ViewGenerator.GetOrCreateItemView<HeroCharacterView>(BattlePaths.HeroBall(type));
        var weapon = WeaponFactory.CreateWeapon(meta.WeaponEconomy);
        if (view == null || weapon == null)
        {
            if (view != null)
            {
                ViewGenerator.ReleaseItemView(view);
            }

            return null;
        }

        var hero = CharacterFactory.CreateCharacter<HeroCharacter>(weapon, view);
        hero.Init(meta.WeaponEconomy);
        hero.ViewOrigin.Icon = meta.ViewOrigin.Icon;
        hero.ViewOrigin.WeaponName = meta.ViewOrigin.WeaponName;
        hero.SetModel(entry);
        hero.ViewOrigin.Health.Value = entry.Health;
        hero.ViewOrigin.IsAlive.Value = false;
        hero.Destroy();
        return hero.ViewOrigin;
    }
}
