using Rondo.Core;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Retention;

namespace Rondo.Flow;

// The game-flow events of the view bus: requests that move the player between levels, the sandbox and the meta
// screens, and notifications that a level started or was completed or that the main meta screen is up.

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

/// <summary>Debug: jump to the level-complete sub-stage.</summary>
public sealed class EventCheatCompleteLevel : EventBase
{
}

/// <summary>Debug: jump to the level-fail sub-stage.</summary>
public sealed class EventCheatFailLevel : EventBase
{
}

