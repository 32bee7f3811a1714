/*
 * Turns game events into progress on daily quest rows. The factory picks a class by the row's
 * type; its constructor fills the view model from the saved model and subscribes to what it
 * counts, if anything, and a counted event ends in IncreaseProgress, which updates both models. On
 * a claim, DailyQuestsService calls SetClaimed and then TryLevelUp, and disposes the task when no
 * level is left. Model belongs to the saved progress, but nothing here writes the save: counts are
 * stored when other code saves.
 */
using System.Globalization;
using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The live object behind one daily-quest row.</summary>
public interface IQuestTask : IDisposable
{
    int TaskID { get; }

    int GetLevel();

    /// <summary>
    /// False means the task was already on its last level: the caller then disposes it and drops
    /// it.
    /// </summary>
    bool TryLevelUp();

    /// <summary>
    /// Call before TryLevelUp, which clears the mark again when a next level exists.
    /// </summary>
    void SetClaimed();

    void Reset();
}

/// <summary>
/// Counts one kind of game event into its row's saved progress, keeps the row's view model current and climbs
/// the row's levels when claimed; the excess of a count carries into the next level.
/// </summary>
public abstract class BaseQuestTask : IQuestTask
{
    /// <summary>
    /// Both lists keep what Dispose must give back; a bus handler left out of them would go on
    /// counting for a disposed task.
    /// </summary>
    private readonly List<SubscriptionToken?> _serviceTokens = new();
    private readonly List<SubscriptionToken?> _viewTokens = new();

    protected BaseQuestTask(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
    {
        TaskID = economy.TaskID;
        Origin = origin;
        Economy = economy;
        Model = model;
        // HasRedirect is read before a derived constructor's body has run, so overrides must not
        // depend on fields set there. RedirectAction is bound as a delegate and runs the override
        // when it is invoked.
        origin.HasRedirect = HasRedirect;
        origin.Redirect = RedirectAction;
        InitOriginLevelData();
    }

    public int TaskID { get; }

    protected QuestTaskViewOrigin Origin { get; }

    protected QuestTaskEconomy Economy { get; }

    protected QuestTaskModel Model { get; }

    public virtual bool HasRedirect => false;

    public static string ProgressText(int progress, int goal) =>
        progress.ToString(CultureInfo.InvariantCulture) + "/" + goal.ToString(CultureInfo.InvariantCulture);

    /// <summary>The saved level, clamped to the row's levels (a shrunk economy leaves the task on its last level).</summary>
    public virtual int GetLevel() => Economy.LevelsData.Count == 0 ? 0 : Math.Clamp(Model.Level, 0, Economy.LevelsData.Count - 1);

    private QuestTaskLevelData Current => Economy.LevelsData.Count == 0 ? new QuestTaskLevelData() : Economy.LevelsData[GetLevel()];

    private bool IsLastLevel => GetLevel() >= Economy.LevelsData.Count - 1;

    public virtual bool TryLevelUp()
    {
        if (GetLevel() + 1 < Economy.LevelsData.Count)
        {
            Model.Level = GetLevel() + 1;
            // Subtracts the goal just claimed, so this must run before InitOriginLevelData
            // replaces Origin.Goal. With goals of 3 and 5 and a count of 4, the row goes on at
            // 1/5.
            Model.Progress -= Origin.Goal.Value;
            Origin.IsCanClaim.Value = false;
            Model.IsClaimed = false;
            // Sets IsCanClaim again from the carried count: with goals of 3 and 2 and a count of
            // 5, the next level is claimable at once.
            InitOriginLevelData();
            return true;
        }

        Origin.IsCanClaim.Value = false;
        return false;
    }

    public virtual void SetClaimed()
    {
        Model.IsClaimed = true;
        Origin.Claimed?.Invoke(Origin);
    }

    /// <summary>
    /// Subscriptions stay, so a reset task goes on counting. Excess progress is dropped, unlike in
    /// TryLevelUp.
    /// </summary>
    public virtual void Reset()
    {
        Model.IsClaimed = false;
        Model.Level = 0;
        Model.Progress = 0;
        InitOriginLevelData();
        Origin.IsCompleted = false;
        Origin.IsCanClaim.Value = false;
    }

    public virtual void Dispose()
    {
        ServiceEventBus.Unsubscribe(_serviceTokens);
        _serviceTokens.Clear();
        ViewEventBus.Unsubscribe(_viewTokens);
        _viewTokens.Clear();
        // The view model outlives the task, so its Redirect is cleared to let go of this object.
        Origin.Redirect = null;
    }

    public virtual void RedirectAction()
    {
    }

    public virtual void InitProgressText(int withIncrease) => Origin.ProgressText = ProgressText(Model.Progress + withIncrease, Origin.Goal.Value);

    /// <summary>Counts one event; stops once the last level's goal is reached.</summary>
    public virtual void IncreaseProgress()
    {
        // Earlier levels count past their goal so that the excess can carry over: a first level
        // with goal 3 can stand at 5/3 until claimed. The last level stops counting at its goal.
        if (Model.Progress >= Origin.Goal.Value && IsLastLevel)
        {
            return;
        }

        // ProgressText raises no change of its own, so it is written before Origin.Progress, whose
        // listeners can then read the new text.
        InitProgressText(1);
        Model.Progress += 1;
        Origin.Progress.Value = Model.Progress;
        if (Model.Progress >= Current.Goal)
        {
            Origin.IsCanClaim.Value = true;
        }
    }

    protected void Subscribe<T>(Action<T> action) where T : EventBase => _serviceTokens.Add(ServiceEventBus.Subscribe(action));

    protected void SubscribeOnView<T>(Action<T> action) where T : EventBase => _viewTokens.Add(ViewEventBus.Subscribe(action));

    private void InitOriginLevelData()
    {
        var level = Current;
        Origin.Goal.Value = level.Goal;
        Origin.ProgressText = ProgressText(Model.Progress, level.Goal);
        Origin.Reward.Value = level.EventTokens;
        Origin.Progress.Value = Model.Progress;
        // Claimable is derived from the count and not saved, so a level reached but not claimed is
        // claimable again after a restart.
        Origin.IsCanClaim.Value = Model.Progress >= level.Goal;
    }

    protected static void HideQuestsPopup() => PopupManager.Instance?.HidePopupByType(PopupType.DailyQuestsPopup);

    /// <summary>Closes the quests and opens a bar screen and its popup.</summary>
    protected static void GoToScreen(MetaHudScreenType screen, PopupType popup)
    {
        HideQuestsPopup();
        ViewEventBus.Publish(new EventRequestChangeHudScreen(screen));
        ViewEventBus.Publish(new EventRequestShowPopup(popup));
    }
}

/// <summary>Counts each new local day seen with trusted time.</summary>
public sealed class QuestTask_LoginDays : BaseQuestTask
{
    /// <summary>
    /// Key of the last counted day in the statistics, apart from the task's model, so Reset leaves
    /// that day in place.
    /// </summary>
    public const string LastLoginDayKey = "LastLoginDayKey";

    /// <summary>
    /// The row's note while the day cannot be counted: a day counts only by the checked clock of the time server,
    /// and without a connection the game never gets it (the device's own clock could be set to any day).
    /// </summary>
    public const string OfflineNotice = "Counts once online";

    private bool _listening;

    public QuestTask_LoginDays(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model)
    {
        CheckLoginDay();
        if (!NetworkTimeHelper.IsHaveNotCheatedTime)
        {
            // The event is static and would keep a disposed task alive and counting, hence the
            // flag that tells Dispose to unsubscribe.
            NetworkTimeHelper.OnNetworkTimeGet += OnNetworkTime;
            _listening = true;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_listening)
        {
            NetworkTimeHelper.OnNetworkTimeGet -= OnNetworkTime;
            _listening = false;
        }
    }

    /// <summary>After a daily reset set this task back to 0, counts the login of the day that caused it.</summary>
    public void CountResetDay()
    {
        // The test for 0 keeps a second call from counting the same day twice.
        if (NetworkTimeHelper.IsHaveNotCheatedTime && Origin.Progress.Value == 0)
        {
            IncreaseProgress();
            var statistics = ServiceLocator.Get<GameStatisticService>();
            if (statistics != null)
            {
                // Marks today as counted; otherwise the next CheckLoginDay would add the same day
                // again.
                statistics.ActionTimeData[LastLoginDayKey] = NetworkTimeHelper.GetLocalTime().Date;
            }
        }
    }

    /// <summary>
    /// The argument is ignored because CheckLoginDay reads the trusted state itself.
    /// </summary>
    private void OnNetworkTime(bool trusted) => CheckLoginDay();

    private void CheckLoginDay()
    {
        bool trusted = NetworkTimeHelper.IsHaveNotCheatedTime;
        Origin.Notice.Value = trusted || Origin.Progress.Value >= Origin.Goal.Value ? string.Empty : OfflineNotice;
        if (!trusted)
        {
            return;
        }

        var statistics = ServiceLocator.Get<GameStatisticService>();
        if (statistics == null)
        {
            return;
        }

        var today = NetworkTimeHelper.GetLocalTime().Date;
        var days = statistics.ActionTimeData;
        // Counts a day later than the last one: the same day or a clock set back adds nothing, and
        // three days away add one, not three.
        if (!days.TryGetValue(LastLoginDayKey, out var last) || last.Date < today)
        {
            IncreaseProgress();
            days[LastLoginDayKey] = today;
        }
    }
}

/// <summary>Counts every campaign level started, whatever its type.</summary>
public class QuestTask_PlayCampaign : BaseQuestTask
{
    /// <summary>
    /// Derived classes get their override of OnLevelStarted called through this subscription;
    /// subscribing again would count a level twice.
    /// </summary>
    public QuestTask_PlayCampaign(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model) => SubscribeOnView<EventLevelStarted>(OnLevelStarted);

    public override bool HasRedirect => true;

    /// <summary>
    /// Not read by the campaign count below; rescue tasks compare the started level with their
    /// override.
    /// </summary>
    public virtual LevelType LevelType => LevelType.Default;

    public override void RedirectAction()
    {
        HideQuestsPopup();
        ViewEventBus.Publish(new EventRequestLoadLevel(MetaViewVars.Current.NextLevelToPlay));
    }

    protected virtual void OnLevelStarted(EventLevelStarted e)
    {
        if (e.IsCampaignLevel)
        {
            IncreaseProgress();
        }
    }
}

/// <summary>Counts rescue levels of one type outside the campaign.</summary>
public abstract class QuestTask_PlayRescue : QuestTask_PlayCampaign
{
    protected QuestTask_PlayRescue(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model)
    {
    }

    public override void RedirectAction()
    {
        HideQuestsPopup();
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.DungeonScreen));
    }

    protected override void OnLevelStarted(EventLevelStarted e)
    {
        // A campaign level of the same type is left to the campaign task, so one start does not
        // count on both.
        if (e.Type == LevelType && !e.IsCampaignLevel)
        {
            IncreaseProgress();
        }
    }
}

/// <summary>
/// Made for rows of type PlayKingNightmare. It supplies the level type to match; the counting and
/// the redirect are inherited.
/// </summary>
public sealed class QuestTask_PlaySpikeRescue : QuestTask_PlayRescue
{
    public QuestTask_PlaySpikeRescue(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model)
    {
    }

    public override LevelType LevelType => LevelType.RescueSpikes;
}

/// <summary>
/// Made for rows of type PlayRoyalSiege, and differs from the spike rescue task in the level type
/// alone.
/// </summary>
public sealed class QuestTask_PlayPrison : QuestTask_PlayRescue
{
    public QuestTask_PlayPrison(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model)
    {
    }

    public override LevelType LevelType => LevelType.RescuePrison;
}

/// <summary>A task whose redirect opens the hero collection.</summary>
public abstract class QuestTask_HeroCollection : BaseQuestTask
{
    protected QuestTask_HeroCollection(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model)
    {
    }

    public override bool HasRedirect => true;

    public override void RedirectAction() => GoToScreen(MetaHudScreenType.HeroCollection, PopupType.HeroCollectionScreen);
}

/// <summary>
/// Adds one per upgrade event without looking at the event's content.
/// </summary>
public sealed class QuestTast_UpgradeHeroSlot : QuestTask_HeroCollection
{
    public QuestTast_UpgradeHeroSlot(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model) => SubscribeOnView<EventHeroSlotUpgraded>(_ => IncreaseProgress());
}

public sealed class QuestTask_UpgradeGearSlot : QuestTask_HeroCollection
{
    public QuestTask_UpgradeGearSlot(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model) => SubscribeOnView<EventGearUpgraded>(_ => IncreaseProgress());
}

/// <summary>One per salvage action, whatever the number of items.</summary>
public sealed class QuestTask_SalvageGear : QuestTask_HeroCollection
{
    public QuestTask_SalvageGear(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model) => SubscribeOnView<EventSalvageItems>(_ => IncreaseProgress());

    /// <summary>Goes to the heroes and opens the salvage there.</summary>
    public override void RedirectAction() => GoToScreen(MetaHudScreenType.HeroCollection, PopupType.SalvageGearPopup);
}

/// <summary>Summoning has no event to count: the task exists and never counts.</summary>
public sealed class QuestTask_GachaSummonHeroes : BaseQuestTask
{
    public QuestTask_GachaSummonHeroes(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model)
    {
    }
}

/// <summary>
/// Counts like the upgrade tasks above but sends the player to the talents screen, hence the plain
/// base class.
/// </summary>
public sealed class QuestTask_UpgradeTalents : BaseQuestTask
{
    public QuestTask_UpgradeTalents(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model)
        : base(origin, economy, model) => SubscribeOnView<EventTalentUpgraded>(_ => IncreaseProgress());

    public override bool HasRedirect => true;

    public override void RedirectAction() => GoToScreen(MetaHudScreenType.Talents, PopupType.TalentsScreen);
}

/// <summary>Makes the task object of a row's kind.</summary>
public static class QuestTasksFactory
{
    /// <summary>
    /// Creating a task has effects at once: it can subscribe, and a login task may count today, so
    /// a row must have one live task at a time. An unknown type gives null, and the service then
    /// lists the row without a live task.
    /// </summary>
    public static IQuestTask? CreateQuestTask(QuestTaskViewOrigin origin, QuestTaskEconomy economy, QuestTaskModel model) => economy.TaskType switch
    {
        QuestTaskType.LoginDays => new QuestTask_LoginDays(origin, economy, model),
        QuestTaskType.PlayCampaign => new QuestTask_PlayCampaign(origin, economy, model),
        QuestTaskType.PlayKingNightmare => new QuestTask_PlaySpikeRescue(origin, economy, model),
        QuestTaskType.PlayRoyalSiege => new QuestTask_PlayPrison(origin, economy, model),
        QuestTaskType.UpgradeHeroSlot => new QuestTast_UpgradeHeroSlot(origin, economy, model),
        QuestTaskType.UpgradeGearSlot => new QuestTask_UpgradeGearSlot(origin, economy, model),
        QuestTaskType.GachaSummonHeroes => new QuestTask_GachaSummonHeroes(origin, economy, model),
        QuestTaskType.SalvageGear => new QuestTask_SalvageGear(origin, economy, model),
        QuestTaskType.UpgradeTalents => new QuestTask_UpgradeTalents(origin, economy, model),
        _ => null,
    };
}
