using Rondo.Core;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;

namespace Rondo.Battle;

/// <summary>The kinds of pickup an enemy leaves.</summary>
public enum DropType
{
    Soft = 1,
    HeroExp = 2,
}

/// <summary>What the drops read and credit of the running level (the level state implements it).</summary>
public interface IDropLevelState
{
    /// <summary>The level's whole soft-currency reward.</summary>
    int LevelSoftReward { get; }

    /// <summary>The level's whole hero-experience reward.</summary>
    int LevelHeroExpReward { get; }

    /// <summary>The level's rows (their waves give the per-wave share); null between levels.</summary>
    LevelEconomy? LevelEconomy { get; }

    /// <summary>The sum of the rounded health of the current wave's enemies at spawn.</summary>
    int EnemiesTotalHealth { get; }

    /// <summary>The level is in its fight sub-stage: picked-up drops are credited.</summary>
    bool IsFightSubStage { get; }

    EventVariable<int> CurrentSoftReward { get; }

    EventVariable<int> CurrentHeroExpReward { get; }
}

/// <summary>The level HUD's counters that pickups fly to ("Soft", "HeroExp").</summary>
public interface IFlyTargetProvider
{
    RectTransform? GetFlyTarget(string key);
}
