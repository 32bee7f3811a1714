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
