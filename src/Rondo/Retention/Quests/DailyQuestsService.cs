/*
 * Runs the daily quests from load to claim. Init hooks the service to the buses and the clock;
 * InitFeature then joins the economy rows with the saved model into the view models in Origin and
 * the live tasks in _tasks. Tasks count by themselves; a claim pays their tokens into the day and
 * week counts, from which CheckRewards derives the chests that can open. OnSecond drives the
 * resets and the countdown. Token counts and claimed states live both in _model, which is saved,
 * and in Origin, which is shown, so a change must reach both.
 */
using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// Daily quests: a fixed list of tasks, each counting one kind of action, claimed for quest tokens that count
/// towards the day and the week; token chests open when their category's count reaches their target. The day and
/// week counts start again after a number of local calendar days, read from the trusted clock.
/// </summary>
public sealed class DailyQuestsService : Service
{
    public const string DailyResetKey = "DailyQuestDailyReset";
    public const string WeeklyResetKey = "DailyQuestWeeklyReset";

    /// <summary>
    /// Holds the tasks that can still count. A row leaves it when its last level is claimed and
    /// comes back at the next daily reset.
    /// </summary>
    private readonly List<IQuestTask> _tasks = new();
    private DailyQuestsModel? _model;
    /// <summary>
    /// Set as the last step of InitFeature, which both the progress event and the main-screen show
    /// can call; a second build would subscribe a second set of tasks and count events twice.
    /// </summary>
    private bool _initialised;
    private GameTimeService? _clock;

    public DailyQuestsViewOrigin Origin { get; } = new();

    /// <summary>
    /// InitFeature does not wait for this flag, so tasks already count from the moment progress
    /// loads, before the feature is unlocked.
    /// </summary>
    public EventVariable<bool> IsFeatureActive { get; } = new(false);

    public IReadOnlyList<IQuestTask> Tasks => _tasks;

    public DailyQuestsModel? Model => _model;

    protected internal override void Init()
    {
        base.Init();
        Subscribe<EventProgressLoaded>(_ => InitFeature());
        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
        SubscribeOnView<EventMetaMainSubStageShowed>(_ => OnMetaMainSubStageShowed());
        SubscribeOnView<EventRequestClaimDailyQuestTaskReward>(e => OnClaimDailyQuestTaskReward(e.Origin));
        SubscribeOnView<EventRequestClaimDailyQuestReward>(e => OnClaimDailyQuestReward(e.Origin));
        _clock = ServiceLocator.Get<GameTimeService>();
        if (_clock != null)
        {
            _clock.OnRealTimeSecond += OnSecond;
        }
    }

    /// <summary>Builds the model's defaults, the task and chest view models and the live tasks; once per run.</summary>
    public void InitFeature()
    {
        var progress = ServiceLocator.Get<ProgressService>()?.ProgressData;
        if (_initialised || progress == null)
        {
            return;
        }

        var economy = EconomyUtils.GetEconomy<GameEconomy>();
        Origin.TaskOrigins.Clear();
        Origin.RewardOrigins.Clear();
        _model = progress.DailyQuestsModel ??= new DailyQuestsModel();
        // A date of MinValue marks a model that was never set up. The defaults stamp both dates
        // with the current time, so the reset check further down finds 0 days passed and leaves
        // the new model alone.
        if (_model.LastDailyResetDate == DateTime.MinValue)
        {
            SetModelDefaults(economy);
        }

        foreach (var row in economy.DailyQuestTasks)
        {
            var model = FindOrAddModel(row.TaskID);
            var origin = new QuestTaskViewOrigin(row.TaskID, row.TaskType, row.Description);
            origin.IsCanClaim.AddListener(OnAnyCanClaimChanged, false);
            Origin.TaskOrigins.Add(origin);
            // A saved claimed flag means the last level was claimed, since TryLevelUp clears it
            // when another level follows. Such a row gets no live task; its view model is filled
            // by hand, with Progress set to the goal.
            if (model.IsClaimed)
            {
                var level = LevelOf(row, model.Level);
                origin.Goal.Value = level.Goal;
                origin.ProgressText = BaseQuestTask.ProgressText(model.Progress, level.Goal);
                origin.Reward.Value = level.EventTokens;
                origin.Progress.Value = level.Goal;
                origin.IsCanClaim.Value = false;
                origin.IsCompleted = true;
                continue;
            }

            var task = QuestTasksFactory.CreateQuestTask(origin, row, model);
            if (task != null)
            {
                _tasks.Add(task);
            }
        }

        var icons = SettingsScriptableObject<IconsSettings>.Asset;
        foreach (var row in economy.DailyQuestRewards)
        {
            var icon = icons?.GetDailyChestIcon(row.RewardCategory);
            var chest = new QuestRewardViewOrigin(row, icon?.Icon, icon?.IconOpened);
            chest.ClaimState.Value = SavedState(row.RewardId);
            Origin.RewardOrigins.Add(chest);
        }

        Origin.DailyTokens.Value = _model.DailyTokens;
        Origin.WeeklyTokens.Value = _model.WeeklyTokens;
        UpdateNotification();
        // Runs after the rows, chests and token counts are in place because a due reset rewrites
        // them, and before CheckRewards so that chests are judged by the counts left after it.
        TryResetQuests();
        SetNewTimer();
        CheckRewards();
        _initialised = true;
    }

    /// <summary>Runs the daily and weekly resets that are due by the trusted local date.</summary>
    public void TryResetQuests()
    {
        if (_model == null)
        {
            return;
        }

        var economy = EconomyUtils.GetEconomy<GameEconomy>();
        var now = NetworkTimeHelper.GetLocalTime();
        bool changed = false;
        // Compares dates without their time of day: with 1, a reset at 23:59 is followed by the
        // next at 00:00. A clock that moved back gives a negative count and no reset. The constant
        // must be at least 1, since 0 would hold again on each tick of the same day.
        if ((now.Date - _model.LastDailyResetDate.Date).Days >= economy.GetConstantIntValue(DailyResetKey))
        {
            changed = true;
            _model.DailyTokens = 0;
            Origin.DailyTokens.Value = 0;
            _model.LastDailyResetDate = now;
            SetNewTimer();
            foreach (var task in _tasks)
            {
                task.Reset();
            }

            foreach (var chest in Origin.RewardOrigins)
            {
                chest.ClaimState.Value = RewardItemState.NotClaimed;
            }

            foreach (var row in economy.DailyQuestTasks)
            {
                // Live tasks were reset above; the other rows have none because their last level
                // was claimed or the factory has no class for them.
                if (_tasks.Exists(t => t.TaskID == row.TaskID))
                {
                    continue;
                }

                var model = FindOrAddModel(row.TaskID);
                var origin = Origin.TaskOrigins.Find(o => o.Id == row.TaskID);
                if (origin == null)
                {
                    continue;
                }

                var task = QuestTasksFactory.CreateQuestTask(origin, row, model);
                if (task == null)
                {
                    continue;
                }

                // The constructor has just read the old, claimed model, so the reset must follow
                // it. It also wipes a login the constructor may have counted, which CountResetDay
                // counts again below.
                task.Reset();
                // A row claimed in this run lost its listener at the claim, while one loaded as
                // claimed still has it; removing first leaves one listener in both cases.
                origin.IsCanClaim.RemoveListener(OnAnyCanClaimChanged);
                origin.IsCanClaim.AddListener(OnAnyCanClaimChanged, false);
                _tasks.Add(task);
            }

            // Must come before the login count below: with a goal of 1 that count makes its row
            // claimable, and this sweep would undo it.
            foreach (var origin in Origin.TaskOrigins)
            {
                origin.IsCanClaim.Value = false;
            }

            foreach (var id in _model.RewardStates.Keys.ToList())
            {
                _model.RewardStates[id] = RewardItemState.NotClaimed;
            }

            // The login of the day that caused the reset counts on the fresh login task.
            foreach (var task in _tasks)
            {
                (task as QuestTask_LoginDays)?.CountResetDay();
            }
        }

        // Counted from the last weekly reset, not from a fixed weekday: with 7, a reset on a
        // Wednesday makes the next one due the Wednesday after.
        if ((now.Date - _model.LastWeeklyResetDate.Date).Days >= economy.GetConstantIntValue(WeeklyResetKey))
        {
            changed = true;
            _model.WeeklyTokens = 0;
            Origin.WeeklyTokens.Value = 0;
            _model.LastWeeklyResetDate = now;
        }

        if (changed)
        {
            UpdateNotification();
            Save();
        }
    }

    /// <summary>Sets each chest's state from the save, claimable where its category's tokens reach its target.</summary>
    public void CheckRewards()
    {
        if (_model == null)
        {
            return;
        }

        foreach (var chest in Origin.RewardOrigins)
        {
            // A chest saved as claimed stays so whatever the tokens. CanClaim is worked out anew
            // on each call and not saved: with a target of 40, a chest is closed at 39 tokens and
            // claimable at 40.
            var state = SavedState(chest.Economy.RewardId);
            if (state == RewardItemState.NotClaimed)
            {
                int tokens = chest.Economy.RewardCategory == QuestRewardCategory.Day ? _model.DailyTokens : _model.WeeklyTokens;
                if (tokens >= chest.Economy.TargetProgress)
                {
                    state = RewardItemState.CanClaim;
                }
            }

            chest.ClaimState.Value = state;
        }
    }

    public void OnClaimDailyQuestTaskReward(QuestTaskViewOrigin origin)
    {
        AudioHandler.PlaySound(AudioConstants.Button_tap);
        if (!origin.IsCanClaim.Value || _model == null)
        {
            return;
        }

        // Paid before the level-up, which overwrites Reward with the next level's tokens.
        AddEventTokens(origin.Reward.Value);
        var task = _tasks.Find(t => t.TaskID == origin.Id);
        if (task != null)
        {
            // The flag must be set before TryLevelUp, which clears it when a next level exists; if
            // none does it stays set, and InitFeature reads it on the next load as a finished row.
            task.SetClaimed();
            if (!task.TryLevelUp())
            {
                task.Dispose();
                _tasks.Remove(task);
                origin.IsCompleted = true;
                origin.Complete?.Invoke();
                origin.IsCanClaim.RemoveListener(OnAnyCanClaimChanged);
            }
        }

        UpdateNotification();
        Save();
    }

    /// <summary>
    /// One tap opens every claimable chest of the same category: with 45 day tokens and unclaimed
    /// chests at 20, 40 and 60, it opens the first two and grants their rewards together.
    /// </summary>
    public void OnClaimDailyQuestReward(QuestRewardViewOrigin origin)
    {
        if (origin.ClaimState.Value != RewardItemState.CanClaim || _model == null)
        {
            return;
        }

        var joined = new RewardArray();
        var opened = new List<QuestRewardViewOrigin>();
        foreach (var chest in Origin.RewardOrigins)
        {
            if (chest.Economy.RewardCategory == origin.Economy.RewardCategory && chest.ClaimState.Value == RewardItemState.CanClaim)
            {
                foreach (var entity in chest.Economy.Rewards.GetArray())
                {
                    joined.AddRewardEntity(StorageUtils.CloneObjectSerializable(entity));
                }

                opened.Add(chest);
            }
        }

        ServiceLocator.Get<RewardArrayApplierService>()?.ApplyReward(OperationSourceType.DailyQuest, joined.GetArray());
        foreach (var chest in opened)
        {
            chest.ClaimState.Value = RewardItemState.IsClaimed;
            // CheckRewards below rebuilds the view state from this entry; without it the chest
            // would turn claimable again.
            _model.RewardStates[chest.Economy.RewardId] = RewardItemState.IsClaimed;
        }

        Save();
        CheckRewards();
    }

    /// <summary>Each main-screen show: activates the feature once its level is completed and queues its introduction once per save.</summary>
    public void OnMetaMainSubStageShowed()
    {
        var progress = ServiceLocator.Get<ProgressService>()?.ProgressData;
        int? unlockLevel = UnlockLevel(FeatureContentType.DailyQuests);
        if (progress == null || unlockLevel == null)
        {
            return;
        }

        // Any completed level at or above the unlock level is enough, so for level 5 a completed
        // level 6 also counts.
        if (!progress.CompletedLevels.Exists(l => l >= unlockLevel.Value))
        {
            return;
        }

        if (!IsFeatureActive.Value)
        {
            IsFeatureActive.Value = true;
            InitFeature();
        }

        if (_model != null && !_model.IsIntroduced)
        {
            ServiceLocator.Get<PopupQueueService>()?.RequestPopupShow(new PopupQueueRequestData
            {
                PopupType = PopupType.DailyQuestsPopup,
                Priority = PopupQueuePriority.DailyQuestsPopup,
                ShowCallback = () => PopupManager.Instance?.ShowPopup(PopupType.DailyQuestsPopup, Origin),
            });
            _model.IsIntroduced = true;
            Save();
        }
    }

    /// <summary>The completed level that unlocks a feature, from its level-lock entry; null (logged) when there is none or it is not a number.</summary>
    internal static int? UnlockLevel(FeatureContentType type)
    {
        var entry = SettingsScriptableObject<FeatureUnlockSettings>.Asset?.LockedByLevel.Find(e => e.Type == type);
        if (entry != null && int.TryParse(entry.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            return level;
        }

        Log.Error($"No level unlocks {type}: the feature stays locked.");
        return null;
    }

    private void OnSecond()
    {
        if (_model == null)
        {
            return;
        }

        TryResetQuests();
        // Resets go by the date, not by this countdown, which is for display and is reloaded when
        // it runs out.
        if (Origin.DailyTimer.Value > 0)
        {
            Origin.DailyTimer.Value -= 1;
            if (Origin.DailyTimer.Value <= 0)
            {
                SetNewTimer();
            }
        }
    }

    private void SetNewTimer()
    {
        var now = NetworkTimeHelper.GetLocalTime();
        // Local midnight minus now, with the fraction cut off: at 22:30:00 this gives 5400.
        Origin.DailyTimer.Value = (int)(now.Date.AddDays(1) - now).TotalSeconds;
    }

    private void OnRequestShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType == PopupType.DailyQuestsPopup)
        {
            PopupManager.Instance?.ShowPopup(PopupType.DailyQuestsPopup, Origin);
        }
    }

    /// <summary>
    /// Pays the same amount into the day and the week. The caller must have checked _model for
    /// null.
    /// </summary>
    private void AddEventTokens(int tokens)
    {
        Origin.DailyTokens.Value += tokens;
        Origin.WeeklyTokens.Value += tokens;
        _model!.DailyTokens += tokens;
        _model.WeeklyTokens += tokens;
        Save();
        CheckRewards();
    }

    private void OnAnyCanClaimChanged(bool _) => UpdateNotification();

    private void UpdateNotification() => Origin.IsAnyQuestCanClaim.Value = Origin.TaskOrigins.Exists(o => o.IsCanClaim.Value);

    private void SetModelDefaults(GameEconomy economy)
    {
        foreach (var row in economy.DailyQuestTasks)
        {
            _model!.Tasks.Add(new QuestTaskModel { TaskId = row.TaskID });
        }

        foreach (var row in economy.DailyQuestRewards)
        {
            _model!.RewardStates[row.RewardId] = RewardItemState.NotClaimed;
        }

        var now = NetworkTimeHelper.GetLocalTime();
        _model!.LastDailyResetDate = now;
        _model.LastWeeklyResetDate = now;
    }

    /// <summary>
    /// Rows added to the economy after the save was made get a fresh model here; null entries in
    /// the saved list are skipped.
    /// </summary>
    private QuestTaskModel FindOrAddModel(int id)
    {
        var model = _model!.Tasks.Find(t => t != null && t.TaskId == id);
        if (model == null)
        {
            model = new QuestTaskModel { TaskId = id };
            _model.Tasks.Add(model);
        }

        return model;
    }

    /// <summary>
    /// Clamps a saved level the row no longer has: level 4 of a row with three levels gives index
    /// 2.
    /// </summary>
    private static QuestTaskLevelData LevelOf(QuestTaskEconomy row, int level) =>
        row.LevelsData.Count == 0 ? new QuestTaskLevelData() : row.LevelsData[Math.Clamp(level, 0, row.LevelsData.Count - 1)];

    /// <summary>
    /// Reads anything other than a saved IsClaimed, a missing id included, as NotClaimed.
    /// </summary>
    private RewardItemState SavedState(int id) =>
        _model != null && _model.RewardStates.TryGetValue(id, out var state) && state == RewardItemState.IsClaimed
            ? RewardItemState.IsClaimed
            : RewardItemState.NotClaimed;

    private static void Save() => ServiceLocator.Get<ProgressService>()?.SaveProgress();
}
