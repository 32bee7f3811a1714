using Rondo.Core;

namespace Rondo.Vocabulary;

/// <summary>Service bus: the player finished a tutorial module (its id is now in the completed modules).</summary>
public sealed class EventTutorialModuleCompleted : EventBase
{
    public EventTutorialModuleCompleted()
    {
    }

    public EventTutorialModuleCompleted(string moduleId) => ModuleId = moduleId;

    public string? ModuleId;
}

/// <summary>View bus: asks for the note that tells what unlocks a feature (the feature-unlock service shows it).</summary>
public sealed class EventRequestShowContentUnlockNotification : EventBase
{
    public EventRequestShowContentUnlockNotification()
    {
    }

    public EventRequestShowContentUnlockNotification(FeatureContentType type) => Type = type;

    public FeatureContentType Type;
}
