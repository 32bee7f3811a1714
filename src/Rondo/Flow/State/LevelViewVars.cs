using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;

namespace Rondo.Flow;

/// <summary>
/// The observable state of the running level (or sandbox run), over the part the fight reads
/// (<see cref="BattleLevelVars"/>: the balls, the fallen heroes, the tuning, the scale and the battle managers). It
/// is made once and reused for every level: its managers are set by the first level and stay, and
/// <see cref="Clear"/> resets the per-level part at each end. Time blockers are the keys of whoever has stopped time
/// (popups and sub-stages that freeze the fight); time runs again only when every key is gone.
/// </summary>
public sealed class LevelViewVars : BattleLevelVars, IDropLevelState, IPowerUpLevelState
{
    private readonly List<string> _timeBlockers = new();
    private LevelView? _levelView;

    public LevelModelManager? LevelModelManager { get; set; }

    public PowerUpManager? PowerUpManager { get; set; }

    public TalentsBonusManager? TalentsBonusManager { get; set; }

    public SkillsManager? SkillsManager { get; set; }

    public DropManager? DropManager { get; set; }

    public UltimateSkillsManager? UltimateSkillsManager { get; set; }

    /// <summary>The level being played; set when the level stage is shown, cleared by <see cref="Clear"/>.</summary>
    public LevelViewOrigin? CurrentLevelOrigin { get; set; }

    /// <summary>The level's field object in the scene (also the fight's field); destroyed by <see cref="Clear"/>.</summary>
    public LevelView? LevelView
    {
        get => _levelView;
        set
        {
            _levelView = value;
            Field = value;
        }
    }

    public LevelEconomy? LevelEconomy { get; set; }

    public LevelWaveEconomy? WaveEconomy { get; set; }

    public EventVariable<string?> LevelName { get; } = new(null);

    public EventVariable<int> Wave { get; } = new(0);

    public bool IsHeroesPowerUpsMilestone { get; set; }

    public EventVariable<bool> IsMaxExpMilestone { get; } = new(false);

    public EventVariable<float> CurrentLevelXp { get; } = new(0f);

    public EventVariable<LevelMilestoneEconomy?> CurrentMilestone { get; } = new(null);

    public EventVariable<int> CurrentSoftReward { get; } = new(0);

    public EventVariable<int> CurrentHeroExpReward { get; } = new(0);

    public List<RewardDataEntity> CurrentRewards { get; } = new();

    public bool IsFightPaused { get; set; }

    /// <summary>The level is in one of its fight sub-stages (picked-up drops are credited only then).</summary>
    public bool IsFightSubStage => EnumUtils.IsFightSubStage(CurrentSubStage.Value);

    public bool IsLastChanceUsed { get; set; }

    public int LuckyChancesUsed { get; set; }

    public int LevelSoftReward { get; set; }

    public int LevelHeroExpReward { get; set; }

    public int EnemiesTotalHealth { get; set; }

    /// <summary>The keys of the parties that have stopped time, in the order they stopped it.</summary>
    public IReadOnlyList<string> TimeBlockers => _timeBlockers;

    /// <summary>Reads the level tuning constants of the game economy (a missing constant fails as the economy's parser fails).</summary>
    public void InitEconomyValues() => InitEconomyValues(Get.GameEconomy);

    /// <summary>The sum of health × count over the current wave's enemy set-ups; set-ups naming an unknown enemy add nothing.</summary>
    public void CalculateWaveAverageHP()
    {
        if (WaveEconomy == null)
        {
            Log.Error("WaveEconomy is null, cannot calculate CalculateWaveAverageHP");
            return;
        }

        var enemies = Get.LevelsEconomy.Enemies;
        TotalWaveHP = 0;
        foreach (var setup in WaveEconomy.EnemySetup)
        {
            var row = enemies.Find(e => string.Equals(e.EnemyId, setup.EnemyId, StringComparison.Ordinal));
            if (row == null)
            {
                continue;
            }

            TotalWaveHP += StatValueData.Find(row.Stats, StatType.Health) * setup.EnemyCount;
        }
    }

    /// <summary>Stops time under <paramref name="id"/> (held once however often it is given); the time scale goes to 0.</summary>
    public override void StopMovement(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!_timeBlockers.Contains(id))
        {
            _timeBlockers.Add(id);
        }

        SlowMotionManager?.KillSlowMotionTween();
        Time.TimeScale = 0f;
    }

    /// <summary>Releases <paramref name="id"/>; time runs again (scale 1) when no key is left.</summary>
    public override void ResumeMovement(string id)
    {
        _timeBlockers.Remove(id);
        if (_timeBlockers.Count == 0)
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The experience has reached <paramref name="milestone"/>: its experience is spent, the next milestone (if any)
    /// becomes the current one, and the fight pauses for the power-up choice it gives.
    /// </summary>
    public void ReachMilestone(LevelMilestoneEconomy milestone)
    {
        IsHeroesPowerUpsMilestone = milestone.GiveCharacter;
        CurrentLevelXp.Value -= milestone.RequiredExp;
        var next = LevelEconomy?.Milestones.Find(m => m != null && m.MilestoneId == milestone.MilestoneId + 1);
        IsMaxExpMilestone.Value = next == null;
        if (next != null)
        {
            CurrentMilestone.Value = next;
        }

        IsFightPaused = true;
    }

    /// <summary>
    /// Ends a level: resets the per-level counters, destroys the level's balls and its field object, forgets the
    /// level, and drops every time blocker still held (a popup that never released its key must not freeze every
    /// later level), restoring the time scale. Managers, economy rows, observable counters and constants stay.
    /// </summary>
    public void Clear()
    {
        LuckyChancesUsed = 0;
        IsLastChanceUsed = false;
        IsHeroesPowerUpsMilestone = false;
        IsMaxExpMilestone.Value = false;
        IsFightPaused = false;
        CurrentScaleTier = 1f;
        NewScaleTier = 1f;
        TotalWaveHP = 0;
        PowerUpShowDelay = 0;
        ClearBalls();
        if (LevelView != null)
        {
            LevelView.ClearBeforeDestroy();
            SceneObject.Destroy(LevelView.SceneObject);
        }

        LevelView = null;
        CurrentLevelOrigin = null;
        MagnetOrigin.Value = null;
        if (_timeBlockers.Count > 0)
        {
            Log.Warning("Level ended with time still stopped by: " + string.Join(", ", _timeBlockers));
            _timeBlockers.Clear();
            Time.TimeScale = 1f;
        }
    }
}
