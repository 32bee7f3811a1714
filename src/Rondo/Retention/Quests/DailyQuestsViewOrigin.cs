using System.Globalization;
using Rondo.Core;
using Rondo.Persistence.Economy;

namespace Rondo.Retention;

/// <summary>What the daily quests screen, its HUD button and its badge bind to.</summary>
public sealed class DailyQuestsViewOrigin
{
    public List<QuestRewardViewOrigin> RewardOrigins { get; } = new();

    public List<QuestTaskViewOrigin> TaskOrigins { get; } = new();

    public EventVariable<bool> IsAnyQuestCanClaim { get; } = new(false);

    public EventVariable<int> DailyTokens { get; } = new(0);

    public EventVariable<int> WeeklyTokens { get; } = new(0);

    /// <summary>Whole seconds until the next local midnight.</summary>
    public EventVariable<int> DailyTimer { get; } = new(0);
}

/// <summary>One task row as the screen shows it.</summary>
public sealed class QuestTaskViewOrigin
{
    public QuestTaskViewOrigin(int id, QuestTaskType taskType, string? description)
    {
        Id = id;
        TaskType = taskType;
        Description = description ?? string.Empty;
    }

    public int Id { get; }

    public QuestTaskType TaskType { get; }

    public string Description { get; }

    public string ProgressText { get; set; } = string.Empty;

    public EventVariable<int> Progress { get; } = new(0);

    public EventVariable<int> Goal { get; } = new(0);

    public EventVariable<int> Reward { get; } = new(0);

    public EventVariable<bool> IsCanClaim { get; } = new(false);

    /// <summary>Why the task cannot count just now, shown in place of its count; empty when it can.</summary>
    public EventVariable<string> Notice { get; } = new(string.Empty);

    /// <summary>Every level was claimed.</summary>
    public bool IsCompleted { get; set; }

    public bool HasRedirect { get; set; }

    public Action? Redirect { get; set; }

    public Action<QuestTaskViewOrigin>? Claimed { get; set; }

    public Action? Complete { get; set; }

    /// <summary>Progress over goal; 0 while the goal is 0 or less.</summary>
    public float ProgressFill => Goal.Value > 0 ? Progress.Value / (float)Goal.Value : 0f;

    /// <summary>
    /// The count the row's text shows: what is left to do while the goal is not reached, the goal itself once it is
    /// (a claimable or finished task, whose count may have run past its goal), and never less than one.
    /// </summary>
    public int CountLeft => Math.Max(1, Progress.Value < Goal.Value ? Goal.Value - Progress.Value : Goal.Value);

    /// <summary>The row's text with {0} = <see cref="CountLeft"/>; the raw text when it is not a valid format.</summary>
    public string TaskText() => CountText.Format(Description, CountLeft);
}

/// <summary>One token chest as the screen shows it.</summary>
public sealed class QuestRewardViewOrigin
{
    public QuestRewardViewOrigin(QuestRewardEconomy economy, string? icon, string? iconOpened)
    {
        Economy = economy;
        Icon = icon;
        IconOpened = iconOpened;
    }

    public QuestRewardEconomy Economy { get; }

    public EventVariable<RewardItemState> ClaimState { get; } = new(RewardItemState.NotClaimed);

    public string? Icon { get; }

    public string? IconOpened { get; }
}

/// <summary>View bus: the player claims a task's current level.</summary>
public sealed class EventRequestClaimDailyQuestTaskReward : EventBase
{
    public EventRequestClaimDailyQuestTaskReward(QuestTaskViewOrigin origin) => Origin = origin;

    public QuestTaskViewOrigin Origin { get; }
}

/// <summary>View bus: the player opens a token chest.</summary>
public sealed class EventRequestClaimDailyQuestReward : EventBase
{
    public EventRequestClaimDailyQuestReward(QuestRewardViewOrigin origin) => Origin = origin;

    public QuestRewardViewOrigin Origin { get; }
}
