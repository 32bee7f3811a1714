using Rondo.Core;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Retention;

namespace Rondo.Flow;

// The game-flow events of the view bus: requests that move the player between levels, the sandbox and the meta
// screens, and notifications that a level started or was completed or that the main meta screen is up.

/// <summary>Asks the meta stage to start a level.</summary>
public sealed class EventRequestLoadLevel : EventBase
{
    public EventRequestLoadLevel()
    {
    }

    public EventRequestLoadLevel(LevelViewOrigin? levelOrigin) => LevelOrigin = levelOrigin;

    public LevelViewOrigin? LevelOrigin;
}

/// <summary>Asks the meta stage to start the sandbox.</summary>
public sealed class EventRequestLoadSimulation : EventBase
{
}

/// <summary>Asks the active level or sandbox stage to return to the menus.</summary>
public sealed class EventRequestReturnToMenu : EventBase
{
    public EventRequestReturnToMenu()
    {
    }

    public EventRequestReturnToMenu(ReturnToMenuReason reason, LevelViewOrigin? levelOrigin, FeatureContentType redirectFeature)
    {
        Reason = reason;
        LevelOrigin = levelOrigin;
        RedirectFeature = redirectFeature;
    }

    public ReturnToMenuReason Reason;
    public LevelViewOrigin? LevelOrigin;
    public FeatureContentType RedirectFeature;
}

/// <summary>A level has been set up.</summary>
public sealed class EventLevelStarted : EventBase
{
    public EventLevelStarted()
    {
    }

    public EventLevelStarted(LevelType type, bool isCampaignLevel)
    {
        Type = type;
        IsCampaignLevel = isCampaignLevel;
    }

    public LevelType Type;
    public bool IsCampaignLevel;
}

/// <summary>A won level has come back to the menus.</summary>
public sealed class EventLevelCompleted : EventBase
{
    public EventLevelCompleted()
    {
    }

    public EventLevelCompleted(int levelId, LevelType levelType, bool isCampaignLevel)
    {
        LevelId = levelId;
        LevelType = levelType;
        IsCampaignLevel = isCampaignLevel;
    }

    public int LevelId;
    public LevelType LevelType;
    public bool IsCampaignLevel;
}

/// <summary>The campaign screen, the main meta screen, has been shown (every time).</summary>
public sealed class EventMetaMainSubStageShowed : EventBase
{
}

/// <summary>The rescue stage card's play button: asks the rescue-level service to start that stage.</summary>
public sealed class EventRequestLoadDungeon : EventBase
{
    public EventRequestLoadDungeon()
    {
    }

    public EventRequestLoadDungeon(DungeonStageViewOrigin? origin) => Origin = origin;

    public DungeonStageViewOrigin? Origin;
}

/// <summary>Debug: jump to the level-complete sub-stage.</summary>
public sealed class EventCheatCompleteLevel : EventBase
{
}

/// <summary>Debug: jump to the level-fail sub-stage.</summary>
public sealed class EventCheatFailLevel : EventBase
{
}

/// <summary>Debug: log the battle power of the heroes on the field.</summary>
public sealed class EventCheatCalculateLevelHeroesPower : EventBase
{
}

/// <summary>Debug: open the in-game log viewer.</summary>
public sealed class EventRequestShowLogViewer : EventBase
{
}
