using Rondo.Core;

namespace Rondo.Vocabulary;

/// <summary>View bus: a gear item was raised a level. Published by the gear screens; counted by daily quests.</summary>
public sealed class EventGearUpgraded : EventBase
{
}

/// <summary>View bus: one salvage action turned gear items into materials, however many items it took.</summary>
public sealed class EventSalvageItems : EventBase
{
    public EventSalvageItems()
    {
    }

    public EventSalvageItems(int count) => Count = count;

    public int Count;
}

/// <summary>Service bus: the player finished a tutorial module (its id is now in the completed modules).</summary>
public sealed class EventTutorialModuleCompleted : EventBase
{
    public EventTutorialModuleCompleted()
    {
    }

    public EventTutorialModuleCompleted(string moduleId) => ModuleId = moduleId;

    public string? ModuleId;
}
