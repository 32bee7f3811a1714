/*
 * Saved state of the daily rewards, the quests and passive income, held as parts of ProgressData
 * and written under the quoted keys. The classes have no logic: ProgressRepair replaces null
 * records, task lists and state maps after a load, and the services then change them in place.
 */
using Newtonsoft.Json;

namespace Rondo.Persistence;

/// <summary>Daily login rewards.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class DailyRewardModel
{
    [JsonProperty("IN")]
    public bool IsIntroduced;

    /// <summary>
    /// MinValue is what a new record, or a file without this key, holds: a date earlier than any
    /// real day.
    /// </summary>
    [JsonProperty("LD")]
    public DateTime LastDate = DateTime.MinValue;

    /// <summary>
    /// ProgressRepair resets a state it does not know to the default value but keeps the entry and
    /// its key.
    /// </summary>
    [JsonProperty("mst")]
    public Dictionary<int, RewardItemState> MainStates = new();

    [JsonProperty("est")]
    public Dictionary<int, RewardItemState> ExtraStates = new();
}

/// <summary>Daily and weekly quests.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class DailyQuestsModel
{
    [JsonProperty("IN")]
    public bool IsIntroduced;

    [JsonProperty("LastDailyReset")]
    public DateTime LastDailyResetDate = DateTime.MinValue;

    [JsonProperty("LastWeeklyReset")]
    public DateTime LastWeeklyResetDate = DateTime.MinValue;

    [JsonProperty("DailyTokens")]
    public int DailyTokens;

    [JsonProperty("WeeklyTokens")]
    public int WeeklyTokens;

    [JsonProperty("Tasks")]
    public List<QuestTaskModel> Tasks = new();

    [JsonProperty("RewardStates")]
    public Dictionary<int, RewardItemState> RewardStates = new();
}

/// <summary>One quest task's state.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class QuestTaskModel
{
    [JsonProperty("TaskId")]
    public int TaskId;

    [JsonProperty("IsClaimed")]
    public bool IsClaimed;

    [JsonProperty("Level")]
    public int Level;

    [JsonProperty("Progress")]
    public int Progress;
}

/// <summary>Passive income timers.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class PassiveIncomeModel
{
    /// <summary>
    /// The key differs from the field name; the file knows this time only as LastRewardTime.
    /// </summary>
    [JsonProperty("LastRewardTime")]
    public DateTime LastTimerReset = DateTime.MinValue;

    [JsonProperty("LastAdResetTime")]
    public DateTime LastAdResetTime = DateTime.MinValue;

    [JsonProperty("AdsAmount")]
    public int AdsAmount;
}
