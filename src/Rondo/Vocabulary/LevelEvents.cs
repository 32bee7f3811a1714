using Rondo.Core;

namespace Rondo.Vocabulary;

// Level requests and notifications that the game flow and the side modes share on the view bus.

/// <summary>Asks the meta stage to start a level.</summary>
public sealed class EventRequestLoadLevel : EventBase
{
    public EventRequestLoadLevel()
    {
    }

    public EventRequestLoadLevel(LevelViewOrigin? levelOrigin) => LevelOrigin = levelOrigin;

    public LevelViewOrigin? LevelOrigin;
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
