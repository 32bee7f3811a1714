using Rondo.Core;
using Rondo.Flow;

namespace Rondo.Modes;

/// <summary>One line of rescue levels as the rescue screen shows it: its level type and its newest open stage.</summary>
public sealed class DungeonViewOrigin
{
    public LevelType LevelType { get; set; }

    /// <summary>The newest stage of the line that the player may play.</summary>
    public EventVariable<int> LastAvailableStage { get; } = new(1);
}

/// <summary>One stage of a rescue line: the level that a stage card's play button asks the rescue service to load.</summary>
public sealed class DungeonStageViewOrigin : LevelViewOrigin
{
}

/// <summary>One hero or enemy slot of the sandbox editor.</summary>
public sealed class SimulationWeaponEditOrigin
{
    public WeaponType WeaponType { get; set; }

    public EventVariable<int> Count { get; } = new(0);
}
