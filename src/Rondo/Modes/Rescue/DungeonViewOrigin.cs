using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;

namespace Rondo.Modes;

/// <summary>One line of rescue levels (spikes or prison) as the rescue screen and its stages popup show it.</summary>
public sealed class DungeonViewOrigin
{
    /// <summary>The name of the line: that of its first level row.</summary>
    public string? LevelName { get; set; }

    public LevelType LevelType { get; set; }

    /// <summary>The ticket that pays a stage of this line.</summary>
    public TokenType TokenType { get; set; }

    /// <summary>Tickets left: always the ticket token's amount.</summary>
    public EventVariable<int> KeysLeft { get; } = new(0);

    /// <summary>The daily ticket maximum, shown as the denominator.</summary>
    public int MaxKeys { get; set; }

    /// <summary>The highest stage of the line that the player may play.</summary>
    public EventVariable<int> LastAvailableStage { get; } = new(0);

    /// <summary>The line's stages in row order (rows that are campaign levels are left out).</summary>
    public List<DungeonStageViewOrigin> Stages { get; } = new();
}

/// <summary>One stage of a rescue line; the same object becomes the level origin of the started level.</summary>
public sealed class DungeonStageViewOrigin : LevelViewOrigin
{
    /// <summary>The reward of a repeated clear.</summary>
    public RewardArray? Rewards { get; set; }

    /// <summary>The reward of the first clear.</summary>
    public RewardArray? FirstRewards { get; set; }

    /// <summary>The battle power the stage card recommends.</summary>
    public int RecommendedPower { get; set; }
}

/// <summary>The stage card of a line was tapped: open its stages, or offer a ticket for an ad when it has none.</summary>
public sealed class EventRequestShowDungeonStagesPopup : EventBase
{
    public EventRequestShowDungeonStagesPopup()
    {
    }

    public EventRequestShowDungeonStagesPopup(DungeonViewOrigin? dungeonOrigin) => DungeonOrigin = dungeonOrigin;

    public DungeonViewOrigin? DungeonOrigin;
}
