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
