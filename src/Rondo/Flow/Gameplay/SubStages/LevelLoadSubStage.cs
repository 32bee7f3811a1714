using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Flow;

/// <summary>
/// Sets up a new level: its economy row and field, the wave and experience counters, the level's full rewards,
/// the analytics of its start and the level-started notification; one frame later the first power-up choice.
/// </summary>
public class LevelLoadSubStage : BattleSubStage
{
    private GameplayStageArgs? _args;

    public LevelLoadSubStage()
        : base(SubStageName.LevelLoad, SubStageName.PowerUpSelection)
    {
    }

    public override void Initialize(object? data)
    {
        base.Initialize(data);
        _args = data as GameplayStageArgs;
    }

    public override void Show()
    {
        var vars = Vars;
        var origin = _args?.Level ?? vars.CurrentLevelOrigin;
        if (origin == null)
        {
            Log.Error("A level was started without a level; back to the menu.");
            NextFrame(() => ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.None, null, FeatureContentType.None)));
            return;
        }

        if (!LoadCurrentLevel(origin))
        {
            NextFrame(() => ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.None, origin, FeatureContentType.None)));
            return;
        }

        var economy = vars.LevelEconomy!;
        vars.LevelType.Value = economy.LevelType;
        vars.Wave.Value = 1;
        vars.Wave.ForceEvent();
        vars.WaveEconomy = economy.Waves.Find(w => w != null && w.WaveId == 1);
        vars.CalculateWaveAverageHP();
        vars.CurrentLevelXp.Value = 0f;
        vars.CurrentMilestone.Value = economy.Milestones.Find(m => m != null && m.MilestoneId == 1);
        vars.InitEconomyValues();
        vars.LevelSoftReward = LevelRewards.SoftOf(economy.RewardArray) ?? 0;
        vars.LevelHeroExpReward = LevelRewards.HeroExpOf(economy.RewardArray) ?? 0;
        vars.CurrentSoftReward.Value = 0;
        vars.CurrentHeroExpReward.Value = 0;
        if (origin.LevelType is LevelType.RescueSpikes or LevelType.RescuePrison)
        {
            InitRescueValues();
        }

        var analytics = Get.Service<AnalyticsService>()?.Events;
        if (origin.IsCampaignLevel)
        {
            analytics?.LevelStarted(origin.LevelId);
            analytics?.ChunkStarted(origin.LevelId, 1);
        }
        else
        {
            analytics?.ExtraLevelStarted(origin.LevelType.ToString());
        }

        ViewEventBus.Publish(new EventLevelStarted(origin.LevelType, origin.IsCampaignLevel));
        Get.Service<HeroesService>()?.NewLevelLoaded();
        FinishNextFrame();
    }

    public override void Hide()
    {
    }

    /// <summary>Finds the level's economy row and makes its field; false (logged) when either is missing.</summary>
    protected virtual bool LoadCurrentLevel(LevelViewOrigin origin)
    {
        var vars = Vars;
        int id = origin.IsCampaignLevel ? origin.LevelTypeId : origin.LevelId;
        var economy = Get.LevelsEconomy.GetLevelEconomy(origin.LevelType, id);
        if (economy == null)
        {
            Log.Error($"Level {origin.LevelId} has no economy row {id}; it cannot start.");
            return false;
        }

        vars.LevelEconomy = economy;
        vars.LevelName.Value = string.Format(CultureInfo.CurrentCulture, "{0}. {1}", origin.LevelId, economy.LevelName);
        var view = LevelView.Instantiate(economy.LevelPrefab);
        if (view == null)
        {
            return false;
        }

        view.UpdateCameraPosition();
        vars.LevelView = view;
        return true;
    }

    /// <summary>The rescue lines set up their own values; nothing here.</summary>
    protected virtual void InitRescueValues()
    {
    }
}

/// <summary>Reading the two level amounts out of a reward record.</summary>
public static class LevelRewards
{
    /// <summary>The amount of the record's first soft-currency reward, or null when it has none.</summary>
    public static int? SoftOf(RewardArray? rewards)
    {
        if (rewards == null)
        {
            return null;
        }

        foreach (var entry in rewards.CurrencyRewards)
        {
            if (entry != null && entry.Type == CurrencyType.Soft)
            {
                return entry.Amount;
            }
        }

        return null;
    }

    /// <summary>The amount of the record's first hero-experience reward, or null when it has none.</summary>
    public static int? HeroExpOf(RewardArray? rewards)
    {
        if (rewards == null)
        {
            return null;
        }

        foreach (var entry in rewards.TokenRewards)
        {
            if (entry != null && entry.TokenType == TokenType.HeroExp)
            {
                return entry.Amount;
            }
        }

        return null;
    }
}
